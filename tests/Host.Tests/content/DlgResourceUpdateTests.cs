// The update dialog made from the demo's front-end template: the smoothed progress bar, the one- and two-button
// alert, the notice panel, the finishing hide, and the background slideshow's order and timing.
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Content;

/// <summary>
/// Drives one update dialog, made from the demo's front-end bundle, by advancing time with
/// Frames(count, seconds) and reading back its slider, texts, active flags and slideshow slots. The
/// constructor loads the bundle and instantiates the template, and the test framework runs it anew
/// for each test, so no test sees another's progress or callbacks. The expected values follow from
/// the 0.1 s step: changing a frame count or step moves the moment at which a state is read. UnLoad
/// clears the instance and the callbacks, so the tests that call it do so at their end.
/// </summary>
public sealed class DlgResourceUpdateTests : HostWorld
{
    private readonly Bundle _frontend;
    private readonly DlgResourceUpdate _dialog;

    public DlgResourceUpdateTests()
    {
        _frontend = Bundle.LoadFromFile(Path.Combine(DemoContent.Folder, "frontend", "frontend_prefab.ab"))!;
        var template = _frontend.LoadAsset<SceneObject>(DlgResourceUpdate.TemplateName)!;
        _dialog = EngineObject.Instantiate(template).GetComponent<DlgResourceUpdate>()!;
    }

    /// <summary>
    /// The bundle is unloaded while the host world still stands; the base class takes that world
    /// down last.
    /// </summary>
    public override void Dispose()
    {
        _frontend.Unload(true);
        base.Dispose();
    }

    private float Bar => _dialog.processSlider!.Value;

    [Fact]
    public void The_dialog_finds_its_parts_and_is_the_instance()
    {
        Assert.Same(_dialog, DlgResourceUpdate.Instance);
        Assert.NotNull(_dialog.info);
        Assert.NotNull(_dialog.updateBgFideAnim);
        Assert.NotNull(_dialog.noticeBtnClose);
        Assert.NotNull(_dialog.noticeContent);
        Assert.False(_dialog.alertTransform!.SceneObject.ActiveSelf);
        // SetValue acts at once: bar and text are read back without a frame in between, unlike the
        // smoothed UpdateProcess.
        _dialog.SetValue(0.25f, GameGameInit.InitText);
        Assert.Equal((0.25f, GameGameInit.InitText), (Bar, _dialog.info!.Content));
        _dialog.UnLoad();
        Assert.Null(DlgResourceUpdate.Instance);
    }

    [Fact]
    public void The_smoothed_bar_closes_any_gap_in_half_a_second_and_never_moves_back()
    {
        _dialog.UpdateProcess(0.5f, false);
        // Five frames of 0.1 s are exactly the half second the bar needs for the gap from 0 to
        // 0.5.
        Frames(5, 0.1f);
        Assert.Equal(0.5f, Bar, 2);
        Frames(5, 0.1f);
        Assert.Equal(0.5f, Bar, 2);
        // Reaching a target that was not marked as the last keeps the smoothing running, ready for
        // the next one.
        Assert.True(_dialog.isBegin);

        _dialog.UpdateProcess(0.8f, false);
        // The speed is the gap divided by half a second: (0.8 - 0.5) / 0.5 = 0.6 per second.
        Assert.Equal(0.6f, _dialog.runSpeed, 3);
        Frames(5, 0.1f);
        Assert.Equal(0.8f, Bar, 2);

        // A target below the bar is not followed: 0.3 leaves the bar at 0.8.
        _dialog.UpdateProcess(0.3f, false);
        Frames(5, 0.1f);
        Assert.Equal(0.8f, Bar, 2);
    }

    [Fact]
    public void A_last_target_fills_the_bar_then_resets_the_smoothing_and_ends_a_waiting_routine()
    {
        // The waiting routine runs on an object of its own, and its callback fires only once
        // UpdateProcessUniEnd has run to its end.
        var waiter = new SceneObject("waiter").AddComponent<Coroutine_Runner>();
        bool ended = false;
        waiter.YieldAndCallback(_dialog.UpdateProcessUniEnd(), () => ended = true);
        _dialog.UpdateProcess(1f, true);
        float max = 0f;
        for (int i = 0; i < 6; i++)
        {
            Frames(1, 0.1f);
            // The highest value seen on any frame is kept, because an overshoot past 1 could be
            // gone again by the last read.
            max = MathF.Max(max, Bar);
        }
        Assert.Equal(1f, Bar, 3);
        Assert.True(max <= 1f);
        // The reset needs a frame beyond the filled bar, and the waiting routine is given one more
        // to notice it.
        Frames(1, 0.1f);
        Assert.False(_dialog.isBegin);
        Assert.Equal((0f, 0f, 0.02f, false), (_dialog.currentUpdateProcessValue, _dialog.runUpdateProcessValue, _dialog.runSpeed, _dialog.isDone));
        Frames(1, 0.1f);
        Assert.True(ended);
        // The reset clears the smoothing fields only; the slider itself stays full.
        Assert.Equal(1f, Bar, 3);
    }

