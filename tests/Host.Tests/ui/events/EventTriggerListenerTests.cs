// The pointer event listener driven by the engine's input: its click rules over drag length and press time, the
// long press on scaled time, the interactable gate, forwarding to the element above, and the widget hooks.
using Engine;

namespace Host.Tests.UI.Events;

/// <summary>
/// Plays pointer input through the engine and records which listener callbacks fire and in what
/// order. Listen hooks the callbacks so that they append tags to _seen, and Button adds a widget
/// with the pointer already over it. Each Frame delivers the input set before it and moves time on.
/// Take hands back the tags collected so far and empties the list, which splits a gesture into
/// stages. The click thresholds are static, so Dispose puts them back after every test.
/// </summary>
public sealed class EventTriggerListenerTests : UIWorld
{
    /// <summary>
    /// Fine enough to stop on either side of the 0.2 s limit: four frames make 0.2 s and five make
    /// 0.25 s, counting the frame that delivers the press.
    /// </summary>
    private const float Step = 0.05f;
    private readonly List<string> _seen = new();

    public override void Dispose()
    {
        EventTriggerListener.clickDragThreshold = 0.1f;
        EventTriggerListener.clickPressThreshold = 0.2f;
        base.Dispose();
    }

    /// <summary>
    /// The hooks are plain assignments, so they replace earlier ones. Tags with a flag, such as
    /// "press True" and "press False", tell the start of a state from its end.
    /// </summary>
    private EventTriggerListener Listen(SceneObject obj)
    {
        var l = EventTriggerListener.Get(obj);
        l.onClick = _ => _seen.Add("click");
        l.onClickQx = (_, _) => _seen.Add("clickQx");
        l.onClickShot = _ => _seen.Add("clickShot");
        l.onDown = _ => _seen.Add("down");
        l.onUp = _ => _seen.Add("up");
        l.onMouseDown = (_, _) => _seen.Add("mouseDown");
        l.onMouseUp = (_, _) => _seen.Add("mouseUp");
        l.onPress = (_, s) => _seen.Add("press " + s);
        l.onLongPress = (_, s) => _seen.Add("long " + s);
        l.onEnter = _ => _seen.Add("enter");
        l.onExit = _ => _seen.Add("exit");
        l.onHover = (_, s) => _seen.Add("hover " + s);
        l.onBeginDrag = _ => _seen.Add("beginDrag");
        l.onDrag = _ => _seen.Add("drag");
        l.onEndDrag = _ => _seen.Add("endDrag");
        return l;
    }

    /// <summary>
    /// Moving onto the button raises enter and hover. They are dropped here, so that a test begins
    /// with the press.
    /// </summary>
    private EventTriggerListener Button()
    {
        var canvas = OverlayCanvas();
        var l = Listen(Widget<Image>("button", canvas.Node, Vector2.Zero, new Vector2(200, 100)).SceneObject);
        MoveTo(Centre, Step);
        _seen.Clear();
        return l;
    }

    private string[] Take()
    {
        var s = _seen.ToArray();
        _seen.Clear();
        return s;
    }

    [Fact]
    public void A_quick_tap_clicks_both_ways_and_hover_follows_the_pointer()
    {
        // Built without Button, which would throw away the enter and hover events checked first.
        Listen(Widget<Image>("button", OverlayCanvas().Node, Vector2.Zero, new Vector2(200, 100)).SceneObject);
        MoveTo(Centre, Step);
        Assert.Equal(["enter", "hover True"], Take());
        // Press and release arrive in the same frame, so the press is well under 0.2 s and clickQx
        // joins the plain click.
        Pointer.ClickMouse();
        Frame(Step);
        Assert.Equal(["down", "mouseDown", "press True", "click", "clickQx", "up", "mouseUp", "press False", "clickShot"], Take());
        MoveTo(new Vector2(5, 5), Step);
        Assert.Equal(["exit", "hover False"], Take());
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(100f, true)]
    public void A_release_after_a_drag_clicks_only_while_the_drag_is_shorter_than_the_threshold(float threshold, bool clicks)
    {
        Button();
        EventTriggerListener.clickDragThreshold = threshold;
        Pointer.PressMouse();
        Frame(Step);
        MoveTo(Centre + new Vector2(20, 0), Step);
        // Back to the press point: the distance from press to release is 0, yet the row with
        // threshold 0.1 expects no click, so the way travelled in between counts.
        MoveTo(Centre, Step);
        Take();
        Pointer.ReleaseMouse();
        Frame(Step);
        var released = Take();
        Assert.Equal(clicks, released.Contains("click"));
        Assert.Equal(clicks, released.Contains("clickQx"));
        // These four are expected on both rows; the threshold decides about the two clicks above.
        Assert.Contains("up", released);
        Assert.Contains("mouseUp", released);
        Assert.Contains("press False", released);
        Assert.Contains("endDrag", released);
    }

