// The uniform-scale and rectangle-size tweens: play modes frame by frame (once, yoyo, ping-pong), the completion
// at every leg end, the delay only before the first leg, a mode change mid-chain, reset, reverse and time scales.
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Checks the tweens that change a node's uniform scale and a rectangle's size, and how their legs
/// chain in each play mode. The constructor sets up a half-second leg from 1 to 2, which is two
/// quarter-second frames, and its callback stores the scale found at each completion. Tests choose
/// a mode, play, step frames and compare both the values shown and the values stored. The two lists
/// can differ, because a ping-pong leg completes at one value and shows another in the same frame.
/// </summary>
public sealed class UITweenScaleTests : UIWorld
{
    private readonly SceneObject _go;
    private readonly UITweenScale _tween;
    /// <summary>
    /// Keeps the scale at the moment of the callback and not a bare count, so it proves that the
    /// end value is written before the callback runs.
    /// </summary>
    private readonly List<float> _scaleAtCompletion = new();

    public UITweenScaleTests()
    {
        _go = NewObject("badge");
        _tween = _go.AddComponent<UITweenScale>();
        _tween.from = 1f;
        _tween.to = 2f;
        _tween.time = 0.5f;
        _tween.SetComplete(() => _scaleAtCompletion.Add(_go.Node.LocalScale.x));
        Frame();
    }

