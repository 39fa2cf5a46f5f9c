// Scene changes through their bundles: references given back at the next change, survivors kept, the finish
// callback one frame end after the load is done, the activation flag, and changes cut short.
using Engine;
using GameScenes = Game.SceneManager;

namespace Host.Tests.Content;

/// <summary>
/// A scene change advances only while the test steps frames, so each test starts a change, runs the
/// player until callbacks have arrived, and then reads the manager's state and the bundles'
/// reference counts. RunUntil is given a frame limit, so a change that hangs fails its assert
/// instead of blocking the run.
/// </summary>
public sealed class GameSceneManagerTests : IDisposable
{
    private readonly BundleWorld _world = new();
    /// <summary>
    /// Holds one entry per callback, in order of arrival. The frame number is taken inside the
    /// callback, because the test itself looks only after the frame has ended.
    /// </summary>
    private readonly List<(bool Success, Scene Scene, int Frame)> _calls = new();

    public GameSceneManagerTests()
    {
        _world.Initialize();
        BundleWorld.MakeMain();
    }

    public void Dispose() => _world.Dispose();

    private static GameScenes SM => GameScenes.Instance;

    private void Record(bool success, Scene scene) => _calls.Add((success, scene, Time.FrameCount));

    [Fact]
    public void A_change_loads_the_scene_from_its_bundle_keeps_survivors_and_gives_the_old_scene_back_next_time()
    {
        var survivor = new SceneObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var plain = new SceneObject("Plain");
        // This load takes a reference on the Base bundle that is not given back in the test, so
        // Base stays open when the login scene leaves.
        var heldText = (TextAsset)ResourceManagerLoad("BaseText");

        SM.ChangeScene("scene_login", Record);
        // The flag is up as soon as the call returns, before a frame has run.
        Assert.True(SM.isChangingScene);
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 1, 20));
        Assert.True(_calls[0].Success);
        Assert.Equal("scene_login", _calls[0].Scene.Name);
        Assert.True(_calls[0].Scene.IsLoaded);
        Assert.False(SM.isChangingScene);
        Assert.Equal(1f, SM.progress);
        Assert.True(survivor.IsAlive);
        Assert.False(plain.IsAlive);
        var root = SceneObject.Find("LoginRoot")!;
        Assert.Same(heldText, root.GetComponent<AssetHolder>()!.asset); // the scene's reference into its dependency
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.LoginBundle));
        // One reference comes from the text loaded above and one from the login bundle, which
        // depends on Base.
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Base));

        SM.ChangeScene("scene_battle"); // the callback registered by the first change is used again
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 2, 20));
        Assert.True(_calls[1].Success);
        Assert.Equal("scene_battle", SM.currentScene.Name);
        Assert.False(root.IsAlive);
        Assert.True(survivor.IsAlive);
        Assert.False(BundleWorld.Open(BundleTestContent.LoginBundle)); // given back at this change, unloaded meanwhile
        // The login scene's share is gone, and the reference of the loaded text is what remains.
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Base));
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.BattleBundle));
    }

    private static EngineObject ResourceManagerLoad(string name) => Game.ResourceManager.Instance.LoadAssetSync(name, "EngineObject")!;

    [Fact]
    public void The_callback_comes_at_the_end_of_the_frame_after_the_load_reports_done()
    {
        int doneFrame = -1;
        SM.ChangeScene("scene_battle", Record);
        // Stepping single frames catches the first frame after which the operation reads as done.
        // The callback must carry the same number: it runs at the end of that frame, not one frame
        // later.
        for (int i = 0; i < 20 && _calls.Count == 0; i++)
        {
            _world.Frames(1);
            if (doneFrame < 0 && SM.operation is { } op && op.IsDone()) doneFrame = Time.FrameCount;
        }
        Assert.Single(_calls);
        Assert.Equal(doneFrame, _calls[0].Frame);
        Assert.NotEqual(-1, doneFrame);
    }

    [Fact]
    public void The_activation_flag_written_while_the_bundle_loads_is_lost_and_after_the_request_starts_it_holds()
    {
        SM.ChangeScene("scene_battle", Record);
        // The request does not exist yet while the bundle loads. The value reads back as false at
        // first, but the request then starts with activation allowed.
        SM.allowSceneActivation = false;
        Assert.False(SM.allowSceneActivation);
        Assert.True(_world.Player.RunUntil(() => SM.operation!.m_Request is not null, 10));
        Assert.True(SM.allowSceneActivation); // the early write was lost
        _world.Frames(10);
        Assert.Single(_calls); // and the scene went through

        // This time the flag is written once the request exists, so it reaches the request and
        // holds the scene back.
        SM.ChangeScene("scene_login");
        Assert.True(_world.Player.RunUntil(() => SM.operation!.m_Request is not null, 10));
        SM.allowSceneActivation = false;
        _world.Frames(10);
        Assert.Single(_calls);
        Assert.True(SM.isChangingScene);
        // A load that waits for activation stands at 0.9, so code that waits for a progress of 1
        // would wait until the flag is set again.
        Assert.Equal(0.9f, SM.progress);
        SM.allowSceneActivation = true;
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 2, 10));
        Assert.True(_calls[1].Success);
    }

    [Fact]
    public void Unloading_the_functions_during_a_change_ends_it_without_a_callback()
    {
        SM.ChangeScene("scene_battle", Record);
        // One frame puts the change under way before it is cut off.
        _world.Frames(1);
        SM.UnloadFunction();
        _world.Frames(10);
        Assert.Empty(_calls);
        // The change does not reach its end, so the flag stays up, while the scene name is already
        // cleared.
        Assert.True(SM.isChangingScene);
        Assert.Null(SM.currentSceneName);
    }

    [Fact]
    public void An_empty_name_and_a_scene_the_lookup_does_not_know_call_back_with_false()
    {
        SM.ChangeScene("", Record);
        // The refusal of an empty name comes back inside the call, with no frame stepped. The
        // unknown scene below is given a frame before its callback is checked.
        Assert.Single(_calls);
        Assert.False(_calls[0].Success);
        Assert.False(SM.isChangingScene);
        Assert.True(_world.Log.Has(LogKind.Error, "[Map] Scene index error: "));

        SM.ChangeScene("scene_nowhere", Record);
        _world.Frames(1);
        Assert.Equal(2, _calls.Count);
        Assert.False(_calls[1].Success);
        // A failed change hands over an invalid scene, so a callback has to look at the success
        // value before it uses the scene.
        Assert.False(_calls[1].Scene.IsValid);
        Assert.Equal(0f, SM.progress);
        Assert.False(SM.allowSceneActivation);
    }

    [Fact]
    public void A_change_that_took_no_reference_gives_none_back_at_the_next_change()
    {
        // The lookup names solo.ab for "SoloA", but that bundle holds no such scene: the change fails without a
        // reference, while the resource manager keeps its own on the bundle.
        Assert.NotNull(ResourceManagerLoad("SoloA"));
        // This one reference belongs to the resource manager and has to outlast both changes
        // below.
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));
        SM.ChangeScene("SoloA", Record);
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 1, 20));
        Assert.False(_calls[0].Success);

        SM.ChangeScene("scene_battle");
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 2, 20));
        Assert.True(_calls[1].Success);
        // Had the second change given back a reference that the failed one did not take, the count
        // would have dropped to 0 and closed the bundle under the resource manager.
        Assert.Equal(1, BundleWorld.Count(BundleTestContent.Solo));
        Assert.True(BundleWorld.Open(BundleTestContent.Solo));

        SM.ChangeScene("scene_login"); // a change that did take its reference still gives it back
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 3, 20));
        Assert.False(BundleWorld.Open(BundleTestContent.BattleBundle));
    }

    [Fact]
    public void Two_changes_at_once_both_call_back()
    {
        SM.ChangeScene("scene_battle", Record);
        // The second change starts while the first is still running and passes no callback of its
        // own, so the registered one has to serve both.
        SM.ChangeScene("scene_login");
        Assert.True(_world.Player.RunUntil(() => _calls.Count == 2, 20));
        Assert.False(SM.isChangingScene);
    }

    [Fact]
    public void A_synchronous_change_takes_two_references_and_gives_none_back()
    {
        var scene = SM.ChangeSceneSync("scene_login");
        Assert.True(scene.IsLoaded);
        Assert.Equal("scene_login", SM.currentSceneName);
        // A change through ChangeScene leaves one reference on the login bundle; the synchronous
        // way leaves two. Base, on which it depends, shows two as well, with no other load in this
        // test.
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.LoginBundle));
        Assert.Equal(2, BundleWorld.Count(BundleTestContent.Base));
        Assert.False(SM.isChangingScene);
    }
}
