// The tear-down in its fixed order, with a failure injected at each step, and the restart the scripts drive
// after it: two frames, the Lua state reset, two frames, the Lua manager forgotten, then a fresh start without the
// splash, also when a scene change comes in between.
using Engine;
using Game;

namespace Host.Tests.Core.Boot;

/// <summary>
/// Drives GameController's tear-down and restart against a host that has really booted, and checks
/// both what is left and on which frame it changes. Most tests call StartToMain first, then
/// DisposeHostCallback, then step exact numbers of frames, because some effects land during the
/// call and others only at the end of a frame. The tear-down reports each step's name to the static
/// TearDownObserver, through which the tests record the order or throw. The restart tests follow
/// with RestartGame and hold on to the old Lua state, so that its disposal can still be seen after
/// it is replaced.
/// </summary>
public sealed class RestartAndTearDownTests : BootWorld
{
    /// <summary>
    /// Serves as both the expected sequence and the source of the theory's cases, so a name added
    /// here also adds a failure case. The strings must match what the tear-down reports, character
    /// for character and in order.
    /// </summary>
    private static readonly string[] TearDownOrder =
    [
        "GameManagerCenter.Dispose", "MyMonoTools.Reset", "ResourceManager.UnloadAllAssets", "PlatformManager.Dispose",
        "Client.UnRegisterMonoMethod", "UIBaseManager.Dispose", "FreeCoroutine.Dispose", "StaticManagerRoot.Dispose",
        "Main.Dispose", "Client.Dispose", "LuaMonoBehaviour.UnloadFunction", "IntervalTimer.UnloadFunction",
        "Coroutine_Runner.Destroy", "GameManagerCenter.SetCameraEnable", "Destroy roots", "PoolManager.ROOT",
        "AssetBundleManager.Dispose",
    ];

    public static TheoryData<string> Steps_of_the_tear_down() => new(TearDownOrder);

    public override void Dispose()
    {
        // The observer is static and would outlive the test; a throwing one left by the theory
        // would break into the next tear-down.
        GameController.TearDownObserver = null;
        base.Dispose();
    }

    private void StartToMain()
    {
        LoadFirstScene();
        Assert.True(RunUntilMain());
    }

