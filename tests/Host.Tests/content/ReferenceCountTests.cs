// Reference counts through sequences of loads and releases by name: shared dependencies, a release while a load
// waits, a revived bundle, immediate unloading, and the one-per-frame unload queue.
using AssetBundles;
using Engine;
using Game;

namespace Host.Tests.Content;

/// <summary>
/// Drives loads and releases by asset name and compares the resulting bundle states with exact
/// counts. A load takes one reference on the asset's bundle and on each bundle it depends on; a
/// release gives them back, and a bundle reaching zero normally waits in a queue that frames empty.
/// Most steps go through the resource manager, which keeps a list of loaded names, while other
/// tests call the bundle manager directly to see the queue and pending operations. A fresh
/// BundleWorld per test supplies the bundles, the frames and the log.
/// </summary>
public sealed class ReferenceCountTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public ReferenceCountTests() => _world.Initialize();

    public void Dispose() => _world.Dispose();

    private static ResourceManager RM => ResourceManager.Instance;

    /// <summary>
    /// Runs steps separated by ";": "sync X" and "async X" (loads through the resource manager), "release X",
    /// "releaseall", "frames N", "immediate" (unload at count 0 at once), "manager-release X" (straight to the
    /// bundle manager). Then checks "bundle=N" (loaded with count N), "bundle=queued" and "bundle=gone".
    /// </summary>
    [Theory]
    [InlineData("sync TopItem; sync SideItem", "top=1 mid=1 base=2 side=1")]
    [InlineData("sync TopItem; sync SideItem; release TopItem", "top=queued mid=queued base=1 side=1")]
    [InlineData("sync TopItem; sync SideItem; release TopItem; frames 1", "top=gone mid=queued base=1 side=1")]
    [InlineData("sync TopItem; sync SideItem; release TopItem; frames 2", "top=gone mid=gone base=1 side=1")]
    [InlineData("sync TopItem; sync SideItem; release TopItem; release SideItem; frames 4", "top=gone mid=gone base=gone side=gone")]
    [InlineData("sync SoloA; sync SoloB; release SoloA", "solo=1")]
    [InlineData("sync SoloA; sync SoloB; release SoloA; release SoloB", "solo=queued")]
    [InlineData("sync SoloA; sync SoloB; release SoloA; release SoloB; frames 1", "solo=gone")]
    [InlineData("sync SoloA; sync SoloA; sync SoloA; release SoloA; release SoloA", "solo=1")]
    [InlineData("sync SoloA; sync SoloA; sync SoloA; release SoloA; release SoloA; releaseall", "solo=gone")]
    [InlineData("sync TopItem; release TopItem; sync TopItem", "top=1 mid=1 base=1")]
    [InlineData("sync TopItem; release TopItem; frames 1; sync TopItem", "top=1 mid=1 base=1")]
    [InlineData("immediate; sync TopItem; sync SideItem; release TopItem", "top=gone mid=gone base=1 side=1")]
    [InlineData("immediate; sync TopItem; release TopItem", "top=gone mid=gone base=gone")]
    [InlineData("async TopItem", "top=gone mid=gone base=gone")]
    [InlineData("async TopItem; frames 2", "top=1 mid=1 base=1")]
    [InlineData("async TopItem; frames 6", "top=1 mid=1 base=1")]
    [InlineData("async TopItem; async TopItem; frames 6", "top=2 mid=2 base=2")]
    [InlineData("async TopItem; frames 6; release TopItem", "top=queued mid=queued base=queued")]
    [InlineData("async TopItem; release TopItem; frames 6", "top=1 mid=1 base=1")]
    [InlineData("sync SideItem; async TopItem; release SideItem", "side=queued base=0")]
    [InlineData("sync SideItem; async TopItem; release SideItem; frames 6", "side=gone base=1 top=1 mid=1")]
    [InlineData("sync SideItem; async TopItem; release SideItem; manager-release BaseText", "base=-1 side=queued")]
    [InlineData("sync SideItem; async TopItem; release SideItem; manager-release BaseText; frames 6", "base=0 top=1 mid=1")]
    [InlineData("release TopItem", "top=gone")]
    [InlineData("sync NoSuchAsset; async NoSuchAsset; frames 3", "top=gone base=gone")]
    public void Load_and_release_sequences_leave_these_counts(string steps, string expected)
    {
        // The rows rest on this layout: TopItem brings in top, mid and base, SideItem brings in
        // side and base, and SoloA and SoloB share solo. Loading TopItem and SideItem thus puts
        // base at 2; releasing TopItem queues top and mid and leaves base at 1. One frame then
        // closes top, a second closes mid.
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "sync": RM.LoadAssetSync(parts[1], "Engine.EngineObject"); break;
                // Nothing waits for the load here. Its bundles come in only as a later "frames"
                // step runs, which is why "async TopItem" alone expects all three bundles to be
                // gone.
                case "async": RM.LoadAssetAsync(parts[1], "Engine.EngineObject"); break;
                // Only a name recorded by a finished load is given back. In "async TopItem;
                // release TopItem; frames 6" the release comes too early to find one, so the load
                // still ends with count 1.
                case "release": RM.UnloadAsset(parts[1]); break;
                // This also empties the unload queue at once, so the row using it expects solo to
                // be gone without any frame.
                case "releaseall": RM.UnloadAllAssets(); break;
                case "frames": _world.Frames(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "immediate": AssetBundleManager.SetUnloadabimmEnable(); break;
                // Going past the resource manager skips its list of names, so a count can drop
                // below zero: base goes 1, 0, then -1 while the load of TopItem waits, and that
                // load's own reference brings it back to 0.
                case "manager-release": AssetBundleManager.UnloadAsset(parts[1]); break;
                // A misspelt step fails the row instead of being skipped and leaving the
                // expectations to pass by chance.
                default: throw new ArgumentException(step);
            }
        }
        foreach (var expectation in expected.Split(' '))
        {
            // Expectations leave out the ".ab" suffix, so only bundles with that suffix can be
            // named in the rows.
            var (bundle, state) = (expectation.Split('=')[0] + ".ab", expectation.Split('=')[1]);
            switch (state)
            {
                // All three checks are needed, because a queued bundle is no longer loaded but is
                // still open in the engine.
                case "gone":
                    Assert.False(BundleWorld.Loaded(bundle), bundle + " is still loaded");
                    Assert.False(BundleWorld.Queued(bundle), bundle + " is still queued");
                    Assert.False(BundleWorld.Open(bundle), bundle + " is still open in the engine");
                    break;
                case "queued":
                    Assert.False(BundleWorld.Loaded(bundle), bundle + " is still loaded");
                    Assert.True(BundleWorld.Queued(bundle), bundle + " is not queued");
                    Assert.True(BundleWorld.Open(bundle), bundle + " was unloaded already");
                    break;
                default:
                    // A numeric state may be 0 or negative, and the bundle must still be open. In
                    // "sync SideItem; async TopItem; release SideItem" base has count 0 but stays
                    // open because the waiting load needs it.
                    Assert.Equal(int.Parse(state, System.Globalization.CultureInfo.InvariantCulture), BundleWorld.Count(bundle));
                    Assert.True(BundleWorld.Open(bundle), bundle + " is not open in the engine");
                    break;
            }
        }
        // The manifest and the lookup keep the one reference their start-up took.
        Assert.Equal(1, BundleWorld.Count("Android"));
        Assert.Equal(1, BundleWorld.Count("assetlookup_asset.ab"));
    }

    [Fact]
    public void The_resource_manager_records_one_name_per_successful_load()
    {
        // The type is accepted with or without its namespace, and both loads hit the same asset,
        // so its name is recorded twice.
        RM.LoadAssetSync("SoloA", "Engine.SceneObject");
        RM.LoadAssetSync("SoloA", "SceneObject");
        RM.LoadAssetSync("NoSuchAsset", "SceneObject");
        RM.LoadAssetSync("SoloB", "SceneObject"); // a text asset: no asset of that type
        Assert.Equal(new[] { "SoloA", "SoloA" }, RM.assetNameList);
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Solo));
        // SoloB lives in the same bundle as SoloA, but its load failed and left no record.
        // Releasing it must therefore not take a reference that belongs to SoloA.
        RM.UnloadAsset("SoloB");
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Solo));
    }

    [Fact]
    public void A_queued_bundle_asked_for_again_is_revived_without_being_read_again()
    {
        var first = AssetBundleManager.LoadAssetSync("TopItem", "SceneObject");
        // The open bundle object is kept so that the identity check below can tell a revived
        // bundle from one closed and opened again.
        var bundle = Bundle.FindOpen(BundleTestContent.Top);
        AssetBundleManager.UnloadAsset("TopItem");
        Assert.True(BundleWorld.Queued(BundleTestContent.Top));

        var again = AssetBundleManager.LoadAssetSync("TopItem", "SceneObject");
        Assert.Same(first, again);
        Assert.Same(bundle, Bundle.FindOpen(BundleTestContent.Top));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Top));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Base));
        // Mid and base were queued along with top, so an empty queue shows that the dependencies
        // were revived too.
        Assert.Empty(AssetBundleManager.QueuedBundleNames);
    }

    [Fact]
    public void A_queued_bundle_revived_by_an_asynchronous_request_keeps_count_zero_until_the_request_starts()
    {
        AssetBundleManager.LoadAssetSync("TopItem", "SceneObject");
        AssetBundleManager.UnloadAsset("TopItem");
        // The request takes the three bundles off the queue at once but counts them only when it
        // starts. Without the first part, the next frame's unload could close a bundle the request
        // is about to use.
        var operation = AssetBundleManager.LoadAssetAsync("TopItem", typeof(SceneObject))!;
        Assert.Equal(0, BundleWorld.Count(BundleTestContent.Top));
        Assert.Equal(0, BundleWorld.Count(BundleTestContent.Mid));
        Assert.Equal(0, BundleWorld.Count(BundleTestContent.Base));
        Assert.Empty(AssetBundleManager.QueuedBundleNames);
        Assert.False(operation.ReferenceTaken);

        _world.Frames(1); // every bundle is in: the request starts and takes its references
        Assert.True(operation.ReferenceTaken);
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Top));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Base));
    }

    [Fact]
    public void Released_bundles_unload_one_per_frame_in_release_order()
    {
        // After these loads solo and mid stand at 1 and base at 2, since both BaseItem and MidText
        // hold it.
        foreach (var name in new[] { "SoloA", "BaseItem", "MidText" }) AssetBundleManager.LoadAssetSync(name, "EngineObject");
        // The unloads are observed only through their log lines, so the trace must be on before
        // the frames run.
        AssetBundleManager.logUnloadAssetBundle = true;
        AssetBundleManager.UnloadAsset("MidText"); // mid first, then base (its dependency) at count 1 -> still held by BaseItem
        AssetBundleManager.UnloadAsset("SoloA");
        AssetBundleManager.UnloadAsset("BaseItem");
        // Base comes last: the release of MidText only lowers it to 1, and it reaches 0 with the
        // release of BaseItem.
        Assert.Equal(new[] { "mid.ab", "solo.ab", "base.ab" }, AssetBundleManager.QueuedBundleNames);

        var unloads = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            // Remembering the log length lets each pass collect only the lines that its own frame
            // added.
            int before = _world.Log.Entries.Count;
            _world.Frames(1);
            unloads.AddRange(_world.Log.Entries.Skip(before).Select(e => e.Message).Where(m => m.StartsWith("UnloadAssetBundle[", StringComparison.Ordinal)));
            // The totals after the four frames are 1, 2, 3 and 3; the last frame shows that an
            // empty queue unloads nothing more.
            Assert.Equal(Math.Min(frame + 1, 3), unloads.Count);
        }
        Assert.Equal(new[] { "UnloadAssetBundle[mid.ab]", "UnloadAssetBundle[solo.ab]", "UnloadAssetBundle[base.ab]" }, unloads);
    }

    [Fact]
    public void Immediate_unloading_writes_its_trace_and_the_switch_goes_back()
    {
        AssetBundleManager.logUnloadAssetBundle = true;
        AssetBundleManager.SetUnloadabimmEnable();
        AssetBundleManager.LoadAssetSync("SoloA", "SceneObject");
        AssetBundleManager.UnloadAsset("SoloA");
        // No frame has run since the release, so the bundle was closed inside UnloadAsset itself
        // and not through the queue.
        Assert.False(BundleWorld.Open(BundleTestContent.Solo));
        Assert.Equal(1, _world.Log.Count(LogKind.Log, "UnloadAssetBundle[solo.ab]"));

        // With the switch off, the same load and release end in the queue again, which proves that
        // the immediate mode does not stick.
        AssetBundleManager.SetUnloadabimmDisable();
        AssetBundleManager.LoadAssetSync("SoloA", "SceneObject");
        AssetBundleManager.UnloadAsset("SoloA");
        Assert.True(BundleWorld.Queued(BundleTestContent.Solo));
    }

    [Fact]
    public void Load_all_takes_and_gives_as_many_references_as_the_lookup_names_in_the_bundle()
    {
        var operation = AssetBundleManager.LoadAllAssetsAsync(BundleTestContent.Solo)!;
        Assert.True(_world.Player.RunUntil(operation.IsDone, 10));
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Solo)); // SoloA and SoloB
        Assert.Equal(2, operation.GetAssets()!.Length);
        // The same lookup count is used to give back as to take, so 2 falls to 0. The bundle stays
        // loaded at zero, because only a release by asset name puts it in the queue here.
        AssetBundleManager.DelAssetBundleReferenceForLoadAllAssets(BundleTestContent.Solo);
        Assert.Equal(0, BundleWorld.Count(BundleTestContent.Solo));
        Assert.False(BundleWorld.Queued(BundleTestContent.Solo)); // a reference change never unloads
    }

    [Fact]
    public void Unload_all_keeps_loaded_bundles_and_unloads_the_queue_and_pending_creations()
    {
        // The setup puts one bundle in each state: side is loaded, solo is queued, and top is
        // still being created because no frame runs before the unload.
        AssetBundleManager.LoadAssetSync("SideItem", "SceneObject");
        AssetBundleManager.LoadAssetSync("SoloA", "SceneObject");
        AssetBundleManager.UnloadAsset("SoloA");
        AssetBundleManager.LoadAssetAsync("TopItem", typeof(SceneObject)); // top and mid start to be created
        // The names are taken after SoloA was released, so the comparison is about bundles that
        // still hold references.
        var before = AssetBundleManager.GetAllAssetBundleNames();

        AssetBundleManager.UnloadAllAsset();

        Assert.Equal(before, AssetBundleManager.GetAllAssetBundleNames());
        Assert.False(BundleWorld.Open(BundleTestContent.Solo));
        Assert.False(BundleWorld.Open(BundleTestContent.Top));
        Assert.Empty(AssetBundleManager.InProgressOperations);
        Assert.Empty(AssetBundleManager.PendingBundleNames);
        // A bundle that was pending can be loaded again: nothing of the old creation is left open.
        Assert.NotNull(AssetBundleManager.LoadAssetSync("TopItem", "SceneObject"));
    }
}
