// Clones of UI templates keep what the template set: rectangles, graphics, texts, widgets, canvases and cameras.

namespace Engine.Tests.UI;

/// <summary>
/// Builds a template tree with values chosen to be recognisable, instantiates it once and reads the
/// values back from the clone. Beyond plain values it checks references between widgets: the clone
/// must point to its own copies, not to the template's objects. The clone's parts are found by
/// child index, so the order in which the template's children are parented matters.
/// </summary>
public sealed class InstantiateWidgetTests : UITestBase
{
    [Fact]
    public void A_clone_keeps_the_settings_of_every_widget_of_the_template()
    {
        var template = SceneObject.CreateTemplate("Panel");
        var canvas = template.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.SortingOrder = 7;
        var scaler = template.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1f;
        scaler.ReferenceResolution = new Vector2(800, 600);
        var button = SceneObject.CreateTemplate("Button");
        var rect = button.AddComponent<RectNode>();
        // The button is parented first and the label second, which makes them children 0 and 1 of
        // the clone.
        rect.SetParent(template.Node, false);
        // The arguments are minimum anchor, maximum anchor, pivot, size and anchored position.
        // This pins a 160 by 64 rectangle 24 units in from the parent's top right corner.
        rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(160, 64), new Vector2(-24, -24));
        var group = template.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var image = template.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        image.FillAmount = 0.25f;
        image.RaycastTarget = false;

        var label = SceneObject.CreateTemplate("Label");
        label.Node.SetParent(template.Node, false);
        var text = label.AddComponent<Text>();
        text.Content = "跳过";
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        var slider = label.AddComponent<Slider>();
        slider.Value = 0.5f;
        // This reference crosses from the label to its sibling, so cloning has to redirect it to
        // the sibling's copy.
        slider.FillRect = rect;
        var camera = label.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 32;
        camera.Depth = 10;
        // The canvas on the root refers down to a camera on a child, the opposite direction to a
        // parent link.
        canvas.WorldCamera = camera;

        var clone = (SceneObject)EngineObject.Instantiate(template);
        var cloneRect = (RectNode)clone.Node.GetChild(0);
        Assert.Equal((new Vector2(1, 1), new Vector2(1, 1), new Vector2(160, 64)), (cloneRect.AnchorMin, cloneRect.Pivot, cloneRect.SizeDelta));
        Assert.Equal(new Vector2(-24, -24), cloneRect.AnchoredPosition);
        Assert.Equal((RenderMode.ScreenSpaceCamera, 7), (clone.GetComponent<Canvas>()!.RenderMode, clone.GetComponent<Canvas>()!.SortingOrder));
        Assert.Equal((1f, new Vector2(800, 600)), (clone.GetComponent<CanvasScaler>()!.MatchWidthOrHeight, clone.GetComponent<CanvasScaler>()!.ReferenceResolution));
        Assert.Equal(0f, clone.GetComponent<CanvasGroup>()!.Alpha);
        var cloneImage = clone.GetComponent<Image>()!;
        Assert.Equal((0f, 0.25f, false), (cloneImage.Color.a, cloneImage.FillAmount, cloneImage.RaycastTarget));

        var cloneLabel = clone.Node.GetChild(1).SceneObject;
        var cloneText = cloneLabel.GetComponent<Text>()!;
        Assert.Equal(("跳过", 32, TextAnchor.MiddleCenter), (cloneText.Content, cloneText.FontSize, cloneText.Alignment));
        Assert.Equal(0.5f, cloneLabel.GetComponent<Slider>()!.Value);
        // Identity is compared, because an equal-looking rectangle could still be the template's.
        Assert.Same(cloneRect, cloneLabel.GetComponent<Slider>()!.FillRect);
        var cloneCamera = cloneLabel.GetComponent<Camera>()!;
        Assert.Equal((CameraClearFlags.Depth, 32, 10f), (cloneCamera.ClearFlags, cloneCamera.CullingMask, cloneCamera.Depth));
        Assert.Same(cloneCamera, clone.GetComponent<Canvas>()!.WorldCamera);
    }
}
