// The content tool end to end: every layout built and read back through the engine's readers, determinism, and
// refusal of input that would reach outside its folders.
using System.Security.Cryptography;
using System.Text;
using ContentTool;
using Engine;
using Content;

namespace Tools.Tests.ContentTool;

/// <summary>
/// Builds the small source folder from ContentFixture into temporary output folders and checks the
/// result by reading the files back. The layout tests go through Build, which fixes the keys and
/// the mapping seed, and open bundles with OpenBundle. The command-line tests call Program.Run with
/// string writers in place of the console and judge it by exit code and text: 0 for success, 1 for
/// a run that failed, 2 for a command line that was not understood. Tests that need folders make
/// and dispose their own, so what they share is ContentFixture.Keys, with which output is both
/// sealed and read.
/// </summary>
public class ContentBuilderTests
{
    /// <summary>
    /// With the seed left at 5, a mapping table does not depend on chance from one run to the next.
    /// </summary>
    private static ContentBuildResult Build(TempFolder src, string output, ContentLayout layout, int? seed = 5) =>
        ContentBuilder.Build(src.Path, output, new ContentBuildOptions { Layout = layout, Keys = ContentFixture.Keys, MappingSeed = seed });

    /// <summary>
    /// Expects the bundle to begin at byte 0, so callers first cut off the header or undo the
    /// substitution where the layout has one. Disposing the archive also closes the stream, because
    /// of leaveOpen: false.
    /// </summary>
    private static BundleArchive OpenBundle(byte[] data) => BundleArchive.Open(new MemoryStream(data), leaveOpen: false);

    /// <summary>
    /// Follows the fixture's sources into each kind of output file. The expected values come from
    /// ContentFixture.Make, so a change to the sources there has to be matched here.
    /// </summary>
    [Fact]
    public void DeviceLayoutReadsBackThroughTheEngineReaders()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        var result = Build(src, outDir.Path, ContentLayout.Device);
        string Out(string rel) => Path.Combine(outDir.Path, rel);