    [Fact]
    public void The_alert_hides_before_its_callback_and_keeps_the_callbacks_until_replaced()
    {
        var calls = new List<string>();
        _dialog.ShowMessageBoxTwoButton("two", "left", () => calls.Add("left"), "right", () => calls.Add("right"));
        Assert.True(_dialog.rightButton!.SceneObject.ActiveSelf);
        // The one-button form replaces the text and the left callback and hides the right button,
        // but leaves the earlier right callback stored. The callback records whether the alert is
        // active at the moment it runs, so "ok:False" proves that hiding comes first.
        _dialog.ShowMessageBoxOneButton("one", "ok", () => calls.Add("ok:" + _dialog.alertTransform!.SceneObject.ActiveSelf));
        Assert.Equal(("one", "ok"), (_dialog.content!.Content, _dialog.leftButtonText!.Content));
        Assert.False(_dialog.rightButton.SceneObject.ActiveSelf);
        Assert.NotNull(_dialog.rightBtCallback);

        _dialog.leftButton!.OnClick.Invoke();
        // A second click still reaches the callback, since running it does not clear it.
        _dialog.leftButton.OnClick.Invoke();
        Assert.Equal(["ok:False", "ok:False"], calls);

        _dialog.ShowNotice("notice", () => calls.Add("closed"));
        Assert.True(_dialog.noticeTransform!.SceneObject.ActiveSelf);
        Assert.Equal("notice", _dialog.noticeContent!.Content);
        _dialog.noticeBtnClose!.OnClick.Invoke();
        Assert.False(_dialog.noticeTransform.SceneObject.ActiveSelf);
        Assert.Equal("closed", calls[^1]);

        _dialog.UnLoad();
        Assert.Null(_dialog.leftBtCallback);
        Assert.Null(_dialog.rightBtCallback);
        Assert.Null(_dialog.noticeCloseCallback);
    }

    [Fact]
    public void SetHide_shows_the_finished_text_and_a_full_bar_and_hides_half_a_second_later()
    {
        _dialog.SetHide();
        Assert.Equal((DlgResourceUpdate.FinishedText, 1f), (_dialog.info!.Content, Bar));
        // The hide is checked at 0.4 s and 0.6 s, on either side of the half second, so rounding
        // of summed frame times cannot decide the result.
        Frames(4, 0.1f);
        Assert.True(_dialog.SceneObject.ActiveSelf);
        Frames(2, 0.1f);
        Assert.False(_dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_slideshow_shows_the_first_picture_once_then_cycles_and_shifts_on_its_timetable()
    {
        var show = _dialog.updateBgFideAnim!;
        var slots = show.contentImage!;
        var shown = new List<string>();
        var shiftTimes = new List<float>();
        // Gives both slots as one text, with "-" for a slot without a picture: "bg2|bg1" means bg2
        // in the first slot and bg1 in the second.
        string Filled() => slots.Select(s => s!.GetComponent<Image>()!.Sprite?.Name ?? "-").Aggregate((a, b) => a + "|" + b);
        string last = "";
        // 125 frames make 12.5 s, enough for the start and three shifts; at a 4 s interval the
        // next would come at 15.6 s.
        for (int i = 0; i < 125; i++)
        {
            Frames(1, 0.1f);
            string now = Filled();
            if (now != last)
            {
                // Rounding to a tenth removes the error that builds up from adding 0.1 many times.
                shiftTimes.Add(MathF.Round(Time.GameTime, 1));
                shown.Add(now);
                last = now;
            }
        }
        // The first picture goes into the second slot at the start; each shift fills the slot that is hidden.
        Assert.Equal([0.1f, 3.6f, 7.6f, 11.6f], shiftTimes);
        Assert.Equal(["-|bg1", "bg2|bg1", "bg2|bg3", "bg4|bg3"], shown);
        Assert.Equal(0.5f, show.leftArrow!.time * 0.5f);
    }

    [Fact]
    public void A_finishing_update_ends_the_slideshow_on_the_last_picture_at_the_arrows_next_turn()
    {
        var show = _dialog.updateBgFideAnim!;
        var slots = show.contentImage!;
        Frames(37, 0.1f);                                   // just past the first shift (3.6 s)
        Assert.True(show.IsInvoking("shiftContent"));
        // The finishing call does not cut the slideshow off at once; the end comes when the
        // arrow's current swing is over.
        _dialog.OnWillFinishUpdate(1f);
        Assert.True(Log.Has(LogKind.Log, "public void OnWillFinishUpdate(float value)"));
        Frames(15, 0.1f);                                   // the left arrow's swing (1 s) has ended
        Assert.False(show.IsInvoking("shiftContent"));
        Assert.Contains(slots, s => s!.GetComponent<Image>()!.Sprite?.Name == "bg4");
        string shown = string.Join("|", slots.Select(s => s!.GetComponent<Image>()!.Sprite?.Name));
        // Six seconds are longer than the 4 s between shifts, so a slideshow still running would
        // have changed a slot.
        Frames(60, 0.1f);
        Assert.Equal(shown, string.Join("|", slots.Select(s => s!.GetComponent<Image>()!.Sprite?.Name)));
    }
}
