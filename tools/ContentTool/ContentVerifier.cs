// verify: re-reads a built content folder through the engine's own readers and reports every fault found.
using System.Security.Cryptography;
using Engine;
using Content;

namespace ContentTool;

/// <summary>
/// Checks a built folder by reading it back: missing files first, then the mapping table,
/// configuration and store, and last the bundles, whose entries are parsed. Steps run inside the
/// local function Check, which turns a format or I/O error into a line in the fault list, so one
/// bad file does not hide the next. The mapping table has to be read before the bundles, because it
/// decides how their bytes are decoded. A folder with a store but no keys ends the run early.
/// </summary>
public static class ContentVerifier
{
    /// <summary>Checks every file of a built folder; returns the faults found (empty when it is sound).</summary>
    public static List<string> Verify(string folder, ContentKeys? keys, string game = "QX")
    {
        var faults = new List<string>();
        // A step ends at its first error, so loops that should carry on nest a Check for each
        // item. Exceptions of other types are not caught here.
        void Check(string what, Action action)
        {
            try
            {
                action();
            }
            catch (ContentFormatException e)
            {
                faults.Add($"{what}: {e.Message}");
            }
            catch (IOException e)
            {
                faults.Add($"{what}: {e.Message}");
            }
        }

        // A file listed here can be reported a second time by the step that tries to read it.
        foreach (var missing in MissingFiles(folder)) faults.Add($"{missing}: missing (the layout holds it)");

        // Stays null when the table is absent or refused. After a refusal, bundles are checked as
        // in a device build, so one bad table can bring further faults.
        MappingTable? mapping = null;
        if (File.Exists(Path.Combine(folder, "mapping.bytes")))
            Check("mapping.bytes", () => mapping = MappingTable.Parse(File.ReadAllBytes(Path.Combine(folder, "mapping.bytes"))));
        // True for alternate builds as well, since both layouts have a store.
        bool device = File.Exists(Path.Combine(folder, "reslib"));
        if (device)
        {
            if (keys is null)
            {
                faults.Add("reslib: no keys to open the store with");
                return faults;
            }
            Check("game.conf", () =>
            {
                var conf = GameConf.Read(File.ReadAllBytes(Path.Combine(folder, "game.conf")), keys.StorePassword, game);
                // Shows up a folder that was built with a different signing key.
                if (conf["encrypt_sign"] != keys.SigningPublicKey) throw new ContentFormatException("encrypt_sign is not the build's public key");
            });
            Check("reslib", () =>
            {
                var store = StoreArchive.Read(File.ReadAllBytes(Path.Combine(folder, "reslib")), keys.StorePassword, game, allowPlain: false);
                using var lua = new LuaDecryptor(keys.EncryptKey, keys.SigningPublicKey);
                foreach (var e in store.Entries)
                {
                    if (e.IsPacked)
                    {
                        // The decrypted script is thrown away; only a failure counts, and the
                        // nested Check reports it under the entry's name before the loop goes on.
                        Check($"reslib {e.Name}", () => lua.Decrypt(store.ReadPacked(e.Name)!.Value.Span));
                        continue;
                    }
                    var path = StoreNames.Resolve(folder, e.Path!);
                    // A null path means the entry could not be resolved inside the folder; it is
                    // reported as missing too.
                    if (path is null || !File.Exists(path)) { faults.Add($"reslib {e.Name}: file {e.Path} missing"); continue; }
                    // The hash covers the file as it lies on disk, header or substitution
                    // included. Entries without a recorded hash only have to exist.
                    if (e.Sha256 is not null && Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))) != e.Sha256)
                        faults.Add($"reslib {e.Name}: {e.Path} differs from the store's record");
                }
            });
        }
        Check(DevGameConfigFile.RelativePath, () => DevGameConfigFile.Parse(File.ReadAllBytes(Path.Combine(folder, DevGameConfigFile.RelativePath))));

        // Sorted so that the faults come in the same order on each run.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (!IsBundle(rel)) continue;
            Check(rel, () =>
            {
                var bytes = File.ReadAllBytes(file);
                bool underBundles = rel.StartsWith(ContentBuilder.BundlesFolder + "/", StringComparison.Ordinal);
                bool packaged = underBundles || rel.StartsWith("frontend/", StringComparison.Ordinal);
                // There are three ways to reach the bundle's first byte. With a mapping table,
                // files under "AssetBundles/" or "frontend/" are decoded in place and have no
                // header. Without one, files under "AssetBundles/" have their header verified and
                // cut off. Anything else, such as an editor bundle or a device front-end, is
                // opened as it is.
                if (mapping is not null && packaged)
                {
                    mapping.Decode(bytes);
                }
                else if (underBundles)
                {
                    BundleFileHeader.Verify(bytes);
                    bytes = bytes[BundleFileHeader.Size..];
                }
                using var archive = BundleArchive.Open(new MemoryStream(bytes), leaveOpen: false);
                // The parsed results are dropped; parsing serves only to raise errors. Text assets
                // are left out of the object check even when their entry ends in ".json".
                foreach (var a in archive.Assets)
                {
                    // Meshes are the renderer's own documents, the other JSON entries object documents.
                    if (a.Type == AssetTypeNames.Mesh)
                    {
                        // Check does not catch FormatException, so it is rethrown as the type that
                        // Check records.
                        try { MeshJson.Parse(a.Name, archive.ReadEntry(a.Entry)); }
                        catch (FormatException e) { throw new ContentFormatException(e.Message); }
                    }
                    else if (a.Entry.EndsWith(".json", StringComparison.Ordinal) && a.Type != AssetTypeNames.TextAsset)
                        ObjectDocument.Parse(archive.ReadEntry(a.Entry));
                    // A separate test, because the manifest's entry ends in ".manifest" and the
                    // ".json" branch above passes it by.
                    if (a.Type == AssetTypeNames.BundleManifest) BundleManifest.Parse(archive.ReadEntry(a.Entry));
                }
                foreach (var s in archive.Scenes) ObjectDocument.Parse(archive.ReadEntry(s.Entry));
            });
        }
        return faults;
    }

    /// <summary>
    /// What a complete build of the folder's layout holds and the folder lacks: a device or alternate build (its
    /// "AssetBundles" folder, store or configuration gives it away) has the store, game.conf, the build configuration,
    /// the manifest and the lookup bundle; an editor build has the build configuration and its platform's manifest.
    /// </summary>
    private static IEnumerable<string> MissingFiles(string folder)
    {
        bool Has(string rel) => File.Exists(Path.Combine(folder, rel));
        if (!Directory.Exists(folder))
        {
            // Stands for the folder itself; with no folder there is nothing more to list.
            yield return ".";
            yield break;
        }
        // Any one of the three signs is enough, so a device build that lost its store is reported
        // as lacking "reslib" and not mistaken for an editor build.
        bool device = Directory.Exists(Path.Combine(folder, ContentBuilder.BundlesFolder)) || Has("reslib") || Has("game.conf");
        if (!Has(DevGameConfigFile.RelativePath)) yield return DevGameConfigFile.RelativePath;
        if (device)
        {
            if (!Has("reslib")) yield return "reslib";
            if (!Has("game.conf")) yield return "game.conf";
            var platforms = Directory.Exists(Path.Combine(folder, ContentBuilder.BundlesFolder))
                ? Directory.GetDirectories(Path.Combine(folder, ContentBuilder.BundlesFolder)).Select(Path.GetFileName).ToArray()
                : Array.Empty<string?>();
            if (platforms.Length == 0) yield return ContentBuilder.BundlesFolder + "/<platform>";
            // Each platform folder must be complete by itself: for "Android", both
            // "AssetBundles/Android/Android" and the lookup bundle beside it.
            foreach (var p in platforms)
            {
                if (!Has($"{ContentBuilder.BundlesFolder}/{p}/{p}")) yield return $"{ContentBuilder.BundlesFolder}/{p}/{p}";
                if (!Has($"{ContentBuilder.BundlesFolder}/{p}/{ContentBuilder.LookupBundle}")) yield return $"{ContentBuilder.BundlesFolder}/{p}/{ContentBuilder.LookupBundle}";
            }
            yield break;
        }
        // The platform's name is not known here, so any top-level folder holding a file of its own
        // name counts, and one is enough.
        var manifests = Directory.GetDirectories(folder).Select(Path.GetFileName).Where(p => Has($"{p}/{p}")).ToArray();
        if (manifests.Length == 0) yield return "<platform>/<platform> (the manifest bundle)";
    }

    /// <summary>
    /// Accepts "Android/Android" and "AssetBundles/Android/Android" but not "reslib", which has a
    /// single part. The rule looks at names only, so a copied file "video/video" would be opened as
    /// a bundle too.
    /// </summary>
    private static bool IsBundle(string rel)
    {
        if (rel.EndsWith(".ab", StringComparison.Ordinal)) return true;
        // The manifest bundle is named after its platform folder: "<...>/Android/Android".
        var parts = rel.Split('/');
        return parts.Length >= 2 && parts[^1] == parts[^2];
    }
}
