// Delayed callbacks in scaled frame time: the frame they run in, a zero delay, stop, pause and resume.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Core.Routines;

/// <summary>
/// Checks delayed callbacks by the frame number that Called writes to _calledAt. Most tests use
/// steps of 0.25, which floats hold exactly, so sums such as 0.75 and 1.0 land on the limit without
/// rounding. Tests that count frames take one Player.Step first, because the delay counts the delta
/// of the frame it starts in.
/// </summary>
public sealed class NormalFreeCoroutineHelperTests : HostWorld
{
    private readonly NormalFreeCoroutineHelper _helper = new();
    private readonly List<int> _calledAt = new();

    private void Called() => _calledAt.Add(Time.FrameCount);

    [Theory]
    // The start frame's own time counts: 0.25 is waited at the start, then 0.25 per frame.
    [InlineData(1.0f, 1.0f, 4)]
    [InlineData(1.0f, 0.5f, 8)]
    [InlineData(0.6f, 1.0f, 3)]
    [InlineData(0.5f, 2.0f, 1)]
    public void The_callback_runs_in_the_first_frame_after_the_scaled_time_has_passed(float delay, float scale, int framesAfterStart)
    {
        // Set before the step so that the start frame is scaled too. With delay 0.5 and scale 2,
        // the start counts 0.5 and the callback comes one frame later.
        Time.TimeScale = scale;
        Player.Step(0.25f);                 // frame 1: the frame the delay starts in
        _helper.StartCoroutineDelay(Called, delay);
        Frames(12, 0.25f);
        Assert.Equal(new[] { 1 + framesAfterStart }, _calledAt);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_calls_back_before_the_id_is_returned(float delay)
    {
        int id = _helper.StartCoroutineDelay(Called, delay);
        Assert.Equal(new[] { 0 }, _calledAt);
        // The request has already completed by the time its id is returned, so that id can't be
        // used to stop or pause it.
        Assert.Null(FreeCoroutine.FindCoroutine(id));
    }

    [Fact]
    public void The_object_and_data_forms_pass_their_arguments()
    {
        var go = new SceneObject("target");
        var seen = new List<object>();
        _helper.StartCoroutineDelay(go, g => seen.Add(g), 0f);
        _helper.StartCoroutineDelay(go, "data", (g, d) => { seen.Add(g); seen.Add(d); }, 0f);
        Assert.Equal(new object[] { go, go, "data" }, seen);
    }

    [Fact]
    public void A_stopped_call_never_runs_and_a_paused_one_waits_for_resume()
    {
        Player.Step(0.25f);
        int stopped = _helper.StartCoroutineDelay(() => _calledAt.Add(-1), 0.5f);
        int paused = _helper.StartCoroutineDelay(Called, 0.5f);
        _helper.StopCoroutine(stopped);
        _helper.PauseCoroutine(paused);
        Frames(8, 0.25f);
        Assert.Empty(_calledAt);

        _helper.ResumeCoroutine(paused);
        Frames(2, 0.25f);
        // The start in frame 1 counted 0.25, and the pause lasts through frame 9. Frame 10 brings
        // the count to 0.5 and frame 11 makes the call, so time counted before the pause is kept.
        Assert.Equal(new[] { 11 }, _calledAt);
    }

    [Fact]
    public void _Delay_is_a_routine_other_routines_yield_to_wait()
    {
        System.Collections.IEnumerator Waiter()
        {
            yield return _helper._Delay(0.75f);
            Called();
        }

        Player.Step(0.25f);
        FreeCoroutine.StartCoroutineRequest(Waiter());
        Frames(5, 0.25f);
        // The count is 0.25 in frame 1, 0.5 in frame 2 and 0.75 in frame 3. Frame 4 ends the
        // delay, and the waiting routine goes on in that same frame.
        Assert.Equal(new[] { 4 }, _calledAt);
    }
}
