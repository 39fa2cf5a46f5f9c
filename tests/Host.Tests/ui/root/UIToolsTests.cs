// The interface tools: raycast switches, conversions through the interface camera, the listener queries, grey
// materials, layout rebuilds, and message boxes stacked above the screens.
using Engine;

namespace Host.Tests.UI.Root;

/// <summary>
/// Exercises the static interface tools by building a few widgets, calling a tool and reading the
/// result from the components. The constructor registers the two grey materials and the message box
/// template under the names the tools load them by, and Dispose removes them before the base class
/// cleans up. xUnit creates an instance for each test, so each one registers fresh objects. The
/// message boxes and the camera conversions also need the root, which reading
/// UIBaseManager.Instance builds.
/// </summary>
public sealed class UIToolsTests : UIWorld
{
    /// <summary>
    /// Both materials use the same shader, so the tests tell them apart by reference, not by how
    /// they draw.
    /// </summary>
    private readonly Material _gray = new(Shader.Find("UI/Default")) { Name = UITools.GrayMaterialName };
    private readonly Material _split = new(Shader.Find("UI/Default")) { Name = UITools.AlphaSplitGrayMaterialName };

    public UIToolsTests()
    {
        Resources.Register(UITools.GrayMaterialName, _gray);
        Resources.Register(UITools.AlphaSplitGrayMaterialName, _split);
        Resources.Register(UITools.DebugMessageBoxTemplate, MessageBoxTemplate());
    }

    public override void Dispose()
    {
        // The registrations are static and would otherwise outlast the test. The grey test has
        // already removed this first name itself, so the call also has to cope with a name that is
        // gone.
        Resources.Unregister(UITools.GrayMaterialName);
        Resources.Unregister(UITools.AlphaSplitGrayMaterialName);
        Resources.Unregister(UITools.DebugMessageBoxTemplate);
        base.Dispose();
    }

    /// <summary>The box template as the built-in resources hold it: canvas, close button, scrolled fitted text.</summary>
    internal static SceneObject MessageBoxTemplate()
    {
        // Objects made with CreateTemplate are not found as part of the scene: the message box
        // test sees no box before one is opened, although this template is registered and has the
        // component.
        var root = SceneObject.CreateTemplate(UITools.DebugMessageBoxTemplate);
        root.AddComponent<RectNode>();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<UIDebugMessageBox>();
        SceneObject Child(string name, Node parent)
        {
            var o = SceneObject.CreateTemplate(name);
            o.AddComponent<RectNode>().SetParent(parent, false);
            return o;
        }
        Child("Button", root.Node).AddComponent<Image>().SceneObject.AddComponent<Button>();
        var view = Child("Scroll View", root.Node);
        var viewport = Child("Viewport", view.Node);
        var content = Child("Content", viewport.Node);
        // The height passes upwards: the fitter on the text sizes it to its message, this group
        // takes its preferred height from the text, and the content's own fitter applies that to
        // the content.
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = Child("Text", content.Node);
        text.AddComponent<Text>();
        text.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return root;
    }

    [Fact]
    public void Message_boxes_cover_the_root_and_each_one_opened_draws_above_the_others()
    {
        // This call has to come before Instance is read, because that read builds the root.
        // Without a root no box may appear.
        UITools.ShowDebugMessageBox("nothing happens without the root");
        Assert.Empty(SceneObject.FindObjectsOfType<UIDebugMessageBox>());
        var root = UIBaseManager.Instance.uiRoot!;

        UITools.ShowDebugMessageBox("第一条");
        ToastHelper.ShowToast("名字已保存", isLong: true);
        Frame();
        // The boxes are sorted by order, so index 0 is the first message and index 1 the toast,
        // whatever sequence the search returns. A toast opens the same kind of box and takes the
        // next order, 5002 after 5001.
        var boxes = SceneObject.FindObjectsOfType<UIDebugMessageBox>().OrderBy(b => b.order).ToArray();
        Assert.Equal([5001, 5002], boxes.Select(b => b.order));
        Assert.True(boxes[1].canvas!.OverrideSorting);
        Assert.Equal(5002, boxes[1].canvas!.SortingOrder);
        var rect = (RectNode)boxes[0].Node;
        Assert.Same(root.Node, rect.Parent);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        Assert.Equal("名字已保存", boxes[1].msgText!.Content);
        // The text and its content are sized to the message.
        Assert.Equal(boxes[1].msgText!.PreferredHeight, boxes[1].msgText!.RectNode.Rect.height, 2);

        // A new box goes one above the highest order in use, not one above the last number given
        // out: with a box raised to 6000 the next gets 6001 rather than 5003.
        boxes[1].SetCanvasOrder(6000);
        UITools.ShowDebugMessageBox("above 6000");
        Assert.Equal(6001, SceneObject.FindObjectsOfType<UIDebugMessageBox>().Max(b => b.order));

        // Its button closes it.
        boxes[0].btClose!.OnClick.Invoke();
        // The count is taken after a frame, when the closed box has gone: three were opened and
        // one closed, which leaves two.
        Frame();
        Assert.Equal(2, SceneObject.FindObjectsOfType<UIDebugMessageBox>().Length);
    }

