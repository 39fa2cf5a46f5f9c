// Bundle content built by the content tool (once per layout and process), copied into a throw-away package folder
// per test, with the store open, the build configuration read and a fresh headless engine.
using System.Text;
using AssetBundles;
using ContentTool;
using Engine;
using Host.Platform;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>A component whose stored field refers to an asset, so that templates and scenes make bundle dependencies.</summary>
public sealed class AssetHolder : Behaviour
{
    public EngineObject? asset;
}

/// <summary>
/// The test content: base.ab (BaseText, BaseItem), mid.ab (MidText, MidItem: needs base), top.ab (TopItem: needs
/// mid, so base too), side.ab (SideItem: needs base), solo.ab (SoloA, SoloB, no dependency), two scene bundles
/// (scene_login needs base, scene_battle needs nothing), the atlas bundle "uiatlas" (the atlas "uiatlas"), plus
/// the sound bundle "sound.ab" (MusicA and MusicB of 2 s, Hit of 0.5 s: mono 8 kHz WAV), plus the manifest and the
/// lookup.
/// </summary>
public static class BundleTestContent
{
    public static readonly ContentKeys Keys = ContentKeys.Generate();

    private static readonly object s_lock = new();
    private static readonly Dictionary<ContentLayout, string> s_built = new();
    private static readonly string s_folder = Path.Combine(Path.GetTempPath(), "qx-bundles-built-" + Environment.ProcessId);
    private static string? s_source;

