// The event system driven through the engine's input as a window reports it: hover along the hierarchy, the
// press, click and drag rules, a click that came and went between two frames, scroll, and hits on colliders.
using Engine.Tests.UI;

namespace Engine.Tests.EventSystems;

public sealed class PointerEventTests : UITestBase
{
    /// <summary>
    /// Looked up on each use and not cached, so a test writes to the source that is installed at
    /// that moment.
    /// </summary>
    private static InputState Source => EngineModules.InputSource;

    /// <summary>
    /// The middle of the 1136 x 640 screen. A node placed at zero on the canvas lies here, so
    /// Centre plus a node's offset is a point on that node.
    /// </summary>
    private static readonly Vector2 Centre = new(568, 320);

    /// <summary>
    /// The image gives the object a graphic that the pointer can hit; the behaviour added beside it
    /// then receives the events.
    /// </summary>
    private static T Probe<T>(string name, Node parent, Vector2 at, Vector2 size) where T : Behaviour
    {
        var image = Add<Image>(name, parent, at, size);
        return image.SceneObject.AddComponent<T>()!;
    }

    /// <summary>
    /// The journal is cleared before the input changes and taken after one frame, so the result
    /// holds only what this input caused. The input has to be set before the frame, because the
    /// event system acts on it while the frame runs.
    /// </summary>
    private string[] Step(Action input)
    {
        Journal.Clear();
        input();
        Frames();
        return Journal.Take();
    }

    private string[] MoveTo(Vector2 p) => Step(() => Source.MousePosition = p);

    [Fact]
    public void Enter_and_exit_go_to_each_object_between_the_old_and_the_new_one_under_the_pointer()
    {
        var canvas = MakeCanvas();
        // The panel reaches 200 to each side of the centre. On it, a covers x from -150 to -50 and
        // b from 50 to 150, which leaves a gap where only the panel is hit.
        var panel = Probe<EventProbe>("panel", canvas.Node, Vector2.Zero, new Vector2(400, 400));
        var a = Probe<EventProbe>("a", panel.Node, new Vector2(-100, 0), new Vector2(100, 100));
        var b = Probe<EventProbe>("b", panel.Node, new Vector2(100, 0), new Vector2(100, 100));
        foreach (var p in new[] { panel, a, b }) p.Only = ["Enter", "Exit"];
        // Starting outside the panel makes the next move a true entry from nothing.
        MoveTo(new Vector2(10, 10));

        Assert.Equal(["a.Enter", "panel.Enter"], MoveTo(Centre + new Vector2(-100, 0)));
        // The offset (-90, 5) is still inside a, so moving within one object sends neither kind.
        Assert.Empty(MoveTo(Centre + new Vector2(-90, 5)));
        // The panel encloses both the old and the new object, so the pointer never left it and it
        // hears nothing.
        Assert.Equal(["a.Exit", "b.Enter"], MoveTo(Centre + new Vector2(100, 0)));
        // An offset of 150 upwards is above both children, which reach only 50, but still on the
        // panel: b alone is left.
        Assert.Equal(["b.Exit"], MoveTo(Centre + new Vector2(0, 150)));
        Assert.Equal(["panel.Exit"], MoveTo(new Vector2(10, 10)));
        Assert.False(EventSystem.Current.IsPointerOverObject());

        // An object switched off under the pointer hears nothing more; the hover goes to what lies below it.
        MoveTo(Centre + new Vector2(100, 0));
        Assert.True(EventSystem.Current.IsPointerOverObject());
        Assert.Empty(Step(() => b.SceneObject.SetActive(false)));
        Assert.Same(panel.SceneObject, EventSystem.Current.PointerData(PointerButton.Left).pointerEnter);
    }

