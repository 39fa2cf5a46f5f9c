/*
 * Steps a player frame by frame and checks what runs, in which order and when the loop ends. Probe
 * behaviours, hooks and routines write lines to one shared Journal; a test clears it after setting
 * up, steps the player, then takes the lines and compares them. Hooks and application events are
 * registered statically, so each test removes its own, also on failure. The remaining tests cover
 * the reset done by a new player, allocation in steady frames and running until a condition holds.
 */
using System.Collections;

namespace Engine.Tests.Player;

public sealed class PlayerLoopTests : EngineTestBase
{
    [Fact]
    public void HooksRunAtTheirStagesInTheFixedOrder()
    {
        var p = new SceneObject("b").AddComponent<Probe>();
        p.Label = "b";
        // Adds a hook for each value of the enum, so a stage added to the loop also needs its line
        // in the expected list below.
        var hooks = Enum.GetValues<PlayerLoopStage>()
            .Select(stage => PlayerLoop.AddHook(stage, stage.ToString(), () => Journal.Write(stage.ToString())))
            .ToList();
        // Added last but with order -1, so it must run before the Render hook that was added
        // earlier with the default order.
        hooks.Add(PlayerLoop.AddHook(PlayerLoopStage.Render, "first", () => Journal.Write("Render-first"), order: -1));
        try
        {
            p.StartRoutine(Routine());
            Journal.Clear();
            // A frame of 0.02 s holds one fixed step, which is why the FixedUpdate and FixedStep
            // lines appear once.
            Player.Step(0.02f);
        }
        finally
        {
            foreach (var h in hooks) h.Dispose();
        }
        Assert.Equal(new[]
        {
            "FrameStart", "Input",
            "b.Start", "b.FixedUpdate", "FixedStep",
            "BeforeUpdate", "b.Update", "AfterUpdate",
            "Async", "routine",
            "b.LateUpdate", "AfterLateUpdate",
            "Render-first", "Render",
            "BeforeGui", "b.OnGUI", "AfterGui",
            "end of frame", "EndOfFrame", "FrameEnd",
        }, Journal.Take());
        // Take has emptied the journal, so a FrameStart line here could only come from a hook that
        // outlived its Dispose.
        Player.Step(0.02f);
        Assert.DoesNotContain("FrameStart", Journal.Take());

        static IEnumerator Routine()
        {
            // Resumes after Update and the Async hooks but before LateUpdate; the wait below
            // resumes after the GUI and ahead of the EndOfFrame hooks.
            yield return null;
            Journal.Write("routine");
            yield return new WaitForEndOfFrame();
            Journal.Write("end of frame");
        }
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        new SceneObject("b").AddComponent<Probe>();
        // Throws just before the Update calls, so the b.Update line proves that the same frame
        // carried on past the failure.
        using var bad = PlayerLoop.AddHook(PlayerLoopStage.BeforeUpdate, "bad", () => throw new InvalidOperationException("hook"));
        Frames();
        Assert.Contains("b.Update", Journal.Take());
        Assert.Single(LoggedOf(LogKind.Exception));
    }

    [Fact]
    public void QuitEndsTheLoopAtTheEndOfTheFrame()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<QuietProbe>();
        var kept = new SceneObject("kept");
        kept.AddComponent<QuietProbe>();
        // Keeps the object through scene changes only; quitting must destroy it as well.
        EngineObject.DontDestroyOnLoad(kept);
        var asker = new SceneObject("asker").AddComponent<Probe>();
        bool quitting = false;
        Application.Quitting += OnQuitting;
        try
        {
            Frames();
            Journal.Clear();
            // Quit is asked for in the middle of the frame. The frame still finishes, so OnGUI
            // comes before OnApplicationQuit, and Run reports 1 frame out of 10.
            asker.OnUpdateDo = _ => Application.Quit();
            int ran = Player.Run(10, 0.02f);
            Assert.Equal(1, ran);
        }
        finally
        {
            Application.Quitting -= OnQuitting;
        }
        var lines = Journal.Take().ToList();
        int quitAt = lines.IndexOf("asker.OnApplicationQuit");
        Assert.True(lines.IndexOf("asker.OnGUI") < quitAt);
        Assert.Contains("p.OnDestroy", lines);
        Assert.Contains("kept.OnDestroy", lines);
        Assert.True(lines.IndexOf("kept.OnDisable") < lines.IndexOf("kept.OnDestroy"));
        Assert.True(quitting);
        Assert.True(Player.HasQuit);
        Assert.False(parent.IsAlive || kept.IsAlive);
        Assert.False(Player.Step());

