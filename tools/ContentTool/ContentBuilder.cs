// Builds a read-only content folder from a content source folder, in one of three layouts.
using System.Diagnostics;
using System.IO.Hashing;
using System.Text.Json.Nodes;
using Engine;
using Content;

namespace ContentTool;

/// <summary>
/// Turns a content source folder into a finished output folder, in the layout chosen here.
/// ContentBuilder.Build compiles the project's bundles in memory, derives a lookup bundle and a
/// manifest bundle from them, and only then writes files. The order is fixed by what each step
/// needs: the lookup takes the compiled bundles' names, the manifest takes the checksums and sizes
/// of those bundles and of the lookup, and the store is sealed after the last file is recorded in
/// it. OutputFolder checks each path before writing, and Progress counts bytes and steps for long
/// builds.
/// </summary>
public enum ContentLayout
{
    /// <summary>Store, sealed game.conf, bundles under "AssetBundles/&lt;platform&gt;/" behind the 17-byte header.</summary>
    Device,
    /// <summary>No store; bundles at offset 0 under "&lt;platform&gt;/", plain Lua under "lua/".</summary>
    Editor,
    /// <summary>As a device build, but the package's bundles are written through "mapping.bytes" with no header.</summary>
    Alternate,
}

public sealed class ContentBuildOptions
{
    public ContentLayout Layout { get; init; } = ContentLayout.Device;
    /// <summary>Needed by the device and alternate layouts.</summary>
    public ContentKeys? Keys { get; init; }
    /// <summary>Seed of the alternate package's substitution table; null gives a random table.</summary>
    public int? MappingSeed { get; init; }
    /// <summary>
    /// Does nothing by default, so Build can call it without a null check.
    /// </summary>
    public Action<string> Log { get; init; } = _ => { };
    /// <summary>Receives a progress line now and then on long builds.</summary>
    public Action<string>? Progress { get; init; }
}

/// <summary>
/// Bundles ends with the lookup bundle and then the manifest bundle. The front-end and built-in
/// resources show up only in Files, and Manifest has no row for them.
/// </summary>
public sealed record ContentBuildResult(string OutputFolder, IReadOnlyList<string> Files, BundleManifest Manifest,
    IReadOnlyList<CompiledBundle> Bundles, IReadOnlyList<(string Asset, string Bundle)> Lookup);

public static class ContentBuilder
{
    /// <summary>
    /// ContentVerifier looks for this file name in each platform folder, so both sides must go on
    /// using the one constant.
    /// </summary>
    public const string LookupBundle = "assetlookup_asset.ab";
    public const string LookupAsset = "AssetLookUp";
    public const string BundlesFolder = "AssetBundles";
    public const string AppSettingsFile = "appsettings.conf";

    public static ContentBuildResult Build(string sourceDir, string outputDir, ContentBuildOptions options)
    {
        var project = ContentProject.Load(sourceDir);
        // Tested before OutputFolder creates the directory, so a call without keys leaves nothing
        // on disk. The later uses of "options.Keys!" rely on this test.
        if (options.Layout != ContentLayout.Editor && options.Keys is null)
            throw new ArgumentException("the device and alternate layouts need the content keys");
        var output = new OutputFolder(outputDir);
        var progress = new Progress(options.Progress);

        // 1. Bundles.
        var regular = new List<CompiledBundle>();
        var faults = new List<string>();
        foreach (var source in project.Bundles)
        {
            regular.Add(BundleCompiler.Compile(source.Name, sourceDir, source.Source, progress.Add, faults));
            progress.Step($"bundle {source.Name}");
        }
        // Every bundle has been read: the build fails once, naming every file it refused.
        if (faults.Count > 0) throw new ContentFormatException(string.Join(Environment.NewLine, faults));
        // Dependencies can be checked only once the whole list is compiled, because a bundle may
        // refer to one that comes later. The comparison is case-sensitive: "Hero.ab" does not
        // satisfy a reference to "hero.ab".
        var known = regular.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var b in regular)
        {
            foreach (var d in b.Dependencies)
            {
                if (!known.Contains(d)) throw new ContentFormatException($"{b.Name}: refers to assets of unknown bundle {d}");
            }
        }

