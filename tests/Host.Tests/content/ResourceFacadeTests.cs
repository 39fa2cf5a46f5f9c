// The resource manager's other members and the two older asset facades over the bundle manager.
using AssetBundles;
using Engine;
using Game;

namespace Host.Tests.Content;

/// <summary>
/// Exercises the resource manager's remaining members, the static AssetManager and the AssetLoader
/// component against one started BundleWorld. All of them end in the same bundle counts, but they
/// differ in what they record: a recorded name can be given back later by name or in bulk, while a
/// bare bundle reference leaves no name behind. Asynchronous calls finish only as the tests run
/// frames, so results are checked before and after. A second class covers atlas requests coming
/// from the engine.
/// </summary>
public sealed class ResourceFacadeTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public ResourceFacadeTests() => _world.Initialize();

    public void Dispose() => _world.Dispose();

    private static ResourceManager RM => ResourceManager.Instance;

    [Fact]
    public void A_second_start_up_after_readiness_ends_at_once_without_touching_the_bundles()
    {
        var before = AssetBundleManager.GetAllAssetBundleNames();
        // The routine ends on its first MoveNext, so a caller loses no frame. Count 1 on the
        // manifest shows that no second start-up reference was taken.
        var routine = RM.Initialize();
        Assert.False(routine.MoveNext());
        Assert.Equal(before, AssetBundleManager.GetAllAssetBundleNames());
        Assert.Equal(1, BundleWorld.Count("Android"));
        Assert.Equal(QX.Util.DataPathRoot, RM.ResPath);
        Assert.Equal(QX.Util.DataPathRoot + "/AssetBundles/Android/", AssetBundleManager.BaseDownloadingURL);
        Assert.Equal(QX.Util.AppContentRootPath + "/AssetBundles/Android/", AssetBundleManager.InnerDownloadingURL);
    }

    [Fact]
    public void A_typed_load_calls_back_with_the_asset_on_a_later_frame_and_records_it()
    {
        SceneObject? got = null;
        RM.LoadAsset<SceneObject>("TopItem", a => got = a);
        // The callback must not run inside the call itself; callers may rely on their own code
        // after LoadAsset running first.
        Assert.Null(got);
        Assert.True(_world.Player.RunUntil(() => got is not null, 10));
        Assert.Equal(new[] { "TopItem" }, RM.assetNameList);
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Top));
        Assert.Equal(5, RM.GetLoadedBundleCount()); // manifest, lookup, top, mid, base
    }

    [Fact]
    public void Load_all_never_calls_back_and_preloads_hold_one_reference_on_the_named_bundle_only()
    {
        bool called = false;
        RM.LoadAllAssets(BundleTestContent.Solo, _ => called = true);
        _world.Frames(5);
        Assert.False(called);

        RM.LoadAssetsReference(BundleTestContent.Top);
        Assert.False(BundleWorld.Loaded(BundleTestContent.Top)); // only with assets from bundles
        // Before this call LoadAssetsReference is a no-op; afterwards the same call loads the
        // bundle.
        Utility.InitBundleState();
        RM.LoadAssetsReference(BundleTestContent.Top);
        RM.LoadPrecedenceAssetBundle(BundleTestContent.Top);
        // The two preload calls take one reference each. Neither follows dependencies, so mid
        // stays out, and neither records a name, so there is nothing to release by asset name.
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Top));
        Assert.False(BundleWorld.Loaded(BundleTestContent.Mid));
        Assert.Empty(RM.assetNameList);

        // A request for an asset of a preloaded bundle still brings its dependencies in.
        var op = AssetBundleManager.LoadAssetAsync("TopItem", typeof(SceneObject))!;
        // Top is already loaded, yet the request must still wait for mid and base; treating a
        // loaded bundle as complete would skip them.
        Assert.True(_world.Player.RunUntil(op.IsDone, 10));
        Assert.NotNull(op.GetAsset<SceneObject>());
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Mid));
    }

    [Fact]
    public void Unload_all_gives_back_every_recorded_reference()
    {
        // TopItem is recorded twice and SideItem once, which puts base at 3. Each entry has to be
        // given back, duplicates included, or base would stay open.
        RM.LoadAssetSync("TopItem", "SceneObject");
        RM.LoadAssetSync("TopItem", "SceneObject");
        RM.LoadAssetSync("SideItem", "SceneObject");
        RM.UnloadAllAssets();
        Assert.Empty(RM.assetNameList);
        foreach (var bundle in new[] { BundleTestContent.Top, BundleTestContent.Mid, BundleTestContent.Base, BundleTestContent.Side })
            Assert.False(BundleWorld.Open(bundle), bundle);
        // The manifest bundle is held by start-up and not by a recorded name, so a bulk release
        // must leave it loaded.
        Assert.True(BundleWorld.Loaded("Android"));
    }

    [Fact]
    public void The_static_facade_records_its_loads_and_gives_back_failed_ones()
    {
        Assert.NotNull(AssetManager.LoadAssetSync<SceneObject>("SoloA"));
        // SoloB exists but is not a SceneObject. The load returns null and gives its reference
        // back, so the count below is 1, from SoloA alone.
        Assert.Null(AssetManager.LoadAssetSync<SceneObject>("SoloB"));
        Assert.Equal(new[] { "SoloA" }, AssetManager.assetNameList);
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));

        var op = AssetManager.LoadAssetAsync<SceneObject>("NoSuchAsset");
        // Even a request for an unknown name finishes only on a frame, so callers can wait on it
        // like any other; it then holds null and an error is logged.
        Assert.False(op.IsDone());
        _world.Frames(1);
        Assert.True(op.IsDone());
        Assert.Null(op.Current);
        Assert.True(_world.Log.Has(LogKind.Error, "LoadAssetCoroutine NoSuchAsset fail"));

        var found = AssetManager.LoadAssetAsync<SceneObject>("TopItem");
        Assert.True(_world.Player.RunUntil(found.IsDone, 10));
        Assert.Equal("TopItem", found.GetAsset<SceneObject>()!.Name);
        // Asking a finished operation for the wrong type throws instead of returning null, so null
        // is left to mean that no asset was found.
        Assert.Throws<InvalidCastException>(() => found.GetAsset<TextAsset>());
        Assert.True(AssetManager.IsDone());
        Assert.Equal(0, AssetManager.LoadingCount());

        AssetManager.UnloadAsset("SoloA");
        Assert.True(BundleWorld.Queued(BundleTestContent.Solo));
        // ClearBundle releases the recorded names, but the bundles go to the queue and wait for
        // frames, whereas the resource manager's UnloadAllAssets closes them at once.
        AssetManager.ClearBundle();
        Assert.Empty(AssetManager.assetNameList);
        Assert.True(BundleWorld.Queued(BundleTestContent.Top));
        Assert.Null(AssetManager.GetPreloadedShader("UI/DefaultGray"));
        var gray = Shader.Find("Unlit/Color")!;
        AssetManager.preloadedShaders["UI/DefaultGray"] = gray;
        // The shader dictionary is static, so it is emptied even when the assertion fails; a
        // leftover entry would break the null check in a later test.
        try
        {
            Assert.Same(gray, AssetManager.GetPreloadedShader("UI/DefaultGray"));
        }
        finally
        {
            AssetManager.preloadedShaders.Clear();
        }
    }

    [Fact]
    public void A_sound_load_passes_its_three_values_through_and_records_nothing_without_a_clip()
    {
        var calls = new List<(string, AudioClip?, object?, object?, object?)>();
        // SoloB is a text asset, so no clip is found. The callback still runs, before LoadSound
        // returns, with a null clip and the three values in order.
        AssetManager.LoadSound("SoloB", (n, c, a, b, d) => calls.Add((n, c, a, b, d)), 1, "two", null);
        Assert.Equal(new (string, AudioClip?, object?, object?, object?)[] { ("SoloB", null, 1, "two", null) }, calls);
        Assert.Empty(AssetManager.assetNameList);
        // The queued state shows that the failed load did take a reference on solo and gave it
        // back.
        Assert.True(BundleWorld.Queued(BundleTestContent.Solo));
    }

    [Fact]
    public void The_static_facade_loads_all_assets_and_records_the_bundle_name()
    {
        EngineObject[]? assets = null;
        AssetManager.LoadAllAssets(BundleTestContent.Solo, a => assets = a);
        Assert.True(_world.Player.RunUntil(() => assets is not null, 10));
        Assert.Equal(2, assets!.Length);
        // One entry with the bundle's name stands for both assets, while the bundle count is 2,
        // one for each name in the lookup.
        Assert.Equal(new[] { BundleTestContent.Solo }, AssetManager.assetNameList);
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Solo));

        // Released through the lookup: a bundle name that is no asset name gives nothing back.
        AssetManager.UnloadAsset(BundleTestContent.Solo);
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Solo));
        Assert.True(_world.Log.Has(LogKind.Error, "UnloadAsset:solo.ab assetBundleName is nil"));
    }

    [Fact]
    public void A_loader_component_gives_back_every_load_when_its_object_goes()
    {
        var loader = new SceneObject("loader").AddComponent<AssetLoader>();
        // With nothing requested yet, progress is 0 and not 1.
        Assert.Equal(0f, loader.Progress());
        loader.LoadAssetSync<SceneObject>("SoloA");
        SceneObject? got = null;
        loader.LoadAsset<SceneObject>("SoloA", a => got = (SceneObject?)a);
        Assert.False(loader.IsDone());
        Assert.True(_world.Player.RunUntil(() => got is not null, 10));
        Assert.True(loader.IsDone());
        Assert.Equal(1f, loader.Progress());
        // The loader's synchronous and asynchronous loads of the same asset count separately, so
        // it has two references to give back.
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Solo));

        EngineObject.Destroy(loader.SceneObject);
        // Destroying the object takes effect as the frame runs; only then does the loader release
        // what it loaded.
        _world.Frames(1);
        Assert.False(BundleWorld.Loaded(BundleTestContent.Solo));
    }

    [Fact]
    public void Callbacks_are_valid_when_static_or_bound_to_a_target()
    {
        // The casts give each null and lambda its delegate type. A null is refused whichever type
        // it has; the lambda using _world is the case bound to this test instance.
        Assert.False(CommonUtils.IsValidCallBack((Action?)null));
        Assert.True(CommonUtils.IsValidCallBack(static () => { }));
        Assert.True(CommonUtils.IsValidCallBack(new AssetManager.LoadAssetCallback(_ => { })));
        Assert.True(CommonUtils.IsValidCallBack((AssetManager.LoadAllAssetsCallback)(_ => _world.Frames(0))));
        Assert.False(CommonUtils.IsValidCallBack((Action<EngineObject, object>?)null));
    }
}

