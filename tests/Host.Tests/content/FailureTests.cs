// Every failure path of the bundle layer: its failure value, its log line, and reference counts left right.
using AssetBundles;
using Engine;
using Game;

namespace Host.Tests.Content;

/// <summary>
/// Provokes failures by corrupting, deleting and restoring the bundle files of a private world,
/// then loads through ResourceManager and through AssetBundleManager beneath it. The two differ in
/// who owns a reference after a failure: ResourceManager gives it back, while a synchronous load
/// made directly on AssetBundleManager leaves it with the caller. Synchronous calls answer at once;
/// asynchronous ones need frames, so tests step the world or run it until a condition holds. Most
/// tests then check the counts, since a wrong count would keep a bundle loaded or drop it too
/// early. Both managers are reached through static members, so the world is disposed after each
/// test.
/// </summary>
public sealed class FailureTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static ResourceManager RM => ResourceManager.Instance;

    /// <summary>
    /// The file stays in place but holds 64 zero bytes, so it is found and then fails to open;
    /// deleting it instead takes the path for a bundle that does not exist.
    /// </summary>
    private void Corrupt(string bundle) => File.WriteAllBytes(_world.BundleFile(bundle), new byte[64]);

    /// <summary>
    /// Copies the built bundle back over the world's own; overwriting is needed because a corrupted
    /// file is still there.
    /// </summary>
    private void Restore(string bundle) =>
        File.Copy(Path.Combine(BundleTestContent.Built(_world.Layout), "AssetBundles", "Android", bundle), _world.BundleFile(bundle), overwrite: true);

    [Fact]
    public void An_asset_the_lookup_does_not_know_gives_none_everywhere()
    {
        _world.Initialize();
        var typed = new List<SceneObject?>();
        var heard = new List<(string, EngineObject?)>();
        RM.OnLoad((name, asset) => heard.Add((name, asset)));

        Assert.Null(RM.LoadAssetSync("NoSuchAsset", "SceneObject"));
        // An unknown name gives no operation at all, so callers of AssetBundleManager must check
        // for null before waiting on one.
        Assert.Null(AssetBundleManager.LoadAssetAsync("NoSuchAsset", typeof(SceneObject)));
        Assert.Null(AssetBundleManager.LoadLevelAsync("NoSuchAsset", false));
        RM.LoadAssetAsync("NoSuchAsset", "SceneObject");
        RM.LoadAsset<SceneObject>("NoSuchAsset", typed.Add);
        Assert.Empty(typed); // never inside the call
        Assert.Empty(heard);

        _world.Frames(1);
        Assert.Equal(new SceneObject?[] { null }, typed);
        // Only the request by type name reaches the OnLoad listener; the typed request answers its
        // own callback, so two requests leave one entry here.
        Assert.Equal(new (string, EngineObject?)[] { ("NoSuchAsset", null) }, heard);
        Assert.True(_world.Log.Has(LogKind.Error, "AssetLookup 找不到asset:NoSuchAsset"));
        Assert.True(_world.Log.Has(LogKind.Error, "Can't load asset : NoSuchAsset"));
        Assert.Empty(RM.assetNameList);
        // Only the manifest and lookup bundles from the start-up are loaded, so the failed
        // requests opened nothing.
        Assert.Equal(new[] { "Android", "assetlookup_asset.ab" }, AssetBundleManager.GetAllAssetBundleNames().Order());
    }

    /// <summary>
    /// In both cases the bundle itself loads and only the asset is missing, so a reference has been
    /// taken that must be returned.
    /// </summary>
    [Theory]
    [InlineData("SoloB", "SceneObject")]       // the asset is not of that type
    [InlineData("SoloA", "No.Such.Type")]      // no type of that name
    public void A_synchronous_load_without_an_asset_gives_its_references_back(string asset, string type)
    {
        _world.Initialize();
        Assert.Null(RM.LoadAssetSync(asset, type));
        Assert.True(BundleWorld.Queued(BundleTestContent.Solo));
        Assert.Empty(RM.assetNameList);

        // The bundle manager itself keeps its documented semantics: the reference stays with the caller.
        Assert.Null(AssetBundleManager.LoadAssetSync(asset, type));
        // A count of 1 rather than 2 also shows that the failed load through ResourceManager left
        // nothing behind.
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));
    }

    [Fact]
    public void An_asynchronous_load_without_an_asset_gives_its_references_back()
    {
        _world.Initialize();
        SceneObject? got = null;
        // A flag of its own is needed because null is the expected answer: the asset alone could
        // not tell "no asset" from "not answered yet".
        bool called = false;
        RM.LoadAsset<SceneObject>("SoloB", a => { called = true; got = a; }); // a text asset asked for as a template
        Assert.True(_world.Player.RunUntil(() => called, 10));
        Assert.Null(got);
        Assert.True(BundleWorld.Queued(BundleTestContent.Solo));
        Assert.Empty(RM.assetNameList);
    }

    [Fact]
    public void A_bundle_the_store_does_not_know_fails_and_its_empty_path_stays_cached_until_dispose()
    {
        _world.Initialize();
        // top.ab depends on mid.ab and base.ab, which are still present, so the load can take
        // references on them before it fails.
        File.Delete(_world.BundleFile(BundleTestContent.Top));

        Assert.Null(RM.LoadAssetSync("TopItem", "SceneObject"));
        Assert.True(_world.Log.Has(LogKind.Error, "AssetBundle not exists: top.ab"));
        Assert.True(BundleWorld.Queued(BundleTestContent.Mid)); // the dependencies it took are given back
        Assert.True(BundleWorld.Queued(BundleTestContent.Base));

        Restore(BundleTestContent.Top);
        Assert.Null(RM.LoadAssetSync("TopItem", "SceneObject")); // the empty path is remembered

        // Putting the file back is not enough, as the cached path lives until the managers are
        // disposed; only then does a new start-up look for the file again.
        AssetBundleManager.Dispose();
        RM.Dispose();
        _world.Initialize();
        Assert.NotNull(RM.LoadAssetSync("TopItem", "SceneObject"));
    }

    [Fact]
    public void A_failed_creation_ends_every_request_waiting_on_it_and_a_later_request_tries_again()
    {
        _world.Initialize();
        // base.ab is a dependency of all three requests below, so one failed creation has to end
        // each of them.
        Corrupt(BundleTestContent.Base);
        var heard = new List<(string, EngineObject?)>();
        RM.OnLoad((name, asset) => heard.Add((name, asset)));
        RM.LoadAssetAsync("TopItem", "SceneObject");
        RM.LoadAssetAsync("SideItem", "SceneObject");
        var scene = AssetBundleManager.LoadLevelAsync("scene_login", false)!;

        // The scene request does not report to the listener, so it is watched through its
        // operation instead.
        Assert.True(_world.Player.RunUntil(() => heard.Count == 2 && scene.IsDone(), 10));
        Assert.Equal(new (string, EngineObject?)[] { ("TopItem", null), ("SideItem", null) }, heard);
        Assert.True(scene.Failed);
        // A failed operation holds no reference, so its caller has nothing to release.
        Assert.False(scene.ReferenceTaken);
        Assert.Equal(0f, scene.progress);
        Assert.True(_world.Log.Has(LogKind.Error, "AssetBundle load failed: base.ab"));
        Assert.Empty(AssetBundleManager.InProgressOperations);

        // What they loaded meanwhile holds no reference and goes one per frame.
        _world.Frames(6);
        // base.ab is checked with the four others because its failed creation must leave nothing
        // behind either.
        foreach (var bundle in new[] { BundleTestContent.Top, BundleTestContent.Mid, BundleTestContent.Side, BundleTestContent.LoginBundle, BundleTestContent.Base })
        {
            Assert.False(BundleWorld.Loaded(bundle), bundle);
            Assert.False(BundleWorld.Open(bundle), bundle);
        }

        Restore(BundleTestContent.Base);
        // Cleared so that the first entry is the answer to the new request.
        heard.Clear();
        // Unlike the path of a missing file, a failed creation is not remembered: the same request
        // succeeds without a new start-up.
        RM.LoadAssetAsync("TopItem", "SceneObject");
        Assert.True(_world.Player.RunUntil(() => heard.Count == 1, 10));
        Assert.NotNull(heard[0].Item2);
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Base));
    }

    [Fact]
    public void A_failed_dependency_of_a_loaded_bundle_is_tried_again()
    {
        _world.Initialize();
        // This call loads the named bundle only, without its dependencies, and its reference on
        // mid.ab is kept to the end of the test.
        AssetBundleManager.LoadAssetBundleSync(BundleTestContent.Mid, "x"); // mid is loaded, base is not
        Corrupt(BundleTestContent.Base);
        var first = AssetBundleManager.LoadAssetAsync("MidItem", typeof(SceneObject))!;
        Assert.True(_world.Player.RunUntil(first.IsDone, 10));
        Assert.True(first.Failed);

        Restore(BundleTestContent.Base);
        var second = AssetBundleManager.LoadAssetAsync("MidItem", typeof(SceneObject))!;
        Assert.True(_world.Player.RunUntil(second.IsDone, 10));
        Assert.NotNull(second.GetAsset<SceneObject>());
        // mid.ab counts 2, one from the direct load and one from the second request; base.ab
        // counts 1, from the second request alone. The failed first request adds to neither.
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Mid));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Base));
    }

    [Theory]
    [InlineData("Android", "AssetBundleManifest cannot be loaded from bundle Android")]
    [InlineData("assetlookup_asset.ab", "AssetLookup cannot be loaded: asset AssetLookUp of bundle assetlookup_asset.ab")]
    public void A_manifest_or_lookup_that_cannot_be_opened_ends_the_start_up_with_its_reason(string bundle, string reason)
    {
        Corrupt(bundle);
        // The start-up routine is started directly and given ten frames, since this one never gets
        // ready.
        FreeCoroutine.StartCoroutineRequest(RM.Initialize());
        _world.Frames(10);
        Assert.False(RM.isReady);
        Assert.Equal(reason, AssetBundleManager.InitializeError);
        // One log entry after ten frames shows that the failure is reported once and not on every
        // frame.
        Assert.Equal(1, _world.Log.Count(LogKind.Error, reason));
        Assert.Null(RM.LoadAssetSync("SoloA", "SceneObject"));

        // Once the file is sound again, a new start-up gets ready.
        Restore(bundle);
        // No dispose is needed in between: starting again clears the stored error.
        _world.Initialize();
        Assert.Null(AssetBundleManager.InitializeError);
        Assert.NotNull(RM.LoadAssetSync("SoloA", "SceneObject"));
    }

    [Fact]
    public void Dependency_lists_are_cached_only_once_the_manifest_is_there()
    {
        // Asking before the start-up gives an empty list that must not be cached, or the same
        // question would still be answered with it below.
        Assert.Empty(AssetBundleManager.GetAssetBundleDependencies(BundleTestContent.Top));
        _world.Initialize();
        Assert.Equal(new[] { "mid.ab", "base.ab" }, AssetBundleManager.GetAssetBundleDependencies(BundleTestContent.Top));
        Assert.Empty(AssetBundleManager.GetAssetBundleDependencies("Android"));
    }

    [Fact]
    public void Before_the_start_up_requests_by_name_give_none_and_starts_are_refused()
    {
        Assert.Null(AssetBundleManager.LoadAssetAsync("SoloA", typeof(SceneObject)));
        Assert.Null(AssetBundleManager.LoadAssetSync("SoloA", "SceneObject"));
        // Naming the bundle skips the lookup, so an operation is returned where the two calls
        // above give null. Without a manifest its bundle is not started, and the operation stays
        // unfinished.
        var op = AssetBundleManager.LoadAssetAsync(BundleTestContent.Solo, "SoloA", typeof(SceneObject))!;
        Assert.Empty(AssetBundleManager.PendingBundleNames); // no manifest: the bundle is not started
        Assert.False(op.IsDone());
        Assert.False(RM.isReady);
    }

    [Fact]
    public void Counts_and_releases_of_unknown_names_report_and_change_nothing()
    {
        _world.Initialize();
        // The count tells three cases apart: -1 for a name the lookup does not know, 0 for a known
        // asset whose bundle is not loaded, and the real count otherwise.
        Assert.Equal(-1, AssetBundleManager.GetBundleRef("NoSuchAsset"));
        Assert.Equal(0, AssetBundleManager.GetBundleRef("SoloA"));
        AssetBundleManager.LoadAssetSync("SoloA", "SceneObject");
        Assert.Equal(1, AssetBundleManager.GetBundleRef("SoloA"));
        Assert.True(AssetBundleManager.IsExist("SoloA"));
        Assert.False(AssetBundleManager.IsExist("NoSuchAsset"));

        AssetBundleManager.UnloadAsset("NoSuchAsset");
        // top.ab is a known bundle but not loaded. Releasing it or adding references to it must
        // not create an entry, and the count of solo stays at 1.
        AssetBundleManager.UnloadAssetBundle(BundleTestContent.Top, "TopItem");
        AssetBundleManager.AddAssetBundleReference(BundleTestContent.Top, 3);
        Assert.True(_world.Log.Has(LogKind.Error, "UnloadAsset:NoSuchAsset assetBundleName is nil"));
        Assert.True(_world.Log.Has(LogKind.Error, "top.ab not find"));
        Assert.False(BundleWorld.Loaded(BundleTestContent.Top));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));
    }

    [Fact]
    public void A_synchronous_load_of_a_bundle_being_created_finishes_that_creation()
    {
        _world.Initialize();
        var op = AssetBundleManager.LoadAssetAsync("TopItem", typeof(SceneObject))!;
        Assert.Contains(BundleTestContent.Top, AssetBundleManager.PendingBundleNames);
        // The synchronous call takes over the pending creation and completes it, so the bundle is
        // not opened a second time.
        var bundle = AssetBundleManager.LoadAssetBundleSync(BundleTestContent.Top, "TopItem");
        Assert.NotNull(bundle);
        Assert.DoesNotContain(BundleTestContent.Top, AssetBundleManager.PendingBundleNames);
        // The waiting operation takes its reference only when it finishes: the count is 1 here,
        // from the synchronous call, and 2 once the operation is done.
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Top));
        Assert.True(_world.Player.RunUntil(op.IsDone, 10));
        Assert.Same(bundle, AssetBundleManager.GetAssetBundle(BundleTestContent.Top));
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Top));
    }

    [Fact]
    public void A_bundle_unloaded_keeping_its_objects_ends_requests_on_it_and_is_dropped_at_count_zero()
    {
        _world.Initialize();
        var template = AssetBundleManager.LoadAssetSync("SoloA", "SceneObject")!;
        // Closes the bundle but keeps its loaded objects and its entry with the count, so a later
        // release still has something to count down.
        AssetBundleManager.UnloadAssetBundleFalse(BundleTestContent.Solo);
        Assert.True(template.IsAlive);
        Assert.Null(AssetBundleManager.GetAssetBundle(BundleTestContent.Solo));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));

        var op = AssetBundleManager.LoadAssetAsync("SoloA", typeof(SceneObject))!;
        _world.Frames(1);
        // The entry is there but its bundle is gone, so the request fails within a frame. It adds
        // no lasting reference, which is why the single release below brings the count to zero.
        Assert.True(op.Failed);
        AssetBundleManager.UnloadAsset("SoloA");
        Assert.False(BundleWorld.Loaded(BundleTestContent.Solo));
        // The entry is dropped at once, without passing through the unload queue.
        Assert.False(BundleWorld.Queued(BundleTestContent.Solo));
    }

    [Fact]
    public void Reference_and_creation_traces_name_the_traced_bundle()
    {
        _world.Initialize();
        // The two names trace different things: logBundleRef follows the count of base.ab,
        // logDependBundleName the creation of mid.ab.
        AssetBundleManager.logBundleRef = BundleTestContent.Base;
        AssetBundleManager.logDependBundleName = BundleTestContent.Mid;
        AssetBundleManager.LoadAssetSync("SideItem", "SceneObject");
        var op = AssetBundleManager.LoadAssetAsync("MidItem", typeof(SceneObject))!;
        Assert.True(_world.Player.RunUntil(op.IsDone, 10));
        AssetBundleManager.UnloadAsset("SideItem");
        // Releasing mid.ab also releases its dependency. base.ab goes to 1 with SideItem, to 2
        // with MidItem, back to 1 when SideItem is unloaded, and to 0 here.
        AssetBundleManager.DelAssetBundleReference(BundleTestContent.Mid, 1);

        string[] expected =
        {
            "BundleRef.LoadAssetBundleSyncSideItem###############base.ab 1",
            "logDependBundleName#########AssetBundleCreateOperation####mid.ab",
            "BundleRef.AddAssetBundleReference##############mid.ab base.ab 2",
            "BundleRef.UnloadAssetBundleInternal1###############SideItem base.ab",
            "BundleRef.DelAssetBundleReference##############mid.ab base.ab 0",
        };
        // Only trace lines contain "####", so other log output is left out; the rest must match in
        // text and in order.
        Assert.Equal(expected, _world.Log.Entries.Where(e => e.Kind == LogKind.Log && e.Message.Contains("####", StringComparison.Ordinal)).Select(e => e.Message));
    }
}
