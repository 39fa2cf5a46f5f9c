// The fill tweens: key events fire once per run in the order added, equal ends set the fill at once, stops with
// and without the callback, a falling fill shows its way down, and the fraction tween's reverse leg and stop.
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Checks two fill tweens: UITweenImageFillAmount, which counts in percent from 0 to 100, and
/// UITweenImageFillAmount2, which works with fractions from 0 to 1. The first is shared through the
/// constructor, and its key events and finish callback write into _log, so one list shows both
/// their order and their number. Fills steps the frames of 0.25 s and reads the image after each.
/// </summary>
public sealed class UITweenImageFillAmountTests : UIWorld
{
    private readonly Image _image;
    private readonly UITweenImageFillAmount _fill;
    private readonly List<string> _log = new();

    /// <summary>
    /// The frame at the end lets the automatic first play pass. Its ends are equal, so it logs
    /// nothing and the tests begin with an empty _log.
    /// </summary>
    public UITweenImageFillAmountTests()
    {
        var go = NewObject("bar");
        _image = go.AddComponent<Image>();
        _fill = go.AddComponent<UITweenImageFillAmount>();
        _fill.time = 1f;
        _fill.onFinished = () => _log.Add("done");
        Frame(); // start plays with from = to = 0
    }

    private List<float> Fills(int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Frame();
            seen.Add(_image.FillAmount);
        }
        return seen;
    }

    /// <summary>
    /// Keys fire when the count reaches their value, so 25 comes before 50 although it was added
    /// later; the two at 50 keep the order in which they were added. The key at the end value of
    /// 100 does not fire.
    /// </summary>
    [Fact]
    public void Keys_fire_once_per_run_in_order_and_a_replay_fires_them_again()
    {
        _fill.AddKeyEvent(50f, () => _log.Add("a50"));
        _fill.AddKeyEvent(25f, () => _log.Add("b25"));
        _fill.AddKeyEvent(50f, () => _log.Add("c50"));
        _fill.AddKeyEvent(100f, () => _log.Add("never"));
        _fill.from = 0f;
        _fill.to = 100f;
        _fill.Play();

        // The last step shows the end at once; the callback comes one frame later.
        AssertFrames(new[] { 0f, 0.25f, 0.5f, 1f, 1f, 1f, 1f }, Fills(7));
        Assert.Equal(new[] { "b25", "a50", "c50", "done" }, _log);

        _log.Clear();
        _fill.RemoveKeyEvent(25f);
        // No key is stored at 7, and removing it must leave the others as they are.
        _fill.RemoveKeyEvent(7f);
        _fill.Play();
        Fills(7);
        Assert.Equal(new[] { "a50", "c50", "done" }, _log);
    }

    /// <summary>
    /// Equal ends bypass the run: 40 percent is shown as 0.4 before any frame, and the key at 10 is
    /// not fired either.
    /// </summary>
    [Fact]
    public void Equal_ends_set_the_fill_at_once_without_keys_or_callback()
    {
        _fill.AddKeyEvent(10f, () => _log.Add("key"));
        _fill.from = _fill.to = 40f;
        _fill.Play();
        Assert.Equal(0.4f, _image.FillAmount, 4);
        Fills(3);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The first stop ends the run silently, and six more frames give a late callback the chance to
    /// show up. The second one calls back although nothing is running.
    /// </summary>
    [Fact]
    public void StopToEnd_shows_the_end_and_calls_back_only_when_asked()
    {
        _fill.PlayTo(80f, 1f);
        Fills(2);
        _fill.StopToEnd(false);
        Assert.Equal(0.8f, _image.FillAmount, 4);
        Fills(6);
        Assert.Empty(_log);
        _fill.StopToEnd(true);
        Assert.Equal(new[] { "done" }, _log);
    }

    /// <summary>
    /// The last step goes straight to the end here too, so the fill drops from 0.5 to 0 and 0.25 is
    /// not shown.
    /// </summary>
    [Fact]
    public void A_falling_fill_shows_its_way_down()
    {
        _fill.from = 100f;
        _fill.to = 0f;
        _fill.Play();
        AssertFrames(new[] { 1f, 0.75f, 0.5f, 0f, 0f, 0f }, Fills(6));
    }

    [Fact]
    public void Unload_drops_the_callbacks_and_every_key()
    {
        _fill.AddKeyEvent(10f, () => _log.Add("key"));
        _fill.SetToTarget(0.1234f, 0.5f, 1f, () => { });
        // The targets are kept as whole thousandths: 0.1234 becomes 123.
        Assert.Equal((123, 500, 1000), (_fill.target1, _fill.target2, _fill.target3));
        _fill.UnloadFunction();
        Assert.Null(_fill.keyEvents);
        Assert.Null(_fill.onToTarget);
        // A run after unloading has to cope with the missing key list.
        _fill.PlayTo(100f, 1f);
        Fills(7);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The way from 0.6 to 0.2 in 1 s moves 0.1 per frame, and unlike the percent tween it moves in
    /// the first frame already. Four frames therefore end at 0.2. The node's scale of 2 must not be
    /// altered by the run.
    /// </summary>
    [Fact]
    public void Fraction_tween_reverse_leg_ends_at_from_and_stop_during_it_shows_to_and_calls_back()
    {
        var go = NewObject("bar2");
        go.Node.LocalScale = new Vector3(2, 2, 2);
        var image = go.AddComponent<Image>();
        var fill = go.AddComponent<UITweenImageFillAmount2>();
        int done = 0;
        fill.from = 0.2f;
        fill.to = 0.6f;
        fill.time = 1f;
        fill.SetComplete(() => done++);
        Frame();

        fill.PlayReverse();
        Assert.Equal(0.6f, image.FillAmount, 4);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Frame();
            seen.Add(image.FillAmount);
        }
        AssertFrames(new[] { 0.5f, 0.4f, 0.3f, 0.2f }, seen);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2, 2, 2), go.Node.LocalScale);

        fill.PlayReverse();
        Frame();
        // Stopping during the reverse leg shows to, 0.6, and not the 0.2 it was heading for. The
        // extra frame afterwards proves that the leg does not go on.
        fill.Stop(true);
        Assert.Equal(0.6f, image.FillAmount, 4);
        Assert.Equal(2, done);
        Frame();
        Assert.Equal(0.6f, image.FillAmount, 4);
    }

    /// <summary>
    /// Neither component finds an Image on this object; stopping and playing must get through
    /// without an exception, and each component logs its own message.
    /// </summary>
    [Fact]
    public void Missing_images_are_logged_and_nothing_moves()
    {
        using var log = new Host.Tests.Support.LogCapture();
        var go = NewObject("empty");
        var fill = go.AddComponent<UITweenImageFillAmount>();
        go.AddComponent<UITweenImageFillAmount2>().Stop(true);
        fill.PlayTo(50f, 1f);
        Frame();
        Assert.True(log.Has(LogKind.Error, "未添加Image组件"));
        Assert.True(log.Has(LogKind.Error, "未找到Image组件"));
    }
}
