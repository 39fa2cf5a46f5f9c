// Turns one bundle source folder into bundle data: every source file becomes one or more assets of the table.
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Engine;

namespace ContentTool;

/// <summary>A compiled bundle: its data (as read at offset 0), its direct dependencies and its table.</summary>
public sealed record CompiledBundle(string Name, byte[] Data, IReadOnlyList<string> Dependencies,
    IReadOnlyList<BundleAssetInfo> Assets, IReadOnlyList<BundleSceneInfo> Scenes);

/// <summary>
/// Compiles a folder in one pass: Compile picks a handler for each file by its suffix, and each
/// handler adds data entries and table rows to one shared BundleWriter. References found in
/// compiled documents become the bundle's dependencies. The suffix tests run from special to
/// general, so a new kind ending in .json must be tested before the plain text branch.
/// </summary>
public static class BundleCompiler
{
    /// <summary>
    /// Matched against the lower-cased path. An empty type means the suffix does not fix one, so
    /// the document has to supply it.
    /// </summary>
    private static readonly (string Suffix, string Type)[] DataSuffixes =
    {
        (".mat.json", AssetTypeNames.Material),
        (".cubemap.json", AssetTypeNames.Cubemap),
        (".sprite.json", AssetTypeNames.Sprite),
        (".atlas.json", AssetTypeNames.SpriteAtlas),
        (".anim.json", AssetTypeNames.AnimationClip),
        (".controller.json", AssetTypeNames.AnimatorController),
        (".asset.json", ""),
    };

