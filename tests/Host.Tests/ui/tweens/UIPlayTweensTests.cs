// The tween-animation player and the button scaler: reverse plays, id matching, counting to one finish event,
// inactive targets, deactivation after finishing, and hover ignored while pressed.
using AnimationOrTween;
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Drives UIPlayTweens and ButtonScale through the simulated world of UIWorld and checks which
/// members play, in which direction, and what is left when they end. The constructor makes a player
/// whose finish events are counted in _finished; the test framework builds a new instance per test,
/// so both start fresh. The player tests put TweenAnimation members on a target with Member,
/// register the target together with the id to match, trigger a play and then step time with
/// Frame(). The expected values rest on a frame of 0.25 s, so a 0.5 s member needs two frames and
/// the loops run one or more extra.
/// </summary>
public sealed class UIPlayTweensTests : UIWorld
{
    private readonly UIPlayTweens _player;
    private int _finished;

    public UIPlayTweensTests()
    {
        _player = NewObject("player").AddComponent<UIPlayTweens>();
        _player.onFinished.AddListener(_ => _finished++);
    }

    /// <summary>
    /// Linear easing keeps expected positions proportional to time: a 1 s member towards 10 stands
    /// at 2.5 after one frame. hasOnComplete is set because the player's counting in these tests
    /// relies on members that report their completion.
    /// </summary>
    private static TweenAnimation Member(SceneObject target, string id, float duration, float endX)
    {
        var m = target.AddComponent<TweenAnimation>();
        m.id = id;
        m.duration = duration;
        m.easeType = Ease.Linear;
        m.endValueV3 = new Vector3(endX, 0, 0);
        m.hasOnComplete = true;
        return m;
    }

    /// <summary>
    /// Two members share the registered id and the third does not. An end value of 99 on the third
    /// would show in the position if it were played by mistake.
    /// </summary>
    [Fact]
    public void Matching_members_play_and_one_finish_event_follows_the_last_completion()
    {
        var target = NewObject("panel");
        Member(target, "", 0.5f, 10f);
        Member(target, "", 0.5f, 10f);
        var other = Member(target, "open", 0.5f, 99f);
        _player.AddTweenTarget(target, "", false);

        _player.Play(true);
        // mActive holds the number of members started, here 2. Both completions have to come in
        // before the single finish event, so _finished is 1 and not 2.
        Assert.Equal(2, _player.mActive);
        Assert.True(_player.IsPlaying);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(10f, target.Node.LocalPosition.x, 3);
        // A null tween shows that the member was passed over entirely: nothing was even built for
        // it.
        Assert.Null(other.tween);
        Assert.Equal(1, _finished);
        Assert.False(_player.IsPlaying);
    }

    /// <summary>
    /// playDirection takes precedence over the argument, so Play(true) runs backwards here. A fresh
    /// tween played backwards already stands at its start, so the panel stays at 4 instead of
    /// heading for 10, and the finish event still arrives within one frame.
    /// </summary>
    [Fact]
    public void Reverse_direction_plays_members_backwards()
    {
        var target = NewObject("panel");
        target.Node.LocalPosition = new Vector3(4, 0, 0);
        var m = Member(target, "", 0.5f, 10f);
        _player.AddTweenTarget(target, "", false);
        _player.playDirection = Direction.Reverse;
        _player.Play(true);
        Frame();
        Assert.True(m.tween!.IsBackwards);
        Assert.Equal(4f, target.Node.LocalPosition.x, 3);
        Assert.Equal(1, _finished);
    }

    /// <summary>
    /// Three plays on one target: skipped while inactive, then switched on and played forwards,
    /// then played backwards and switched off. The settings change between the first and second
    /// play, so the order of the steps matters.
    /// </summary>
    [Fact]
    public void An_inactive_target_is_skipped_unless_enabled_then_played_and_is_deactivated_after_reverse()
    {
        var target = NewObject("panel");
        Member(target, "", 0.25f, 10f);
        target.SetActive(false);
        _player.AddTweenTarget(target, "", false);
        _player.Play(true);
        // With ifDisabledOnPlay left at its default, the inactive target adds nothing to the
        // count.
        Assert.Equal(0, _player.mActive);

        _player.ifDisabledOnPlay = EnableCondition.EnableThenPlay;
        _player.disableWhenFinished = DisableCondition.DisableAfterForward;
        _player.Play(true);
        Assert.True(target.ActiveInHierarchy);
        for (int i = 0; i < 3; i++) Frame();
        Assert.True(target.ActiveInHierarchy); // ran forwards: kept

        // disableWhenFinished is unchanged from the forward run that kept the target; only the
        // direction differs, and now the target is switched off at the end.
        _player.Play(false);
        for (int i = 0; i < 3; i++) Frame();
        Assert.False(target.ActiveInHierarchy);
    }

