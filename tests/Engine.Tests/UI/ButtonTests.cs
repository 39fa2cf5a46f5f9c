
/*
 * Drives buttons and other widgets with simulated pointer input and checks which listeners run.
 * MakeButton gives each button a listener that writes its name to a list, so the list shows both
 * which buttons were clicked and in what order. Positions are canvas units from the centre, while
 * clicks are screen pixels with the centre at (568, 320); the two have the same scale here, so a
 * button at x 100 is clicked at 668. The camera-mode tests project the button through the camera
 * instead to find where to click.
 */
namespace Engine.Tests.UI;

public class ButtonTests : UITestBase
{
    /// <summary>
    /// The Image gives the button the area that takes the pointer. The listener is added at run
    /// time, which matters to the cloning test.
    /// </summary>
    private static Button MakeButton(string name, Node parent, Vector2 pos, Vector2 size, List<string> log)
    {
        var image = Add<Image>(name, parent, pos, size);
        var b = image.SceneObject.AddComponent<Button>()!;
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void PressAndReleaseOverTheSameButtonClicksOnce()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        MakeButton("ok", canvas.Node, new Vector2(100, 0), new Vector2(200, 80), log);
        // Screen centre (568, 320) is the canvas centre; the button spans x 468..668 + 100.
        Click(new Vector2(668, 320));
        Assert.Equal(new[] { "ok" }, log);
        // Press and release must both be over the button: pressing on it and letting go elsewhere
        // adds nothing, nor does the reverse.
        Click(new Vector2(668, 320), release: new Vector2(10, 10));
        Click(new Vector2(10, 10), release: new Vector2(668, 320));
        Assert.Equal(new[] { "ok" }, log);
    }