        // Store: sealed, Lua packed enciphered and signed, loose files recorded with their hashes.
        var store = StoreArchive.Read(File.ReadAllBytes(Out("reslib")), ContentFixture.Keys.StorePassword, "QX", allowPlain: false);
        // The 2 is contentVersion in the fixture's content.json.
        Assert.Equal(2, store.ContentVersion);
        // Decrypting takes the shared key and only the public half of the signing key; the private
        // half is not needed to read.
        using (var lua = new LuaDecryptor(ContentFixture.Keys.EncryptKey, ContentFixture.Keys.SigningPublicKey))
        {
            Assert.Equal("print('main')\n", Encoding.UTF8.GetString(lua.Decrypt(store.ReadPacked("main.lua")!.Value.Span)));
            Assert.Equal("return {}\n", Encoding.UTF8.GetString(lua.Decrypt(store.ReadPacked("framework/EventUpdate.lua")!.Value.Span)));
        }
        // Take(5) drops the last of the six names, mapping.bytes, which this layout does not
        // record, as the assertion after the loop shows.
        foreach (var name in new[] { "a.ab", "b.ab", "assetlookup_asset.ab", "Android", "frontend/frontend_prefab.ab", "mapping.bytes" }.Take(5))
        {
            // The store is searched by the bundle's name, while Path leads to the file from the
            // output folder. The hash covers the file as it lies on disk, header included.
            var e = store.Find(name)!;
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Out(e.Path!)))), e.Sha256);
        }
        Assert.Null(store.Find("mapping.bytes"));
        // Comes from the "copy" list: files of a copied folder are recorded under their path,
        // folder name included.
        Assert.Equal("video/logo.mp4", store.Find("video/logo.mp4")!.Path);

        // game.conf: sealed, with the build's public key and the configured extras.
        var conf = GameConf.Read(File.ReadAllBytes(Out("game.conf")), ContentFixture.Keys.StorePassword, "QX");
        // Values are compared as text with their case, so "false" here and "True" on the next line
        // are not interchangeable.
        Assert.Equal("false", conf["IsMAJIA"]);
        Assert.Equal("True", conf["encrypt_lua"]);
        Assert.Equal(ContentFixture.Keys.SigningPublicKey, conf["encrypt_sign"]);
        Assert.Equal(ContentFixture.Keys.EncryptKey, conf["encrypt_key"]);
        // Passed through from the "gameConf" object of content.json.
        Assert.Equal("test", conf["APP_PLATFORM"]);
        // The 7 is buildNumber in the fixture's content.json.
        Assert.Equal(new DevGameConfigData(false, 0, 7), DevGameConfigFile.Parse(File.ReadAllBytes(Out("config/DevGameConfigBean.json"))));

        // Bundles behind the 17-byte header; the manifest with complete dependency lists; the lookup.
        var aFile = File.ReadAllBytes(Out("AssetBundles/Android/a.ab"));
        // Takes the file with its header still on, so it has to come before the slice below. Its
        // result is not used: damage would show as an exception.
        BundleFileHeader.Verify(aFile);
        using (var a = OpenBundle(aFile[BundleFileHeader.Size..]))
        {
            Assert.Equal("a.ab", a.Name);
            // The order counts: names sort by character code, so the capital G of Gray comes
            // before click. One icon.png yields two assets, a texture and a sprite, both under the
            // bare name icon.
            Assert.Equal(new[] { ("Gray", AssetTypeNames.Shader), ("click", AssetTypeNames.AudioClip), ("icon", AssetTypeNames.Texture),
                ("icon", AssetTypeNames.Sprite), ("notes", AssetTypeNames.TextAsset) }, a.Assets.Select(x => (x.Name, x.Type)));
            // The texture is stored decoded: the same pixels as the source file.
            var stored = TextureBlob.Decode(a.ReadEntry(a.Assets.Single(x => x.Type == AssetTypeNames.Texture).Entry), "icon");
            var source = ImageCodec.Decode(ContentFixture.TinyPng());
            // The stored texture goes through PNG once more, so that both sides of the comparison
            // are RGBA bytes from the same decoder.
            var back = ImageCodec.Decode(stored.EncodeToPNG());
            Assert.Equal((source.Width, source.Height), (stored.Width, stored.Height));
            Assert.Equal(source.Rgba, back.Rgba);
        }
        using (var b = OpenBundle(File.ReadAllBytes(Out("AssetBundles/Android/b.ab"))[BundleFileHeader.Size..]))
        {
            var doc = ObjectDocument.Parse(b.ReadEntry(b.Assets.Single(x => x.Name == "DlgMain").Entry));
            Assert.Equal(ObjectDocumentKind.Template, doc.Kind);
            // Roots holds identifiers, not objects; Find turns one into the object it stands for.
            var root = doc.Find(doc.Roots[0])!;
            Assert.Equal("DlgMain", root.Name);
            // The template's one asset reference names the sprite, not the texture of the same
            // name. It is also what makes b.ab depend on a.ab in the manifest checked below.
            Assert.Equal(new AssetReference("a.ab", "icon", AssetTypeNames.Sprite), Assert.Single(doc.AssetReferences()));
            // Scenes are listed apart from Assets, which is why the other lookups in this bundle
            // go through b.Assets.
            Assert.Equal("scene_login", Assert.Single(b.Scenes).Name);
            Assert.Equal(ObjectDocumentKind.Scene, ObjectDocument.Parse(b.ReadEntry(b.Scenes[0].Entry)).Kind);
            var data = ObjectDocument.Parse(b.ReadEntry(b.Assets.Single(x => x.Name == "Settings").Entry));
            Assert.Equal("Tools.Tests.ContentTool.DataProbeStandIn", data.Find(data.Roots[0])!.Type);
        }
        // The manifest's bundle bears the platform's name, hence a file Android inside the folder
        // Android.
        using (var m = OpenBundle(File.ReadAllBytes(Out("AssetBundles/Android/Android"))[BundleFileHeader.Size..]))
        {
            var info = Assert.Single(m.Assets);
            Assert.Equal(("AssetBundleManifest", AssetTypeNames.BundleManifest), (info.Name, info.Type));
            var manifest = BundleManifest.Parse(m.ReadEntry(info.Entry));
            // The bundles come in the order of content.json, followed by the lookup bundle. The
            // manifest's own bundle is not in the list.
            Assert.Equal(new[] { "a.ab", "b.ab", "assetlookup_asset.ab" }, manifest.GetAllBundles());
            Assert.Equal(new[] { "a.ab" }, manifest.GetAllDependencies("b.ab"));
            Assert.Empty(manifest.GetAllDependencies("a.ab"));
            // A name the manifest does not list gives an empty result, not an exception.
            Assert.Empty(manifest.GetAllDependencies("Android"));
        }
        using (var l = OpenBundle(File.ReadAllBytes(Out("AssetBundles/Android/assetlookup_asset.ab"))[BundleFileHeader.Size..]))
        {
            var info = Assert.Single(l.Assets);
            // The asset's name has a capital U, AssetLookUp, and the type's name has not; loading
            // by name depends on the difference.
            Assert.Equal(("AssetLookUp", AssetTypeNames.AssetLookup), (info.Name, info.Type));
            var doc = ObjectDocument.Parse(l.ReadEntry(info.Entry));
            var fields = doc.Find(doc.Roots[0])!.Fields!;
            // assetBundleIndex counts from 0 into this list, so the index 1 of scene_login below
            // means b.ab.
            Assert.Equal("[\"a.ab\",\"b.ab\"]", fields["assetBundleNames"]!.ToJsonString());
            Assert.Contains("{\"assetName\":\"scene_login\",\"assetBundleIndex\":1}", fields["assets"]!.ToJsonString());
        }
        // One row for each name, not for each asset: a.ab holds five assets and b.ab two and a
        // scene, eight together, but the texture and the sprite called icon share a row, which
        // leaves seven. The front-end and built-in bundles add none.
        Assert.Equal(new[] { ("Gray", "a.ab"), ("click", "a.ab"), ("icon", "a.ab"), ("notes", "a.ab"), ("DlgMain", "b.ab"), ("Settings", "b.ab"), ("scene_login", "b.ab") },
            result.Lookup);

        // Front-end and built-in resources: from byte 0, no header.
        using (var fe = OpenBundle(File.ReadAllBytes(Out("frontend/frontend_prefab.ab")))) Assert.Equal("UIFrontendCanvas", Assert.Single(fe.Assets).Name);
        using (var res = OpenBundle(File.ReadAllBytes(Out("resources/builtin.ab")))) Assert.Equal("StaticManagerRoot", Assert.Single(res.Assets).Name);
        // Verify returns the problems it found, so an empty result is the pass.
        Assert.Empty(ContentVerifier.Verify(outDir.Path, ContentFixture.Keys));
    }

    /// <summary>
    /// The editor layout has neither store nor game.conf, keeps Lua as readable files and puts the
    /// platform folder directly under the output folder, without AssetBundles above it.
    /// </summary>
    [Fact]
    public void EditorLayoutHasPlainBundlesAndLua()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        Build(src, outDir.Path, ContentLayout.Editor);
        Assert.False(File.Exists(Path.Combine(outDir.Path, "reslib")));
        Assert.False(File.Exists(Path.Combine(outDir.Path, "game.conf")));
        Assert.Equal("print('main')\n", File.ReadAllText(Path.Combine(outDir.Path, "lua/main.lua")));
        Assert.True(DevGameConfigFile.Parse(File.ReadAllBytes(Path.Combine(outDir.Path, "config/DevGameConfigBean.json"))).IsEditorBuild);
        // Opened without a slice, as bundles of this layout have no header before them.
        using var a = OpenBundle(File.ReadAllBytes(Path.Combine(outDir.Path, "Android/a.ab")));
        Assert.Equal("a.ab", a.Name);
        Assert.True(File.Exists(Path.Combine(outDir.Path, "Android/Android")));
        // Nothing in this layout needs a key to be read, so the verifier has to manage with null.
        Assert.Empty(ContentVerifier.Verify(outDir.Path, null));
    }

    /// <summary>
    /// Forces a write to fail by a means that does not depend on file permissions, then looks for
    /// leftovers beside the target.
    /// </summary>
    [Fact]
    public void AnOutputFileThatCannotBeWrittenFailsTheBuildAndLeavesNoTemporaryFile()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(outDir.Path, "lua", "main.lua")); // the name is taken by a folder
        // ThrowsAny also accepts types derived from IOException, so the test does not hang on
        // which one the platform raises.
        Assert.ThrowsAny<IOException>(() => Build(src, outDir.Path, ContentLayout.Editor));
        Assert.False(File.Exists(Path.Combine(outDir.Path, "lua", "main.lua.tmp")));
    }

    /// <summary>
    /// In this layout the bundle files on disk have their bytes substituted through a table, which
    /// is stored beside them in mapping.bytes. They can be opened only after Decode.
    /// </summary>
    [Fact]
    public void AlternateLayoutSubstitutesThePackagedBundles()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        Build(src, outDir.Path, ContentLayout.Alternate);
        var mapping = MappingTable.Parse(File.ReadAllBytes(Path.Combine(outDir.Path, "mapping.bytes")));
        // An identity table would change no byte, and the checks below would then say nothing
        // about the substitution.
        Assert.False(mapping.IsIdentity);
        var disk = File.ReadAllBytes(Path.Combine(outDir.Path, "AssetBundles/Android/b.ab"));
        // The stream inside OpenBundle works on the array it is given, so it gets a copy; disk
        // itself is decoded on the next line.
        Assert.Throws<ContentFormatException>(() => OpenBundle((byte[])disk.Clone()));
        // Decode changes the array in place. The result opens from byte 0, so this layout has no
        // header to cut off.
        mapping.Decode(disk);
        using (var b = OpenBundle(disk)) Assert.Equal("b.ab", b.Name);
        var fe = File.ReadAllBytes(Path.Combine(outDir.Path, "frontend/frontend_prefab.ab"));
        mapping.Decode(fe);
        using (var f = OpenBundle(fe)) Assert.Equal("frontend/frontend_prefab.ab", f.Name);
        var conf = GameConf.Read(File.ReadAllBytes(Path.Combine(outDir.Path, "game.conf")), ContentFixture.Keys.StorePassword, "QX");
        Assert.Equal("true", conf["IsMAJIA"]);
        // The same public key that the device layout gives as encrypt_sign, here under another
        // name.
        Assert.Equal(ContentFixture.Keys.SigningPublicKey, conf["MAJIA_LUA_ENCRYPT_SIGN"]);
        var store = StoreArchive.Read(File.ReadAllBytes(Path.Combine(outDir.Path, "reslib")), ContentFixture.Keys.StorePassword, "QX", false);
        // Here the store records the mapping table, unlike the store of the device layout.
        Assert.Equal("mapping.bytes", store.Find("mapping.bytes")!.Path);
        Assert.Empty(ContentVerifier.Verify(outDir.Path, ContentFixture.Keys));
    }

    /// <summary>
    /// Files without random parts must agree byte for byte; sealed ones are opened first and
    /// compared by content. A new output file that is meant to be reproducible belongs in the list
    /// below.
    /// </summary>
    [Fact]
    public void TwoBuildsOfTheSameSourcesAgree()
    {
        using var src = ContentFixture.Make();
        using var one = new TempFolder();
        using var two = new TempFolder();
        Build(src, one.Path, ContentLayout.Device);
        Build(src, two.Path, ContentLayout.Device);
        foreach (var rel in new[] { "AssetBundles/Android/a.ab", "AssetBundles/Android/b.ab", "AssetBundles/Android/Android",
                     "AssetBundles/Android/assetlookup_asset.ab", "frontend/frontend_prefab.ab", "resources/builtin.ab", "config/DevGameConfigBean.json" })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(one.Path, rel)), File.ReadAllBytes(Path.Combine(two.Path, rel)));
        }
        // The store and game.conf are sealed with fresh nonces, and the Lua files carry fresh nonces and signatures:
        // their bytes differ, what they hold does not.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(one.Path, "reslib")), File.ReadAllBytes(Path.Combine(two.Path, "reslib")));
        StoreArchive Store(string dir) => StoreArchive.Read(File.ReadAllBytes(Path.Combine(dir, "reslib")), ContentFixture.Keys.StorePassword, "QX", false);
        var s1 = Store(one.Path);
        var s2 = Store(two.Path);
        // Hashes are compared for loose files only. Packed entries give null on both sides, since
        // their bytes differ between builds.
        Assert.Equal(s1.Entries.Select(e => (e.Name, e.Path, e.IsPacked ? null : e.Sha256)), s2.Entries.Select(e => (e.Name, e.Path, e.IsPacked ? null : e.Sha256)));
        using var lua = new LuaDecryptor(ContentFixture.Keys.EncryptKey, ContentFixture.Keys.SigningPublicKey);
        foreach (var e in s1.Entries.Where(e => e.IsPacked))
        {
            // Equal bytes here would mean that a nonce had been used again for the same file.
            Assert.NotEqual(s1.ReadPacked(e.Name)!.Value.ToArray(), s2.ReadPacked(e.Name)!.Value.ToArray());
            Assert.Equal(lua.Decrypt(s1.ReadPacked(e.Name)!.Value.Span), lua.Decrypt(s2.ReadPacked(e.Name)!.Value.Span));
        }
        GameConf Conf(string dir) => GameConf.Read(File.ReadAllBytes(Path.Combine(dir, "game.conf")), ContentFixture.Keys.StorePassword, "QX");
        Assert.Equal(Conf(one.Path).ToText(), Conf(two.Path).ToText());
    }

    /// <summary>
    /// Each row holds a label, the file to write into the fixture, its text and a part of the
    /// expected message. Rows for content.json replace the whole project file, the others add one
    /// file to bundle b. In "asset in two bundles", icon.txt clashes with icon.png of a.ab because
    /// names are compared without extension or kind.
    /// </summary>
    public static TheoryData<string, string, string, string> HostileSources => new()
    {
        { "bundle name with ..", "content.json", """{ "format": 1, "bundles": [ { "name": "../../evil.ab", "src": "bundles/a" } ] }""", "invalid name" },
        { "absolute bundle name", "content.json", """{ "format": 1, "bundles": [ { "name": "/tmp/evil.ab", "src": "bundles/a" } ] }""", "invalid name" },
        { "source folder outside", "content.json", """{ "format": 1, "bundles": [ { "name": "x.ab", "src": "../.." } ] }""", "invalid name" },
        { "front-end outside", "content.json", """{ "format": 1, "frontend": { "name": "../frontend.ab", "src": "bundles/a" } }""", "invalid name" },
        { "copy outside", "content.json", """{ "format": 1, "copy": [ "../" ] }""", "invalid name" },
        { "platform with a slash", "content.json", """{ "format": 1, "platform": "a/b" }""", "one folder name" },
        { "asset in two bundles", "bundles/b/icon.txt", "same bare name as a.ab's icon", "stands in a.ab and b.ab" },
        { "unknown dependency", "bundles/b/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "T", "fields": { "x": { "$asset": { "bundle": "nope.ab", "name": "x" } } } } ] }""", "unknown bundle nope.ab" },
        { "unknown label", "bundles/b/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "T", "fields": { "x": { "$ref": "nobody" } } } ] }""", "unknown label" },
        { "broken JSON", "bundles/b/Bad.prefab.json", """{ "name": """, "invalid JSON" },
        { "unknown source kind", "bundles/b/thing.xyz", "?", "unknown kind of source file" },
        { "not an image", "bundles/b/fake.png", "not a png", "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(HostileSources))]
    public void BadSourcesAreRefusedAndNothingIsWrittenOutside(string name, string file, string text, string message)
    {
        // The label only tells the rows apart in the test report; the discard counts as a use,
        // which xUnit's analyzer asks of every theory parameter.
        _ = name;
        using var src = ContentFixture.Make();
        if (file == "content.json")
        {
            Directory.CreateDirectory(Path.Combine(src.Path, "bundles/a"));
        }
        // Written after Make, so that a row for content.json overwrites the fixture's own.
        src.File(file, text);
        using var parent = new TempFolder();
        // The output is a child of a folder made for this test, so whatever turns up next to it
        // was put there by the build.
        string output = Path.Combine(parent.Path, "out");
        // Throws wants exactly this type: a plain IOException or JSON exception escaping from the
        // builder would fail the row.
        var e = Assert.Throws<ContentFormatException>(() => Build(src, output, ContentLayout.Device));
        Assert.Contains(message, e.Message);
        // The folder out itself is allowed to exist or not; a refused build may have made it
        // already.
        var outside = Directory.EnumerateFileSystemEntries(parent.Path).Where(p => Path.GetFileName(p) != "out");
        Assert.Empty(outside);
    }

    /// <summary>
    /// Runs one story in order: the first build makes keys, the second must use them again, verify
    /// accepts the result, and then two bundles are damaged in turn. Later steps need the files
    /// left by earlier ones.
    /// </summary>
    [Fact]
    public void CommandLineBuildsAndVerifiesWithKeysFromTheEnvironmentOrTheDataFolder()
    {
        using var src = ContentFixture.Make();
        using var data = new TempFolder();
        using var outDir = new TempFolder();
        // Allows generated keys by adding demoKeys. The replacement looks for the exact text
        // "format": 1, so other spacing in the fixture would leave the file unchanged and the
        // build without keys.
        src.File("content.json", File.ReadAllText(Path.Combine(src.Path, "content.json")).Replace("\"format\": 1,", "\"format\": 1, \"demoKeys\": true,"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "build", src.Path, outDir.Path, "--data", data.Path }, stdout, stderr));
        var keysFile = Path.Combine(data.Path, ContentKeys.KeysFolder, ContentKeys.KeysFile);
        Assert.True(File.Exists(keysFile));
        // A single * makes Git ignore the whole folder, so the keys do not get committed by
        // accident.
        Assert.Equal("*\n", File.ReadAllText(Path.Combine(data.Path, ContentKeys.KeysFolder, ".gitignore")));
        var first = File.ReadAllBytes(keysFile);
        var password = GameConf.Parse(File.ReadAllText(keysFile))["STORE_PASSWORD"];
        // The store password also goes into settings.conf in the data folder, and has to be the
        // same one as in the keys file.
        Assert.Contains("STORE_PASSWORD=" + password, File.ReadAllText(Path.Combine(data.Path, "settings.conf")));
        Assert.Equal(0, Program.Run(new[] { "build", src.Path, outDir.Path, "--data", data.Path, "--quiet" }, stdout, stderr));
        // The second build must leave the keys file byte for byte as it was.
        Assert.Equal(first, File.ReadAllBytes(keysFile));
        Assert.Equal(0, Program.Run(new[] { "verify", outDir.Path, "--data", data.Path }, stdout, stderr));
        Assert.Contains("verify: ok", stdout.ToString());
        var keyText = File.ReadAllText(keysFile);
        // Takes what follows the first = on each line, so a value that itself contains = stays
        // whole.
        foreach (var secret in keyText.Split('\n').Where(l => l.Contains('=')).Select(l => l[(l.IndexOf('=') + 1)..]))
        {
            // Covers the output of all three runs so far, and therefore has to stand before stderr
            // is cleared.
            Assert.DoesNotContain(secret, stdout.ToString() + stderr.ToString());
        }

        // Damage one bundle: verify names it.
        var bundle = Path.Combine(outDir.Path, "AssetBundles/Android/a.ab");
        var bytes = File.ReadAllBytes(bundle);
        // Flips one bit five bytes before the end: the length and the header stay as they were, so
        // it is the checksum that no longer fits.
        bytes[^5] ^= 0x40;
        File.WriteAllBytes(bundle, bytes);
        // Emptied so that the message looked for below can only come from the next run.
        stderr.GetStringBuilder().Clear();
        Assert.Equal(1, Program.Run(new[] { "verify", outDir.Path, "--data", data.Path }, stdout, stderr));
        Assert.Contains("AssetBundles/Android/a.ab: bundle header: CRC mismatch", stderr.ToString());

        // And a wrong magic in another one's header.
        var other = Path.Combine(outDir.Path, "AssetBundles/Android/b.ab");
        var ob = File.ReadAllBytes(other);
        // The second byte of the file belongs to the header's magic. The first bundle is still
        // damaged, which is why the check looks for this bundle's own message.
        ob[1] = (byte)'Z';
        File.WriteAllBytes(other, ob);
        stderr.GetStringBuilder().Clear();
        Assert.Equal(1, Program.Run(new[] { "verify", outDir.Path, "--data", data.Path }, stdout, stderr));
        Assert.Contains("AssetBundles/Android/b.ab: bundle header: bad magic", stderr.ToString());
    }

    /// <summary>
    /// Checks verify twice on output that lacks two files: without keys, when it must stop and
    /// leave the data folder empty, and with keys, when it must name both files.
    /// </summary>
    [Fact]
    public void VerifyFindsWhatAnInterruptedBuildLacksAndNeverMakesKeys()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        using var data = new TempFolder();
        ContentBuilder.Build(src.Path, outDir.Path, new ContentBuildOptions { Keys = ContentFixture.Keys });
        File.Delete(Path.Combine(outDir.Path, "reslib"));
        File.Delete(Path.Combine(outDir.Path, "game.conf"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // No keys in the data folder: said so, nothing made there.
        Assert.Equal(1, Program.Run(new[] { "verify", outDir.Path, "--data", data.Path }, stdout, stderr));
        Assert.Contains("no content keys in", stderr.ToString());
        // Has to run before keys.conf is written into this same folder below.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));

        // With the keys: every file the layout must hold and the build did not write is named.
        string keys = Path.Combine(data.Path, "keys.conf");
        // The tool's key file format, one NAME=value per line. The signing key is the private one,
        // although verify only reads.
        File.WriteAllText(keys, $"STORE_PASSWORD={ContentFixture.Keys.StorePassword}\nENCRYPT_KEY={ContentFixture.Keys.EncryptKey}\nSIGNING_KEY={ContentFixture.Keys.SigningPrivateKey}\n");
        stderr.GetStringBuilder().Clear();
        Assert.Equal(1, Program.Run(new[] { "verify", outDir.Path, "--keys", keys }, stdout, stderr));
        Assert.Contains("reslib: missing", stderr.ToString());
        Assert.Contains("game.conf: missing", stderr.ToString());
        // stdout was not cleared in between, so this holds for both runs.
        Assert.DoesNotContain("verify: ok", stdout.ToString());
    }

    /// <summary>
    /// The file is passed as built, header included, and without any keys; dump has to find the
    /// bundle's first byte itself.
    /// </summary>
    [Fact]
    public void DumpFindsTheStartOfABundleBehindItsHeader()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        ContentBuilder.Build(src.Path, outDir.Path, new ContentBuildOptions { Keys = ContentFixture.Keys });
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "dump", Path.Combine(outDir.Path, "AssetBundles/Android/a.ab") }, stdout, new StringWriter()));
        Assert.StartsWith("bundle a.ab", stdout.ToString());
    }

    /// <summary>
    /// The rows are an option in the wrong case (--Keys must not pass for --keys), an unknown
    /// layout, a command without its file, and an unknown command. All must end in 2, apart from
    /// the 1 of a run that failed.
    /// </summary>
    [Theory]
    [InlineData("verify", "--Keys", "x")]
    [InlineData("build", "a", "b", "--layout", "phone")]
    [InlineData("dump")]
    [InlineData("frobnicate")]
    public void ABadCommandLineIsAnErrorWithTheUsage(params string[] args)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, new StringWriter(), stderr));
        Assert.Contains("Usage:", stderr.ToString());
    }

    /// <summary>
    /// The fixture's content.json does not set demoKeys, so a build without keys has to stop rather
    /// than make some.
    /// </summary>
    [Fact]
    public void ReleaseContentNeedsItsKeys()
    {
        using var src = ContentFixture.Make();
        using var outDir = new TempFolder();
        var stderr = new StringWriter();
        Assert.Equal(1, Program.Run(new[] { "build", src.Path, outDir.Path }, new StringWriter(), stderr));
        Assert.Contains("no content keys", stderr.ToString());
        // Set beside the 1 above: missing keys fail the run, an unknown command is a usage error.
        Assert.Equal(2, Program.Run(new[] { "frobnicate" }, new StringWriter(), new StringWriter()));
    }
}
