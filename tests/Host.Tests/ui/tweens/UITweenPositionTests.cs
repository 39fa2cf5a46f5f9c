// The two position tweens: legs set their first value inside the play call, end exactly at their end value and
// complete once; delay, reverse, curves, concurrent legs, reset, disabling and deactivation, moving markers.
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Checks two tweens against a simulated frame loop: one moves between fixed local points, the
/// other between two marker nodes in world space. The constructor builds a one-second leg from A to
/// B with a counting callback, and a test then plays it, steps frames and compares positions. A
/// frame is a quarter second here, so an undisturbed leg shows 25, 50, 75 and 100. The value
/// written inside the play call has to be read before the first frame, because the per-frame helper
/// samples after stepping.
/// </summary>
public sealed class UITweenPositionTests : UIWorld
{
    private static readonly Vector3 A = new(0f, 0f, 0f);
    /// <summary>
    /// The y part differs from A as well, so comparing whole vectors also covers the axis that
    /// XPerFrame leaves out.
    /// </summary>
    private static readonly Vector3 B = new(100f, 40f, 0f);

    private readonly SceneObject _go;
    private readonly UITweenPosition _tween;
    /// <summary>
    /// Starts at zero in every test, because xUnit creates a new instance of the class for each
    /// case.
    /// </summary>
    private int _completions;

    public UITweenPositionTests()
    {
        _go = NewObject("arrow");
        _tween = _go.AddComponent<UITweenPosition>();
        _tween.from = A;
        _tween.to = B;
        _tween.time = 1f;
        _tween.SetComplete(() => _completions++);
        Frame();                                   // a frame has run: play calls made now step by its time
    }

