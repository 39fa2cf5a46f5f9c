// The alpha tween, frame by frame: fade, delay, pause, restart and reset, jump to the end, the splash's chaining
// from the completion, curves that overshoot, time scales and a zero duration.
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Checks UITweenCanvasGroupAlpha by reading the group's alpha after every frame. The constructor
/// sets up a fade from 0 to 1 in 1 s with a counted completion, and tests change what they need
/// before playing. A frame is 0.25 s and shows the progress reached before its own step is added,
/// so such a fade reads 0, 0.25, 0.5, 0.75, 1 and takes five frames. Many expected arrays follow
/// from that one-frame lag.
/// </summary>
public sealed class UITweenCanvasGroupAlphaTests : UIWorld
{
    private readonly CanvasGroup _group;
    private readonly UITweenCanvasGroupAlpha _tween;
    private int _completions;

    public UITweenCanvasGroupAlphaTests()
    {
        var go = NewObject("panel");
        _group = go.AddComponent<CanvasGroup>();
        _tween = go.AddComponent<UITweenCanvasGroupAlpha>();
        _tween.from = 0f;
        _tween.to = 1f;
        _tween.time = 1f;
        _tween.SetComplete(() => _completions++);
    }

    /// <summary>
    /// Samples after each frame, so the first entry is the alpha after one frame and not the one
    /// Play left behind.
    /// </summary>
    private List<float> AlphaPerFrame(int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            seen.Add(_group.Alpha);
        }
        return seen;
    }

    /// <summary>
    /// The three modes give the same result: one pass and one completion. Two frames beyond the end
    /// would reveal a loop or a way back.
    /// </summary>
    [Theory]
    [InlineData(LoopModel.Once)]
    [InlineData(LoopModel.Yoyo)]
    [InlineData(LoopModel.PingPong)]
    public void Fades_once_from_the_progress_before_each_step_whatever_the_play_mode(LoopModel mode)
    {
        _tween.modelType = mode;
        _tween.Play();

        Assert.Equal(0f, _group.Alpha);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f }, AlphaPerFrame(7));
        Assert.Equal(1, _completions);
    }

    /// <summary>
    /// A delay of 0.5 s uses up two frames. The second one only ends the delay, the third shows
    /// progress 0 and the fourth the first quarter.
    /// </summary>
    [Fact]
    public void The_delay_holds_the_alpha_and_the_frame_it_runs_out_in_does_not_move_it()
    {
        // A starting alpha other than from proves that playing shows from at once, even while the
        // delay still runs.
        _group.Alpha = 0.5f;
        _tween.delay = 0.5f;
        _tween.PlayForward();

        Assert.Equal(new[] { 0f, 0f, 0f, 0.25f }, AlphaPerFrame(4));
    }

    /// <summary>
    /// The second Play discards the progress and loads the delay again: one frame of delay, then 0,
    /// 0.25 and so on up to 1 in the sixth. The run that was cut short adds no completion.
    /// </summary>
    [Fact]
    public void Play_while_running_restarts_from_from_with_the_delay_and_completes_once()
    {
        _tween.delay = 0.25f;
        _tween.Play();
        AlphaPerFrame(3);                     // delay, 0, 0.25
        _tween.Play();

        Assert.Equal(0f, _group.Alpha);
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.5f, 0.75f, 1f }, AlphaPerFrame(6));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void ReStart_freezes_without_a_callback_and_PlayTween_continues_from_the_same_progress()
    {
        _tween.Play();
        AlphaPerFrame(3);                     // 0, 0.25, 0.5
        _tween.ReStart();
        Assert.Equal(new[] { 0.5f, 0.5f }, AlphaPerFrame(2));

        // The last frame showed 0.5 but had already moved the progress on to 0.75, so that is the
        // first value after continuing.
        _tween.PlayTween();
        Assert.Equal(new[] { 0.75f, 1f }, AlphaPerFrame(2));
        Assert.Equal(1, _completions);
    }

    /// <summary>
    /// A reset does not change whether the tween runs. The running one carries on from 0, the
    /// stopped one shows 0 and stays there, and neither reset calls back.
    /// </summary>
    [Fact]
    public void ResetToBegin_starts_a_running_fade_over_and_only_shows_from_on_a_stopped_one()
    {
        _tween.Play();
        AlphaPerFrame(3);
        _tween.ResetToBegin();
        Assert.Equal(new[] { 0f, 0.25f }, AlphaPerFrame(2));

        _tween.StopTween();
        _tween.ResetToBegin();
        Assert.Equal(new[] { 0f, 0f }, AlphaPerFrame(2));
        Assert.Equal(0, _completions);
    }

    /// <summary>
    /// The jump works without a preceding Play and calls back each time. In the second half it also
    /// ends the running fade, otherwise the following frames would drop below 0.8.
    /// </summary>
    [Fact]
    public void JumpToComplete_ends_at_to_and_calls_back_also_when_idle()
    {
        _tween.to = 0.8f;
        _tween.JumpToComplete();
        Assert.Equal((0.8f, 1), (_group.Alpha, _completions));

        _tween.Play();
        AlphaPerFrame(2);
        _tween.JumpToComplete();
        Assert.Equal(new[] { 0.8f, 0.8f }, AlphaPerFrame(2));
        Assert.Equal(2, _completions);
    }

    [Fact]
    public void Puase_holds_the_delay_until_Resume_and_ResumeDelay_reloads_it()
    {
        _tween.delay = 0.25f;
        _tween.Play();
        _tween.Puase();
        AlphaPerFrame(3);
        _tween.Resume();
        Assert.Equal(new[] { 0f, 0f, 0.25f }, AlphaPerFrame(3));   // the whole delay is still there

        // The progress already stands at 0.5 here. ResumeDelay(0.5f) puts two frames of delay in
        // front of it, which hold 0.25, and the fade then goes on from 0.5 instead of starting
        // over.
        _tween.Puase();
        _tween.ResumeDelay(0.5f);
        Assert.Equal(new[] { 0.25f, 0.25f, 0.5f }, AlphaPerFrame(3));
    }

    [Fact]
    public void A_completion_that_plays_again_shows_the_new_from_at_once_and_fades_from_the_next_frame()
    {
        // The splash: fade in, then fade out on the same component from inside the completion.
        var phases = new List<string>();
        _tween.SetComplete(() =>
        {
            phases.Add("in " + _group.Alpha);
            _tween.from = 1f;
            _tween.to = 0f;
            // The completion is replaced while it is running, so the end of the second fade logs
            // "out" and does not start a third.
            _tween.SetComplete(() => phases.Add("out " + _group.Alpha));
            _tween.PlayForward();
            phases.Add("restarted " + _group.Alpha);
        });
        _tween.PlayForward();

        // The fifth frame shows 1 and runs the completion. The alpha is 1 again before that frame
        // is over, so no frame shows a jump to another value.
        AlphaPerFrame(5);
        Assert.Equal(new[] { "in 1", "restarted 1" }, phases);
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, AlphaPerFrame(5));
        Assert.Equal(new[] { "in 1", "restarted 1", "out 0" }, phases);
    }

    /// <summary>
    /// The curve peaks at 2 halfway, which would give 0.2 + 0.4 × 2 = 1.0; the result is held at
    /// 0.6. With the curve switched off the second frame is linear: 0.2 + 0.4 × 0.25 = 0.3.
    /// </summary>
    [Fact]
    public void A_curve_in_use_eases_and_one_that_overshoots_never_passes_to()
    {
        _tween.from = 0.2f;
        _tween.to = 0.6f;
        _tween.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 2f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        _tween.IsUseAnimationCurve = true;
        _tween.Play();

        List<float> seen = AlphaPerFrame(5);
        Assert.All(seen, a => Assert.InRange(a, 0.2f, 0.6f));
        Assert.Equal(0.6f, seen[2]);                                // the curve's peak of 2 is cut at the end value

        _tween.IsUseAnimationCurve = false;                          // the curve is ignored: linear
        _tween.Play();
        Assert.Equal(0.3f, AlphaPerFrame(2)[1], 5);
    }

    /// <summary>
    /// Scaled time drives the progress: half speed gives steps of 0.125, and a scale of 0 keeps the
    /// fade at its start without ending it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f })]
    [InlineData(0f, new[] { 0f, 0f, 0f, 0f, 0f })]
    public void Follows_the_time_scale(float scale, float[] expected)
    {
        Time.TimeScale = scale;
        _tween.Play();
        Assert.Equal(expected, AlphaPerFrame(5));
        Assert.Equal(0, _completions);
    }

    /// <summary>
    /// Even with no duration, from stays visible for one frame, because the step is added only
    /// after showing the progress.
    /// </summary>
    [Fact]
    public void A_zero_time_shows_from_then_to_with_the_callback_on_the_next_frame()
    {
        _tween.time = 0f;
        _tween.Play();
        Assert.Equal(new[] { 0f, 1f }, AlphaPerFrame(2));
        Assert.Equal(1, _completions);

        // With paused time the progress is not a number, which also ends the fade.
        Time.TimeScale = 0f;
        _tween.Play();
        Assert.Equal(new[] { 0f, 1f }, AlphaPerFrame(2));
        Assert.Equal(2, _completions);
    }

    /// <summary>
    /// The first frame starts the automatic fade and shows 1; the next one is half of its 0.5 s and
    /// shows 0.5.
    /// </summary>
    [Fact]
    public void Auto_play_plays_when_started_and_PlayParam_sets_everything()
    {
        var go = NewObject("auto");
        var group = go.AddComponent<CanvasGroup>();
        var auto = go.AddComponent<UITweenCanvasGroupAlpha>();
        auto.isAutoPlay = true;
        auto.from = 1f;
        auto.to = 0f;
        auto.time = 0.5f;
        Frame();
        Assert.Equal(0.5f, Frame2(group));

        int calls = 0;
        // The callback passed here takes the place of the one from the constructor, so calls goes
        // up and _completions does not.
        _tween.PlayParam(1f, 0.5f, 0.5f, 0f, () => calls++);
        Assert.Equal(new[] { 1f, 0.75f, 0.5f }, AlphaPerFrame(3));
        Assert.Equal((1, 0), (calls, _completions));
        Assert.Null(auto.curve);                                  // its own start handler makes no default curve

        float Frame2(CanvasGroup g)
        {
            Frame();
            return g.Alpha;
        }
    }

    /// <summary>
    /// The missing group is logged once, as soon as the component is added. Callers can still rely
    /// on the completion: 0.5 s needs three frames because of the lag.
    /// </summary>
    [Fact]
    public void Without_a_canvas_group_it_logs_and_still_runs_its_progress_and_callbacks()
    {
        var bare = NewObject("bare").AddComponent<UITweenCanvasGroupAlpha>();
        Assert.Equal(1, Log.Count(LogKind.Error, "未添加CanvasGroup组件"));

        int calls = 0;
        bare.time = 0.5f;
        bare.SetComplete(() => calls++);
        bare.Play();
        Frames(3, Dt);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// JumpToComplete is used as the probe since it calls back even when idle. It is called on the
    /// destroyed component too, so the callback must have been dropped by the destruction itself.
    /// </summary>
    [Fact]
    public void Destroying_or_unloading_drops_the_completion()
    {
        _tween.UnloadFunction();
        _tween.JumpToComplete();
        Assert.Equal(0, _completions);

        var other = NewObject("other").AddComponent<UITweenCanvasGroupAlpha>();
        int calls = 0;
        other.SetComplete(() => calls++);
        EngineObject.DestroyImmediate(other);
        other.JumpToComplete();
        Assert.Equal(0, calls);
    }
}