        void OnQuitting()
        {
            quitting = true;
            Assert.True(kept.IsAlive); // raised before the objects go
        }
    }

    [Fact]
    public void ApplicationEventsReachBehavioursOnDemand()
    {
        new SceneObject("a").AddComponent<Probe>();
        var off = new SceneObject("off");
        off.AddComponent<Probe>();
        off.SetActive(false);
        // Null means that the event was never raised; Assert.False rejects null, so the check
        // below also proves that the handler ran.
        bool? focus = null;
        Application.FocusChanged += OnFocus;
        try
        {
            // No frame is stepped: the three calls reach the behaviours directly. The probe on the
            // inactive object must write nothing.
            Player.Pause(true);
            Player.Focus(false);
            Player.Quit();
        }
        finally
        {
            Application.FocusChanged -= OnFocus;
        }
        var lines = Journal.Take().Where(l => l.Contains("Application")).ToArray();
        Assert.Equal(new[] { "a.OnApplicationPause(True)", "a.OnApplicationFocus(False)", "a.OnApplicationQuit" }, lines);
        Assert.False(focus);
        Assert.True(Application.IsPaused);
        Assert.False(Application.IsFocused);
        Assert.True(Player.HasQuit);

        void OnFocus(bool f) => focus = f;
    }

    [Fact]
    public void ANewPlayerStartsAFreshWorld()
    {
        var old = new SceneObject("old");
        Frames(3);
        // Creating the player is itself the reset: the old objects die, the frame count returns to
        // 0 and the default scene becomes active.
        var fresh = new HeadlessPlayer();
        Assert.False(old.IsAlive);
        Assert.Equal(0, Engine.Time.FrameCount);
        Assert.Null(SceneObject.Find("old"));
        Assert.Equal(SceneManager.DefaultSceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(1, fresh.Run(1));
    }

    [Fact]
    public void InjectedInputRunsBeforeInputModulesSample()
    {
        using var module = PlayerLoop.AddHook(PlayerLoopStage.Input, "input module", () => Journal.Write("sample"));
        // Subscribed after the hook, yet it runs first. FramesRun counts finished frames, so it
        // reads 0 during the first one.
        Player.Input += p => Journal.Write("inject " + p.FramesRun);
        Frames(2);
        Assert.Equal(new[] { "inject 0", "sample", "inject 1", "sample" }, Journal.Take());
    }

    /// <summary>
    /// Only counts its calls and writes no journal lines, since text built in the callbacks would
    /// itself allocate.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
        protected override void LateUpdate() => Count++;
        protected override void FixedUpdate() => Count++;
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var spinners = Enumerable.Range(0, 200).Select(i => new SceneObject("s" + i).AddComponent<Spinner>()).ToArray();
        Frames(3); // start calls, first-use growth
        // The counter covers this thread alone. It is read after three warm-up frames so that
        // their one-time growth is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 3 + 50 frames with one Update, one LateUpdate and one FixedUpdate each make 159 calls,
        // so the frames measured did real work.
        Assert.All(spinners, s => Assert.Equal(53 * 3, s.Count));
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHolds()
    {
        Assert.True(Player.RunUntil(() => Engine.Time.FrameCount == 4));
        Assert.Equal(4, Player.FramesRun);
        // A condition that never holds ends at the frame limit and returns false instead of
        // looping for ever.
        Assert.False(Player.RunUntil(() => false, maxFrames: 3));
    }
}