    /// <summary>
    /// Reads after each step and insists on exactly equal axes, so a tween that wrote them
    /// separately with different rounding would fail here.
    /// </summary>
    private List<float> ScalePerFrame(int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            Vector3 s = _go.Node.LocalScale;
            Assert.True(s.x == s.y && s.y == s.z, "the scale is uniform");
            seen.Add(s.x);
        }
        return seen;
    }

    // Legs of two frames (0.5 s at 0.25 s a frame); the value listed is the one shown after each frame.
    [Theory]
    [InlineData(LoopModel.Once, true, new[] { 1.5f, 2f, 2f, 2f, 2f, 2f }, new[] { 2f })]
    [InlineData(LoopModel.Once, false, new[] { 1.5f, 1f, 1f, 1f, 1f, 1f }, new[] { 1f })]
    [InlineData(LoopModel.Yoyo, true, new[] { 1.5f, 2f, 1.5f, 1f, 1.5f, 2f }, new[] { 2f, 1f, 2f })]
    [InlineData(LoopModel.Yoyo, false, new[] { 1.5f, 1f, 1.5f, 2f, 1.5f, 1f }, new[] { 1f, 2f, 1f })]
    [InlineData(LoopModel.PingPong, true, new[] { 1.5f, 1f, 1.5f, 1f, 1.5f, 1f }, new[] { 2f, 2f, 2f })]
    [InlineData(LoopModel.PingPong, false, new[] { 1.5f, 2f, 1.5f, 2f, 1.5f, 2f }, new[] { 1f, 1f, 1f })]
    public void Play_modes_chain_legs_frame_by_frame(LoopModel mode, bool forward, float[] shown, float[] atCompletions)
    {
        // Six frames hold three legs, so the chaining modes complete three times and Once
        // completes a single time, then holds. Forward ping-pong shows 1.5, then ends at 2 and
        // restarts at 1 within the second frame: 2 is stored while 1 is shown.
        _tween.modelType = mode;
        if (forward) _tween.PlayForward();
        else _tween.PlayReverse();

        Assert.Equal(forward ? 1f : 2f, _go.Node.LocalScale.x);        // the first value is set inside the call
        AssertFrames(shown, ScalePerFrame(6));
        // Each leg ends exactly at its end value before the completion runs; a ping-pong restart then shows its
        // start value in the same frame.
        AssertFrames(atCompletions, _scaleAtCompletion);
    }

    [Fact]
    public void The_delay_comes_before_the_first_leg_only()
    {
        _tween.modelType = LoopModel.Yoyo;
        _tween.delay = 0.5f;
        // A scale of 3 is outside the 1 to 2 range and marks the frames before the first write.
        _go.Node.LocalScale = new Vector3(3f, 3f, 3f);
        _tween.PlayForward();

        // The delay takes two frames, the second of which already shows the start value. The fifth
        // frame shows 1.5 on the way back; had the delay been repeated, the scale would still be 2
        // there.
        AssertFrames(new[] { 3f, 1f, 1.5f, 2f, 1.5f, 1f }, ScalePerFrame(6));
    }

    [Fact]
    public void Switching_to_Once_mid_chain_stops_at_the_end_of_the_current_leg()
    {
        _tween.modelType = LoopModel.Yoyo;
        _tween.PlayForward();
        ScalePerFrame(3);                                // 1.5, 2, 1.5: inside the reverse leg
        // The mode is consulted when a leg ends, so the reverse leg under way still runs to 1 and
        // completes, and then no other leg follows.
        _tween.modelType = LoopModel.Once;

        AssertFrames(new[] { 1f, 1f, 1f }, ScalePerFrame(3));
        // One completion at 2 from the forward leg and one at 1 from the reverse leg that was
        // running when the mode changed.
        Assert.Equal(2, _scaleAtCompletion.Count);
        Assert.Equal(0, _tween.RoutineCount);
    }

    [Fact]
    public void ResetToBegin_on_a_running_chain_shows_the_start_and_stops_everything()
    {
        _tween.modelType = LoopModel.PingPong;
        _tween.PlayForward();
        // Shows 1.5, 1 and 1.5: one leg has completed and the second is halfway when the reset
        // comes.
        ScalePerFrame(3);
        _tween.ResetToBegin();

        Assert.Equal(1f, _go.Node.LocalScale.x);
        AssertFrames(new[] { 1f, 1f, 1f }, ScalePerFrame(3));
        // The one entry is from the leg that ended before the reset; the interrupted leg adds
        // none.
        Assert.Single(_scaleAtCompletion);
    }

    [Theory]
    [InlineData(0.5f, new[] { 1.25f, 1.5f, 1.75f, 2f })]
    [InlineData(0f, new[] { 1f, 1f, 1f, 1f })]
    public void Follows_the_time_scale(float scale, float[] expected)
    {
        Time.TimeScale = scale;
        // The new scale has to be in force for a whole frame before the play call, which steps by
        // the time of the last frame run.
        Frame();
        _tween.PlayForward();
        // At half speed a frame is 0.125 s, a quarter of the half-second leg, so the scale grows
        // by 0.25 a frame and reaches 2 on the fourth.
        AssertFrames(expected, ScalePerFrame(4));
    }

    [Fact]
    public void A_zero_time_yoyo_takes_one_frame_per_leg()
    {
        _tween.time = 0f;
        _tween.modelType = LoopModel.Yoyo;
        _tween.PlayForward();
        // A leg without duration still waits for a frame, so an endless yoyo of such legs hands
        // control back each frame and does not loop inside one call.
        AssertFrames(new[] { 2f, 1f, 2f }, ScalePerFrame(3));
        AssertFrames(new[] { 2f, 1f, 2f }, _scaleAtCompletion);
    }

    [Fact]
    public void Deactivating_the_object_ends_a_chain_without_a_callback()
    {
        _tween.modelType = LoopModel.Yoyo;
        _tween.PlayForward();
        ScalePerFrame(1);
        _go.SetActive(false);
        // Reactivating does not restart the chain; the four frames that follow are enough for two
        // legs and still bring no callback.
        _go.SetActive(true);
        ScalePerFrame(4);
        Assert.Empty(_scaleAtCompletion);
        Assert.Equal(1.5f, _go.Node.LocalScale.x, 4);    // the scale tweens set nothing when disabled
    }

    [Fact]
    public void The_rectangle_size_tween_chains_like_the_scale_and_changes_only_the_size()
    {
        var go = NewObject("frame");
        // The rectangle has to be there before the tween is added, since the tween looks it up
        // while being added, as the next check shows.
        var rect = go.AddComponent<RectNode>();
        var sizer = go.AddComponent<UITweenImageScale>();
        Assert.Same(rect, sizer.rect);
        sizer.from = new Vector2(100f, 50f);
        sizer.to = new Vector2(200f, 150f);
        sizer.time = 0.5f;
        sizer.modelType = LoopModel.Yoyo;
        int calls = 0;
        sizer.SetComplete(() => calls++);
        Frame();

        sizer.PlayForward();
        var widths = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Frame();
            widths.Add(rect.SizeDelta.x);
        }
        // Two frames out and two back make two completed legs, which is the call count checked
        // below.
        AssertFrames(new[] { 150f, 200f, 150f, 100f }, widths);
        Assert.Equal(new Vector2(100f, 50f), rect.SizeDelta);
        // An untouched local scale shows that the size is changed through the rectangle and not by
        // scaling the node.
        Assert.Equal((2, Vector3.One), (calls, go.Node.LocalScale));

        // The yoyo would go on by itself, so the reset has to end its routine.
        sizer.ResetToBegin();
        Assert.Equal(0, sizer.RoutineCount);
    }

    [Fact]
    public void The_rectangle_size_tween_without_a_rectangle_logs_and_its_legs_change_nothing()
    {
        var go = NewObject("plain");
        var sizer = go.AddComponent<UITweenImageScale>();
        // The error is logged while the component is being added, before any frame or play call.
        Assert.Equal(1, Log.Count(LogKind.Error, "未找到组件RectTransform"));
        int calls = 0;
        sizer.time = 0.5f;
        sizer.SetComplete(() => calls++);
        Frame();
        sizer.PlayForward();
        Frames(3, Dt);
        // The leg still runs its time and reports its end although it has nothing to resize, so a
        // caller waiting for the callback is not left hanging.
        Assert.Equal(1, calls);
        // The tween does not add the rectangle it misses; the node stays a plain one.
        Assert.IsNotType<RectNode>(go.Node);
    }
}
