// Engine bundles: opening at an offset, from a stream and asynchronously; asset matching and identity; object
// documents; dependencies; scenes; unloading; damaged bundles.
using Engine;
using Content;

namespace Engine.Tests.Content;

/// <summary>
/// Opens the bundles made by BundleFixtures from a temporary folder and checks what the Bundle
/// calls give back. Many tests open Base and Ui together, because the DlgMain template in Ui refers
/// to a text in Base, and they compare with Assert.Same since an asset must stay one object however
/// it is reached. Frames moves the engine on where requests, scene loads and the unused-asset sweep
/// need it. Failures show as null results and logged messages.
/// </summary>
public sealed class BundleTests : EngineTestBase
{
    private readonly TempFolder _dir = new();

    public override void Dispose()
    {
        // Open bundles are shared by the whole process: one left over would make the next test's
        // bundle of the same name be refused. They are also closed before the folder with their
        // files is deleted.
        Bundle.UnloadAllBundles(true);
        _dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// How the archive lies in the file: behind a header, at the very start, or encoded with Table.
    /// The last can be read only through a stream that undoes the encoding.
    /// </summary>
    public enum Layout { Offset17, Offset0, Substituted }

    /// <summary>
    /// Creates missing folders, so that a test can write "a/base.ab" and "b/base.ab", two files of
    /// the same name side by side.
    /// </summary>
    private string WriteBytes(string relative, byte[] bytes)
    {
        string p = Path.Combine(_dir.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    /// <summary>
    /// The same table encodes in Substituted and is given to the reading stream in Open, so both
    /// sides must go on using this one instance.
    /// </summary>
    private static readonly MappingTable Table = MappingTable.Generate(11);

    /// <summary>
    /// Open has to be called with the same layout, since nothing in the file tells it which one was
    /// used.
    /// </summary>
    private string Write(string name, byte[] data, Layout layout)
    {
        byte[] file = layout switch
        {
            Layout.Offset17 => BundleFileHeader.Prepend(data),
            Layout.Substituted => Substituted(data),
            _ => data,
        };
        return WriteBytes(name, file);
    }

    /// <summary>
    /// Encode changes the array in place, so it works on a copy and leaves the caller's bytes
    /// alone.
    /// </summary>
    private static byte[] Substituted(byte[] data)
    {
        var copy = (byte[])data.Clone();
        Table.Encode(copy);
        return copy;
    }

    /// <summary>
    /// Kept so that a test can check, after loading, that the bundle has left the caller's streams
    /// open.
    /// </summary>
    private readonly List<Stream> _streams = new();

    private Bundle? Open(string path, Layout layout)
    {
        // The two file layouts differ only in the offset at which the archive starts.
        if (layout != Layout.Substituted) return Bundle.LoadFromFile(path, layout == Layout.Offset17 ? BundleFileHeader.Size : 0);
        var s = new SubstitutionTestStream(path, Table);
        _streams.Add(s);
        return Bundle.LoadFromStream(s);
    }

    [Theory]
    [InlineData(Layout.Offset17)]
    [InlineData(Layout.Offset0)]
    [InlineData(Layout.Substituted)]
    public void BundleWithADependencyOpensInEveryLayout(Layout layout)
    {
        // The base bundle has to be open before the template is loaded, or the template's
        // reference into it stays empty.
        var baseBundle = Open(Write("base.ab", BundleFixtures.Base(), layout), layout)!;
        var ui = Open(Write("ui.ab", BundleFixtures.Ui(), layout), layout)!;
        Assert.Equal("ui.ab", ui.BundleName);

        var readme = baseBundle.LoadAsset<TextAsset>("readme")!;
        Assert.Equal("hello", readme.Text);
        var template = ui.LoadAsset<SceneObject>("DlgMain")!;
        var probe = template.GetComponent<FieldProbe>()!;
        // This reference crosses from one bundle into the other, while the next one stays inside
        // ui.ab. Both must give the object that a direct load returns.
        Assert.Same(readme, probe.note);
        Assert.Same(ui.LoadAsset<TextAsset>("local"), probe.other!.note);
        // For the two file layouts the list is empty and nothing is checked here.
        foreach (var s in _streams) Assert.True(s.CanRead);
    }

    [Fact]
    public void AssetsMatchByNameOrPathIgnoringCaseAndByAssignableType()
    {
        var b = Bundle.LoadFromFile(Write("base.ab", BundleFixtures.Base(), Layout.Offset0))!;
        var byName = b.LoadAsset("README", typeof(TextAsset));
        Assert.NotNull(byName);
        // Asking by path, or for a base type, finds the object already loaded instead of making a
        // second one.
        Assert.Same(byName, b.LoadAsset("assets/base/readme.TXT", typeof(EngineObject)));
        Assert.Same(byName, b.LoadAsset<TextAsset>("readme"));
        // An asset of another type counts as not found: the result is null, not a failed cast.
        Assert.Null(b.LoadAsset("readme", typeof(SceneObject)));
        Assert.Null(b.LoadAsset("missing", typeof(EngineObject)));
        Assert.Equal(2, b.LoadAllAssets().Length);
        // Index 1 is "other", because assets come in the order of the bundle's table.
        Assert.Equal(new byte[] { 1, 2, 3 }, b.LoadAllAssets<TextAsset>()[1].Bytes);
        Assert.True(b.Contains("other"));
        Assert.Same(b, Bundle.FindOpen("base.ab"));
    }

    [Fact]
    public void TemplateDocumentFillsFieldsAndReportsBadComponents()
    {
        // The result is not needed. The bundle only has to be open for the template's reference
        // into it to resolve.
        Bundle.LoadFromFile(Write("base.ab", BundleFixtures.Base(), Layout.Offset0));
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0))!;
        var root = ui.LoadAsset<SceneObject>("DlgMain")!;
        Assert.Equal(("DlgMain", 5, "Dialog"), (root.Name, root.Layer, root.Tag));
        // A loaded template belongs to no scene. It gets into one only as a clone.
        Assert.False(root.Scene.IsValid);
        var p = root.GetComponent<FieldProbe>()!;
        Assert.Equal((3, 0.5f, "main", ProbeMode.Auto), (p.count, p.ratio, p.label, p.mode));
        Assert.Equal(new Vector3(1, 2, 3), p.position);
        // References inside a document may point at the object that holds the component or at a
        // component elsewhere in the tree. Both must become the very objects of this template.
        Assert.Same(root, p.self);
        Assert.Same(root.Node.Find("child")!.SceneObject.GetComponent<FieldProbe>(), p.other);
        Assert.Equal(9, p.other!.count);
        Assert.Equal(new[] { "a", "b" }, p.names);
        Assert.Equal(new[] { 4, 5 }, p.numbers);
        Assert.Equal(("x", 2), (p.pair!.assetName, p.pair.assetBundleIndex));
        Assert.Equal(("shared", 1), (p.data!.text, p.data.loads));
        Assert.Equal(7.5f, p.Hidden);
        Assert.False(root.Node.Find("hidden")!.SceneObject.ActiveSelf);
        // The path leads through an inactive object, so being inactive does not hide a node or its
        // children from Find.
        Assert.NotNull(root.Node.Find("hidden/deep"));
        Assert.Equal(2, root.ComponentCount); // node and the probe; the two bad components are left out
        // A component that cannot be made is logged as an error and left out. A field the
        // component does not have is only a warning, and the component stays.
        var errors = LoggedOf(LogKind.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, m => m.Contains("NoSuchComponent") && m.Contains("not found"));
        Assert.Contains(errors, m => m.Contains("ProbePair") && m.Contains("not a component"));
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("unknownField"));
        Assert.Same(root, ui.LoadAsset("DlgMain"));
    }