    [Fact]
    public void The_tear_down_runs_its_steps_in_order_and_leaves_no_root_behind()
    {
        StartToMain();
        var recorded = new List<string>();
        GameController.TearDownObserver = recorded.Add;
        var camera = GameManagerCenter.Instance.GetBgCamera()!;
        // Switched off first, so that finding the camera enabled afterwards proves the
        // SetCameraEnable step ran.
        GameManagerCenter.Instance.SetCameraEnable(false);
        var timer = new SceneObject("timer").AddComponent<IntervalTimer>();
        int ticks = 0;
        // The interval of 0.01 s is shorter than a 1/60 s frame, so a timer that survived the
        // tear-down would tick in the single frame run below.
        timer.SetParm(0.01f, () => ticks++);
        timer.StartTimer();
        var runner = new SceneObject("runner").AddComponent<Coroutine_Runner>();
        new SceneObject("BattleCharRoot");

        GameController.Instance.DisposeHostCallback();

        Assert.Equal(TearDownOrder, recorded);
        // Main is forgotten within the call itself, with no frame stepped, unlike the roots
        // checked next.
        Assert.Null(Main.Instance);
        Assert.True(camera.Enabled);
        Assert.NotNull(SceneObject.Find("DontDestroyRoot"));   // destroyed at the end of the frame
        Current.Run(1);
        foreach (var name in new[] { "DontDestroyRoot", "BattleCharRoot", "StaticManagerRoot", "timer", "runner" })
            Assert.Null(SceneObject.Find(name));
        Assert.False(runner.IsAlive);
        Assert.Equal(0, ticks);
        Assert.Null(GameManagerCenter.Instance.LoadFrontendAssetMirror<SceneObject>("DlgResourceUpdate"));
        // The destroy event of Main made a fresh, empty client: nothing is bound.
        Assert.Null(Client.Instance.luaUpdator);
        Assert.Null(Client.Instance.m_communicationUpdate);
        // Its hooks were dropped before Main went, so Lua hears no destroy.
        Assert.Equal(0, Log.Count(LogKind.Log, "main: onDestroy"));
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error && e.Message.StartsWith("Tear-down step", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Steps_of_the_tear_down))]
    public void A_failing_tear_down_step_is_logged_and_the_later_steps_still_run(string failing)
    {
        StartToMain();
        var recorded = new List<string>();
        GameController.TearDownObserver = name =>
        {
            // Recorded before the throw, so the failing step is in the list too and the full order
            // can be expected in every case.
            recorded.Add(name);
            if (name == failing) throw new InvalidOperationException("injected failure");
        };
        var camera = GameManagerCenter.Instance.GetBgCamera()!;
        GameManagerCenter.Instance.SetCameraEnable(false);

        GameController.Instance.DisposeHostCallback();
        Current.Run(1);

        Assert.Equal(TearDownOrder, recorded);
        Assert.Equal(1, Log.Entries.Count(e => e.Kind == LogKind.Error
            && e.Message.StartsWith("Tear-down step " + failing + " failed", StringComparison.Ordinal)));
        int at = Array.IndexOf(TearDownOrder, failing);
        // An effect is asserted only when the step that causes it was not the one made to fail.
        // With "Main.Dispose" failing, the Main.Instance check is skipped while the camera, the
        // roots and the bundle are still checked.
        bool Ran(string step) => step != failing;
        if (Ran("Main.Dispose")) Assert.Null(Main.Instance);
        if (Ran("GameManagerCenter.SetCameraEnable")) Assert.True(camera.Enabled);
        if (Ran("Destroy roots")) Assert.Null(SceneObject.Find("DontDestroyRoot"));
        if (Ran("StaticManagerRoot.Dispose")) Assert.Null(SceneObject.Find("StaticManagerRoot"));
        if (Ran("AssetBundleManager.Dispose")) Assert.Null(GameManagerCenter.Instance.LoadFrontendAssetMirror<SceneObject>("DlgResourceUpdate"));
        Assert.True(at >= 0);
    }

    [Fact]
    public void The_tear_down_twice_and_before_any_start_fails_no_step()
    {
        // Covers a tear-down with nothing started, one after a full boot, and one that finds
        // everything already gone. The log check at the end spans all three.
        GameController.Instance.DisposeHostCallback();
        StartToMain();
        GameController.Instance.DisposeHostCallback();
        GameController.Instance.DisposeHostCallback();
        Current.Run(1);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error && e.Message.StartsWith("Tear-down step", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_after_the_tear_down_gives_a_fresh_working_Lua_state_without_the_splash(bool sceneChange)
    {
        // Must come before the boot, as the trace lines counted below include those of the first
        // start.
        EnableTrace();
        StartToMain();
        var oldState = LuaVM.Instance!.luaEnv;
        var controller = GameController.Instance;
        controller.DisposeHostCallback();
        // False asks for a new start after the reset; the test restart further down passes true
        // and stops once the Lua manager is forgotten.
        controller.RestartGame(false);
        if (sceneChange)
        {
            // Loads another scene while the restart is still counting frames, which must neither
            // cancel nor shift it: the same frame checks apply to both cases.
            Engine.SceneManager.Register("scene_transit", _ => new SceneObject("transit"));
            Engine.SceneManager.LoadScene("scene_transit");
        }

        // The old state outlives frame 1 and is disposed by frame 2 with the manager still
        // present; two more frames bring the second reset line, by frame 4.
        Current.Run(1);
        Assert.False(oldState.IsDisposed);
        Current.Run(1);
        Assert.True(oldState.IsDisposed);
        Assert.NotNull(LuaVM.Instance);
        Current.Run(2);
        Assert.Contains("ResetLuaVm 2", TraceLines());
        bool splashShown = false;
        Assert.True(RunUntil(() =>
        {
            // Accumulated on every poll between frames, since the canvas could come and go before
            // the main module starts.
            splashShown |= SceneObject.Find("UIFrontendCanvas(Clone)") is not null;
            // The count is taken from the whole log, so the first boot already gives 1 and the
            // restarted module makes it 2.
            return MainStarts == 2;
        }));

        Assert.False(splashShown);
        var state = LuaVM.Instance!.luaEnv;
        Assert.NotSame(oldState, state);
        Assert.False(state.IsDisposed);
        Assert.Equal(GameStateType.State_GameStart, GSManager.GetInstance().CurGameSate);
        long frames = state.GetGlobal<long>("framework_frames");
        Current.Run(10);
        // Exactly one step per frame: an update bound twice to the new state would add 20 over
        // these ten frames.
        Assert.Equal(frames + 10, state.GetGlobal<long>("framework_frames"));
        Assert.Single(SceneObject.FindObjectsOfType<Main>());
        Assert.Single(SceneObject.FindObjectsOfType<StaticManagerRoot>());
        Assert.Equal(["ResetLuaVm 1", "ResetLuaVm 2"], TraceLines().Where(l => l.StartsWith("ResetLuaVm", StringComparison.Ordinal)));
        Assert.Equal(2, TraceLines().Count(l => l == "StartMain 1"));
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_test_restart_resets_and_forgets_the_Lua_state_after_four_frames_and_starts_nothing()
    {
        StartToMain();
        var oldState = LuaVM.Instance!.luaEnv;
        GameController.Instance.DisposeHostCallback();
        GameController.Instance.RestartGame(true);
        // Stops one frame short, so the manager is shown to last through frame 3 and to go on
        // frame 4.
        Current.Run(3);
        Assert.NotNull(LuaVM.Instance);
        Current.Run(1);
        Assert.True(oldState.IsDisposed);
        Assert.Null(LuaVM.Instance);
        // About two seconds of game time in which a start that should not happen would show up.
        Current.Run(120);
        Assert.Equal(1, MainStarts);
        Assert.Null(Main.Instance);
    }

    [Fact]
    public void The_restart_tag_has_the_state_host_run_the_scripts_restart_function()
    {
        StartToMain();
        // Defines the global RestartLuaVm as a mere counter, so no real restart happens and the
        // same Lua state is still there to be read.
        LuaVM.Instance!.luaEnv.DoString("restarts = 0 function RestartLuaVm() restarts = restarts + 1 end", "chunk");
        GameController.Instance.SetRestartGameTag();
        Current.Run(2);
        Assert.Equal(1L, LuaVM.Instance.luaEnv.GetGlobal<long>("restarts"));
    }
}