    /// <summary>
    /// Steps first and reads afterwards, so entry 0 is the position after one frame. What the play
    /// call itself wrote is not in the list.
    /// </summary>
    private List<float> XPerFrame(int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            seen.Add(_go.Node.LocalPosition.x);
        }
        return seen;
    }

    [Fact]
    public void PlayForward_sets_from_at_once_reaches_to_after_its_time_and_completes_once()
    {
        // Lies off the path from A to B, so finding A right after the call proves that the call
        // wrote it and not a later frame.
        _go.Node.LocalPosition = new Vector3(-7f, -7f, -7f);
        _tween.PlayForward();

        Assert.Equal(A, _go.Node.LocalPosition);
        // The fifth frame comes after the leg has ended and shows that the value holds; the count
        // below would catch a second completion in it.
        AssertFrames(new[] { 25f, 50f, 75f, 100f, 100f }, XPerFrame(5));
        Assert.Equal(B, _go.Node.LocalPosition);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void PlayReverse_runs_from_to_back_to_from()
    {
        _tween.PlayReverse();
        Assert.Equal(B, _go.Node.LocalPosition);
        AssertFrames(new[] { 75f, 50f, 25f, 0f }, XPerFrame(4));
        Assert.Equal((A, 1), (_go.Node.LocalPosition, _completions));
    }

    [Fact]
    public void A_delay_is_waited_in_scaled_seconds_before_the_first_value()
    {
        // An x of -1 is outside the 0 to 100 range, so it marks frames in which the tween has
        // written nothing yet.
        _go.Node.LocalPosition = new Vector3(-1f, 0f, 0f);
        _tween.delay = 0.5f;
        _tween.PlayForward();

        Assert.Equal(-1f, _go.Node.LocalPosition.x);
        // Half a second is two frames: the first still waits, the second ends the delay and shows
        // the start value 0, and the third makes the first quarter step to 25.
        AssertFrames(new[] { -1f, 0f, 25f }, XPerFrame(3));

        Time.TimeScale = 0f;
        // Stops the leg that is still running at 25. Otherwise two legs would be alive, and the
        // old one would write over the marker value set next.
        _tween.ResetToBegin();
        _go.Node.LocalPosition = new Vector3(-1f, 0f, 0f);
        _tween.PlayForward();
        AssertFrames(new[] { -1f, -1f, -1f }, XPerFrame(3));      // paused time never ends the delay
    }

    [Theory]
    [InlineData(0.5f, new[] { 12.5f, 25f, 37.5f, 50f })]
    [InlineData(0f, new[] { 0f, 0f, 0f, 0f })]
    public void Follows_the_time_scale(float scale, float[] expected)
    {
        Time.TimeScale = scale;
        // Runs one frame under the new scale before playing; the play call steps by the last
        // frame's time, which would otherwise be the constructor's unscaled one.
        Frame();
        _tween.PlayForward();
        // At half speed a frame is worth 0.125 s, or 12.5 of 100. Four frames cover half the leg,
        // which is why no completion is expected in either case.
        AssertFrames(expected, XPerFrame(4));
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void A_curve_above_one_stops_the_value_at_the_end_value()
    {
        // Rises to 1.5 at half time and falls back to 1, so without a limit the second frame would
        // show 150.
        _tween.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1.5f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        _tween.PlayForward();
        List<float> seen = XPerFrame(4);
        Assert.All(seen, x => Assert.InRange(x, 0f, 100f));
        // Index 1 is the value at half time, where the curve gives 1.5 and the position must still
        // be exactly the end value.
        Assert.Equal(100f, seen[1], 3);
    }

    [Fact]
    public void Start_gives_a_tween_without_a_curve_the_straight_one_and_auto_plays()
    {
        var go = NewObject("auto");
        // The start value is left unset and is expected to be zero, so -5 reveals whether the leg
        // has written its first value.
        go.Node.LocalPosition = new Vector3(-5f, 0f, 0f);
        var auto = go.AddComponent<UITweenPosition>();
        auto.isAutoPlay = true;
        auto.to = B;
        auto.time = 0.5f;
        Frame();
        Assert.NotNull(auto.curve);
        // Half the time giving half the value is what identifies the filled-in curve as the
        // straight one.
        Assert.Equal(0.5f, auto.curve!.Evaluate(0.5f), 5);
        Assert.Equal(Vector3.Zero, go.Node.LocalPosition);       // the leg began in the start call
        // The half-second leg needs two frames; the third shows that the end value holds.
        Frames(3, Dt);
        Assert.Equal(B, go.Node.LocalPosition);
    }

    [Fact]
    public void Two_play_calls_run_two_legs_and_ResetToBegin_stops_both_without_a_callback()
    {
        _tween.PlayForward();
        Frame();
        _tween.PlayForward();                     // the first leg is not stopped
        Frame();
        // Each play call adds a routine of its own, and both write to the same position until they
        // end or are stopped.
        Assert.Equal(2, _tween.RoutineCount);

        _tween.ResetToBegin();
        Assert.Equal((A, 0), (_go.Node.LocalPosition, _tween.RoutineCount));
        // Six frames are longer than either leg had left, so a leg that survived the reset would
        // move the object or raise the count.
        XPerFrame(6);
        Assert.Equal((A, 0), (_go.Node.LocalPosition, _completions));
    }

    [Fact]
    public void Deactivating_mid_leg_places_the_object_at_to_and_the_leg_never_completes()
    {
        _tween.PlayForward();
        XPerFrame(2);
        _go.SetActive(false);
        // Two frames in, the leg stood at x = 50. The jump to the end comes from the disabling
        // itself, with no frame in between.
        Assert.Equal(B, _go.Node.LocalPosition);

        _go.SetActive(true);
        // Moves the object away from the end value, so that a leg which resumed after reactivation
        // would be seen.
        _go.Node.LocalPosition = A;
        XPerFrame(6);
        Assert.Equal((A, 0), (_go.Node.LocalPosition, _completions));
    }

    [Fact]
    public void Disabling_only_the_component_sets_to_and_leaves_the_leg_running()
    {
        _tween.PlayForward();
        XPerFrame(1);
        _tween.Enabled = false;
        Assert.Equal(B, _go.Node.LocalPosition);
        // The jump to the end lasts only until the next frame: the leg goes on from its own
        // elapsed time (25 before the disabling) and writes 50 over it.
        AssertFrames(new[] { 50f, 75f, 100f }, XPerFrame(3));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_zero_time_shows_the_start_then_ends_on_the_next_frame()
    {
        _tween.time = 0f;
        _tween.PlayForward();
        // Even with no duration the end value waits for a frame, so the start is visible between
        // the call and that frame.
        Assert.Equal(A, _go.Node.LocalPosition);
        AssertFrames(new[] { 100f }, XPerFrame(1));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void The_marker_tween_follows_moving_markers_and_ends_on_the_end_marker()
    {
        var start = NewObject("start").Node;
        var end = NewObject("end").Node;
        end.Position = new Vector3(100f, 0f, 0f);
        var go = NewObject("mover");
        var tween = go.AddComponent<UITWeenPositionTransform>();
        tween.from = start;
        tween.to = end;
        tween.time = 1f;
        int calls = 0;
        tween.SetComplete(() => calls++);

        tween.PlayForward();
        Assert.Equal(Vector3.Zero, go.Node.Position);
        Frame();                                       // 25
        end.Position = new Vector3(200f, 0f, 0f);
        Frame();                                       // halfway to the moved marker
        // Half of the marker's new distance of 200. An end point read once in the play call would
        // give 50 here.
        Assert.Equal(100f, go.Node.Position.x, 3);
        Frames(3, Dt);
        Assert.Equal((end.Position, 1), (go.Node.Position, calls));

        // In reverse the leg opens on the end marker, while the reset below still goes to the
        // start marker whichever way the leg ran.
        tween.PlayReverse();
        Assert.Equal(end.Position, go.Node.Position);
        tween.ResetToBegin();
        Assert.Equal(start.Position, go.Node.Position);
    }

    [Fact]
    public void A_missing_marker_ends_the_leg_without_a_callback_and_leaves_the_position()
    {
        var start = NewObject("start").Node;
        var end = NewObject("end").Node;
        end.Position = new Vector3(100f, 0f, 0f);
        var go = NewObject("mover");
        var tween = go.AddComponent<UITWeenPositionTransform>();
        tween.from = start;
        tween.to = end;
        tween.time = 1f;
        int calls = 0;
        tween.SetComplete(() => calls++);

        tween.PlayForward();
        Frame();
        // Removes the marker in mid-leg, after one step. The position is stored before another
        // frame runs, so any later write by the leg would differ from it.
        EngineObject.DestroyImmediate(end.SceneObject);
        Vector3 stopped = go.Node.Position;
        Frames(5, Dt);
        // A routine count of zero shows that the leg ended by itself and is not merely idling
        // while it waits for a marker.
        Assert.Equal((stopped, 0, 0), (go.Node.Position, calls, tween.RoutineCount));

        tween.Enabled = false;                            // disable handler: no end marker, nothing moves
        tween.from = null;
        tween.ResetToBegin();
        Assert.Equal(stopped, go.Node.Position);
    }
}