/// <summary>The resource manager as the engine's answer to late-bound sprite atlases.</summary>
public sealed class AtlasRequestTests : IDisposable
{
    /// <summary>
    /// Start-up is left to each test, since the first one needs a manager that has not become ready
    /// yet.
    /// </summary>
    private readonly BundleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Plays the engine's part by asking for a sprite whose atlas is not bound yet. The tests
    /// ignore the returned sprite and look at the log and the registered atlases, so only the tag
    /// matters.
    /// </summary>
    private static Sprite? AskFor(string tag) =>
        SpriteAtlasManager.LateBoundSprite(tag, "atlas_icon", new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);

    [Fact]
    public void Before_readiness_a_request_is_dropped_with_its_log_line()
    {
        // The routine is started but no frame is run, so the manager already listens while its
        // start-up is unfinished.
        FreeCoroutine.StartCoroutineRequest(ResourceManager.Instance.Initialize()); // registers the handler at once
        AskFor("uiatlas_early");
        Assert.True(_world.Log.Has(LogKind.Log, "ResourceManager is not ready init , Loss atlas:"));
        Assert.Null(SpriteAtlasManager.Find("uiatlas_early"));
    }

    [Fact]
    public void Once_ready_a_request_is_answered_with_a_recorded_synchronous_load()
    {
        _world.Initialize();
        AskFor("uiatlas");
        Assert.Equal(1, _world.Log.Count(LogKind.Log, "atlasRequested:uiatlas"));
        // No frame passes between the request and this check, so the atlas must be registered
        // during the request itself.
        Assert.NotNull(SpriteAtlasManager.Find("uiatlas"));
        Assert.Equal(new[] { "uiatlas" }, ResourceManager.Instance.assetNameList);
        // This bundle is named exactly like the atlas tag, without the ".ab" suffix of the other
        // bundles.
        Assert.Equal(1, BundleWorld.Count("uiatlas"));
    }

    [Fact]
    public void A_disposed_manager_no_longer_answers()
    {
        _world.Initialize();
        ResourceManager.Instance.Dispose();
        AskFor("uiatlas_after");
        // The warning comes from the engine's side and shows that Dispose removed the handler, not
        // merely that the manager ignored the request.
        Assert.True(_world.Log.Has(LogKind.Warning, "Sprite atlas \"uiatlas_after\" is needed, but nothing answers atlas requests"));
    }

    [Fact]
    public void An_atlas_reference_loads_the_bundle_of_that_name_with_assets_from_bundles_only()
    {
        _world.Initialize();
        Assert.Null(ResourceManager.Instance.LoadAtlasReference("uiatlas"));
        Utility.InitBundleState();
        var atlas = ResourceManager.Instance.LoadAtlasReference("uiatlas");
        Assert.Equal("uiatlas", atlas!.Tag);
        Assert.Equal(1, BundleWorld.Count("uiatlas"));
        // Unlike an answered atlas request, this load leaves no recorded name, so the reference
        // counted above is not among those UnloadAllAssets gives back.
        Assert.Empty(ResourceManager.Instance.assetNameList);
        Assert.Null(ResourceManager.Instance.LoadAtlasReference("nowhere"));
    }
}
