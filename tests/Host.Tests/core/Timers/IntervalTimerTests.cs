// The interval timer: calls per frame table, carried remainder, pause, stop, time scale and release of the callback.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Timers;

/// <summary>
/// Feeds fixed frame lengths to a timer and checks the frame numbers at which its callback ran.
/// NewTimer sets the interval and callback before it starts the timer, and its callbacks write to
/// the shared _calls list. Timers that should stay silent are stepped well past their interval, so
/// an empty list means that the callback was dropped or never counted.
/// </summary>
public sealed class IntervalTimerTests : HostWorld
{
    private readonly List<int> _calls = new();

    private IntervalTimer NewTimer(float interval)
    {
        var timer = new SceneObject("timer").AddComponent<IntervalTimer>();
        timer.SetParm(interval, () => _calls.Add(Time.FrameCount));
        timer.StartTimer();
        return timer;
    }

    /// <summary>
    /// The first row depends on the carried remainder: a timer that went back to zero after each
    /// call would call in frames 2 and 4 and miss frame 3.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.75f, 1f, 5, new[] { 2, 3, 4 })]          // 0.75, 1.5→0.5, 1.25→0.25, 1.0→0, 0.75
    [InlineData(1.0f, 2.5f, 1f, 3, new[] { 1, 2, 3 })]           // at most one call per frame, 1.5 carried
    [InlineData(0.5f, 0.25f, 0.5f, 12, new[] { 4, 8, 12 })]      // scaled: 0.125 per frame
    [InlineData(0.5f, 0.25f, 0f, 8, new int[0])]                 // stopped clock
    public void Calls_once_per_interval_of_scaled_time(float interval, float dt, float scale, int frames, int[] expected)
    {
        Time.TimeScale = scale;
        NewTimer(interval);
        Frames(frames, dt);
        Assert.Equal(expected, _calls);
    }

    [Fact]
    public void Pause_keeps_the_counted_time_and_Stop_starts_from_zero()
    {
        var timer = NewTimer(1.0f);
        Frames(3, 0.25f);            // 0.75 counted
        timer.PauseTimer();
        Frames(4, 0.25f);
        timer.StartTimer();
        Frames(1, 0.25f);            // 1.0: call
        // Frames 1 to 3 count 0.75, frames 4 to 7 are paused, and frame 8 completes the interval.
        Assert.Equal(new[] { 8 }, _calls);

        Frames(2, 0.25f);            // 0.5 counted
        timer.StopTimer();
        timer.StartTimer();
        // Had the 0.5 from before the stop been kept, the second call would come in frame 12 and
        // not in frame 14.
        Frames(3, 0.25f);            // 0.75 from zero: no call yet
        Assert.Equal(new[] { 8 }, _calls);
        Frames(1, 0.25f);
        Assert.Equal(new[] { 8, 14 }, _calls);
    }

    [Fact]
    public void Gc_UnloadFunction_and_destroying_the_object_drop_the_callback()
    {
        var gc = NewTimer(0.5f);
        gc.Gc();
        var unloaded = NewTimer(0.5f);
        ((IUnloadCSRefLua)unloaded).UnloadFunction();
        // Four steps make 1.0 s, two full intervals for either timer.
        Frames(4, 0.25f);
        Assert.Empty(_calls);

        var destroyed = NewTimer(0.5f);
        EngineObject.Destroy(destroyed.SceneObject);
        Frames(4, 0.25f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_timer_that_is_not_started_counts_nothing()
    {
        var timer = new SceneObject("t").AddComponent<IntervalTimer>();
        timer.SetParm(0.1f, () => _calls.Add(1));
        Assert.Equal(0.1f, timer.intervalTime);
        Frames(5, 0.25f);
        Assert.Empty(_calls);
    }
}