    static BundleTestContent()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(s_folder)) Directory.Delete(s_folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }

    public const string Base = "base.ab", Mid = "mid.ab", Top = "top.ab", Side = "side.ab", Solo = "solo.ab", Sound = "sound.ab";
    public const string LoginBundle = "scene_login.ab", BattleBundle = "scene_battle.ab";

    /// <summary>The built folder of a layout (shared, never changed: tests work on copies).</summary>
    public static string Built(ContentLayout layout)
    {
        lock (s_lock)
        {
            if (s_built.TryGetValue(layout, out var done)) return done;
            s_source ??= WriteSource();
            string output = Path.Combine(s_folder, layout.ToString().ToLowerInvariant());
            if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
            ContentBuilder.Build(s_source, output, new ContentBuildOptions { Layout = layout, Keys = Keys, MappingSeed = 7 });
            s_built[layout] = output;
            return output;
        }
    }

    private static string WriteSource()
    {
        string src = Path.Combine(s_folder, "src");
        if (Directory.Exists(src)) Directory.Delete(src, recursive: true);
        void File(string rel, string text)
        {
            var full = Path.Combine(src, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            System.IO.File.WriteAllText(full, text, new UTF8Encoding(false));
        }
        File("content.json", """
            { "format": 1, "game": "QX", "platform": "Android", "contentVersion": 1, "buildNumber": 3,
              "bundles": [
                { "name": "base.ab", "src": "bundles/base" }, { "name": "mid.ab", "src": "bundles/mid" },
                { "name": "top.ab", "src": "bundles/top" }, { "name": "side.ab", "src": "bundles/side" },
                { "name": "solo.ab", "src": "bundles/solo" },
                { "name": "scene_login.ab", "src": "bundles/scene_login" }, { "name": "scene_battle.ab", "src": "bundles/scene_battle" },
                { "name": "uiatlas", "src": "bundles/uiatlas" }, { "name": "sound.ab", "src": "bundles/sound" } ] }
            """);
        Directory.CreateDirectory(Path.Combine(src, "bundles/uiatlas"));
        File("bundles/base/BaseText.txt", "base text");
        File("bundles/base/BaseItem.prefab.json", """{ "name": "BaseItem", "children": [ { "name": "Child" } ] }""");
        File("bundles/mid/MidText.txt", "mid text");
        File("bundles/mid/MidItem.prefab.json", Holder("MidItem", "base.ab", "BaseText"));
        File("bundles/top/TopItem.prefab.json", Holder("TopItem", "mid.ab", "MidText"));
        File("bundles/side/SideItem.prefab.json", Holder("SideItem", "base.ab", "BaseText"));
        File("bundles/side/UI_DefaultGray.glsl", """
            #pragma property _MainTex texture white
            #define TINT _Color
            #include "Tinted"
            #include "TintedTexture"
            """);
        File("bundles/solo/SoloA.prefab.json", """{ "name": "SoloA" }""");
        File("bundles/solo/SoloB.txt", "solo b");
        File("bundles/scene_login/scene_login.scene.json", """
            { "roots": [ { "name": "LoginRoot", "components": [ { "type": "Host.Tests.Content.AssetHolder",
              "fields": { "asset": { "$asset": { "bundle": "base.ab", "name": "BaseText", "type": "Engine.TextAsset" } } } } ] } ] }
            """);
        System.IO.File.WriteAllBytes(Path.Combine(src, "bundles/uiatlas/atlas_icon.png"), TinyPng());
        File("bundles/uiatlas/uiatlas.atlas.json", """
            { "fields": { "tag": "uiatlas", "sprites": [ { "$asset": { "name": "atlas_icon", "type": "Engine.Sprite" } } ] } }
            """);
        Directory.CreateDirectory(Path.Combine(src, "bundles/sound"));
        System.IO.File.WriteAllBytes(Path.Combine(src, "bundles/sound/MusicA.wav"), Tone(2f, 0.3f));
        System.IO.File.WriteAllBytes(Path.Combine(src, "bundles/sound/MusicB.wav"), Tone(2f, 0.5f));
        System.IO.File.WriteAllBytes(Path.Combine(src, "bundles/sound/Hit.wav"), Tone(0.5f, 0.9f));
        File("bundles/scene_battle/scene_battle.scene.json", """{ "roots": [ { "name": "BattleRoot" } ] }""");
        s_source = src;
        return src;
    }

    private static byte[] Tone(float seconds, float step)
    {
        var samples = new float[(int)(seconds * 8000)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * step) * 0.5f;
        return Engine.AudioDecoder.EncodeWav16(samples, 1, 8000);
    }

    // A 2 x 2 RGBA PNG.
    private static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFklEQVR4nGP4z8DwHwQZGP4zMDAwAAA/FAP9GQvMfgAAAABJRU5ErkJggg==");

    private static string Holder(string name, string bundle, string asset) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Host.Tests.Content.AssetHolder",
          "fields": { "asset": { "$asset": { "bundle": "{{bundle}}", "name": "{{asset}}", "type": "Engine.TextAsset" } } } } ] }
        """;
}

/// <summary>
/// One test's world: the package folder "pkg" (the application folder) holding the content folder, a writable data
/// folder outside it, the store open and the build configuration applied. Everything static is put back on dispose.
/// </summary>
public sealed class BundleWorld : IDisposable
{
    private readonly List<string> _settings = new();

    public BundleWorld(ContentLayout layout = ContentLayout.Device)
    {
        Layout = layout;
        Root = Path.Combine(Path.GetTempPath(), "qx-bundles-" + Guid.NewGuid().ToString("N"));
        Package = Path.Combine(Root, "pkg");
        Content = Path.Combine(Package, "content");
        Data = Path.Combine(Root, "data");
        Copy(BundleTestContent.Built(layout), Content);
        Directory.CreateDirectory(Data);

        EngineLog.SetOutput(TextWriter.Null, TextWriter.Null);
        Log = new LogCapture();
        ResetStatics();
        Player = new HeadlessPlayer();
        Set(Application.ContentPathKey, Content);
        Set(Application.DataPathKey, Data);
        Set(Application.AppDataPathKey, Package);
        Set(PCDBManager.StorePasswordSetting, BundleTestContent.Keys.StorePassword);
        NativeScriptingLibrary.Current = new ManagedScriptingLibrary();
        if (layout != ContentLayout.Editor)
        {
            PCDBManager.AddSearchPath(Application.StreamingAssetsPath);
            PraVik_Framework.InitPCDBManager();
        }
        if (layout == ContentLayout.Alternate) PravikCryptoStream.LoadMapFromFile("mapping.bytes");
        VersionManager.Instance.SetDevGameConfigBean("config/DevGameConfigBean.json");
        VersionManager.Instance.InitReadLuaType();
    }

    public ContentLayout Layout { get; }
    public string Root { get; }
    public string Package { get; }
    public string Content { get; }
    public string Data { get; }
    public HeadlessPlayer Player { get; }
    public LogCapture Log { get; }

    /// <summary>The folder of the bundle files in this layout.</summary>
    public string BundleFolder => Layout == ContentLayout.Editor ? Path.Combine(Content, "Android") : Path.Combine(Content, "AssetBundles", "Android");

    public string BundleFile(string name) => Path.Combine(BundleFolder, name);

    /// <summary>Runs the resource manager's start-up on the routine scheduler until it is ready (or gives up).</summary>
    public void Initialize(int maxFrames = 30)
    {
        FreeCoroutine.StartCoroutineRequest(Game.ResourceManager.Instance.Initialize());
        Assert.True(Player.RunUntil(() => Game.ResourceManager.Instance.isReady, maxFrames),
            "the resource manager did not get ready: " + string.Join(" | ", Log.Entries.Select(e => e.Kind + " " + e.Message)));
    }

    public void Frames(int n) => Player.Run(n);

    /// <summary>The bundle's reference count, or null when it has no loaded record.</summary>
    public static int? Count(string bundle) =>
        AssetBundleManager.m_LoadedAssetBundles.TryGetValue(bundle, out var r) ? r.m_ReferenceCount : null;

    public static bool Loaded(string bundle) => AssetBundleManager.m_LoadedAssetBundles.ContainsKey(bundle);

    public static bool Queued(string bundle) => AssetBundleManager.QueuedBundleNames.Contains(bundle);

    public static bool Open(string bundle) => Bundle.FindOpen(bundle) is not null;

    /// <summary>
    /// A main component on a persistent object, for the routines that run on it. Its start also wakes the host's
    /// start-up states (the game's Lua state, the Lua manager, the client's hooks); the world's dispose closes them.
    /// </summary>
    public static Main MakeMain()
    {
        var go = new SceneObject("Main");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<Main>();
    }

    public void Set(string key, string? value)
    {
        Settings.Set(key, value);
        _settings.Add(key);
    }

    public void Dispose()
    {
        // A Lua manager left behind would keep the key pair it gave this world's scripting library and never give
        // it to the next one, so a later test's enciphered modules would be refused.
        Host.Tests.Scripting.ScriptingFixture.CloseGameState();
        ResetStatics();
        foreach (var key in _settings) Settings.Set(key, null);
        NativeScriptingLibrary.Reset();
        PravikCryptoStream.ClearMap();
        Log.Dispose();
        EngineLog.SetOutput(null, null);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Puts every static of the bundle layer back as a fresh process has it.</summary>
    internal static void ResetStatics() => HostProcessState.ResetBundles();

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