    /// <summary>
    /// The cases sit on both sides of a threshold of 10: a move of 9 is still a plain click, while
    /// exactly 10 already drags.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(40, true)]
    public void A_drag_begins_once_the_pointer_moved_the_threshold_from_the_press(float distance, bool drags)
    {
        var canvas = MakeCanvas();
        var surface = Probe<EventProbe>("s", canvas.Node, Vector2.Zero, new Vector2(300, 300));
        surface.Only = ["Down", "Up", "Click", "InitDrag", "BeginDrag", "Drag", "EndDrag", "Drop"];
        MoveTo(Centre);
        Assert.Equal(["s.Down", "s.InitDrag"], Step(() => Source.PressMouse()));
        var moved = Step(() => Source.MousePosition = Centre + new Vector2(distance, 0));
        var released = Step(() => Source.ReleaseMouse());
        if (drags)
        {
            Assert.Equal(["s.BeginDrag", "s.Drag"], moved);
            // The drag object is the object pressed: it still clicks, then gets the drop and the end.
            Assert.Equal(["s.Up", "s.Click", "s.Drop", "s.EndDrag"], released);
        }
        else
        {
            Assert.Empty(moved);
            Assert.Equal(["s.Up", "s.Click"], released);
        }
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_press_a_release_and_a_click_in_the_next_frame()
    {
        var canvas = MakeCanvas();
        Probe<ClickOnly>("b", canvas.Node, Vector2.Zero, new Vector2(200, 100));
        // Records the polled button state of the same frame, to compare it with the events sent.
        var edges = new SceneObject("edges").AddComponent<EdgeWatcher>()!;
        MoveTo(Centre);
        // ClickMouse presses and releases before the frame runs, so the button is never seen as
        // held, yet down, up and click must all arrive.
        Assert.Equal(["b.Down", "b.Up", "b.Click 1"], Step(() => Source.ClickMouse()));
        Assert.Equal("down True held False up True", edges.Last);
        // This click follows one frame after the last at the same place, so it counts as the
        // second of a double click.
        Assert.Equal(["b.Down", "b.Up", "b.Click 2"], Step(() => Source.ClickMouse()));
        // Twenty frames of 0.02 s let 0.4 s go by, after which the click count starts again at 1.
        Frames(20);
        Assert.Equal(["b.Down", "b.Up", "b.Click 1"], Step(() => Source.ClickMouse()));
    }

    /// <summary>
    /// Polls the button in Update, as game code would. Last is overwritten every frame, so it has
    /// to be read before another frame is stepped.
    /// </summary>
    private sealed class EdgeWatcher : Behaviour
    {
        public string Last = "";

        protected override void Update() =>
            Last = $"down {Engine.Input.GetMouseButtonDown(0)} held {Engine.Input.GetMouseButton(0)} up {Engine.Input.GetMouseButtonUp(0)}";
    }

    [Fact]
    public void The_object_pressed_gets_the_release_wherever_it_happens_and_clicks_only_over_itself()
    {
        var canvas = MakeCanvas();
        Probe<ClickOnly>("a", canvas.Node, new Vector2(-200, 0), new Vector2(100, 100));
        Probe<ClickOnly>("b", canvas.Node, new Vector2(200, 0), new Vector2(100, 100));
        MoveTo(Centre + new Vector2(-200, 0));
        Assert.Equal(["a.Down"], Step(() => Source.PressMouse()));
        MoveTo(Centre + new Vector2(200, 0));
        // The pointer is over b by now, yet the release goes to a, which took the press. There is
        // no click, since the release was not over a, and b hears nothing.
        Assert.Equal(["a.Up"], Step(() => Source.ReleaseMouse()));

        // Pressed elsewhere and released over a button: nothing for the button.
        MoveTo(new Vector2(10, 10));
        Step(() => Source.PressMouse());
        MoveTo(Centre + new Vector2(200, 0));
        Assert.Empty(Step(() => Source.ReleaseMouse()));
    }

    [Fact]
    public void Dragging_an_enclosing_object_releases_the_child_pressed_without_a_click()
    {
        var canvas = MakeCanvas();
        // The list handles only drags and the item on it only presses and clicks, so one press at
        // the centre involves two objects: the item is pressed and its parent is dragged.
        var list = Probe<DragOnly>("list", canvas.Node, Vector2.Zero, new Vector2(400, 400));
        Probe<ClickOnly>("item", list.Node, Vector2.Zero, new Vector2(100, 100));
        MoveTo(Centre);
        Assert.Equal(["item.Down"], Step(() => Source.PressMouse()));
        // A move of 30 passes the drag threshold. Since the dragged object is not the pressed one,
        // the item is released between the begin and the first drag, and the later release brings
        // it neither a second up nor a click.
        Assert.Equal(["list.BeginDrag", "item.Up", "list.Drag"], MoveTo(Centre + new Vector2(0, 30)));
        Assert.Equal(["list.Drag"], MoveTo(Centre + new Vector2(0, 35)));
        Assert.Equal(["list.EndDrag"], Step(() => Source.ReleaseMouse()));
    }

    [Fact]
    public void Each_kind_goes_to_the_nearest_object_that_handles_it()
    {
        var canvas = MakeCanvas();
        var outer = Probe<EventProbe>("outer", canvas.Node, Vector2.Zero, new Vector2(400, 400));
        var inner = Add<Image>("inner", outer.Node, Vector2.Zero, new Vector2(200, 200));
        inner.SceneObject.AddComponent<ClickOnly>();
        // The outer object handles presses and clicks too, so its silence on the click below shows
        // that the event stops at the first handler found.
        outer.Only = ["Down", "Up", "Click", "Scroll"];
        MoveTo(Centre);
        // Down, up and click stop at the inner handler; the scroll wheel passes it to the outer one.
        Assert.Equal(["inner.Down", "inner.Up", "inner.Click 1"], Step(() => Source.ClickMouse()));
        Assert.Equal(["outer.Scroll"], Step(() => Source.Scroll = new Vector2(0, 1)));
        Source.Scroll = Vector2.Zero;
        Assert.Same(inner.SceneObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(inner.SceneObject));
        Assert.Same(outer.SceneObject, ExecuteEvents.GetEventHandler<IScrollHandler>(inner.SceneObject));
        // The search runs upwards from the object given. The canvas is above the outer probe, so
        // no scroll handler is found.
        Assert.Null(ExecuteEvents.GetEventHandler<IScrollHandler>(canvas.SceneObject));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_on_the_object_still_run()
    {
        var canvas = MakeCanvas();
        var obj = Add<Image>("b", canvas.Node, Vector2.Zero, new Vector2(200, 100)).SceneObject;
        var button = obj.AddComponent<Button>()!;
        button.OnClick.AddListener(() => throw new InvalidOperationException("the listener fails"));
        // Both components handle the click on the same object. The button's listener throws, and
        // this one must still write its click line.
        obj.AddComponent<ClickOnly>();
        MoveTo(Centre);
        Assert.Equal(["b.Down", "b.Up", "b.Click 1"], Step(() => Source.ClickMouse()));
        Assert.Contains(LoggedOf(LogKind.Exception), l => l.Message.Contains("the listener fails"));
    }

    [Fact]
    public void Colliders_seen_by_a_camera_with_a_physics_ray_caster_take_pointer_events_below_the_canvases()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>()!;
        cam.SceneObject.AddComponent<PhysicsRaycaster>();
        // Both boxes stand straight ahead of the camera, 10 and 20 units away, so the ray through
        // the centre of the screen meets both.
        var near = new SceneObject("near").AddComponent<BoxCollider>()!;
        near.Node.Position = new Vector3(0, 0, 10);
        near.SceneObject.AddComponent<ClickOnly>();
        var far = new SceneObject("far").AddComponent<BoxCollider>()!;
        far.Node.Position = new Vector3(0, 0, 20);
        // Made wide enough to be hit 300 pixels right of the centre as well, where the ray misses
        // the near box.
        far.Size = new Vector3(50, 50, 1);
        var canvas = MakeCanvas();
        // Covers offsets from 200 to 400 right of the centre, which leaves the centre itself free
        // for the colliders.
        var cover = Add<Image>("cover", canvas.Node, new Vector2(300, 0), new Vector2(200, 200));

        // Hits come nearest first, and the click below goes to the first of them.
        Assert.Equal(["near", "far"], EventSystem.Current.RaycastAll(Centre).Select(r => r.gameObject!.Name));
        MoveTo(Centre);
        Assert.Equal(["near.Down", "near.Up", "near.Click 1"], Step(() => Source.ClickMouse()));

        // Where the canvas covers the view its graphic comes first.
        far.Node.Position = new Vector3(0, 0, 20);
        Assert.Equal(["cover", "far"], EventSystem.Current.RaycastAll(Centre + new Vector2(300, 0)).Select(r => r.gameObject!.Name));

        // The event mask and the camera's culling mask both limit the layers hit.
        cam.GetComponent<PhysicsRaycaster>()!.EventMask = ~(1 << near.SceneObject.Layer);
        // Both boxes are on the same layer, so clearing the near box's bit from the mask takes the
        // far one away too.
        Assert.Empty(EventSystem.Current.RaycastAll(Centre));
        // With the cover gone, only the far box could be hit at this point, and the mask rules it
        // out.
        cover.SceneObject.SetActive(false);
        Assert.Empty(EventSystem.Current.RaycastAll(Centre + new Vector2(300, 0)));
    }

    [Fact]
    public void An_event_trigger_runs_the_stored_calls_and_listeners_of_each_kind()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>("t", canvas.Node, Vector2.Zero, new Vector2(200, 100));
        var target = new SceneObject("target");
        // Switched off first, so the check at the end passes only if the stored call has switched
        // it on.
        target.SetActive(false);
        var trigger = image.SceneObject.AddComponent<EventTrigger>()!;
        var click = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        // The method is given by name, and the argument kind selects which stored value is passed.
        // Here that is boolArgument, so a click runs target.SetActive(true).
        click.callback.StoredCalls.Add(new StoredCall { target = target, methodName = "SetActive", argument = StoredCallArgument.Bool, boolArgument = true });
        var seen = new List<string>();
        click.callback.AddListener(d => seen.Add("click at " + ((PointerEventData)d).position));
        var enter = new EventTrigger.Entry { eventID = EventTriggerType.PointerEnter };
        enter.callback.AddListener(_ => seen.Add("enter"));
        // The name matches no method. The failed call must end up as an error in the log and leave
        // the listener of the same entry working.
        enter.callback.StoredCalls.Add(new StoredCall { target = target, methodName = "NoSuchMethod" });
        trigger.triggers.AddRange([click, enter]);

        MoveTo(Centre);
        Step(() => Source.ClickMouse());
        // The enter comes from the move, one frame before the click. The position is Centre,
        // written with two decimals.
        Assert.Equal(["enter", "click at (568.00, 320.00)"], seen);
        Assert.True(target.ActiveSelf);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("no public method NoSuchMethod"));
    }
}