    /// <summary>The asset name of a source file: its file name up to the first dot.</summary>
    public static string AssetName(string file)
    {
        var name = Path.GetFileName(file);
        // "hero.mat.json" gives "hero". A name with no dot, or with its only dot in front, is kept
        // whole. Files that share a stem share an asset name, and the type registered beside it
        // tells them apart.
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>
    /// Compiles a bundle folder. A glTF file that cannot be imported does not stop the others: its fault goes to
    /// <paramref name="faults"/> when given (the caller fails once every bundle is compiled), else the bundle
    /// fails after its last file.
    /// </summary>
    public static CompiledBundle Compile(string bundleName, string sourceRoot, string folder, Action<long>? onBytes = null, List<string>? faults = null)
    {
        var glTFFaults = new List<string>();
        string dir = SourceFiles.Resolve(sourceRoot, folder);
        var writer = new BundleWriter(bundleName);
        // A sorted set with ordinal order lists each dependency once, in an order that depends on
        // neither file order nor culture.
        var deps = new SortedSet<string>(StringComparer.Ordinal);
        var files = SourceFiles.List(dir);
        var fileSet = new HashSet<string>(files, StringComparer.Ordinal);
        foreach (var rel in files)
        {
            // Used for suffix tests alone; entry names and asset paths keep the case of the source
            // file.
            string lower = rel.ToLowerInvariant();
            string full = Path.Combine(dir, rel);
            string name = AssetName(rel);
            string path = $"Assets/{folder}/{rel}";
            byte[] bytes = File.ReadAllBytes(full);
            // Reported before the kind is known, so bytes of skipped .bin files and of files that
            // fail later are counted too.
            onBytes?.Invoke(bytes.Length);
            // Shared ending for prefabs, scenes and data assets. A reference with a null bundle
            // points inside this bundle and adds no dependency. A scene goes into the scene table
            // instead of the asset table, and its type argument is then unused.
            void Document(ObjectDocument doc, string type, bool scene = false)
            {
                foreach (var r in doc.AssetReferences())
                {
                    if (r.Bundle is not null && r.Bundle != bundleName) deps.Add(r.Bundle);
                }
                writer.AddEntry(rel, doc.ToBytes(), compress: true);
                if (scene) writer.AddScene(name, path, rel);
                else writer.AddAsset(name, path, type, rel);
            }
            if (GltfImporter.Handles(rel))
            {
                try
                {
                    foreach (var a in GltfImporter.Import(full, rel))
                    {
                        writer.AddEntry(a.Entry, a.Data, a.Compress);
                        // One model can yield several assets, so the asset's own name is appended
                        // to the path, as in "Assets/folder/hero.glb/Body".
                        writer.AddAsset(a.Name, $"{path}/{a.Name}", a.Type, a.Entry);
                    }
                }
                catch (ContentFormatException e)
                {
                    // Held back so that the remaining files are still compiled. Other exception
                    // types, such as I/O errors, are not caught and end the compile at once.
                    glTFFaults.Add($"{bundleName}: {e.Message}");
                }
                continue;
            }
            // A glTF file's own buffers are read with it.
            if (lower.EndsWith(".bin", StringComparison.Ordinal)) continue;
            try
            {
                if (lower.EndsWith(".prefab.json", StringComparison.Ordinal))
                {
                    Document(DocumentCompiler.CompileTemplate(bytes, rel), AssetTypeNames.SceneObject);
                }
                else if (lower.EndsWith(".scene.json", StringComparison.Ordinal))
                {
                    Document(DocumentCompiler.CompileScene(bytes, rel), AssetTypeNames.Scene, scene: true);
                }
                else if (DataSuffixes.FirstOrDefault(s => lower.EndsWith(s.Suffix, StringComparison.Ordinal)) is { Suffix: not null } ds)
                {
                    // When no suffix matches, FirstOrDefault gives a tuple with a null Suffix,
                    // which the pattern rejects. The null passed for an empty type leaves the
                    // choice to the document, and the root object's type is what gets registered.
                    var doc = DocumentCompiler.CompileAsset(bytes, rel, ds.Type.Length > 0 ? ds.Type : null);
                    Document(doc, doc.Find(doc.Roots[0])!.Type!);
                }
                else if (lower.EndsWith(".mesh.json", StringComparison.Ordinal))
                {
                    // The renderer's own mesh document, checked here so that a bad one never reaches a bundle.
                    try
                    {
                        // The parsed result is dropped: the call only validates, and the source
                        // bytes are what is stored.
                        MeshJson.Parse(name, bytes);
                    }
                    catch (FormatException e)
                    {
                        throw new ContentFormatException($"{rel}: {e.Message}");
                    }
                    writer.AddEntry(rel, bytes, compress: true);
                    writer.AddAsset(name, path, AssetTypeNames.Mesh, rel);
                }
                else if (lower.EndsWith(".glsl", StringComparison.Ordinal))
                {
                    // GLSL 330 with the renderer's pragma lines; "UI_DefaultGray.glsl" is the shader "UI/DefaultGray".
                    writer.AddEntry(rel, bytes, compress: true);
                    // Every underscore becomes a slash, so "UI_A_B" is registered as "UI/A/B".
                    writer.AddAsset(name.Replace('_', '/'), path, AssetTypeNames.Shader, rel);
                }
                else if (lower.EndsWith(".png", StringComparison.Ordinal) || lower.EndsWith(".jpg", StringComparison.Ordinal)
                         || lower.EndsWith(".jpeg", StringComparison.Ordinal))
                {
                    // Taken from the header because the default sprite below needs the size even
                    // when the pixels cannot be decoded.
                    var (w, h) = ImageSize(bytes, rel);
                    // Stored decoded, ready for the renderer: loading it is one decompression, not a PNG or JPG decode.
                    // A file whose pixels cannot be decoded is kept as it is, and loading it reports why.
                    string textureEntry = rel;
                    // Bytes and entry name start as the raw file and change together once
                    // FromImage has succeeded, so the ".tex" ending marks decoded data only.
                    byte[] stored = bytes;
                    try
                    {
                        stored = TextureBlob.FromImage(bytes, rel.Contains(".repeat.", StringComparison.OrdinalIgnoreCase));
                        textureEntry = rel + ".tex";
                    }
                    catch (ImageDecodeException)
                    {
                    }
                    writer.AddEntry(textureEntry, stored, compress: false);
                    writer.AddAsset(name, path, AssetTypeNames.Texture, textureEntry);
                    // For "ui/hero.png" this is "ui/hero.sprite.json". Path.Combine may insert a
                    // backslash, hence the replacement, and the lookup is case-sensitive. A
                    // sidecar that exists is compiled on its own turn in the loop and supplies the
                    // sprite instead.
                    string sidecar = Path.Combine(Path.GetDirectoryName(rel) ?? "", name + ".sprite.json").Replace('\\', '/');
                    if (!fileSet.Contains(sidecar))
                    {
                        // The default sprite covers the whole image with a centred pivot: a 160 by
                        // 200 picture measures 1.6 by 2 units. The null bundle keeps the texture
                        // reference local, so no dependency needs recording.
                        var sprite = DocumentCompiler.Asset(AssetTypeNames.Sprite, new JsonObject
                        {
                            ["texture"] = new AssetReference(null, name, AssetTypeNames.Texture).ToJson(),
                            ["rect"] = new JsonObject { ["x"] = 0, ["y"] = 0, ["width"] = w, ["height"] = h },
                            ["pivot"] = new JsonObject { ["x"] = 0.5, ["y"] = 0.5 },
                            ["pixelsPerUnit"] = 100,
                        });
                        string entry = rel + ".sprite.json";
                        writer.AddEntry(entry, sprite.ToBytes(), compress: true);
                        writer.AddAsset(name, path, AssetTypeNames.Sprite, entry);
                    }
                }
                else if (lower.EndsWith(".wav", StringComparison.Ordinal) || lower.EndsWith(".ogg", StringComparison.Ordinal)
                         || lower.EndsWith(".mp3", StringComparison.Ordinal))
                {
                    writer.AddEntry(rel, bytes, compress: false); // PCM deflates poorly and is read often: kept as it is
                    writer.AddAsset(name, path, AssetTypeNames.AudioClip, rel);
                }
                else if (lower.EndsWith(".ttf", StringComparison.Ordinal) || lower.EndsWith(".otf", StringComparison.Ordinal))
                {
                    writer.AddEntry(rel, bytes, compress: true);
                    writer.AddAsset(name, path, AssetTypeNames.Font, rel);
                }
                else if (lower.EndsWith(".mp4", StringComparison.Ordinal) || lower.EndsWith(".webm", StringComparison.Ordinal))
                {
                    writer.AddEntry(rel, bytes, compress: false);
                    writer.AddAsset(name, path, AssetTypeNames.VideoClip, rel);
                }
                else if (lower.EndsWith(".txt", StringComparison.Ordinal) || lower.EndsWith(".bytes", StringComparison.Ordinal)
                         || lower.EndsWith(".json", StringComparison.Ordinal) || lower.EndsWith(".lua", StringComparison.Ordinal)
                         || lower.EndsWith(".csv", StringComparison.Ordinal))
                {
                    // Plain .json files arrive here only after the more specific .json suffixes
                    // above have failed to match.
                    writer.AddEntry(rel, bytes, compress: true);
                    writer.AddAsset(name, path, AssetTypeNames.TextAsset, rel);
                }
                else
                {
                    throw new ContentFormatException($"{rel}: unknown kind of source file");
                }
            }
            catch (ContentFormatException e) when (!e.Message.StartsWith(rel, StringComparison.Ordinal))
            {
                // Adds the bundle and file to messages that do not already begin with the file's
                // path; those that do pass through unchanged.
                throw new ContentFormatException($"{bundleName}: {rel}: {e.Message}", e);
            }
        }
        // With a list given, a bundle is returned even though models failed, so the caller must
        // check the list before using it.
        if (faults is not null) faults.AddRange(glTFFaults);
        else if (glTFFaults.Count > 0) throw new ContentFormatException(string.Join(Environment.NewLine, glTFFaults));
        deps.Remove(bundleName);
        return new CompiledBundle(bundleName, writer.ToBytes(), deps.ToArray(), writer.Assets.ToArray(), writer.Scenes.ToArray());
    }

    /// <summary>Width and height of a PNG or JPEG, read from its header.</summary>
    public static (int Width, int Height) ImageSize(byte[] b, string rel)
    {
        // The width sits at byte 16 and the height at byte 20, both big-endian, so 24 bytes are
        // the least that can be read.
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
            return ((int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(20)));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            // The bound keeps the furthest read, at i + 8, inside the array.
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte m = b[i + 1];
                int len = (b[i + 2] << 8) | b[i + 3];
                // C0 to CF are frame headers except C4, C8 and CC. The height is stored before the
                // width, so the two are read in reverse.
                if (m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC)
                    return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
                // The length counts its own two bytes but not the two of the marker: a segment at
                // 2 with length 16 leads to the next at 20.
                i += 2 + len;
            }
        }
        // Also reached by a PNG cut short of 24 bytes and by a JPEG in which no frame header is
        // found.
        throw new ContentFormatException($"{rel}: not a PNG or JPEG image");
    }
}
