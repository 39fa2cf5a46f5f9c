// Small pieces of the start-up: the scripts' routine runner, the persistence component, the controller's own
// object and the main component's exception report.
using System.Collections;
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Boot;

/// <summary>
/// Attaches one component at a time to a scene object in the simulated world, moves time forward
/// with Frames(count, seconds) and checks what the component did. Expected results depend on the
/// number of frames and their length, so changing either changes what a test proves.
/// </summary>
public sealed class BootComponentTests : HostWorld
{
    /// <summary>
    /// Lets the given number of frames pass and then logs the name. As an iterator it does nothing
    /// until a runner advances it.
    /// </summary>
    private static IEnumerator FramesThen(int frames, List<string> log, string name)
    {
        for (int i = 0; i < frames; i++) yield return null;
        log.Add(name);
    }

    [Fact]
    public void The_runner_waits_for_a_started_routine_or_any_wait_value_then_calls_back()
    {
        var runner = new SceneObject("runner").AddComponent<Coroutine_Runner>();
        var log = new List<string>();
        runner.YieldAndCallback(FramesThen(2, log, "body"), () => log.Add("after body"));
        runner.YieldAndCallback(new WaitForSeconds(0.25f), () => log.Add("after wait"));
        // Two frames of 0.1 add up to 0.2 seconds, enough for the two-frame routine but short of
        // the 0.25 second wait. The next two frames bring the total to 0.4 and release it.
        Frames(2, 0.1f);
        Assert.Equal(["body", "after body"], log);
        Frames(2, 0.1f);
        Assert.Equal(["body", "after body", "after wait"], log);

        var stopped = runner.YieldAndCallback(FramesThen(3, log, "never"), () => log.Add("never after"));
        // Stopped before any frame has run, so the five frames that follow would be more than
        // enough for the callback if the stop had no effect. Stopping an unknown name must simply
        // be accepted.
        runner.StopCoroutine(stopped);
        runner.StopCoroutine("not a routine");
        Frames(5, 0.1f);
        Assert.DoesNotContain("never after", log);
    }

    [Fact]
    public void The_persistence_component_keeps_its_object_through_a_scene_load_and_the_controller_object_survives_too()
    {
        var kept = new SceneObject("kept");
        kept.AddComponent<DontDestroyOnLoad>();
        var controller = GameController.Instance;
        Assert.Same(controller, GameController.Instance);
        Assert.Equal(GameController.ObjectName, controller.SceneObject.Name);
        var plain = new SceneObject("plain");
        Engine.SceneManager.Register("other", _ => { });
        Engine.SceneManager.LoadScene("other");
        // The outcome of the scene load is checked after one frame has run.
        Frames(1);
        Assert.True(kept.IsAlive);
        Assert.True(controller.IsAlive);
        Assert.False(plain.IsAlive);
    }

    [Fact]
    public void DisponseLua_silences_the_active_interval_timers_and_leaves_them_in_place()
    {
        int active = 0, inactive = 0;
        var timer = new SceneObject("timer").AddComponent<IntervalTimer>();
        timer.SetParm(0.1f, () => active++);
        timer.StartTimer();
        var hidden = new SceneObject("hidden").AddComponent<IntervalTimer>();
        hidden.SetParm(0.1f, () => inactive++);
        hidden.StartTimer();
        Frames(2, 0.1f);
        Assert.True(active > 0);
        // The timer is inactive while DisponseLua runs, so it is not among those silenced and
        // counts again once reactivated.
        hidden.SceneObject.SetActive(false);
        int before = active;

        GameController.Instance.DisponseLua();
        hidden.SceneObject.SetActive(true);
        Frames(3, 0.1f);

        Assert.Equal(before, active);
        Assert.True(timer.IsAlive);
        // Two frames of 0.1 seconds on a 0.1 second interval give about two ticks before the call,
        // so more than two means that ticking went on afterwards.
        Assert.True(inactive > 2);
    }

    [Fact]
    public void The_exception_report_writes_exceptions_only()
    {
        var main = new SceneObject("Main").AddComponent<Main>();
        Assert.Same(main, Main.Instance);
        main.ProcessExceptionReport("boom", "at X", LogKind.Exception);
        main.ProcessExceptionReport("plain", "at Y", LogKind.Error);
        // The report is written as an Error entry although it arrives as an Exception, and the
        // Error passed in next is left out.
        Assert.Equal(1, Log.Count(LogKind.Error, "ProcessExceptionReport: boom at X"));
        Assert.False(Log.Has(LogKind.Error, "ProcessExceptionReport: plain"));
        main.Dispose();
        Assert.Null(Main.Instance);
    }
}