    [Fact]
    public void DataAssetRunsItsAfterLoadHookOnce()
    {
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0))!;
        var table = ui.LoadAsset<ProbeTable>("Table")!;
        Assert.Equal(1, table.afterLoad);
        Assert.Equal(new[] { "ui.ab", "base.ab" }, table.assetBundleNames);
        Assert.Equal(0, table.built!["DlgMain"]);
        // Asking again through the base type returns the same object, so the hook does not run a
        // second time and the counter stays at 1.
        Assert.Same(table, ui.LoadAsset<DataAsset>("Table"));
        Assert.Equal(1, table.afterLoad);
    }

    [Fact]
    public void MissingDependencyLeavesTheReferenceEmptyWithAWarning()
    {
        // Only ui.ab is opened, so the template's reference to README has no bundle to be found
        // in. The template itself must still load.
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0))!;
        var p = ui.LoadAsset<SceneObject>("DlgMain")!.GetComponent<FieldProbe>()!;
        Assert.Null(p.note);
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("README") && l.Message.Contains("base.ab"));
    }

    [Fact]
    public void AsynchronousOpenCompletesInTheNextFrameOrWhenAsked()
    {
        var path = Write("base.ab", BundleFixtures.Base(), Layout.Offset17);
        var request = Bundle.LoadFromFileAsync(path, BundleFileHeader.Size);
        Assert.False(request.IsDone);
        // Until the frame runs, the bundle cannot be found by name either, so other code never
        // meets a half-opened one.
        Assert.Null(Bundle.FindOpen("base.ab"));
        Frames(1);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Bundle);

        var ui = Bundle.LoadFromFileAsync(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0));
        // IsDone has to be checked before Bundle is read, because reading Bundle completes the
        // request.
        Assert.False(ui.IsDone);
        Assert.Equal("ui.ab", ui.Bundle!.BundleName); // asking finishes it at once
        Assert.True(ui.IsDone);
    }

    [Fact]
    public void RequestMadeDuringAFrameCompletesInTheFollowingFrame()
    {
        var path = Write("base.ab", BundleFixtures.Base(), Layout.Offset0);
        BundleCreateRequest? request = null;
        // -1 means that the event has not been seen yet.
        int madeIn = -1, doneIn = -1;
        var driver = new SceneObject("driver").AddComponent<Probe>();
        // The first call makes the request. Later calls note the first frame in which it is found
        // done, and the doneIn < 0 test keeps later frames from overwriting that number.
        driver.OnUpdateDo = _ =>
        {
            if (request is null) { request = Bundle.LoadFromFileAsync(path); madeIn = Time.FrameCount; }
            else if (request.IsDone && doneIn < 0) doneIn = Time.FrameCount;
        };
        // The request is seen done two frames after it was made, so four frames leave room to
        // spare.
        Frames(4);
        Assert.Equal(madeIn + 2, doneIn); // done in the async stage of madeIn + 1, seen by Update of madeIn + 2
        Assert.NotNull(request!.Bundle);
    }

    [Fact]
    public void AsynchronousAssetLoadsGiveTheSameObjects()
    {
        var b = Bundle.LoadFromFile(Write("base.ab", BundleFixtures.Base(), Layout.Offset0))!;
        var one = b.LoadAssetAsync<TextAsset>("readme");
        var all = b.LoadAllAssetsAsync(typeof(TextAsset));
        Assert.False(one.IsDone);
        Assert.False(all.IsDone);
        Frames(1);
        Assert.True(one.IsDone);
        Assert.True(all.IsDone);
        Assert.Equal(1f, all.Progress);
        // Single, joint, synchronous and asynchronous loads share one object per asset.
        Assert.Same(b.LoadAsset("readme"), one.Asset);
        Assert.Equal(2, all.AllAssets.Length);
        Assert.Same(one.Asset, all.AllAssets[0]);
        // Reading Asset completes the request at once without a frame. A name that is not in the
        // bundle completes it with null, so waiting code is not left hanging.
        var missing = b.LoadAssetAsync<TextAsset>("nothing");
        Assert.Null(missing.Asset);
        Assert.True(missing.IsDone);
    }

    [Fact]
    public void SecondBundleOfTheSameNameIsRefused()
    {
        // The folders keep the files apart, so only the bundle's name can clash.
        var first = Bundle.LoadFromFile(Write("a/base.ab", BundleFixtures.Base(), Layout.Offset0));
        var second = Bundle.LoadFromFile(Write("b/base.ab", BundleFixtures.Base(), Layout.Offset0));
        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("already loaded"));
        // Closing the first bundle frees its name even though its loaded objects are kept, and the
        // third file then opens.
        first!.Unload(false);
        Assert.NotNull(Bundle.LoadFromFile(Write("c/base.ab", BundleFixtures.Base(), Layout.Offset0)));
    }

    [Fact]
    public void UnloadWithObjectsLeavesClonesSeeingThemAsNotAlive()
    {
        var b = Bundle.LoadFromFile(Write("base.ab", BundleFixtures.Base(), Layout.Offset0))!;
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0))!;
        var template = ui.LoadAsset<SceneObject>("DlgMain")!;
        var clone = (SceneObject)EngineObject.Instantiate(template);
        // Cloning copies the object tree but not the assets it refers to, so the clone's note is
        // the text object owned by base.ab.
        var note = clone.GetComponent<FieldProbe>()!.note!;
        Assert.True(note.IsAlive);
        b.Unload(true);
        Assert.False(note.IsAlive);
        // The field still holds the object and is not null. Code that keeps asset references must
        // therefore ask Alive, since a null check would not notice the unloading.
        Assert.False(EngineObject.Alive(clone.GetComponent<FieldProbe>()!.note));
        // The Bundle object itself can still be asked after unloading: it reports that it is
        // closed and answers loads with null.
        Assert.False(b.IsOpen);
        Assert.Null(b.LoadAsset("readme"));
        ui.Unload(true);
        Assert.False(template.IsAlive);
        // The template goes with its bundle, but the clone belongs to the scene and lives on.
        Assert.True(clone.IsAlive);
    }

    [Fact]
    public void UnloadUnusedAssetsKeepsWhatScenesStillUse()
    {
        var b = Bundle.LoadFromFile(Write("base.ab", BundleFixtures.Base(), Layout.Offset0))!;
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0))!;
        var clone = (SceneObject)EngineObject.Instantiate(ui.LoadAsset<SceneObject>("DlgMain")!);
        var note = clone.GetComponent<FieldProbe>()!.note!;
        var local = ui.LoadAsset<TextAsset>("local")!;
        // Unloading with false closes the bundles and leaves their loaded objects alive. From here
        // on only the sweep removes them.
        b.Unload(false);
        ui.Unload(false);
        Assert.True(note.IsAlive);
        // The sweep does not run inside the call but in the next frame, so IsDone is still false
        // here.
        var op = Bundle.UnloadUnusedAssets();
        Assert.False(op.IsDone);
        Frames(1);
        Assert.True(op.IsDone);
        Assert.True(note.IsAlive); // the clone in the scene refers to it

        // The clone must be gone before the sweep starts, as it is what keeps the note in use. The
        // test's own variables still hold both texts afterwards, yet both are swept: references
        // from plain C# variables do not count as use.
        EngineObject.DestroyImmediate(clone);
        Bundle.UnloadUnusedAssets();
        Frames(1);
        Assert.False(note.IsAlive);
        Assert.False(local.IsAlive);
    }

    [Fact]
    public void ScenesLoadByNameWhileTheirBundleIsOpen()
    {
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(), Layout.Offset0))!;
        // A bundle may hold scenes and ordinary assets together, and ui.ab does.
        Assert.True(ui.IsStreamedSceneBundle);
        Assert.True(SceneManager.CanLoad("scene_login"));
        // The call only asks for the scene. It is there after the next frame, which is why a frame
        // runs before the scene is looked up.
        SceneManager.LoadScene("scene_login");
        Frames(1);
        var scene = SceneManager.GetSceneByName("scene_login");
        Assert.True(scene.IsLoaded);
        var roots = scene.GetRootObjects();
        Assert.Equal(new[] { "Login", "Camera" }, roots.Select(r => r.Name));
        var probe = roots[0].GetComponent<FieldProbe>()!;
        Assert.Equal(42, probe.count);
        // References in a scene document can link one root to another, here Login to Camera.
        Assert.Same(roots[1], probe.self);
        ui.Unload(false);
        // Closing the bundle takes its scenes out of the loadable ones even when its objects are
        // kept.
        Assert.False(SceneManager.CanLoad("scene_login"));
    }

    [Theory]
    [InlineData("\"numbers\": [4, 5]", "\"numbers\": {}", "an object for a field of type Int32[]")]
    [InlineData("\"self\": { \"$ref\": 1 }", "\"self\": { \"$ref\": \"one\" }", "\"$ref\" is not a 32-bit integer")]
    [InlineData("\"name\": \"README\"", "\"name\": 7", "\"$asset.name\" is not a text")]
    [InlineData("\"assetName\": \"x\"", "\"assetName\": { \"$ref\": [] }", "\"$ref\" is not a 32-bit integer")]
    public void AMalformedFieldValueIsIgnoredAndTheRestOfTheTemplateLoads(string field, string malformed, string warning)
    {
        // Replace does nothing when the text is not found, and the test would then load an intact
        // template. This check catches a changed fixture first.
        Assert.Contains(field, BundleFixtures.Template);
        string template = BundleFixtures.Template.Replace(field, malformed);
        var ui = Bundle.LoadFromFile(Write("ui.ab", BundleFixtures.Ui(template), Layout.Offset0))!;
        var main = ui.LoadAsset<SceneObject>("DlgMain");
        Assert.NotNull(main);
        var probe = main!.GetComponent<FieldProbe>()!;
        // Fields beside the malformed one must still be filled, so a bad value costs only itself
        // and not the component.
        Assert.Equal(3, probe.count);
        Assert.Equal("main", probe.label);
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains(warning) && l.Message.Contains("the value is ignored"));
    }

    /// <summary>
    /// The names cover a plain class of this test assembly, a framework class, an open generic type
    /// and a component. The last is a type the engine does create, but not from a "data" entry.
    /// </summary>
    [Theory]
    [InlineData("Engine.Tests.Content.NotADataType")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.Collections.Generic.List`1")]
    [InlineData("Engine.Tests.Content.FieldProbe")]
    public void DocumentsCreateOnlyDataTypes(string type)
    {
        // A table whose "data" entry names a class the stored-field rules do not hold: it is refused, not built.
        string doc = $$"""
            { "format": 1, "kind": "asset", "root": 1, "objects": [
              { "id": 1, "kind": "data", "type": "Engine.Tests.Content.ProbeTable", "fields": { "assetBundleNames": ["a"] } },
              { "id": 2, "kind": "data", "type": "{{type}}", "fields": { "Touched": 1 } } ] }
            """;
        var w = new BundleWriter("hostile.ab");
        w.AddEntry("Table.asset.json", BundleFixtures.Utf8(doc), true);
        w.AddAsset("Table", "Assets/Table.asset", typeof(ProbeTable).FullName!, "Table.asset.json");
        // The counter is static and shared by all cases, so each one starts it from zero.
        NotADataType.Made = 0;
        var b = Bundle.LoadFromFile(WriteBytes("hostile.ab", w.ToBytes()))!;
        var table = b.LoadAsset<ProbeTable>("Table");
        Assert.Equal(new[] { "a" }, table!.assetBundleNames); // the rest of the document still loads
        Assert.Equal(0, NotADataType.Made);
        // Either message will do, since a name may fail because no type is found or because the
        // type found is not allowed.
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("not a data type") || l.Message.Contains("not found"));
    }

    /// <summary>
    /// Each case holds a function, so its bytes are made only when the test runs. A zip archive is
    /// recognised by the record at its end, so keeping just the first 100 bytes is enough to make
    /// it unreadable as one.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> DamagedFiles => new()
    {
        { "truncated", () => BundleFixtures.Base()[..100], "not a zip archive" },
        { "not a bundle", () => BundleFixtures.Utf8("plain text, no zip here at all, sorry"), "not a zip archive" },
    };

    /// <summary>
    /// Damages the content of "other", the bytes 1, 2, 3, which can be searched for because they
    /// lie uncompressed in the file. ASCII decoding gives one character per byte, so the position
    /// in the text is also the position in the array. The middle byte turns from 0x02 into 0x12.
    /// </summary>
    private static byte[] WithFlippedEntryByte()
    {
        var d = BundleFixtures.Base();
        int at = System.Text.Encoding.ASCII.GetString(d).IndexOf("\u0001\u0002\u0003", StringComparison.Ordinal);
        d[at + 1] ^= 0x10;
        return d;
    }

    [Theory]
    [InlineData(1, true)]  // bundles written before textures were stored decoded
    [InlineData(2, true)]
    [InlineData(3, false)] // a newer format than this engine reads
    public void BundleFormatsFromOneToTheCurrentOneOpen(int format, bool opens)
    {
        var w = new BundleWriter("fmt.ab");
        w.AddEntry("notes/readme.txt", BundleFixtures.Utf8("hello"), true);
        w.AddAsset("readme", "Assets/readme.txt", "Engine.TextAsset", "notes/readme.txt");
        // The table is edited as text, so the rest of the bundle is the same in all three cases.
        // For format 2 the replacement changes nothing.
        var table = System.Text.Encoding.UTF8.GetString(w.TableBytes()).Replace("\"format\": 2", $"\"format\": {format}");
        var bundle = Bundle.LoadFromFile(WriteBytes($"fmt{format}.ab", w.ToBytes(BundleFixtures.Utf8(table))));
        Assert.Equal(opens, bundle is not null);
        if (opens) Assert.Equal("hello", bundle!.LoadAsset<TextAsset>("readme")!.Text);
        else Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("unsupported format 3 (this engine reads 1 to 2)"));
    }

    [Fact]
    public void AnEntryDamagedInsideTheFileIsRefusedWhenItIsRead()
    {
        // Opening reads the table and the directory only: each entry's CRC-32 is checked as the entry is read.
        var bundle = Bundle.LoadFromFile(WriteBytes("bad.ab", WithFlippedEntryByte()))!;
        Assert.NotNull(bundle);
        Assert.Null(bundle.LoadAsset<TextAsset>("other"));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("other") && l.Message.Contains("CRC-32"));
        // The damage costs only the entry it lies in.
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme")!.Text);
        // Loading everything at once (entries read on worker threads) refuses it the same way and keeps the rest.
        bundle.Unload(true);
        // The reopened bundle has no assets loaded yet, so both entries are read from the file
        // again.
        bundle = Bundle.LoadFromFile(WriteBytes("bad2.ab", WithFlippedEntryByte()))!;
        var all = bundle.LoadAllAssets();
        Assert.Equal(new[] { "readme" }, all.Select(a => a.Name));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileGivesNoBundleAndALoggedError(string name, Func<byte[]> make, string message)
    {
        // The name only labels the case in the test list. The discard marks it as unused on
        // purpose.
        _ = name;
        var path = WriteBytes("bad.ab", make());
        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains(message));
        // The asynchronous route must end the same way: the request completes with a null bundle
        // instead of throwing or staying unfinished.
        var request = Bundle.LoadFromFileAsync(path);
        Frames(1);
        Assert.True(request.IsDone);
        Assert.Null(request.Bundle);
        Assert.Null(Bundle.LoadFromFile(Path.Combine(_dir.Path, "missing.ab")));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("cannot open the file"));
        // Both damaged files are at most 100 bytes long, so this offset lies far behind their end.
        // That too must give null.
        Assert.Null(Bundle.LoadFromFile(path, offset: 1_000_000));
    }

    // Invalid UTF-8 inside a text and a key given twice: bytes no text editor shows, which the readers must refuse.
    private static byte[] WithBadText(string json) => BundleFixtures.Utf8(json).Select(b => b == (byte)'~' ? (byte)0xC3 : b).ToArray();

    [Fact]
    public void ABundleTableThatIsNotUtf8GivesNoBundleAndALoggedErrorSynchronouslyToo()
    {
        var w = new BundleWriter("hostile.ab");
        w.AddEntry("a.txt", BundleFixtures.Utf8("x"), false);
        w.AddAsset("bad~name", "Assets/a.txt", AssetTypeNames.TextAsset, "a.txt");
        // The tilde in "bad~name" becomes 0xC3, which opens a two-byte UTF-8 sequence. The "n"
        // after it is no continuation byte, so the table is not valid text.
        var path = WriteBytes("hostile.ab", w.ToBytes(WithBadText(System.Text.Encoding.UTF8.GetString(w.TableBytes()))));
        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("hostile.ab") && l.Message.Contains("bundle.json: not UTF-8 text"));
    }

    [Theory]
    [InlineData("""{ "format": 1, "kind": "template", "root": 1, "objects": [ { "id": 1, "kind": "object", "name": "A", "name": "B" } ] }""", "Duplicate")]
    [InlineData("""{ "format": 1, "kind": "template", "root": 1, "objects": [ { "id": 1, "kind": "object", "name": "bad~" } ] }""", "not UTF-8 text")]
    [InlineData("""{ "format": 1, "kind": "template", "root": 1, "objects": [ { "id": 1, "kind": "object", "name": "\ud800" } ] }""", "invalid escape")]
    public void AnObjectDocumentThatRepeatsAKeyOrIsNotUtf8GivesNoAssetAndALoggedError(string doc, string message)
    {
        var w = new BundleWriter("hostile.ab");
        // Only the second case holds a tilde, so the other two documents pass through unchanged.
        // The third is valid UTF-8 and fails later, on an escape that names half a surrogate pair.
        w.AddEntry("T.prefab.json", WithBadText(doc), true);
        w.AddAsset("T", "Assets/T.prefab", typeof(SceneObject).FullName!, "T.prefab.json");
        var b = Bundle.LoadFromFile(WriteBytes("hostile.ab", w.ToBytes()))!;
        // The bundle itself opens, because a document is read only when its asset is loaded. The
        // refusal therefore shows here as null.
        Assert.Null(b.LoadAsset<SceneObject>("T"));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("hostile.ab/T") && l.Message.Contains(message, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ASceneWhoseFieldsRepeatAKeyIsNotBuilt()
    {
        // The repeated key sits deep in a component's fields and not at the top, so the check has
        // to reach nested objects as well.
        string scene = """
            { "format": 1, "kind": "scene", "roots": [1], "objects": [
              { "id": 1, "kind": "object", "name": "Root", "components": [2] },
              { "id": 2, "kind": "component", "type": "Engine.Tests.Content.FieldProbe", "fields": { "count": 1, "count": 2 } } ] }
            """;
        var w = new BundleWriter("scenes.ab");
        w.AddEntry("s.scene.json", BundleFixtures.Utf8(scene), true);
        w.AddScene("s", "Assets/s.scene", "s.scene.json");
        var b = Bundle.LoadFromFile(WriteBytes("scenes.ab", w.ToBytes()));
        Assert.NotNull(b);
        SceneManager.LoadScene("s");
        Frames(2);
        // No partly built root may remain: the document is refused as a whole, not just the
        // component with the repeated key.
        Assert.Null(SceneObject.Find("Root"));
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("scenes.ab/s") && l.Message.Contains("Duplicate", StringComparison.OrdinalIgnoreCase));
    }
}

/// <summary>A class outside the stored-field rules (not [Serializable], not an engine object), counting its creations.</summary>
public sealed class NotADataType
{
    /// <summary>
    /// Raised by the constructor, so any instance a loader makes shows here even if it is thrown
    /// away afterwards.
    /// </summary>
    public static int Made;
    /// <summary>
    /// The field the hostile document tries to set, named the same in its "fields".
    /// </summary>
    public int Touched;
    public NotADataType() => Made++;
}