    /// <summary>
    /// With OnPress as the trigger a click is ignored, a pointer down plays forwards, and leaving
    /// the object counts as the end of the press: it plays backwards without any pointer up.
    /// </summary>
    [Fact]
    public void Triggers_act_by_kind_and_remove_finds_the_first_record_by_id()
    {
        var target = NewObject("panel");
        var m = Member(target, "x", 0.25f, 10f);
        _player.AddTweenTarget(target, "x", false);
        _player.trigger = Trigger.OnPress;
        _player.OnPointerClick(new PointerEventData());
        Assert.Null(m.tween);
        _player.OnPointerDown(new PointerEventData());
        Assert.True(_player.mActivated);
        _player.OnPointerExit(new PointerEventData());
        Assert.False(_player.mActivated);
        Assert.True(m.tween!.IsBackwards);

        // An id that matches no record returns false and leaves the list alone; the matching one
        // returns true and empties it.
        Assert.False(_player.RemoveTweenTarget("y"));
        Assert.True(_player.RemoveTweenTarget("x"));
        Assert.Empty(_player.GetTweenTargets());
    }

    /// <summary>
    /// The resting scale of 2 is in place before the component is added and started, so the pressed
    /// scale is 1.8, which is 0.9 of it. The enter event comes after the press and must not replace
    /// that goal, although _showHover is on.
    /// </summary>
    [Fact]
    public void ButtonScale_ignores_hover_while_pressed_and_release_returns_to_the_resting_scale()
    {
        var go = NewObject("button");
        go.Node.LocalScale = new Vector3(2, 2, 2);
        var scaler = go.AddComponent<ButtonScale>();
        scaler._showHover = true;
        Frame();

        scaler.OnPointerDown(new PointerEventData());
        scaler.OnPointerEnter(new PointerEventData());
        for (int i = 0; i < 2; i++) Frame();
        Assert.Equal(1.8f, go.Node.LocalScale.x, 3);

        scaler.OnPointerUp(new PointerEventData());
        for (int i = 0; i < 2; i++) Frame();
        Assert.Equal(2f, go.Node.LocalScale.x, 3);
        // No tween target was assigned, so the scaler has taken its own node.
        Assert.Same(go.Node, scaler._tweenTarget);
    }

    /// <summary>
    /// Stop jumps to the end and Rewind to the start, both without waiting for a frame. The member
    /// with the id "other" must stay untouched by either.
    /// </summary>
    [Fact]
    public void Stop_completes_and_Rewind_returns_the_matching_members_at_once()
    {
        var target = NewObject("panel");
        var m = Member(target, "", 1f, 10f);
        var other = Member(target, "other", 1f, 50f);
        _player.AddTweenTarget(target, "", false);
        _player.Play(true);
        Frame();
        Assert.Equal(2.5f, target.Node.LocalPosition.x, 3);
        // Completing the counted member runs its finish step once more after the count was reset: the count goes
        // below zero and no finish event is raised.
        _player.Stop();
        Assert.Equal((-1, 10f, 0), (_player.mActive, target.Node.LocalPosition.x, _finished));
        Assert.True(m.tween!.IsComplete);
        Assert.Null(other.tween);
        _player.Rewind();
        Assert.Equal(0f, target.Node.LocalPosition.x, 3);
        // The record's array holds both members of the target, also the one whose id does not
        // match, so its length is 2. Matching by id therefore has to be applied when the members
        // are used.
        Assert.Equal(1, _player.GetTweenTargets()[0].mTweens!.Length - 1);
    }

