// The curve carousel and the 3D carousel headless: offsets and the start-up report, the snap at the end of a drag,
// the buttons wrapping and waiting for a glide, and the ring's drag, steps, focus and drawing order.
using Engine;

namespace Host.Tests.UI.Carousel;

/// <summary>
/// Drives two carousels without a display: a flat one whose items sit at offsets along a curve, and
/// a ring of items turned in 3D. Curve and Ring build a complete scene for each, and the tests then
/// send drags and button calls and let Frame advance the motion. In the flat one the middle is
/// curve position 0.5, and the item chosen for it is reported through _told. In the ring the item
/// nearest the viewer gets the focus and the highest sorting order. Both refuse button steps while
/// a movement is running.
/// </summary>
public sealed class CarouselTests : UIWorld
{
    private readonly List<double> _told = new();

    /// <summary>
    /// The items must be children before InitLoopScrollView, which spreads out those it finds. The
    /// start item is reported to _told during that call, so tests that look at later reports clear
    /// the list first.
    /// </summary>
    private LoopScrollView Curve(int items, int start = 2)
    {
        var obj = new SceneObject("carousel");
        obj.AddComponent<RectNode>();
        var view = obj.AddComponent<LoopScrollView>();
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject("item" + i);
            item.AddComponent<RectNode>().SetParent(obj.Node, false);
            item.AddComponent<MyLoopItem>();
        }
        view.InitLoopScrollView(start, 100, v => _told.Add(v), true);
        return view;
    }

    /// <summary>
    /// An item's place on the curves is the carousel's value plus the item's own offset; rounding
    /// hides float noise in the comparisons.
    /// </summary>
    private static List<float> Parameters(LoopScrollView view) =>
        view.listEnhanceItems.Select(i => MathF.Round(view.curHorizontalValue + i.CenterOffSet, 4)).ToList();

    [Fact]
    public void Five_items_sit_a_fifth_apart_round_the_start_item_which_is_reported_and_placed_in_the_middle()
    {
        var view = Curve(5);
        // The offset is (index - start) / count, so item 0 gets (0 - 2) / 5 = -0.4. The value
        // begins at 0.5, which puts the start item, with its offset of 0, on 0.5.
        Assert.Equal([-0.4f, -0.2f, 0, 0.2f, 0.4f], view.listEnhanceItems.Select(i => MathF.Round(i.CenterOffSet, 4)));
        Assert.Equal([0.1f, 0.3f, 0.5f, 0.7f, 0.9f], Parameters(view));
        Assert.Equal([2.0], _told);
        // The line is 500 long (five of 100): the start item stands in its middle.
        Assert.Equal(250f, view.listEnhanceItems[2].Node.LocalPosition.x, 3);
        Assert.Equal((46f, 1f), (view.listEnhanceItems[2].Node.LocalPosition.y, view.listEnhanceItems[2].Node.LocalPosition.z));
        // Neighbours are 1 / count apart, here 1/3 and 1/6. Each Curve call builds another
        // carousel that reports its start to _told, so this has to come after the check on that
        // list.
        Assert.Equal([0.3333f, 0.1667f], new[] { 3, 6 }.Select(n => MathF.Round(Curve(n, 0).listEnhanceItems[1].CenterOffSet - Curve(n, 0).listEnhanceItems[0].CenterOffSet, 4)));
    }

    /// <summary>
    /// A pixel moves the value by 0.001. From 0.5, 130 pixels give 0.63, where item 1 is at 0.43
    /// and item 2 at 0.63; item 1 is nearer to 0.5, and the value snaps to 0.7. -1050 pixels give
    /// -0.55, where item 2 wraps round to 0.45 and wins, and the value snaps to the close -0.5
    /// instead of going back to 0.5.
    /// </summary>
    [Theory]
    [InlineData(130f, 1, 0.7f)]
    [InlineData(-1050f, 2, -0.5f)]
    public void The_end_of_a_drag_snaps_to_the_nearest_item_and_glides_there_in_a_fifth_of_a_second(float dragX, int winner, float value)
    {
        var view = Curve(5);
        _told.Clear();
        view.OnDragEnhanceViewMove(new Vector2(dragX, 0));
        view.OnDragEnhanceViewEnd();
        Assert.Equal([(double)winner], _told);
        Assert.Same(view.listEnhanceItems[winner], view.CurrentCenterItem);
        // The value holds its target at once, before a frame has run, while the glide is still to
        // come.
        Assert.Equal(value, view.curHorizontalValue, 4);
        // The lock on further changes is set as the drag ends and lifted when the glide finishes,
        // two frames of 0.1 s later.
        Assert.False(view.CanChangeItem);
        Frame(0.1f);
        Assert.True(view.IsTweening);
        Frame(0.1f);
        Assert.False(view.IsTweening);
        Assert.True(view.CanChangeItem);
        // The winner's parameter lands on the middle of the curves (a whole number of lengths away).
        float t = value + view.listEnhanceItems[winner].CenterOffSet;
        // For -0.5 + 0 the floor is -1, which leaves 0.5, so whole lengths in either direction
        // drop out.
        Assert.Equal(0.5f, t - MathF.Floor(t), 4);
    }

    [Fact]
    public void The_buttons_wrap_round_the_ends_wait_for_the_glide_and_a_drag_stops_a_glide()
    {
        // Starting at the last item makes the first step to the right wrap to item 0.
        var view = Curve(5, start: 4);
        _told.Clear();
        view.OnBtnRightClick();
        Assert.Same(view.listEnhanceItems[0], view.CurrentCenterItem);
        Assert.Equal([0.0], _told);
        // While it glides, a button does nothing.
        view.OnBtnLeftClick();
        Assert.Same(view.listEnhanceItems[0], view.CurrentCenterItem);
        // 0.25 s is past the 0.2 s glide, so the next button counts again and wraps from item 0
        // back to item 4.
        Frame(0.25f);
        view.OnBtnLeftClick();
        Assert.Same(view.listEnhanceItems[4], view.CurrentCenterItem);
        Assert.Equal([0.0, 4.0], _told);
        // A drag mid-glide stops it where the drag puts the value, and the buttons stay ignored.
        float before = view.curHorizontalValue;
        // The second glide is still running here. The value already holds that glide's target, so
        // the 10 pixels add their 0.01 to it.
        view.OnDragEnhanceViewMove(new Vector2(10, 0));
        Assert.False(view.IsTweening);
        Assert.Equal(before + 0.01f, view.curHorizontalValue, 4);
        view.OnBtnRightClick();
        Assert.Same(view.listEnhanceItems[4], view.CurrentCenterItem);
    }

    [Fact]
    public void A_start_index_out_of_the_list_takes_the_middle_and_is_logged()
    {
        // Index 7 lies outside 0 to 4, so the middle one of the five, index 2, is used instead.
        var view = Curve(5, start: 7);
        Assert.True(Log.Has(LogKind.Error, "## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##"));
        Assert.Same(view.listEnhanceItems[2], view.CurrentCenterItem);
        var controller = view.SceneObject.AddComponent<LoopScrollViewDragController>();
        view.dragController = controller;
        view.EnableDrag(false);
        view.EnableDrag(true);
        Assert.False(controller.Enabled);
    }

    // A ring of five items 200 from its centre, its forward axis pointing up, so it turns like a carousel; the
    // centre point in front of it and a band of 100 round that.
    private UI3DLoop Ring()
    {
        var canvas = OverlayCanvas();
        // Made inactive and switched on once complete, as a template is: the ring wakes before its items.
        var ringObj = new SceneObject("ring");
        ringObj.SetActive(false);
        ringObj.AddComponent<RectNode>().SetParent(canvas.Node, false);
        // Turned 90 degrees about x, the ring's local y runs along z. The first item, at -90
        // degrees, then has the lowest z and is nearest the viewer, and the others follow 72
        // degrees apart.
        ringObj.Node.LocalRotation = Quaternion.Euler(90, 0, 0);
        Node Marker(string name, float x)
        {
            var m = new SceneObject(name);
            m.AddComponent<RectNode>().SetParent(canvas.Node, false);
            m.Node.LocalPosition = new Vector3(x, 0, 0);
            return m.Node;
        }
        var centre = Marker("centre", 0);
        for (int i = 0; i < 5; i++)
        {
            var item = new SceneObject("item" + (i + 1));
            item.AddComponent<RectNode>().SetParent(ringObj.Node, false);
            float a = -90 + i * 72;
            item.Node.LocalPosition = new Vector3(200 * MathF.Cos(a * Mathf.Deg2Rad), 200 * MathF.Sin(a * Mathf.Deg2Rad), 0);
            // An item needs a canvas of its own that overrides sorting, because the ring orders
            // its items through SortingOrder.
            item.AddComponent<Canvas>().OverrideSorting = true;
            var it = item.AddComponent<UI3DLoopItemBase>();
            it.itemIndex = i + 1;
        }
        var ring = ringObj.AddComponent<UI3DLoop>();
        // The markers hang on the canvas and not on the ring, so they stay put while it turns.
        // They are assigned before the ring is switched on, so it wakes with all three in place.
        ring.ShowCenterPoint = centre;
        ring.ShowCenterPointLeft = Marker("left", -50);
        ring.ShowCenterPointRight = Marker("right", 50);
        ringObj.SetActive(true);
        return ring;
    }

    /// <summary>
    /// Looks an item up by its index, because ring.items is sorted by depth and positions in it
    /// change. Single throws if the index is missing or used twice.
    /// </summary>
    private static UI3DLoopItemBase Item(UI3DLoop ring, int index) => ring.items.Single(i => i.itemIndex == index);

    private static PointerEventData Delta(float x) => new() { delta = new Vector2(x, 0) };

    [Fact]
    public void A_drag_turns_the_ring_by_its_pixels_times_the_speed_and_the_nearest_item_draws_on_top_with_the_focus()
    {
        var ring = Ring();
        var focusCalls = 0;
        foreach (var item in ring.items) item.SetLuaFocueCallBack(() => focusCalls++);
        var before = ring.Node.Rotation;
        ring.OnDrag(ring.SceneObject, Delta(10));
        // 10 pixels at 0.8 degrees each make 8 degrees. Quaternion.Angle gives the size of the
        // turn without its direction.
        Assert.Equal(8f, Quaternion.Angle(before, ring.Node.Rotation), 2);
        Assert.Equal(5, focusCalls);
        // A lower z is nearer the viewer. The list order and the sorting orders have to agree with
        // that, from 5 for the nearest down to 1.
        var nearest = ring.items.OrderBy(i => i.Node.Position.z).First();
        Assert.Same(nearest, ring.items[0]);
        Assert.Equal(5, nearest.canvas!.SortingOrder);
        Assert.Equal([5, 4, 3, 2, 1], ring.items.Select(i => i.canvas!.SortingOrder));
        Assert.True(nearest.isFocus);
        Assert.Single(ring.items, i => i.isFocus);
        Assert.Equal(nearest.itemIndex, ring.GetCurFocusIndex());
    }

    [Fact]
    public void A_step_turns_two_degrees_a_frame_until_the_next_item_reaches_the_centre_and_refuses_more_meanwhile()
    {
        var ring = Ring();
        // Settles depth and focus first, so that there is a focused item whose index can be read.
        ring.ResetDepth();
        int first = ring.GetCurFocusIndex();
        ring.Next();
        int next = first == 5 ? 1 : first + 1;
        // The focus moves as soon as Next is called, before the ring has turned.
        Assert.True(Item(ring, next).isFocus);
        var angles = new List<float>();
        var last = ring.Node.Rotation;
        // The first pass runs whatever IsTweening says. 72 degrees at 2 a frame need about 36
        // frames, so the limit of 100 is there to end a turn that would not stop.
        for (int i = 0; i < 100 && (ring.IsTweening || i == 0); i++)
        {
            Frame();
            angles.Add(Quaternion.Angle(last, ring.Node.Rotation));
            last = ring.Node.Rotation;
            if (i == 2)
            {
                // Refused while it turns.
                ring.Next();
                // If it were accepted, 50 pixels would turn the ring by 40 degrees in one go and
                // fail the check that a moving frame turns it by 2.
                ring.OnDrag(ring.SceneObject, Delta(50));
            }
        }
        Assert.False(ring.IsTweening);
        Assert.True(Item(ring, next).isFocus);
        // Frames in which the ring stood still are left out, as their angle is close to 0.
        Assert.All(angles.Where(a => a > 0.01f), a => Assert.Equal(2f, a, 2));
        // It ends within one step past the centre.
        float centre = ring.ShowCenterPoint!.Position.x;
        // One step of 2 degrees at radius 200 is an arc of about 6.98, which bounds how far the
        // item can run past the centre. It arrives from the right, so the overshoot is negative.
        Assert.InRange(Item(ring, next).Node.Position.x - centre, -2 * 200 * Mathf.Deg2Rad, 0.01f);
    }

    [Fact]
    public void A_ring_disabled_mid_turn_finishes_it_at_once_and_a_turn_that_cannot_end_stops_after_a_revolution()
    {
        var ring = Ring();
        ring.ResetDepth();
        ring.Next();
        Frame();
        int next = ring.GetCurFocusIndex();
        // The position is checked without another frame, so the rest of the turn has to be done
        // within this assignment.
        ring.Enabled = false;
        Assert.True(Item(ring, next).Node.Position.x - ring.ShowCenterPoint!.Position.x <= 0.01f);
        ring.Enabled = true;
        Frame();
        Assert.False(ring.IsTweening);

        // No item carries the focused index: the step turns a full revolution and stops, also when disabled.
        foreach (var item in ring.items) item.itemIndex = 9;
        ring.Last();
        // No item can be found to reach the centre here, so the immediate finish has to end by
        // itself or the test would hang.
        ring.Enabled = false;
        ring.Enabled = true;
        Frame();
        Assert.False(ring.IsTweening);
        ring.Last();
        // A full turn at 2 degrees a frame takes 180 frames, so 200 leave room for the stop.
        for (int i = 0; i < 200; i++) Frame();
        Assert.False(ring.IsTweening);
    }

    [Fact]
    public void An_item_without_a_ring_or_a_canvas_is_logged()
    {
        var lone = new SceneObject("lone");
        lone.AddComponent<RectNode>();
        lone.AddComponent<UI3DLoopItemBase>();
        // The two texts say that no UI3DLoop was found on the parent and that the item has no
        // Canvas. Both are expected, so the first problem must not keep the second from being
        // reported.
        Assert.True(Log.Has(LogKind.Error, "父节点未找到UI3DLoop组件!"));
        Assert.True(Log.Has(LogKind.Error, "旋转的元素item未挂载Canvas组件"));
    }
}
