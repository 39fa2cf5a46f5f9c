// Pointer hits go only to canvases with an active graphic raycaster, which may leave out graphics turned away.

namespace Engine.Tests.UI;

public sealed class GraphicRaycasterTests : UITestBase
{
    /// <summary>
    /// The middle of the 1136 x 640 screen, where an image placed at zero on an overlay canvas
    /// lies.
    /// </summary>
    private static readonly Vector2 Centre = new(568, 320);

    /// <summary>
    /// Returns the names in the order RaycastAll gives them, which the nested canvas test relies on
    /// to see the front graphic first.
    /// </summary>
    private static string[] Hits(Vector2 point) => EventSystem.Current.RaycastAll(point).Select(r => r.gameObject!.Name).ToArray();

    /// <summary>
    /// Each name is matched as text in the test. "raycaster" has no branch of its own and is the
    /// plain setup, and "no raycaster" acts through the argument to MakeCanvas. A name changed in
    /// one place only would quietly run the plain setup.
    /// </summary>
    public static TheoryData<string, bool> OverlayCases() => new()
    {
        { "raycaster", true },
        { "no raycaster", false },
        { "raycaster disabled", false },
        { "raycaster on a child object", false },
        { "reversed, ignored", false },
        { "reversed, not ignored", true },
        { "tilted but facing the screen", true },
    };

    [Theory]
    [MemberData(nameof(OverlayCases))]
    public void AnOverlayCanvasTakesHitsThroughItsRaycaster(string setup, bool hit)
    {
        var canvas = MakeCanvas(raycaster: setup != "no raycaster");
        // This is null in the "no raycaster" case; the branches that use it belong to cases where
        // it exists.
        var raycaster = canvas.GetComponent<GraphicRaycaster>();
        var image = Add<Image>("image", canvas.Node, Vector2.Zero, new Vector2(200, 200));
        switch (setup)
        {
            case "raycaster disabled":
                raycaster!.Enabled = false;
                break;
            case "raycaster on a child object":
                // A raycaster on a child of the canvas is not the canvas's own either.
                EngineObject.DestroyImmediate(raycaster!);
                var holder = new SceneObject("holder");
                holder.Node.SetParent(canvas.Node, false);
                holder.AddComponent<GraphicRaycaster>();
                break;
            case "reversed, ignored":
                image.Node.LocalRotation = Quaternion.Euler(0, 180, 0);
                break;
            case "reversed, not ignored":
                raycaster!.IgnoreReversedGraphics = false;
                image.Node.LocalRotation = Quaternion.Euler(0, 180, 0);
                break;
            case "tilted but facing the screen":
                // At 60 degrees the front still faces the viewer, as the cosine is 0.5. The image
                // looks half as wide, but the centre stays inside it.
                image.Node.LocalRotation = Quaternion.Euler(0, 60, 0);
                break;
        }
        Frames();
        Assert.Equal(hit ? new[] { "image" } : Array.Empty<string>(), Hits(Centre));
    }

    [Fact]
    public void ButtonsOnACanvasWithoutARaycasterDoNotClick()
    {
        var canvas = MakeCanvas(raycaster: false);
        var clicks = 0;
        Add<Image>("ok", canvas.Node, Vector2.Zero, new Vector2(200, 80)).SceneObject.AddComponent<Button>()!.OnClick.AddListener(() => clicks++);
        Click(Centre);
        Assert.Equal(0, clicks);
        // Adding the raycaster later is enough: the same button then takes the next click without
        // being made again.
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ANestedCanvasTakesHitsThroughItsOwnRaycaster()
    {
        var root = MakeCanvas();
        Add<Image>("back", root.Node, Vector2.Zero, new Vector2(400, 400));
        var nestedObj = new SceneObject("nested");
        nestedObj.AddComponent<RectNode>();
        nestedObj.Node.SetParent(root.Node, false);
        nestedObj.AddComponent<Canvas>();
        Add<Image>("front", nestedObj.Node, Vector2.Zero, new Vector2(100, 100));
        Frames();
        // "front" lies over "back" but belongs to the nested canvas, and the root's raycaster does
        // not reach into that.
        Assert.Equal(new[] { "back" }, Hits(Centre));
        nestedObj.AddComponent<GraphicRaycaster>();
        // No frame is run in between, so a new raycaster counts from the next query on. The nested
        // canvas comes first because it lies in front.
        Assert.Equal(new[] { "front", "back" }, Hits(Centre));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ACameraCanvasIgnoresGraphicsTurnedAwayFromItsCamera(bool ignoreReversed, bool hit)
    {
        var cam = new SceneObject("UICamera").AddComponent<Camera>()!;
        cam.Node.Position = new Vector3(0, 0, -50);
        var canvas = MakeCanvas("camera canvas", RenderMode.ScreenSpaceCamera, cam);
        canvas.PlaneDistance = 20;
        canvas.GetComponent<GraphicRaycaster>()!.IgnoreReversedGraphics = ignoreReversed;
        // The images stand 200 to either side of the centre and are 100 wide, so no point tested
        // can touch both.
        var facing = Add<Image>("facing", canvas.Node, new Vector2(-200, 0), new Vector2(100, 100));
        var away = Add<Image>("away", canvas.Node, new Vector2(200, 0), new Vector2(100, 100));
        away.Node.LocalRotation = Quaternion.Euler(0, 180, 0);
        Canvas.ForceUpdateCanvases();
        // Projects the graphic's world position through the camera and drops the depth, as the hit
        // test takes a plain screen point.
        Vector2 OnScreen(Graphic g)
        {
            var p = cam.WorldToScreenPoint(g.Node.Position);
            return new Vector2(p.x, p.y);
        }
        // The image facing the camera is hit in both cases, so the setting affects only the one
        // turned away.
        Assert.Equal(new[] { "facing" }, Hits(OnScreen(facing)));
        Assert.Equal(hit ? new[] { "away" } : Array.Empty<string>(), Hits(OnScreen(away)));
    }
}
