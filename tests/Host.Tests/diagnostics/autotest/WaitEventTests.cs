// The test waits at the end of each frame: which reported events end which waits, and the time-outs.
using Engine;
using Host.Tests.Support;
using Yrn.AutoTest;

namespace Host.Tests.Diagnostics.AutoTest;

/// <summary>
/// Drives WaitEvent and WaitAnyEvent by stepping frames by hand and reading keepWaiting between
/// them. Both classes keep their waits and reported events in static state, so it is reset before
/// and after each test, and an AutoTestModule is put in the scene before any wait is made. Reporter
/// lets a test run code inside a frame's Update, where the order of reporting and waiting matters.
/// </summary>
public sealed class WaitEventTests : HostWorld
{
    public WaitEventTests()
    {
        WaitEvent.ResetAll();
        WaitAnyEvent.ResetAll();
        new SceneObject("AutoTest").AddComponent<AutoTestModule>();
    }

    public override void Dispose()
    {
        WaitEvent.ResetAll();
        WaitAnyEvent.ResetAll();
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_reported_in_the_frame_a_wait_is_made_ends_it_at_the_end_of_that_frame(bool reportedFirst)
    {
        WaitEvent? wait = null;
        var probe = new SceneObject("probe").AddComponent<Reporter>()!;
        probe.Act = () =>
        {
            if (reportedFirst) WaitEvent.CacheEvent("ready");
            wait = new WaitEvent("ready", 5);
            if (!reportedFirst) WaitEvent.CacheEvent("ready");
            // Clears itself so that the action runs in one frame only.
            probe.Act = null;
        };
        // Whichever came first, the event is still held when the frame ends, so both orders must
        // end the wait.
        Frames(1);
        Assert.False(wait!.keepWaiting);
        Assert.Equal(0, WaitEvent.PendingCount);
    }

    [Fact]
    public void An_event_no_wait_was_pending_for_is_forgotten_at_the_end_of_its_frame()
    {
        WaitEvent.CacheEvent("early");
        Frames(1);
        // The first report was dropped when its frame ended, so this wait needs the second one.
        var wait = new WaitEvent("early", 5);
        Frames(1);
        Assert.True(wait.keepWaiting);
        WaitEvent.CacheEvent("early");
        Frames(1);
        Assert.False(wait.keepWaiting);
    }

    [Fact]
    public void A_wait_fails_once_its_time_out_has_passed_with_a_message_that_starts_with_the_time_out()
    {
        var wait = new WaitEvent("never", 5);
        // Fifty steps of 0.1 s reach about 5 s, which does not yet exceed the limit; two more make
        // 5.2 s.
        Frames(50, 0.1f);
        Assert.True(wait.keepWaiting);
        Frames(2, 0.1f);
        // The time-out surfaces as an exception from reading keepWaiting, and the failed wait
        // still counts as pending afterwards.
        var failure = Assert.Throws<TimeoutException>(() => wait.keepWaiting);
        Assert.Equal("5 seconds timeout for event:never", failure.Message);
        Assert.Equal(1, WaitEvent.PendingCount);
    }

    [Fact]
    public void A_wait_for_any_of_several_events_ends_with_the_first_and_keeps_its_events_apart_from_the_single_waits()
    {
        var any = new WaitAnyEvent("{\"eventNames\": [\"won\", \"lost\"]}", 5);
        var single = new WaitEvent("lost", 5);
        // Both waits name "lost", but it is reported to WaitAnyEvent alone, so the single wait has
        // to go on.
        WaitAnyEvent.CacheEvent("lost");
        Frames(1);
        Assert.False(any.keepWaiting);
        Assert.True(single.keepWaiting);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"names\": [\"won\"]}")]
    [InlineData("not json")]
    public void A_wait_for_any_without_event_names_is_never_ended_by_an_event_and_fails_at_its_time_out(string json)
    {
        var any = new WaitAnyEvent(json, 1);
        // An absent property, a wrong property and invalid JSON all give an empty list instead of
        // a throwing constructor.
        Assert.Empty(any.EventNames);
        WaitAnyEvent.CacheEvent("won");
        Frames(12, 0.1f);
        var failure = Assert.Throws<TimeoutException>(() => any.keepWaiting);
        Assert.StartsWith("1 seconds timeout for event:", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_routine_suspended_on_a_wait_resumes_the_frame_after_the_one_its_event_came_in()
    {
        var host = new SceneObject("host").AddComponent<Reporter>()!;
        // Both start at -1, so if nothing ran the last check would compare 0 with -1 and fail.
        int resumedAt = -1, reportedAt = -1;
        host.StartRoutine(Waiting());
        // Gives the routine time to reach its yield before the event is reported.
        Frames(2);
        host.Act = () =>
        {
            reportedAt = Time.FrameCount;
            WaitEvent.CacheEvent("go");
            host.Act = null;
        };
        Frames(3);
        Assert.Equal(reportedAt + 1, resumedAt);

        System.Collections.IEnumerator Waiting()
        {
            yield return new WaitEvent("go", 10);
            resumedAt = Time.FrameCount;
        }
    }

    private sealed class Reporter : Behaviour
    {
        public Action? Act;

        protected override void Update() => Act?.Invoke();
    }
}
