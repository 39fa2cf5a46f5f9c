// The demo content as the README's run command builds it, loaded back asset by asset through the engine.
using ContentTool;
using Engine;

namespace Tools.Tests.ContentTool;

/// <summary>
/// Builds the demo content, opens its bundles through the engine and checks that their assets load
/// without a logged problem and contain the objects expected of them. Bundles, built-in resources
/// and the log are static state of the engine, so the test class belongs to a collection that does
/// not run in parallel with others. The constructor attaches the log recorder and Dispose puts the
/// static state back.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorld
{
    public const string Name = "Engine world";
}

[Collection(EngineWorld.Name)]
public sealed class DemoContentTests : IDisposable
{
    /// <summary>
    /// Filled by Record while the test runs and searched for problems once the assets are loaded.
    /// </summary>
    private readonly List<(string Message, LogKind Kind)> _logged = new();
    private readonly HeadlessPlayer _player = new();

    public DemoContentTests()
    {
        // A static event outlives the test object, so Dispose has to detach this handler again.
        EngineLog.MessageReceived += Record;
    }

    private void Record(string message, string stack, LogKind kind) => _logged.Add((message, kind));

    /// <summary>
    /// xUnit calls this after the test even when it failed, so open bundles do not leak into the
    /// next test of the collection.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageReceived -= Record;
        BuiltinResources.Uninstall();
        Bundle.UnloadAllBundles(true);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first parent that has content/demo with a
    /// project file in it, so it does not depend on the build configuration's output path. Throws
    /// when the root is reached without one.
    /// </summary>
    internal static string DemoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "demo");
            if (File.Exists(Path.Combine(candidate, ContentProject.FileName))) return candidate;
        }
        throw new DirectoryNotFoundException("content/demo not found above the test folder");
    }

    [Fact]
    public void EveryAssetOfTheBuiltDemoLoadsThroughTheEngine()
    {
        using var outDir = new TempFolder();
        var result = ContentBuilder.Build(DemoFolder(), outDir.Path, new ContentBuildOptions { Keys = ContentFixture.Keys });
        Assert.Empty(ContentVerifier.Verify(outDir.Path, ContentFixture.Keys));

        var opened = new List<Bundle>();
        foreach (var b in result.Bundles)
        {
            // The offset skips the header before the bundle. The front-end bundle below has none
            // and is opened from the start.
            var bundle = Bundle.LoadFromFile(Path.Combine(outDir.Path, "AssetBundles", "Android", b.Name), BundleFileHeader.Size);
            Assert.NotNull(bundle);
            opened.Add(bundle!);
        }
        opened.Add(Bundle.LoadFromFile(Path.Combine(outDir.Path, "frontend", "frontend_prefab.ab"))!);
        // Built-in resources have to be installed before Resources.Load can find them further
        // down.
        Assert.True(BuiltinResources.Install(outDir.Path));
        opened.Add(BuiltinResources.Bundle!);

        int total = 0;
        // Starts only when all bundles are open, since assets refer to others across bundles, as
        // ui_main.ab does to ui_common.ab.
        foreach (var bundle in opened)
        {
            var names = bundle.GetAllAssetNames();
            var assets = bundle.LoadAllAssets();
            // An asset that is listed but does not load would make the second count smaller.
            Assert.Equal(names.Length, assets.Length);
            Assert.All(assets, a => Assert.True(a.IsAlive));
            total += assets.Length;
        }
        // Guards against a build that passes because it holds next to nothing.
        Assert.True(total >= 15, $"only {total} assets");
        // Warnings count as failures too. The list is taken here, so it covers opening and loading
        // but not the lookups below.
        var problems = _logged.Where(l => l.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning).Select(l => l.Message).ToList();
        if (problems.Count > 0) Assert.Fail(string.Join("\n", problems));

        // FindOpen goes by the bundle's own name, not by its path on disk.
        var lookup = Bundle.FindOpen("assetlookup_asset.ab")!.LoadAsset<AssetLookup>("AssetLookUp")!;
        Assert.Equal(new[] { "ui_common.ab", "ui_main.ab", "main_scene.ab", "battle.ab", "audio.ab" }, lookup.assetBundleNames);
        // Follows the lookup as a reader of the table must: from the asset's name to an index, and
        // from the index to the bundle's name.
        Assert.Contains(lookup.assets, p => p.assetName == "DlgMain" && lookup.assetBundleNames[p.assetBundleIndex] == "ui_main.ab");
        var manifest = Bundle.FindOpen("Android")!.LoadAsset<BundleManifest>("AssetBundleManifest")!;
        Assert.Equal(new[] { "ui_common.ab" }, manifest.GetAllDependencies("ui_main.ab"));
        // The paths below are node names from the canvas downwards and must match the content
        // letter for letter, "tweenApha" included.
        var canvas = Bundle.FindOpen("frontend/frontend_prefab.ab")!.LoadAsset<SceneObject>("UIFrontendCanvas")!;
        foreach (var path in new[] { "Camera", "Splash/step1Root/tweenApha", "Splash/step3Root/tweenApha", "Splash/Video Player", "Splash/btSkip", "Splash/click" })
            Assert.NotNull(canvas.Node.Find(path));
        var dialog = Bundle.FindOpen("frontend/frontend_prefab.ab")!.LoadAsset<SceneObject>("DlgResourceUpdate")!;
        foreach (var path in new[] { "UIProgress_Progressbar/info", "GameObjectBgAnim", "UIGroup_Alert/GroupButton/Button_Sure/Text_Sure",
                     "UIGroup_Alert/GroupButton/Button_Return/Text_Return", "UIGroup_Alert/Content/Text_Content", "UIGroup_Notice/Button_Close", "UIGroup_Notice/Text_Content" })
            Assert.NotNull(dialog.Node.Find(path));
        // The battle's effect templates: an orb with a world-space trail and its own trail material, a spark
        // burst playing a four-by-four flip-book; and the sky a cube map.
        var battle = Bundle.FindOpen("battle.ab")!;
        // Checks settings inside the components as well, since a template can load and still have
        // lost its field values.
        var orb = battle.LoadAsset<SceneObject>("fx_orb")!.GetComponent<ParticleSystem>()!;
        Assert.True(orb.Trails.Enabled && orb.Trails.WorldSpace);
        Assert.Equal("fx_trail", orb.GetComponent<ParticleSystemRenderer>()!.TrailMaterial!.MainTexture!.Name);
        var spark = battle.LoadAsset<SceneObject>("fx_spark")!.GetComponent<ParticleSystem>()!;
        Assert.Equal((true, 4, 4), (spark.TextureSheetAnimation.Enabled, spark.TextureSheetAnimation.NumTilesX, spark.TextureSheetAnimation.NumTilesY));
        Assert.False(spark.Main.Loop);
        Assert.IsType<Cubemap>(battle.LoadAsset<Material>("sky")!.GetTexture("_Tex"));
        // Resources.Load is given a bare name and no bundle; it finds these through the resources
        // installed above.
        Assert.NotNull(Resources.Load<SceneObject>("StaticManagerRoot"));
        Assert.NotNull(Resources.Load<SceneObject>("DontDestroyRoot"));
        // The interface's grey materials on their shader, and the message box template with the parts it needs.
        foreach (var name in new[] { "freeUIMat", "freeUIMatForETC1" })
            Assert.Equal("UI/DefaultGray", Resources.Load<Material>(name)!.Shader!.Name);
        var box = Resources.Load<SceneObject>("UIDebugMessageBox")!;
        foreach (var path in new[] { "Button", "Scroll View/Viewport/Content", "Scroll View/Viewport/Content/Text" })
            Assert.NotNull(box.Node.Find(path));
        Assert.NotNull(box.Node.Find("Scroll View/Viewport/Content/Text")!.SceneObject.GetComponent<ContentSizeFitter>());
    }
}