    [Fact]
    public void OnlyTheTopmostOfOverlappingButtonsClicks()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        MakeButton("under", canvas.Node, Vector2.Zero, new Vector2(300, 300), log);
        MakeButton("over", canvas.Node, new Vector2(50, 0), new Vector2(200, 200), log);
        // "under" spans x 418 to 718 and "over" 518 to 718, so 600 lies in both, while 440 below
        // lies only in "under".
        Click(new Vector2(600, 320));
        Assert.Equal(new[] { "over" }, log);
        // Outside "over" but inside "under".
        Click(new Vector2(440, 320));
        Assert.Equal(new[] { "over", "under" }, log);
        // A graphic that is not a raycast target lets the click through.
        var cover = Add<Image>("cover", canvas.Node, Vector2.Zero, new Vector2(600, 600));
        // The cover was added last and spans x 268 to 868, so it would take the click if it were
        // still a raycast target.
        cover.RaycastTarget = false;
        Click(new Vector2(600, 320));
        Assert.Equal(new[] { "over", "under", "over" }, log);
        // A higher sorting order canvas on top takes the click even though it was made first.
        var top = MakeCanvas("top");
        top.SortingOrder = 10;
        MakeButton("topmost", top.Node, Vector2.Zero, new Vector2(100, 100), log);
        // This point also lies inside "over" and "under", so the last entry in the log tells which
        // canvas received the click.
        Click(new Vector2(568, 320));
        Assert.Equal("topmost", log[^1]);
    }

    [Fact]
    public void ClickOnAButtonInACameraModeCanvas()
    {
        var camObj = new SceneObject("UICamera");
        var cam = camObj.AddComponent<Camera>()!;
        // A perspective camera, moved and turned, makes the button's world position quite
        // different from its screen position, so the click has to go through the camera to land.
        cam.Orthographic = false;
        camObj.Node.Position = new Vector3(10, 0, -50);
        camObj.Node.Rotation = Quaternion.Euler(0, 30, 0);
        var canvas = MakeCanvas("camera canvas", RenderMode.ScreenSpaceCamera, cam);
        canvas.PlaneDistance = 20;
        var log = new List<string>();
        var b = MakeButton("play", canvas.Node, new Vector2(-300, -150), new Vector2(160, 60), log);
        // Lays the canvas out in front of the camera now; the world corners read below depend on
        // it.
        Canvas.ForceUpdateCanvases();
        // Where the button's centre appears on screen through the camera.
        var corners = new Vector3[4];
        b.GetComponent<Graphic>()!.RectNode.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their average is the middle of the button.
        var centre = cam.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        Assert.Equal(568 - 300, centre.x, 0);
        Assert.Equal(320 - 150, centre.y, 0);
        Click(new Vector2(centre.x, centre.y));
        Assert.Equal(new[] { "play" }, log);
        // The button is 160 wide, so 100 to the right of its centre is 20 past the edge.
        Click(new Vector2(centre.x + 100, centre.y));
        Assert.Single(log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACameraBelowItsOwnCanvasStaysWhereItIsAndTheCanvasSettlesInFrontOfIt(bool orthographic)
    {
        // The start-up's UI root: the canvas carries its camera as a child.
        var canvas = MakeCanvas("UICanvasRoot", RenderMode.ScreenSpaceCamera);
        var camObj = new SceneObject("Camera");
        camObj.Node.SetParent(canvas.Node, false);
        var cam = camObj.AddComponent<Camera>()!;
        cam.Orthographic = orthographic;
        camObj.Node.Position = new Vector3(10, 0, -50);
        camObj.Node.Rotation = Quaternion.Euler(0, 30, 0);
        // From here each depends on the other: the canvas places itself in front of the camera,
        // and moving the canvas carries its child camera along. Unless the camera's world pose is
        // held, the two would chase each other frame after frame.
        canvas.WorldCamera = cam;
        var log = new List<string>();
        var b = MakeButton("play", canvas.Node, new Vector2(-300, -150), new Vector2(160, 60), log);
        Frames();
        Assert.True(Vector3.Distance(new Vector3(10, 0, -50), cam.Node.Position) < 1e-3f, $"the camera moved to {cam.Node.Position}");
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 30, 0), cam.Node.Rotation) < 0.01f);
        // The settled poses are kept for the exact comparison below. The checks above allow a
        // small rounding error from the first placement.
        var camPosition = cam.Node.Position;
        var canvasPosition = canvas.Node.Position;
        var graphic = b.GetComponent<Graphic>()!;
        Frames(5);

        // Exact equality, without a tolerance, shows that not even a tiny drift builds up over
        // five frames.
        Assert.Equal(camPosition, cam.Node.Position);
        Assert.Equal(canvasPosition, canvas.Node.Position);
        // A canvas that kept nudging its rectangles would mark the graphic for rebuilding again
        // and again.
        Assert.False(graphic.NeedsRebuild);
        // PlaneDistance is not set in this test, so 100 is the distance the canvas takes by
        // itself.
        Assert.Equal(100f, Vector3.Distance(cam.Node.Position, canvas.Node.Position), 3);
        var corners = new Vector3[4];
        graphic.RectNode.GetWorldCorners(corners);
        var centre = cam.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        Assert.Equal(568 - 300, centre.x, 0);
        Assert.Equal(320 - 150, centre.y, 0);
        Click(new Vector2(centre.x, centre.y));
        Assert.Equal(new[] { "play" }, log);
    }

    [Fact]
    public void DisabledOrNonInteractableButtonsDoNotClick()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var b = MakeButton("b", canvas.Node, Vector2.Zero, new Vector2(100, 100), log);
        b.Interactable = false;
        Click(new Vector2(568, 320));
        b.Interactable = true;
        // The button is interactable again by now, so only the group on the canvas above it can
        // block the second click.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>()!;
        group.Interactable = false;
        Click(new Vector2(568, 320));
        Assert.Empty(log);
        group.Interactable = true;
        // The failing listener sits between the one from MakeButton and "after". Listeners run in
        // the order they were added, and the exception is logged without stopping those that
        // follow.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener fails"));
        b.OnClick.AddListener(() => log.Add("after"));
        Click(new Vector2(568, 320));
        Assert.Equal(new[] { "b", "after" }, log);
        Assert.Contains(LoggedOf(LogKind.Exception), l => l.Message.Contains("listener fails"));
    }

    [Fact]
    public void DestroyedWidgetsLetGoOfTheirListeners()
    {
        var canvas = MakeCanvas();
        var button = MakeButton("b", canvas.Node, Vector2.Zero, new Vector2(100, 100), new List<string>());
        var slider = Add<Image>("s", canvas.Node, new Vector2(0, 200), new Vector2(100, 20)).SceneObject.AddComponent<Slider>()!;
        slider.OnValueChanged.AddListener(_ => { });
        var toggle = Add<Image>("t", canvas.Node, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Toggle>()!;
        toggle.OnValueChanged.AddListener(_ => { });
        var field = Add<Image>("f", canvas.Node, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<InputField>()!;
        field.OnEndEdit.AddListener(_ => { });
        EngineObject.DestroyImmediate(button.SceneObject);
        EngineObject.DestroyImmediate(slider.SceneObject);
        // The toggle and the input field are not destroyed directly; they go with the canvas they
        // sit under, and must drop their listeners just the same.
        EngineObject.DestroyImmediate(canvas.SceneObject);
        // The C# references remain usable after the engine objects are destroyed, so the counts
        // can still be read.
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
        Assert.Equal((0, 0), (toggle.OnValueChanged.ListenerCount, field.OnEndEdit.ListenerCount));
    }

    [Fact]
    public void SliderFollowsThePointer()
    {
        var canvas = MakeCanvas();
        var bg = Add<Image>("slider", canvas.Node, Vector2.Zero, new Vector2(400, 40));
        var slider = bg.SceneObject.AddComponent<Slider>()!;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var input = EngineModules.InputSource;
        // The slider spans x 368 to 768. The pointer at 468 is 100 of 400 along, a quarter of the
        // range 0 to 10, so 2.5.
        input.MousePosition = new Vector2(568 - 200 + 100, 320);
        input.MouseButtons[0] = true;
        Frames();
        Assert.Equal(2.5f, slider.Value, 3);
        // The button is still held, so the drag goes on although the pointer has left the slider.
        input.MousePosition = new Vector2(568 + 300, 320); // beyond the end: clamped
        Frames();
        Assert.Equal(10f, slider.Value, 3);
        input.MouseButtons[0] = false;
        Frames();
        // One event for each change of value; letting go adds none.
        Assert.Equal(new[] { 2.5f, 10f }, values);
    }

    [Fact]
    public void AClonedButtonKeepsItsLookButNotTheTemplatesListeners()
    {
        var log = new List<string>();
        var canvas = MakeCanvas();
        var template = MakeButton("template", canvas.Node, new Vector2(-300, 0), new Vector2(200, 80), log);
        template.TransitionMode = Selectable.Transition.None;
        var clone = EngineObject.Instantiate(template, canvas.Node, false);
        ((RectNode)clone.Node).AnchoredPosition = new Vector2(300, 0);
        Assert.Equal(Selectable.Transition.None, clone.TransitionMode);
        // The reference to the target graphic must point at the clone's own image; if it still
        // named the template's, the clone would be tied to the wrong button.
        Assert.Same(clone.GetComponent<Image>(), clone.TargetGraphic);
        // The clone at x 300 is at 868 on screen. A listener carried over from the template would
        // write "template" here.
        Click(new Vector2(868, 320));
        Assert.Empty(log);
        clone.OnClick.AddListener(() => log.Add("clone"));
        Click(new Vector2(868, 320));
        // The template, at 568 - 300 = 268, still has its own listener and did not gain the
        // clone's.
        Click(new Vector2(268, 320));
        Assert.Equal(new[] { "clone", "template" }, log);
    }
}
