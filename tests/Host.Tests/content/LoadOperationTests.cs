// The load operations on their own: waiting for bundles without a reference, typed results, awaiting from a
// routine, and the scene request's progress and activation flag.
using System.Collections;
using AssetBundles;
using Engine;

namespace Host.Tests.Content;

/// <summary>
/// Runs the bundle load operations against a BundleWorld that is initialised in the constructor and
/// disposed after each test, since xUnit makes a new instance of the class for each one. A test
/// starts an operation through AssetBundleManager, advances the player by frames, and reads the
/// operation's request, progress and result beside the bundle's reference count. The simulated
/// operations are built directly and are done without a frame passing.
/// </summary>
public sealed class LoadOperationTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public LoadOperationTests() => _world.Initialize();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty component, needed because a routine is started on a behaviour attached to a scene
    /// object.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void An_asset_request_waits_for_its_bundle_without_a_reference_and_then_takes_one_once()
    {
        var op = (AssetBundleLoadAssetOperationFull)AssetBundleManager.LoadAssetAsync("SoloA", typeof(SceneObject))!;
        for (int frame = 0; frame < 2; frame++)
        {
            // Update is the left operand, so it runs in both passes. In pass 0 it must answer
            // true; in pass 1 either answer is accepted.
            Assert.True(op.Update() || frame > 0); // the manager calls it too; it asks to be called again while waiting
            Assert.False(op.IsDone());
            Assert.Null(op.m_Request);
            // A null count is read as zero, so a bundle that is not listed passes as well as one
            // without a reference.
            Assert.NotEqual(1, BundleWorld.Count(BundleTestContent.Solo) ?? 0);
            _world.Frames(1);
        }
        Assert.NotNull(op.m_Request); // the creation was processed in the manager's call: the request started
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));
        Assert.True(_world.Player.RunUntil(op.IsDone, 5));
        // Three more frames after completion would expose a reference taken again by a finished
        // request.
        _world.Frames(3);
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));
    }

    [Fact]
    public void A_finished_request_gives_its_asset_as_the_asked_type_and_an_unfinished_one_gives_none()
    {
        var op = AssetBundleManager.LoadAssetAsync("SoloA", typeof(EngineObject))!;
        Assert.Null(op.GetAsset<SceneObject>());
        Assert.True(_world.Player.RunUntil(op.IsDone, 10));
        Assert.Equal("SoloA", op.GetAsset<SceneObject>()!.Name);
        // The loaded asset is a SceneObject, so a wrong type throws here, whereas the simulated
        // operation further down answers null.
        Assert.Throws<InvalidCastException>(() => op.GetAsset<TextAsset>());
    }

    [Fact]
    public void A_routine_waits_on_an_operation_and_resumes_at_once_on_a_simulated_one()
    {
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var steps = new List<string>();
        var template = new SceneObject("t");
        IEnumerator Wait()
        {
            yield return new AssetBundleLoadAssetOperationSimulation(template);
            steps.Add("simulated");
            var op = AssetBundleManager.LoadAssetAsync("SoloA", typeof(SceneObject))!;
            yield return op;
            steps.Add("loaded " + op.GetAsset<SceneObject>()!.Name);
        }
        runner.StartRoutine(Wait());
        // No frame has run yet: the routine passed the finished simulated operation inside
        // StartRoutine and stopped at the real one.
        Assert.Equal(new[] { "simulated" }, steps);
        Assert.True(_world.Player.RunUntil(() => steps.Count == 2, 10));
        Assert.Equal("loaded SoloA", steps[1]);

        var sim = new AssetBundleLoadAssetOperationSimulation(template);
        Assert.Same(template, sim.GetAsset<SceneObject>());
        Assert.Null(sim.GetAsset<TextAsset>());
        Assert.False(sim.Update());
        var all = new AssetBundleLoadAllAssetsOperationSimulation(new EngineObject[] { template });
        Assert.True(all.IsDone());
        Assert.Single(all.GetAssets()!);
    }

    [Fact]
    public void The_scene_flag_is_lost_before_the_request_and_holds_the_scene_after()
    {
        var op = AssetBundleManager.LoadLevelAsync("scene_battle", false)!;
        op.allowSceneActivation = false; // no request yet: lost
        Assert.False(op.allowSceneActivation);
        Assert.Equal(0f, op.progress);
        Assert.True(_world.Player.RunUntil(() => op.m_Request is not null, 10));
        // The flag reads true once the request exists, because the earlier false never reached it.
        // From here on a write takes effect.
        Assert.True(op.allowSceneActivation);
        op.allowSceneActivation = false;
        _world.Frames(5);
        Assert.False(op.IsDone());
        // Progress stays at 0.9 while activation is held, so a caller that waits for 1 before
        // allowing activation would wait for ever.
        Assert.Equal(0.9f, op.progress);
        Assert.False(Engine.SceneManager.GetSceneByName("scene_battle").IsLoaded);

        op.allowSceneActivation = true;
        Assert.True(_world.Player.RunUntil(op.IsDone, 5));
        Assert.True(Engine.SceneManager.GetSceneByName("scene_battle").IsLoaded);
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.BattleBundle));
        Assert.True(op.ReferenceTaken);
    }

    [Fact]
    public void A_scene_request_for_a_bundle_without_that_scene_ends_without_a_reference()
    {
        var op = AssetBundleManager.LoadLevelAsync("SoloA", false)!; // the lookup names solo.ab, which holds no scene
        Assert.True(_world.Player.RunUntil(op.IsDone, 10));
        Assert.True(op.Failed);
        Assert.False(op.ReferenceTaken);
        Assert.Equal(0, BundleWorld.Count(BundleTestContent.Solo) ?? 0);
    }
}