        // 2. The lookup table: every asset and scene by bare name; a name in two bundles is refused.
        var lookup = new List<(string Asset, string Bundle)>();
        // Maps each name to the first bundle that holds it, which lets the error name both
        // bundles.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in regular)
        {
            foreach (var name in b.Assets.Select(a => a.Name).Concat(b.Scenes.Select(s => s.Name)))
            {
                if (seen.TryGetValue(name, out var other))
                {
                    // A name repeated inside one bundle is accepted and listed once, while two
                    // bundles sharing it stop the build. With "icon" twice in ui.ab there is one
                    // row; with "icon" in ui.ab and hud.ab the build fails. Scenes and assets
                    // share this one name space.
                    if (other != b.Name) throw new ContentFormatException($"asset name {name} stands in {other} and {b.Name}");
                    continue;
                }
                seen.Add(name, b.Name);
                lookup.Add((name, b.Name));
            }
        }
        var lookupBundle = CompileLookup(lookup, regular.Select(b => b.Name).ToList());
        // Appended before the manifest is made, so the manifest covers the lookup bundle too. The
        // manifest's checksums and lengths come from this compiled data, before PackageBundle adds
        // a header or substitutes bytes, so in the device and alternate layouts they do not
        // describe the file on disk.
        var all = regular.Append(lookupBundle).ToList();

        // 3. The manifest: every bundle but itself.
        var manifest = BundleManifest.Create(all.Select(b => (b.Name, b.Dependencies, Crc32.HashToUInt32(b.Data), (long)b.Data.Length)));
        // The manifest bundle takes the platform's name, giving a path such as
        // "AssetBundles/Android/Android". ContentVerifier recognises it by that doubled name.
        var manifestWriter = new BundleWriter(project.Platform);
        manifestWriter.AddEntry("AssetBundleManifest.manifest", manifest.ToBytes(), compress: true);
        manifestWriter.AddAsset(BundleManifest.AssetName, "AssetBundleManifest", AssetTypeNames.BundleManifest, "AssetBundleManifest.manifest");
        var manifestBundle = new CompiledBundle(project.Platform, manifestWriter.ToBytes(), Array.Empty<string>(),
            manifestWriter.Assets.ToArray(), Array.Empty<BundleSceneInfo>());

        // These two stay out of the "all" list, so their assets get no lookup names and they get
        // no manifest row.
        CompiledBundle? frontend = project.Frontend is { } fe ? BundleCompiler.Compile(fe.Name, sourceDir, fe.Source, progress.Add) : null;
        CompiledBundle? builtin = project.BuiltinResources is { } br ? BundleCompiler.Compile(br.Name, sourceDir, br.Source, progress.Add) : null;
        progress.Step("front-end and built-in resources");

        // 4. Write the layout.
        var mapping = options.Layout == ContentLayout.Alternate ? MappingTable.Generate(options.MappingSeed) : null;
        // For platform "Android", ui.ab goes to "Android/ui.ab" in the editor layout and to
        // "AssetBundles/Android/ui.ab" in the others.
        string bundleFolder = options.Layout == ContentLayout.Editor ? project.Platform : $"{BundlesFolder}/{project.Platform}";
        var store = new StoreArchive.Builder(project.Game, project.Platform, project.ContentVersion);
        // Writes one bundle and records the very same bytes in the store. The record must be made
        // from "file", not from b.Data, because ContentVerifier hashes the file on disk and
        // compares it with the store's entry.
        void PackageBundle(CompiledBundle b, string rel)
        {
            byte[] file = options.Layout switch
            {
                ContentLayout.Device => BundleFileHeader.Prepend(b.Data),
                ContentLayout.Alternate => Substituted(b.Data, mapping!),
                _ => b.Data,
            };
            output.Write(rel, file);
            if (options.Layout != ContentLayout.Editor) store.AddLoose(b.Name, rel, file);
        }
        foreach (var b in all.Append(manifestBundle)) PackageBundle(b, $"{bundleFolder}/{b.Name}");
        if (frontend is not null)
        {
            // The front-end bundle is opened from its first byte: no header, substituted in the alternate package.
            var file = mapping is null ? frontend.Data : Substituted(frontend.Data, mapping);
            output.Write(frontend.Name, file);
            if (options.Layout != ContentLayout.Editor) store.AddLoose(frontend.Name, frontend.Name, file);
        }
        // Written as compiled in each layout, without header or substitution, and not recorded in
        // the store.
        if (builtin is not null) output.Write(builtin.Name, builtin.Data);
        progress.Step("bundles written");

