// Delayed callbacks whose waits follow the timeline the routine service sits on.
using Engine;
using Host.Tests.Support;
using VeskarTheTimeless;
using Clock = VeskarTheTimeless.Clock;

namespace Host.Tests.Animation.Core;

/// <summary>
/// The tests share one routine service, placed on a timeline whose clock each test scales. A wait
/// adds the frame's time multiplied by that scale, so the frame number recorded when a callback
/// runs shows how much time was counted in each frame.
/// </summary>
public sealed class VeskarCoroutineTimelineTests : HostWorld
{
    private readonly VeskarCoroutineTimeline _service = new();
    private readonly Clock _clock = new();
    /// <summary>
    /// Holds the frame number of each callback, so one equality check proves both the moment of the
    /// call and that it came once.
    /// </summary>
    private readonly List<int> _calledAt = new();

    public VeskarCoroutineTimelineTests()
    {
        var timeline = new Timeline { Clock = _clock };
        timeline.AddComponent(_service);
        Player.Step(0.25f); // frame 1: the frame the waits start in
    }

    private void Called() => _calledAt.Add(Time.FrameCount);

    [Theory]
    // 0.25 is waited in the start step, then 0.25 x scale per frame; the call comes in the step that finds the
    // waited time not below the delay.
    [InlineData(1f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(2f, 1)]
    public void A_half_second_delay_follows_the_timeline_scale(float scale, int framesAfterStart)
    {
        // The scale has to be set before the start, because the start itself already counts one
        // step. At 0.5 the waited time is 0.125 in frame 1 and 0.5 in frame 4, so the call comes
        // in frame 5.
        _clock.InternalTimeScale = scale;
        _service.StartCoroutineDelay(Called, 0.5f);
        Frames(8, 0.25f);
        Assert.Equal(new[] { 1 + framesAfterStart }, _calledAt);
    }

    /// <summary>
    /// With nothing to wait for, the routine runs to its end within the start call. The id it
    /// returns therefore no longer finds a routine, and stopping it must be harmless.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_delay_of_zero_or_less_calls_back_inside_the_start(float delay)
    {
        var go = new SceneObject("target");
        var seen = new List<object>();
        int id = _service.StartCoroutineDelay(go, "data", (g, d) => { seen.Add(g); seen.Add(d); }, delay);
        Assert.Equal(new object[] { go, "data" }, seen);
        Assert.Null(FreeCoroutine.FindCoroutine(id));
        _service.StopCoroutine(id); // already finished: nothing
    }

    [Fact]
    public void A_frozen_timeline_holds_the_wait_and_keeps_the_part_already_waited()
    {
        _service.StartCoroutineDelay(Called, 1f); // 0.25 waited
        Frames(1, 0.25f);                          // 0.5
        _clock.InternalTimeScale = 0f;
        Frames(10, 0.25f);
        Assert.Empty(_calledAt);

        _clock.InternalTimeScale = 1f;             // frame 13: 0.75, frame 14: 1.0, frame 15: ends
        // One frame more than the wait needs, so a second call would show up in the list.
        Frames(4, 0.25f);
        Assert.Equal(new[] { 15 }, _calledAt);
    }

    [Fact]
    public void A_negative_scale_takes_waited_time_back()
    {
        _service.StartCoroutineDelay(Called, 0.5f); // 0.25
        _clock.InternalTimeScale = -1f;
        Frames(1, 0.25f);                           // 0
        _clock.InternalTimeScale = 1f;
        Frames(2, 0.25f);                           // 0.25, 0.5
        Assert.Empty(_calledAt);
        Frames(1, 0.25f);
        Assert.Equal(new[] { 5 }, _calledAt);
    }

    [Fact]
    public void Off_any_timeline_waits_run_in_the_engines_scaled_frame_time()
    {
        // This service is never added to a timeline, so the clock frozen below must not hold it.
        var loose = new VeskarCoroutineTimeline();
        _clock.InternalTimeScale = 0f; // not followed
        Time.TimeScale = 0.5f;
        // The step comes after the engine scale is set, so the frame the wait starts in already
        // has a delta of 0.125. The sum reaches 0.5 in frame 5 and the call follows in frame 6.
        Player.Step(0.25f);                      // frame 2
        loose.StartCoroutineDelay(Called, 0.5f); // 0.125, then 0.125 per frame
        Frames(8, 0.25f);
        Assert.Equal(new[] { 6 }, _calledAt);
    }

    [Fact]
    public void A_stopped_call_never_runs_and_a_paused_one_resumes_where_it_was()
    {
        // The -1 is no frame number, so if the stopped callback ran, the list checks below would
        // fail and show which one it was.
        int stopped = _service.StartCoroutineDelay(() => _calledAt.Add(-1), 0.5f);
        var go = new SceneObject("target");
        int paused = _service.StartCoroutineDelay(go, g => Called(), 0.75f); // 0.25
        _service.StopCoroutine(stopped);
        Frames(1, 0.25f);                                                    // 0.5
        _service.PauseCoroutine(paused);
        // Six paused frames would be ample for the 0.25 still missing, so an empty list shows that
        // the pause holds the wait.
        Frames(6, 0.25f);
        Assert.Empty(_calledAt);

        _service.ResumeCoroutine(paused);                                    // frame 9: 0.75, frame 10: ends
        Frames(3, 0.25f);
        Assert.Equal(new[] { 10 }, _calledAt);
    }

    [Fact]
    public void Pausing_an_unknown_id_logs_the_schedulers_error_and_stop_or_resume_do_nothing()
    {
        _service.StopCoroutine(123456);
        _service.ResumeCoroutine(123456);
        // This must be checked before the pause below, which does log an error for the same id.
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
        _service.PauseCoroutine(123456);
        Assert.Equal(1, Log.Count(LogKind.Error, "Found coroutineRequest [123456] Failed"));
    }

    [Fact]
    public void _Delay_is_a_wait_that_other_routines_yield()
    {
        System.Collections.IEnumerator Waiter()
        {
            yield return _service._Delay(0.75f);
            Called();
        }

        // At half scale each step counts 0.125, so 0.75 takes six steps, in frames 1 to 6. Frame 7
        // finds the wait over and resumes the outer routine in that same step.
        _clock.InternalTimeScale = 0.5f;
        FreeCoroutine.StartCoroutineRequest(Waiter());
        Frames(8, 0.25f);
        Assert.Equal(new[] { 7 }, _calledAt);
    }
}