    [Fact]
    public void A_held_press_raises_the_long_press_once_and_then_clicks_without_the_short_click()
    {
        Button();
        Pointer.PressMouse();
        Frame(Step);
        Frame(Step);
        Frame(Step);
        Frame(Step);
        Assert.DoesNotContain("long True", _seen);
        Frame(Step); // 0.25 s held
        Assert.Equal(1, _seen.Count(s => s == "long True"));
        Frame(Step);
        Take();
        Pointer.ReleaseMouse();
        Frame(Step);
        // The press lasted six frames, 0.3 s, which is over the 0.2 s of clickPressThreshold, so
        // clickQx is missing while click still comes. The long press gets its own end, "long
        // False", after the ordinary press has ended.
        Assert.Equal(["click", "up", "mouseUp", "press False", "long False", "clickShot"], Take());
    }

    /// <summary>
    /// The frame that delivers the press counts as well. At half speed 7 frames make 7 x 0.025 =
    /// 0.175 s and 9 make 0.225 s; at full speed 3 make 0.15 s and 5 make 0.25 s. The rows keep off
    /// 0.2 s itself, where float rounding would decide.
    /// </summary>
    [Theory]
    [InlineData(0f, 20, false)]
    [InlineData(0.5f, 6, false)]
    [InlineData(0.5f, 8, true)]
    [InlineData(1f, 2, false)]
    [InlineData(1f, 4, true)]
    public void The_press_time_counts_scaled_time_once(float timeScale, int frames, bool longPress)
    {
        // At half speed a long press takes 0.4 s of real time (0.2 s of game time), not 0.8 s.
        Button();
        Time.TimeScale = timeScale;
        Pointer.PressMouse();
        Frame(Step);
        for (int i = 0; i < frames; i++) Frame(Step);
        Assert.Equal(longPress, _seen.Contains("long True"));
        Pointer.ReleaseMouse();
        Frame(Step);
        // With time stopped, 21 frames add nothing to the press time, so the release still counts
        // as a short click.
        if (timeScale == 0) Assert.Contains("clickQx", _seen);
    }

    [Fact]
    public void A_longer_click_press_threshold_leaves_the_long_press_at_a_fifth_of_a_second()
    {
        Button();
        // Raises the limit for clickQx and not the one for the long press. After six frames, 0.3
        // s, the long press has fired, and the release still counts as short because 0.3 is under
        // 1.
        EventTriggerListener.clickPressThreshold = 1f;
        Pointer.PressMouse();
        for (int i = 0; i < 6; i++) Frame(Step);
        Assert.Contains("long True", _seen);
        Pointer.ReleaseMouse();
        Frame(Step);
        Assert.Contains("clickQx", _seen);
    }

