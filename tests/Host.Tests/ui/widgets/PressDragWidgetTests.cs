// The press, drag and gesture widgets under the engine's input: the long-press button, the 3D pointer reporter,
// swipe directions, the scroll-item click relay, the reporting scroll view, the sideways panel and the switch.
using Common.UI.Runtime;
using Engine;

namespace Host.Tests.UI.Widgets;

/// <summary>
/// Drives press, drag and gesture widgets with a simulated mouse and checks which callbacks run,
/// and in what order. Tests build widgets on an overlay canvas, or a collider in front of a camera,
/// then move, press and release the pointer with a frame after each change, since input is handled
/// when a frame runs. Callbacks write short words to a shared list or codes to a local one, and the
/// tests compare the whole list, so an extra or misplaced call fails. Several tests then unload or
/// dispose the widget and repeat the input to show that it has gone silent.
/// </summary>
public sealed class PressDragWidgetTests : UIWorld
{
    /// <summary>
    /// Frames are short enough to tell 0.25 s from 0.3 s of holding: five frames against six.
    /// </summary>
    private const float Step = 0.05f;
    private readonly List<string> _seen = new();

    /// <summary>
    /// Lets time pass without touching the pointer, so a pressed button stays pressed.
    /// </summary>
    private void Hold(int frames)
    {
        for (int i = 0; i < frames; i++) Frame(Step);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.3f, true)]
    public void The_long_press_button_fires_once_held_for_its_hold_time_and_ends_on_release(float held, bool fires)
    {
        var canvas = OverlayCanvas();
        var button = Widget<Button>("skill", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        button.OnClick.AddListener(() => _seen.Add("click"));
        var press = ButtonLongPress.Get(button.SceneObject);
        // A second request finds the component already there, so listeners added through separate
        // calls end up on one object.
        Assert.Same(press, ButtonLongPress.Get(button.SceneObject));
        press.onLongPress!.AddListener(() => _seen.Add("long"));
        press.onEnd!.AddListener(() => _seen.Add("end"));
        MoveTo(Centre, Step);
        Pointer.PressMouse();
        // A frame without duration handles the press but adds no holding time. With a normal step,
        // the 0.25 s case could already reach the limit.
        Frame(0.0f);
        // Rounds before the cast, because a float quotient slightly under 6 would be cut to 5
        // frames and miss the hold time.
        Hold((int)MathF.Round(held / Step));
        Pointer.ReleaseMouse();
        Frame(Step);
        // A long press does not swallow the click: on release the end callback comes first, then
        // the click. A short press brings no end callback either.
        Assert.Equal(fires ? ["long", "end", "click"] : ["click"], _seen);
    }

    [Fact]
    public void Dragging_the_long_press_button_releases_it_without_a_click_and_the_enclosing_view_scrolls()
    {
        var canvas = OverlayCanvas();
        var (_, content) = ScrollViewWithContent<ScrollView>(canvas.Node);
        var button = Widget<Button>("skill", content, Vector2.Zero, new Vector2(100, 100));
        button.OnClick.AddListener(() => _seen.Add("click"));
        ButtonLongPress.Get(button.SceneObject).onLongPress!.AddListener(() => _seen.Add("long"));
        MoveTo(Centre, Step);
        Pointer.PressMouse();
        Frame(Step);
        // Taken after the press and before any movement, as the base for the scroll distance.
        float y = content.AnchoredPosition.y;
        // This move starts the drag and the next continues it. Scrolling counts from the place
        // where the drag began, so the content moves 80 - 30 = 50.
        MoveTo(Centre + new Vector2(0, 30), Step);
        MoveTo(Centre + new Vector2(0, 80), Step);
        // Eight frames are 0.4 s, more than the hold time, so a press that had survived the drag
        // would report a long press here.
        Hold(8);
        Pointer.ReleaseMouse();
        Frame(Step);
        Assert.Empty(_seen);
        Assert.Equal(y + 50, content.AnchoredPosition.y, 2);
        // The press selected the button, and the drag ended the pressed state without clearing
        // that selection.
        Assert.Equal(Selectable.SelectionState.Selected, button.CurrentSelectionState);
    }

    [Theory]
    [InlineData(96f, 4.9f, true)]
    [InlineData(96f, 5f, false)]
    [InlineData(0f, 4.9f, true)]
    [InlineData(192f, 9f, true)]
    public void The_3D_reporter_clicks_only_when_down_and_up_lie_within_five_pixels_at_96_dpi(float dpi, float apart, bool clicks)
    {
        // Shared by everything that reads the screen, so the finally block puts 96 back even when
        // an assertion fails. The cases show that exactly 5 pixels at 96 is already too far, that
        // a density of 0 still allows 4.9, and that 192 allows 9.
        Screen.Dpi = dpi;
        try
        {
            var cam = NewObject("cam").AddComponent<Camera>();
            cam.SceneObject.AddComponent<PhysicsRaycaster>();
            var cube = NewObject("cube").AddComponent<BoxCollider>();
            // Places the cube straight ahead of the camera at the origin, so the ray through the
            // screen centre hits it.
            cube.Node.Position = new Vector3(0, 0, 5);
            var reporter = cube.SceneObject.AddComponent<ThreeDInteractable>();
            var codes = new List<int>();
            reporter.AddCallBack((go, code, _) => codes.Add(code));
            // The factor of ten tells the second callback from the first, and shows that both run
            // for each event in the order they were added.
            reporter.AddCallBack((_, code, _) => codes.Add(code * 10));
            MoveTo(Centre, Step);
            Pointer.PressMouse();
            Frame(Step);
            // The pointer wanders less than the drag threshold, so no drag begins.
            Pointer.MousePosition = Centre + new Vector2(apart, 0);
            Pointer.ReleaseMouse();
            Frame(Step);
            // Down gives 2, up gives 3 and the click gives 1, with the click after the up. Too
            // wide a distance drops the click but keeps the other two.
            Assert.Equal(clicks ? [2, 20, 3, 30, 1, 10] : [2, 20, 3, 30], codes);
            reporter.Dispose();
            // A full click at the same place, where the reporter answered before, must add nothing
            // after the disposal.
            Pointer.ClickMouse();
            Frame(Step);
            Assert.Equal(clicks ? 6 : 4, codes.Count);
        }
        finally
        {
            Screen.Dpi = 96;
        }
    }

    [Theory]
    [InlineData(-30, 10, 1)]
    [InlineData(80, -20, 2)]
    [InlineData(20, -90, 3)]
    [InlineData(10, 60, 4)]
    [InlineData(60, 60, 0)]
    public void A_swipe_begun_over_the_interface_reports_its_direction(float dx, float dy, int code)
    {
        var canvas = OverlayCanvas();
        Widget<Image>("panel", canvas.Node, Vector2.Zero, new Vector2(400, 400));
        var touch = NewObject("touch").AddComponent<LeanTouchManager>();
        var codes = new List<int>();
        // Codes 1 and 2 stand for movement towards negative and positive x, 3 and 4 for negative
        // and positive y. The equal diagonal has no leading axis and reports nothing.
        touch.AddFingerSwipeEvent(codes.Add);
        // Press over the panel, move, release.
        MoveTo(Centre, Step);
        Pointer.PressMouse();
        Frame(Step);
        // Stretches short swipes to 1.2 times the threshold and leaves long ones alone. Both axes
        // grow by the same factor, so the direction stays: if the threshold were 100, (-30, 10)
        // with a length of about 31.6 would grow about 3.8 times.
        float scale = MathF.Max(1, 1.2f * TouchGestures.SwipeThreshold / new Vector2(dx, dy).Magnitude);
        Pointer.MousePosition = Centre + new Vector2(dx, dy) * scale;
        Pointer.ReleaseMouse();
        Frame(Step);
        Assert.Equal(code == 0 ? [] : [code], codes);

        // Begun outside every interface element: nothing.
        MoveTo(new Vector2(20, 20), Step);
        Pointer.PressMouse();
        Frame(Step);
        Pointer.MousePosition = new Vector2(20 + dx * 5, 20);
        Pointer.ReleaseMouse();
        Frame(Step);
        // The list was not cleared, so it must still hold just the result of the first swipe.
        Assert.Equal(code == 0 ? [] : [code], codes);
    }

    [Fact]
    public void The_scroll_item_relay_logs_and_runs_its_action_on_a_click()
    {
        var item = Widget<UIScrollItemClickEvent>("item", OverlayCanvas().Node, Vector2.Zero, new Vector2(100, 100));
        item.click = () => _seen.Add("item");
        MoveTo(Centre, Step);
        Pointer.ClickMouse();
        Frame(Step);
        Assert.Equal(["item"], _seen);
        // The relay writes its log line in addition to running the action.
        Assert.True(Log.Has(LogKind.Log, "OnPointerClick"));
    }

    [Fact]
    public void The_reporting_scroll_view_tells_each_drag_step_and_its_stop_as_an_end_without_data()
    {
        var (view, _) = ScrollViewWithContent<DragScrollRectBehavior>(OverlayCanvas().Node);
        view.Init(d => _seen.Add("begin"), d => _seen.Add("drag"));
        // A stop of the movement comes through the same callback as the end of a drag, and the
        // missing data is what tells them apart.
        view.setEndDragCallBack(d => _seen.Add(d is null ? "stopped" : "end"));
        MoveTo(Centre, Step);
        Pointer.PressMouse();
        Frame(Step);
        // One move both begins the drag and makes its first step, which is why "begin" and "drag"
        // follow each other in the list.
        MoveTo(Centre + new Vector2(0, 30), Step);
        Pointer.ReleaseMouse();
        Frame(Step);
        // A new press stops the view's movement first.
        Pointer.PressMouse();
        Frame(Step);
        // The first "stopped" comes from the first press, although nothing was moving yet; the
        // last comes from the second press.
        Assert.Equal(["stopped", "begin", "drag", "end", "stopped"], _seen);
        view.UnloadFunction();
        // Stopping is what produced the "stopped" entries, so calling it directly shows that
        // unloading removed the callback.
        view.StopMovement();
        Assert.Equal(5, _seen.Count);
    }

    [Theory]
    [InlineData(false, false, 500, "True True", 0f)]
    [InlineData(true, false, 499, "True False", 1.497f)]
    [InlineData(true, false, -520, "False True", 0f)]
    [InlineData(false, true, -520, "False True", -1.56f)]
    public void The_sideways_panel_moves_while_its_edges_allow_and_reports_the_drag(bool toLeft, bool toRight, float distance, string result, float moved)
    {
        var area = Widget<MyDrag>("area", OverlayCanvas().Node, Vector2.Zero, new Vector2(1136, 640));
        var panel = NewObject("panel").Node;
        area.Init(panel, (isLeft, isNeedMove) => _seen.Add($"{isLeft} {isNeedMove}"));
        // This flag lets the panel follow drags towards positive x, and the next one drags towards
        // negative x. In the -520 case with only this flag set, the panel stays at 0.
        area.SetLeftBoundary(toLeft);
        area.SetRightBoundary(toRight);
        // The drag begins where the pointer has moved the drag threshold: that is where it starts.
        float press = distance > 0 ? 300 : 1000, start = press + MathF.Sign(distance) * EventSystem.DefaultDragThreshold;
        MoveTo(new Vector2(press, 320), Step);
        Pointer.PressMouse();
        Frame(Step);
        MoveTo(new Vector2(start, 320), Step);
        // Splits the distance into two drag steps, so the final position also shows that the steps
        // add up.
        MoveTo(new Vector2(start + distance / 2, 320), Step);
        MoveTo(new Vector2(start + distance, 320), Step);
        Pointer.ReleaseMouse();
        Frame(Step);
        // One report per drag, made even if the panel was not allowed to move. The first word is
        // True for a positive distance; the second turns True between 499 and 500 pixels.
        Assert.Equal([result], _seen);
        // The panel moves 0.003 units per pixel: 499 gives 1.497 and -520 gives -1.56.
        Assert.Equal(moved, panel.Position.x, 3);
    }

    [Fact]
    public void The_switch_changes_state_on_a_click_of_the_other_dark_label_and_quietly_when_set()
    {
        var canvas = OverlayCanvas();
        var sw = NewObject("switch");
        // Kept inactive while the labels and images are assigned, so that activation finds every
        // field filled.
        sw.SetActive(false);
        var c = sw.AddComponent<UISwitchNodeController>();
        Text Label(string name, float x) => Widget<Text>(name, canvas.Node, new Vector2(x, 0), new Vector2(100, 50));
        c.text_on_light = Label("on light", -100);
        // Shares its place with the light version of the same label, so a click there reaches
        // whichever of the two is active.
        c.text_on_dark = Label("on dark", -100);
        c.text_off_light = Label("off light", 100);
        c.text_off_dark = Label("off dark", 100);
        c.image_on = Widget<Button>("image on", canvas.Node, new Vector2(0, 200), new Vector2(50, 50));
        c.image_off = Widget<Button>("image off", canvas.Node, new Vector2(0, 200), new Vector2(50, 50));
        c.setOnCallback(() => _seen.Add("on"));
        c.setOffCallback(() => _seen.Add("off"));
        sw.SetActive(true);
        // The switch starts off: the off image and the light off label show, and the on label
        // shows its dark version, the one that takes clicks.
        Assert.Equal([false, true, false, true, false, true],
            new Component[] { c.image_on, c.image_off, c.text_on_light, c.text_on_dark, c.text_off_dark, c.text_off_light }.Select(x => x.SceneObject.ActiveSelf));

        MoveTo(Centre + new Vector2(-100, 0), Step);
        Pointer.ClickMouse();
        Frame(Step);
        Assert.True(c.isOn);
        Assert.Equal(["on"], _seen);
        // Goes off and on again without a callback, so the list still holds the single entry from
        // the click.
        c.setSwitchStatus(false);
        c.setSwitchStatus(true);
        Assert.Equal(["on"], _seen);
        Assert.True(c.text_off_dark.SceneObject.ActiveSelf);
        c.Dispose();
        // Setting the state still works after disposal and brings the dark on label back under the
        // pointer, so the click below lands on it but must not switch.
        c.setSwitchStatus(false);
        MoveTo(Centre + new Vector2(-100, 0), Step);
        Pointer.ClickMouse();
        Frame(Step);
        Assert.False(c.isOn);
    }
}
