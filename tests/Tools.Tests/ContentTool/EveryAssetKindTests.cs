// Every kind of source file through the content tool and back through the engine's bundle loader.
using ContentTool;
using Engine;

namespace Tools.Tests.ContentTool;

/// <summary>
/// Builds the shared fixture plus extra source files, opens each resulting bundle in the headless
/// engine, and checks both asset values and that references between assets lead to the very objects
/// a direct load returns. Log messages are recorded from construction on; the test quotes them when
/// an asset fails to load and ends by requiring that no warning, error or exception was among them.
/// Open bundles are looked up by name engine-wide, so Dispose unloads them before another test can
/// find them.
/// </summary>
[Collection(EngineWorld.Name)]
public sealed class EveryAssetKindTests : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> _logged = new();
    private readonly HeadlessPlayer _player = new();

    public EveryAssetKindTests() => EngineLog.MessageReceived += Record;

    private void Record(string message, string stack, LogKind kind) => _logged.Add((message, kind));

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // recording other tests' messages.
        EngineLog.MessageReceived -= Record;
        Bundle.UnloadAllBundles(true);
    }

    [Fact]
    public void EveryKindRoundTrips()
    {
        using var src = ContentFixture.Make();
        src.File("bundles/a/Quad.mesh.json", """{ "version": 1, "vertices": [0,0,0, 1,0,0, 1,1,0, 0,1,0], "uv": [0,0, 1,0, 1,1, 0,1], "triangles": [0,1,2, 0,2,3] }""");
        src.File("bundles/a/Tint.mat.json", """{ "fields": { "shader": "Unlit/Texture", "colors": { "_Color": [0, 1, 0, 1] }, "textures": { "_MainTex": { "$asset": { "name": "icon", "type": "Engine.Texture2D" } } } } }""");
        src.File("bundles/a/Icons.atlas.json", """{ "fields": { "tag": "icons", "sprites": [ { "$asset": { "name": "badge", "type": "Engine.Sprite" } } ] } }""");
        src.File("bundles/a/badge.png", ContentFixture.TinyPng());
        src.File("bundles/a/badge.sprite.json", """{ "fields": { "texture": { "$asset": { "name": "badge", "type": "Engine.Texture2D" } }, "rect": { "x": 1, "y": 0, "width": 1, "height": 2 }, "pivot": [0, 0] } }""");
        // Two keys of four numbers each, the time first: times 0 and 1 give the clip length of 1
        // checked below.
        src.File("bundles/a/Wave.anim.json", """{ "fields": { "wrapMode": "Loop", "curves": [ { "path": "", "type": "Engine.Node", "property": "localScale.x", "keys": [0, 1, 0, 0, 1, 2, 0, 0] } ] } }""");
        src.File("bundles/a/Hero.controller.json", """{ "fields": { "states": [ { "name": "Idle", "clip": { "$asset": { "name": "Wave", "type": "Engine.AnimationClip" } } } ] } }""");
        // The eight bytes are just the start of an MP4 box; the check below expects Length to be
        // 8, the byte count.
        src.File("bundles/a/intro.mp4", new byte[] { 0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p' });
        // The font comes from the machine running the test. Without it the font file and its
        // assertion are skipped, and the rest still runs.
        bool font = File.Exists(Font.CjkFontPath);
        if (font) src.File("bundles/a/Chinese.ttf", File.ReadAllBytes(Font.CjkFontPath));
        using var outDir = new TempFolder();
        var result = ContentBuilder.Build(src.Path, outDir.Path, new ContentBuildOptions { Keys = ContentFixture.Keys });

        // The offset skips the header in front of each bundle. All bundles are open before any
        // asset loads, because an object in b.ab refers to a sprite in a.ab.
        var bundles = result.Bundles.Select(b => Bundle.LoadFromFile(Path.Combine(outDir.Path, "AssetBundles", "Android", b.Name), BundleFileHeader.Size)!).ToList();
        foreach (var b in bundles)
        {
            var loaded = b.LoadAllAssets();
            // A shorter array means some named asset did not load, so the logged messages are
            // added to say why.
            if (loaded.Length != b.GetAllAssetNames().Length)
                Assert.Fail($"{b.BundleName}: {loaded.Length} of {b.GetAllAssetNames().Length}: " + string.Join("; ", _logged.Select(l => l.Message)));
        }
        var a = Bundle.FindOpen("a.ab")!;
        Assert.Equal(4, a.LoadAsset<Mesh>("Quad")!.VertexCount);
        var tint = a.LoadAsset<Material>("Tint")!;
        Assert.Equal(("Unlit/Texture", new Color(0, 1, 0, 1)), (tint.Shader!.Name, tint.GetColor("_Color")));
        Assert.Same(a.LoadAsset<Texture2D>("icon"), tint.GetTexture("_MainTex"));
        // The texture and the sprite are both named "badge"; the type asked for tells them apart.
        var badge = a.LoadAsset<Sprite>("badge")!;
        Assert.Equal(new Rect(1, 0, 1, 2), badge.Rect);
        Assert.Same(badge, a.LoadAsset<SpriteAtlas>("Icons")!.GetSprite("badge"));
        Assert.Equal(1f, a.LoadAsset<AnimationClip>("Wave")!.Length);
        Assert.Same(a.LoadAsset<AnimationClip>("Wave"), Assert.Single(a.LoadAsset<AnimatorController>("Hero")!.States).Clip);
        Assert.Equal(8, a.LoadAsset<VideoClip>("intro")!.Length);
        Assert.Equal(4, a.LoadAsset<AudioClip>("click")!.Samples);
        Assert.Equal("plain text", a.LoadAsset<TextAsset>("notes")!.Text);
        Assert.NotNull(a.LoadAsset<Shader>("Gray"));
        Assert.NotNull(Shader.Find("Gray"));
        if (font) Assert.NotNull(a.LoadAsset<Font>("Chinese"));
        var b2 = Bundle.FindOpen("b.ab")!;
        Assert.Equal(3, b2.LoadAsset<DataProbeStandIn>("Settings")!.count);
        var dlg = b2.LoadAsset<SceneObject>("DlgMain")!;
        var probe = dlg.GetComponent<ToolProbe>()!;
        Assert.Same(dlg, probe.self);
        // A reference across bundles must give the same sprite object, not a second copy.
        Assert.Same(a.LoadAsset<Sprite>("icon"), probe.icon);
        Assert.Same(dlg.Node.GetChild(0).SceneObject.GetComponent<ToolProbe>()!.other, probe);
        Assert.Empty(_logged.Where(l => l.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning).Select(l => l.Message));
    }
}

/// <summary>The data asset type of the fixture's "Settings".</summary>
public sealed class DataProbeStandIn : DataAsset
{
    public int count;
}