    [Fact]
    public void Grey_goes_by_the_kind_of_graphic_and_each_material_is_loaded_once()
    {
        var canvas = OverlayCanvas();
        var plain = Widget<Image>("plain", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        // This image has no sprite, so the last argument chooses between the plain grey and the
        // alpha split material.
        UITools.SetImageGray(plain, true, false);
        Assert.Same(_gray, plain.Material);
        UITools.SetImageGray(plain, true, true);
        Assert.Same(_split, plain.Material);

        var sprite = Sprite.Create(new Texture2D(4, 4))!;
        var icon = Widget<Image>("icon", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        icon.Sprite = sprite;
        UITools.SetImageGray(icon, true, false);
        Assert.Same(_gray, icon.Material);
        // Once the sprite has a separate alpha texture, the split material is chosen although the
        // last argument is false.
        sprite.AssociatedAlphaSplitTexture = new Texture2D(4, 4);
        UITools.SetImageGray(icon, true, false);
        Assert.Same(_split, icon.Material);
        // With grey off, the last argument has no effect and the graphic returns to the default
        // material.
        UITools.SetImageGray(icon, false, true);
        Assert.Same(Graphic.DefaultGraphicMaterial, icon.Material);

        var raw = Widget<RawImage>("raw", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        var text = Widget<Text>("text", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        // Raw images and texts get the plain grey even when the split one is asked for.
        UITools.SetImageGray(raw, true, true);
        UITools.SetImageGray(text, true, true);
        Assert.Same(_gray, raw.Material);
        Assert.Same(_gray, text.Material);

        // The materials stay once loaded, even when the resource goes.
        Resources.Unregister(UITools.GrayMaterialName);
        // The image still holds the split material from the calls above, so the grey one seen
        // below must have been set by this call, from what the tools had kept.
        UITools.SetImageGray(plain, true, false);
        Assert.Same(_gray, plain.Material);

        // The caret is a maskable graphic of none of the kinds handled above, so the tool logs an
        // error with its path.
        var other = Widget<InputFieldCaret>("caret", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        UITools.SetImageGray(other, true, false);
        Assert.True(Log.Has(LogKind.Error, "MaskableGraphic is not Image : Canvas/caret"));
    }

    [Fact]
    public void The_listener_queries_answer_false_without_a_listener_and_add_none()
    {
        var canvas = OverlayCanvas();
        var button = Widget<Button>("b", canvas.Node, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        Assert.False(UITools.IsPressed(button));
        Assert.False(UITools.IsOver(button));
        // Without a listener on the object the call changes nothing: the button stays interactable
        // and no listener is added.
        UITools.SetEnable(button, false);
        Assert.Null(button.GetComponent<EventTriggerListener>());
        Assert.True(button.GetComponent<Button>()!.Interactable);

        // Get adds the listener that the queries depend on, which is why the checks without one
        // come first.
        EventTriggerListener.Get(button);
        MoveTo(Centre);
        Pointer.PressMouse();
        Frame();
        Assert.True(UITools.IsPressed(button) && UITools.IsOver(button));
        UITools.SetEnable(button, false);
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.False(UITools.IsPressed(null));
    }

    [Fact]
    public void The_sorting_order_comes_from_the_nearest_canvas_above_and_raycasts_switch_for_a_whole_tree()
    {
        var outer = OverlayCanvas("outer");
        outer.SortingOrder = 7;
        var panel = Widget<Image>("panel", outer.Node, Vector2.Zero, new Vector2(100, 100));
        var own = panel.SceneObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = 40;
        var child = Widget<Image>("child", panel.Node, Vector2.Zero, new Vector2(10, 10));
        // The child is inactive for the rest of the test, so both the search for a canvas above
        // and the raycast switch have to work on inactive objects.
        child.SceneObject.SetActive(false);
        // The search starts above the object itself: the panel has a canvas of order 40 but
        // answers with the outer one's 7. The outer canvas has none above it and gives 0, as does
        // null.
        Assert.Equal(7, UITools.GetFieldSortingOrder(panel));
        Assert.Equal(40, UITools.GetFieldSortingOrder(child));
        Assert.Equal(0, UITools.GetFieldSortingOrder(outer));
        Assert.Equal(0, UITools.GetFieldSortingOrder(null));

        UITools.EnableRaycastTarget(panel.SceneObject, false);
        Assert.False(panel.RaycastTarget || child.RaycastTarget);
    }

    /// <summary>
    /// Compares by distance, with a thousandth of a unit to spare, since the conversions go through
    /// floating point camera matrices.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Points_and_rectangles_convert_through_the_interface_camera()
    {
        // The interface camera: one unit a pixel, wherever the root has put it.
        var cam = UIBaseManager.Instance.uiCamera!;
        cam.Orthographic = true;
        // The orthographic size is half the visible height, so 320 spans the 640 pixels of the
        // screen. The middle of the 1136 x 640 screen, (568, 320), then falls on the camera's own
        // position.
        cam.OrthographicSize = 320;
        var at = cam.Node.Position;
        Near(new Vector2(at.x, at.y), UITools.ScreenToWorldPoint(new Vector3(568, 320, 10)));
        // From the middle the point is 668 - 568 = 100 to the right and 300 - 320 = -20 up, in
        // pixels and in world units alike.
        Near(new Vector2(at.x + 100, at.y - 20), UITools.ScreenToWorldPoint(new Vector3(668, 300, 10)));
        Near(new Vector2(668, 300), UITools.WorldToScreenPoint(new Vector3(at.x + 100, at.y - 20, at.z + 10)));
        var node = NewObject("node").Node;
        node.Position = new Vector3(at.x + 50, at.y, 0);
        // The same point seen from a node 50 to the right of the camera: 100 - 50 = 50, with the
        // height unchanged at -20.
        Near(new Vector2(50, -20), UITools.ScreenToLocalPoint(node, new Vector3(668, 300, 10)));

        var rect = NewObject("rect").AddComponent<RectNode>();
        rect.SizeDelta = new Vector2(100, 50);
        rect.Node.Position = at + new Vector3(0, 0, 10);
        var r = UITools.RectTransformToCameraRect(rect);
        // The result is in shares of the screen. The 100 x 50 rectangle is centred on (568, 320),
        // so its left edge is at 568 - 50 = 518 and its bottom at 320 - 25 = 295, divided by 1136
        // and 640.
        Assert.Equal(518f / 1136, r.x, 4);
        Assert.Equal(295f / 640, r.y, 4);
        Assert.Equal(100f / 1136, r.width, 4);
        Assert.Equal(50f / 640, r.height, 4);
    }

    [Fact]
    public void The_forced_rebuilds_size_fitters_and_layouts_at_once()
    {
        var canvas = OverlayCanvas();
        var column = Widget<VerticalLayoutGroup>("column", canvas.Node, Vector2.Zero, new Vector2(200, 10));
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var element = NewObject("line").AddComponent<LayoutElement>();
        element.SceneObject.AddComponent<RectNode>().SetParent(column.Node, false);
        element.PreferredHeight = 44;
        // No frame runs in this test, so the column can only leave its height of 10 through this
        // call. The second round, from 44 to 70, does the same through the variant that takes the
        // object.
        UITools.ForceRebuildLayoutImmediate(column);
        Assert.Equal(44, ((RectNode)column.Node).Rect.height, 3);
        element.PreferredHeight = 70;
        UITools.ForceRebuildLayoutImmediateByobject(column.SceneObject);
        Assert.Equal(70, ((RectNode)column.Node).Rect.height, 3);

        var label = Widget<Text>("label", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        label.Content = "一条消息";
        UITools.ForceRebuildContentSizeFitter(fitter);
        Assert.Equal((label.PreferredWidth, label.PreferredHeight), (label.RectNode.Rect.width, label.RectNode.Rect.height));
    }
}