        var dev = DevGameConfigFile.Write(new DevGameConfigData(options.Layout == ContentLayout.Editor, project.BranchCode, project.BuildNumber));
        output.Write(DevGameConfigFile.RelativePath, dev);
        if (options.Layout != ContentLayout.Editor) store.AddLoose(DevGameConfigFile.RelativePath, DevGameConfigFile.RelativePath, dev);
        if (mapping is not null)
        {
            // Readers need this table to undo the substitution, so it is written as it is and
            // ContentVerifier parses it before it opens a bundle.
            output.Write("mapping.bytes", mapping.ToBytes());
            store.AddLoose("mapping.bytes", "mapping.bytes", mapping.ToBytes());
        }
        foreach (var folder in project.Copy)
        {
            // Copied files keep their path below the folder, so "intro.mp4" in "video" becomes
            // "video/intro.mp4". If that path was already written in this build,
            // OutputFolder.Write stops the build.
            string dir = SourceFiles.Resolve(sourceDir, folder);
            foreach (var rel in SourceFiles.List(dir))
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, rel));
                progress.Add(bytes.Length);
                output.Write($"{folder}/{rel}", bytes);
                if (options.Layout != ContentLayout.Editor) store.AddLoose($"{folder}/{rel}", $"{folder}/{rel}", bytes);
            }
        }

        // 5. Lua: packed into the store, enciphered and signed; plain files in the editor layout.
        if (project.LuaSource is { } luaFolder)
        {
            string dir = SourceFiles.Resolve(sourceDir, luaFolder);
            foreach (var rel in SourceFiles.List(dir))
            {
                // The test is case-sensitive, and files with another ending are passed over
                // without a message.
                if (!rel.EndsWith(".lua", StringComparison.Ordinal)) continue;
                var plain = File.ReadAllBytes(Path.Combine(dir, rel));
                progress.Add(plain.Length);
                // The same script has two names: "ui/main.lua" lands at "lua/ui/main.lua" in the
                // editor layout but is the entry "ui/main.lua" in the store, where it exists only
                // as a packed entry and not as a file.
                if (options.Layout == ContentLayout.Editor) output.Write($"lua/{rel}", plain);
                else store.AddPacked(rel, LuaFileCipher.Encrypt(plain, options.Keys!.EncryptKey, options.Keys.SigningPrivateKey));
            }
            progress.Step("Lua");
        }

        // Null means content.json has no "appSettings" and no file is written; an empty object
        // still gives a file. It is written in each layout and never recorded in the store.
        if (project.AppSettings is { } appSettings)
        {
            // Read by the game from the read-only folder only, so nothing written later can change them.
            var settings = new GameConf();
            foreach (var kv in appSettings) settings[kv.Key] = kv.Value;
            output.Write(AppSettingsFile, System.Text.Encoding.UTF8.GetBytes(settings.ToText()));
        }

        if (options.Layout != ContentLayout.Editor)
        {
            var keys = options.Keys!;
            // Sealing comes after the last AddLoose and AddPacked call; an entry added below this
            // line would not be in the written store.
            output.Write("reslib", store.ToSealedBytes(keys.StorePassword));
            // Only the public half of the signing key goes into the configuration; the private
            // half is used for signing the Lua above.
            var conf = new GameConf
            {
                ["IsMAJIA"] = options.Layout == ContentLayout.Alternate ? "true" : "false",
                ["RESLIB_FILENAME"] = "gamedb.sqlite",
                ["RESLIB_VERSION"] = project.ContentVersion.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["APP_PLATFORM"] = "linux",
                ["encrypt_lua"] = "True",
                ["encrypt_key"] = keys.EncryptKey,
                ["encrypt_sign"] = keys.SigningPublicKey,
                ["MAJIA_LUA_ENCRYPT_KEY"] = keys.EncryptKey,
                ["MAJIA_LUA_ENCRYPT_SIGN"] = keys.SigningPublicKey,
            };
            // Assigned last, so the project's own entries win over the values above. An entry for
            // "encrypt_sign" that differs from the build's public key makes ContentVerifier report
            // a fault.
            foreach (var kv in project.GameConf) conf[kv.Key] = kv.Value;
            output.Write("game.conf", conf.ToSealedBytes(keys.StorePassword, project.Game));
        }
        progress.Done();
        // The added one is the manifest bundle: three project bundles plus the lookup make four in
        // "all", and five are logged.
        options.Log($"built {options.Layout.ToString().ToLowerInvariant()} content: {all.Count + 1} bundles, {lookup.Count} lookup names, {output.Files.Count} files in {outputDir}");
        return new ContentBuildResult(outputDir, output.Files, manifest, all.Append(manifestBundle).ToList(), lookup);
    }

    /// <summary>
    /// Builds the lookup document, in which each row points to its bundle by position in
    /// "assetBundleNames". With names [ui.ab, hero.ab], an asset of hero.ab gets index 1, so the
    /// index and the written array must come from the same list in the same order.
    /// </summary>
    private static CompiledBundle CompileLookup(List<(string Asset, string Bundle)> lookup, List<string> bundleNames)
    {
        var index = bundleNames.Select((n, i) => (n, i)).ToDictionary(x => x.n, x => x.i, StringComparer.Ordinal);
        var assets = new JsonArray();
        foreach (var (asset, bundle) in lookup)
            assets.Add(new JsonObject { ["assetName"] = asset, ["assetBundleIndex"] = index[bundle] });
        var doc = DocumentCompiler.Asset(AssetTypeNames.AssetLookup, new JsonObject
        {
            ["assets"] = assets,
            ["assetBundleNames"] = new JsonArray(bundleNames.Select(n => (JsonNode)n).ToArray()),
        });
        var w = new BundleWriter(LookupBundle);
        w.AddEntry("AssetLookUp.asset.json", doc.ToBytes(), compress: true);
        w.AddAsset(LookupAsset, "Assets/AssetLookUp.asset", AssetTypeNames.AssetLookup, "AssetLookUp.asset.json");
        return new CompiledBundle(LookupBundle, w.ToBytes(), Array.Empty<string>(), w.Assets.ToArray(), Array.Empty<BundleSceneInfo>());
    }

    /// <summary>
    /// Encode changes the array it is given, so it works on a copy; the compiled data itself is
    /// still handed out in the build result.
    /// </summary>
    private static byte[] Substituted(byte[] data, MappingTable mapping)
    {
        var copy = (byte[])data.Clone();
        mapping.Encode(copy);
        return copy;
    }

    /// <summary>Writes files only inside the output folder.</summary>
    private sealed class OutputFolder
    {
        private readonly string _root;
        /// <summary>
        /// Relative paths in the order written. Write also uses this list to find repeats, so it
        /// knows this run's files and not those already in the folder.
        /// </summary>
        public List<string> Files { get; } = new();

        public OutputFolder(string root)
        {
            // Made absolute once, so a later change of the current directory does not move the
            // output.
            _root = Path.GetFullPath(root);
            Directory.CreateDirectory(_root);
        }

        /// <summary>
        /// Both checks come before the write, so a refused path leaves no file behind, and a path
        /// is listed only after its write succeeded.
        /// </summary>
        public void Write(string rel, byte[] data)
        {
            var full = StoreNames.Resolve(_root, rel) ?? throw new ContentFormatException($"output: \"{StoreNames.Printable(rel)}\" would lie outside {_root}");
            if (Files.Contains(rel)) throw new ContentFormatException($"output: {rel} written twice");
            AtomicFile.Write(full, data);
            Files.Add(rel);
        }
    }

    private sealed class Progress
    {
        private readonly Action<string>? _sink;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _bytes;
        private int _steps;
        private TimeSpan _last;

        public Progress(Action<string>? sink) => _sink = sink;

        public void Add(long bytes) => _bytes += bytes;

        /// <summary>
        /// Steps are counted even when nothing is printed. Steps at 0.4, 1.2, 1.9 and 2.3 seconds
        /// print at 1.2 (step 2) and 2.3 (step 4), since 1.9 is less than a second after the last
        /// line.
        /// </summary>
        public void Step(string what)
        {
            _steps++;
            // Only long builds print: the first line after one second, then at most one a second.
            if (_sink is null || _clock.Elapsed < TimeSpan.FromSeconds(1) || _clock.Elapsed - _last < TimeSpan.FromSeconds(1)) return;
            _last = _clock.Elapsed;
            _sink($"[{_clock.Elapsed.TotalSeconds:0.0}s] step {_steps}: {what}, {_bytes / (1024.0 * 1024.0):0.0} MB read");
        }

        /// <summary>
        /// Ignores the gap since the last line, so a build of a second or more gets its closing
        /// line.
        /// </summary>
        public void Done()
        {
            if (_sink is not null && _clock.Elapsed >= TimeSpan.FromSeconds(1))
                _sink($"[{_clock.Elapsed.TotalSeconds:0.0}s] done, {_bytes / (1024.0 * 1024.0):0.0} MB read");
        }
    }
}