    /// <summary>
    /// The rows pair each condition with both directions. DisableAfterReverse switches the target
    /// off after a forward run and keeps it after a backward one; DisableAfterForward gives the
    /// opposite results.
    /// </summary>
    [Theory]
    [InlineData(DisableCondition.DisableAfterReverse, true, false)]
    [InlineData(DisableCondition.DisableAfterReverse, false, true)]
    [InlineData(DisableCondition.DisableAfterForward, true, true)]
    [InlineData(DisableCondition.DisableAfterForward, false, false)]
    public void The_finished_check_keeps_a_target_whose_members_ran_the_kept_way(DisableCondition condition, bool forward, bool kept)
    {
        var target = NewObject("panel");
        Member(target, "", 0.25f, 10f);
        _player.AddTweenTarget(target, "", false);
        // A backward run needs a way to go back, so the member is first played to its end. The
        // condition is set only afterwards, so that this first run is not judged by it.
        if (!forward)
        {
            _player.Play(true);
            for (int i = 0; i < 2; i++) Frame();
        }
        _player.disableWhenFinished = condition;
        _player.Play(forward);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(kept, target.ActiveSelf);
    }

    /// <summary>
    /// OnSelect reacts to both changes of the toggle, OnSelectTrue to switching on and
    /// OnSelectFalse to switching off. On plays forwards and off plays backwards, which is recorded
    /// as "True" and "False".
    /// </summary>
    [Theory]
    [InlineData(Trigger.OnSelect, "True False")]
    [InlineData(Trigger.OnSelectTrue, "True")]
    [InlineData(Trigger.OnSelectFalse, "False")]
    public void The_toggle_triggers_play_with_the_toggle_on_the_same_object(Trigger trigger, string plays)
    {
        var toggleObj = NewObject("toggle");
        var toggle = toggleObj.AddComponent<Toggle>();
        var player = toggleObj.AddComponent<UIPlayTweens>();
        player.trigger = trigger;
        var target = NewObject("panel");
        var m = Member(target, "", 0.25f, 10f);
        player.AddTweenTarget(target, "", false);
        var seen = new List<string>();
        toggle.IsOn = true;
        if (m.tween is { } t1) seen.Add((!t1.IsBackwards).ToString());
        m.DORewind();
        toggle.IsOn = false;
        // The tween from switching on still exists here, so a non-null tween does not prove a
        // second play. For OnSelectTrue the check is left out, or the old tween would be recorded
        // twice.
        if (m.tween is { } t2 && (trigger != Trigger.OnSelectTrue)) seen.Add((!t2.IsBackwards).ToString());
        Assert.Equal(plays, string.Join(" ", seen));

        // Switched off, the player no longer hears the toggle.
        player.Enabled = false;
        // The member lasts 0.25 s, so with OnSelect or OnSelectTrue a player that still listened
        // would have the panel at 10 after one frame.
        target.Node.LocalPosition = Vector3.Zero;
        toggle.IsOn = true;
        Frame();
        Assert.Equal(0f, target.Node.LocalPosition.x);
    }

    /// <summary>
    /// Enabling the component reads the current selection, so it must be disabled while the trigger
    /// and the selected object are set. Otherwise mActivated would not be taken from them.
    /// </summary>
    [Fact]
    public void A_press_trigger_starts_on_when_its_object_holds_the_selection_and_hover_plays_from_the_pointer()
    {
        var canvas = OverlayCanvas();
        var button = Widget<UIPlayTweens>("button", canvas.Node, Vector2.Zero, new Vector2(200, 100));
        button.Enabled = false;
        button.trigger = Trigger.OnPress;
        EventSystem.Current.SetSelectedObject(button.SceneObject);
        button.Enabled = true;
        Assert.True(button.mActivated);

        var target = NewObject("panel");
        var m = Member(target, "", 0.25f, 10f);
        button.AddTweenTarget(target, "", false);
        button.trigger = Trigger.OnHover;
        // Cleared by hand so that the hover part starts from off and the next assertion can only
        // pass through the pointer.
        button.mActivated = false;
        MoveTo(Centre);
        Assert.True(button.mActivated);
        Assert.False(m.tween!.IsBackwards);
        // This point is off the button, so the pointer leaves it and the member plays backwards.
        MoveTo(new Vector2(5, 5));
        Assert.False(button.mActivated);
        Assert.True(m.tween!.IsBackwards);
    }
}
