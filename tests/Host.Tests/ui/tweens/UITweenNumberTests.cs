// The number tween: counts shown frame by frame in each format with prefix and suffix, counts downwards, equal
// start and end, pause, stops with and without the callback, time scales, and the invariant culture.
using System.Globalization;
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Checks UITweenNumber by reading the label's text after every frame. The constructor sets a time
/// of 1 s and counts finish callbacks in _finished; tests set the ends and format, play, and
/// compare the texts. A frame is 0.25 s and shows the value before its own step, so a 1 s count has
/// its start in the first frame and its end in the fifth.
/// </summary>
public sealed class UITweenNumberTests : UIWorld
{
    private readonly Text _label;
    private readonly UITweenNumber _tween;
    private int _finished;

    public UITweenNumberTests()
    {
        var go = NewObject("gold");
        _label = go.AddComponent<Text>();
        _tween = go.AddComponent<UITweenNumber>();
        _tween.time = 1f;
        _tween.SetFinishCallback(() => _finished++);
    }

    /// <summary>
    /// Reads the text after each frame; what Play itself wrote has to be asserted separately.
    /// </summary>
    private List<string> TextPerFrame(int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            seen.Add(_label.Content);
        }
        return seen;
    }

    /// <summary>
    /// Int cuts the fraction off instead of rounding: 2.5 shows as 2 and 7.5 as 7, in both
    /// directions. The value 7 lies outside the listed types and leaves the number empty between
    /// prefix and suffix. The sixth frame shows that the end value stays.
    /// </summary>
    [Theory]
    [InlineData(UITweenNumber.ValueType.Int, 0f, 10f, new[] { "+0%", "+2%", "+5%", "+7%", "+10%", "+10%" })]
    [InlineData(UITweenNumber.ValueType.Float_One, 0f, 2f, new[] { "+0.0%", "+0.5%", "+1.0%", "+1.5%", "+2.0%", "+2.0%" })]
    [InlineData(UITweenNumber.ValueType.Float_Two, 0f, 1f, new[] { "+0.00%", "+0.25%", "+0.50%", "+0.75%", "+1.00%", "+1.00%" })]
    [InlineData((UITweenNumber.ValueType)7, 0f, 1f, new[] { "+%", "+%", "+%", "+%", "+%", "+%" })]
    // Counting down shows every step on the way (the end value is a bound in the direction of travel).
    [InlineData(UITweenNumber.ValueType.Int, 10f, 0f, new[] { "+10%", "+7%", "+5%", "+2%", "+0%", "+0%" })]
    public void Counts_from_from_to_to_in_the_format_between_prefix_and_suffix(UITweenNumber.ValueType type, float from, float to, string[] expected)
    {
        _tween.valueType = type;
        _tween.from = from;
        _tween.to = to;
        _tween.prefixChar = "+";
        _tween.endFix = "%";
        _tween.Play();

        Assert.Equal(expected, TextPerFrame(6));
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// German formatting would write "1,5", so the point proves that the current culture is not
    /// used. It is restored in finally so that a failing assertion cannot carry it into other
    /// tests.
    /// </summary>
    [Fact]
    public void Numbers_are_written_in_the_invariant_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            _tween.PlayTo(1.5f, 1f, UITweenNumber.ValueType.Float_One, "");
            TextPerFrame(5);
            Assert.Equal("1.5", _label.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Play skips the run when the ends are equal, so code that waits for the callback gets none in
    /// that case. PlayTween takes the full five frames and does call back.
    /// </summary>
    [Fact]
    public void Play_with_equal_ends_shows_to_at_once_without_the_callback()
    {
        _tween.from = _tween.to = 42f;
        _tween.Play();
        Assert.Equal("42", _label.Content);
        TextPerFrame(3);
        Assert.Equal(0, _finished);

        _tween.PlayTween();                              // no checks: counts (to itself) and finishes
        TextPerFrame(5);
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// With 0.5 s each frame is half the way: 0, 50, 100. The time and the end stay stored in the
    /// tween after the call.
    /// </summary>
    [Fact]
    public void PlayTo_sets_the_end_the_time_the_format_and_the_suffix_and_starts_from_from()
    {
        _tween.from = 0f;
        _tween.PlayTo(100f, 0.5f, UITweenNumber.ValueType.Int, " pts");
        Assert.Equal(new[] { "0 pts", "50 pts", "100 pts" }, TextPerFrame(3));
        Assert.Equal((100f, 0.5f), (_tween.to, _tween.time));
    }

    [Fact]
    public void Pause_holds_the_count_and_Stop_keeps_the_text_without_a_callback()
    {
        _tween.to = 100f;
        _tween.Play();
        TextPerFrame(2);                                  // 0, 25
        // The text reads 25 but the count already stands at 50, so 50 is the first text after the
        // pause.
        _tween.pause = true;
        Assert.Equal(new[] { "25", "25" }, TextPerFrame(2));
        _tween.pause = false;
        Assert.Equal(new[] { "50" }, TextPerFrame(1));

        _tween.Stop();
        Assert.Equal(new[] { "50", "50" }, TextPerFrame(2));
        // Started and stopped with no frame in between, so the text keeps its 50 and the following
        // six frames, enough for a whole run, bring no callback.
        _tween.PlayTween();
        _tween.StopTween();
        TextPerFrame(6);
        Assert.Equal(0, _finished);
    }

    /// <summary>
    /// The text jumps to the end without waiting for a frame. Six more frames would expose a second
    /// callback from a run that had not really stopped.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void StopToEnd_shows_to_and_calls_back_only_when_asked(bool send, int calls)
    {
        _tween.to = 100f;
        _tween.Play();
        TextPerFrame(2);
        _tween.StopToEnd(send);
        Assert.Equal("100", _label.Content);
        TextPerFrame(6);
        Assert.Equal(calls, _finished);
    }

    /// <summary>
    /// At half speed the steps are 12.5, shown cut as 12, 25 and 37. A scale of 0 holds the start
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { "0", "12", "25", "37" })]
    [InlineData(0f, new[] { "0", "0", "0", "0" })]
    public void Follows_the_time_scale(float scale, string[] expected)
    {
        Time.TimeScale = scale;
        _tween.to = 100f;
        _tween.Play();
        Assert.Equal(expected, TextPerFrame(4));
    }

    /// <summary>
    /// The start value still gets its one frame before the end and the callback follow together in
    /// the second.
    /// </summary>
    [Fact]
    public void A_zero_time_shows_from_once_then_to()
    {
        _tween.to = 9f;
        _tween.time = 0f;
        _tween.Play();
        Assert.Equal(new[] { "0", "9" }, TextPerFrame(2));
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// The error is logged when the component is added. Play then starts no run at all, so whoever
    /// waits for the finish callback will not get it.
    /// </summary>
    [Fact]
    public void Without_a_label_it_logs_and_Play_does_nothing()
    {
        var bare = NewObject("bare").AddComponent<UITweenNumber>();
        Assert.Equal(1, Log.Count(LogKind.Error, "未添加Text组件"));
        int calls = 0;
        bare.SetFinishCallback(() => calls++);
        bare.to = 5f;
        bare.Play();
        Frames(12, Dt);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// StopToEnd(true) calls back even without a run, which makes it a fair probe. The callback is
    /// set again before the second half, since unloading has already cleared it, and the destroyed
    /// component must have dropped it too.
    /// </summary>
    [Fact]
    public void Unloading_or_destroying_drops_the_callback()
    {
        _tween.UnloadFunction();
        _tween.StopToEnd(true);
        Assert.Equal(0, _finished);

        _tween.SetFinishCallback(() => _finished++);
        EngineObject.DestroyImmediate(_tween);
        _tween.StopToEnd(true);
        Assert.Equal(0, _finished);
    }
}