    [Fact]
    public void A_listener_switched_off_keeps_the_engine_click_the_long_press_the_stored_drag_entries_and_the_forwarding()
    {
        var canvas = OverlayCanvas();
        // The parent listens too and records into a list of its own, which shows what the child
        // passes up.
        var parent = Widget<EventTriggerListener>("list", canvas.Node, Vector2.Zero, new Vector2(400, 400));
        var parentSeen = new List<string>();
        parent.onDown = _ => parentSeen.Add("down");
        parent.onClickShot = _ => parentSeen.Add("clickShot");
        parent.onDrag = _ => parentSeen.Add("drag");
        var child = Listen(Widget<Image>("item", parent.Node, Vector2.Zero, new Vector2(200, 100)).SceneObject);
        // An entry in the triggers list runs apart from the listener's onDrag hook, so it can fire
        // while that hook stays silent.
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.Drag };
        entry.callback.AddListener(_ => _seen.Add("stored drag"));
        child.triggers.Add(entry);
        // Closes the gate before the pointer arrives. That is why enter and hover are missing from
        // the expected list, along with down, up, click and the drag hooks.
        child.interactable = false;
        MoveTo(Centre, Step);
        Pointer.PressMouse();
        for (int i = 0; i < 6; i++) Frame(Step);
        // Moving by 30 is enough to start a drag but stays on the item, which reaches 50 above its
        // centre.
        MoveTo(Centre + new Vector2(0, 30), Step);
        Pointer.ReleaseMouse();
        Frame(Step);
        Assert.Equal(["long True", "stored drag", "long False", "clickShot"], Take());
        Assert.Equal(["down", "drag", "clickShot"], parentSeen);
    }

    [Fact]
    public void A_listening_item_in_a_scroll_view_hands_its_drags_on_to_the_view()
    {
        var canvas = OverlayCanvas();
        var (view, content) = ScrollViewWithContent<ScrollView>(canvas.Node);
        view.Horizontal = false;
        var moves = new List<Vector2>();
        view.OnValueChanged.AddListener(moves.Add);
        Listen(Widget<Image>("item", content, Vector2.Zero, new Vector2(200, 100)).SceneObject);
        MoveTo(Centre, Step);
        Pointer.PressMouse();
        Frame(Step);
        // Read after the press and before the first move, as the starting point for the distance
        // checked below.
        float before = content.AnchoredPosition.y;
        MoveTo(Centre + new Vector2(0, 40), Step);
        MoveTo(Centre + new Vector2(0, 60), Step);
        Pointer.ReleaseMouse();
        Frame(Step);
        // "rag" matches both drag and Drag, so beginDrag and endDrag pass the filter. The move to
        // 40 starts the drag and also counts as its first step, so the content follows the
        // remaining 60 - 40 = 20 pixels.
        Assert.Equal(["beginDrag", "drag", "drag", "endDrag"], _seen.Where(s => s.Contains("rag")));
        // The view follows the pointer from where its drag began (past the drag threshold).
        Assert.Equal(before + 20, content.AnchoredPosition.y, 2);
        Assert.NotEmpty(moves);
    }

    [Fact]
    public void Switching_the_listener_off_during_a_long_press_drops_its_owed_end()
    {
        var l = Button();
        Pointer.PressMouse();
        for (int i = 0; i < 6; i++) Frame(Step);
        l.Enabled = false;
        Assert.False(l.pressed);
        // Switched on again before the release, so the missing "long False" is due to the cleared
        // press and not to a listener that is off.
        l.Enabled = true;
        Pointer.ReleaseMouse();
        Frame(Step);
        Assert.Equal(["long True"], _seen.Where(s => s.StartsWith("long")));
    }

    [Fact]
    public void Get_caches_the_widgets_once_and_the_value_hooks_replace_their_listeners()
    {
        var obj = Widget<Toggle>("toggle", OverlayCanvas().Node, Vector2.Zero, new Vector2(60, 60)).SceneObject;
        var l = EventTriggerListener.Get(obj);
        Assert.Same(l, EventTriggerListener.Get(obj));
        var values = new List<string>();
        l.SetToggleOnValueChangedCallback(v => values.Add("first " + v));
        // The second callback takes the place of the first, so switching the toggle on adds one
        // value and not two.
        l.SetToggleOnValueChangedCallback(v => values.Add("second " + v));
        obj.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal(["second True"], values);
        // The flag is passed on to the widget, so the Toggle itself stops being interactable.
        l.interactable = false;
        Assert.False(obj.GetComponent<Toggle>()!.Interactable);

        // Clears the widget's callback along with the listener's own hooks: the change below adds
        // no value, and onClick is null.
        l.UnregisterAllEvents();
        obj.GetComponent<Toggle>()!.IsOn = false;
        Assert.Single(values);
        Assert.Null(l.onClick);

        // An extended toggle keeps its own hook; the listener's callback goes on its second event.
        var plusObj = Widget<TogglePlus>("plus", OverlayCanvas().Node, Vector2.Zero, new Vector2(60, 60)).SceneObject;
        var plus = plusObj.GetComponent<TogglePlus>()!;
        var target = NewObject("shown when on");
        plus.targetObject = target;
        var pl = EventTriggerListener.Get(plusObj);
        pl.SetToggleOnValueChangedCallback(v => values.Add("plus " + v));
        plus.IsOn = true;
        // Takes away the listener's callback but must leave the toggle's own hook. The target
        // being inactive at the end shows that this hook still ran on the last change.
        pl.UnregisterAllEvents();
        plus.IsOn = false;
        Assert.Equal(["second True", "plus True"], values);
        Assert.False(target.ActiveSelf);
    }
}
