// A small built-in scene shown until the game's own start-up takes over the window: a lit, turning cube on a
// floor, an unlit marker cube, and a UI panel with Chinese text and a button that counts its clicks.
using Engine;

namespace Launcher;

/// <summary>
/// Builds a demo scene entirely in code, so it loads no scene file. Build runs once from start to
/// end: camera and light, then three meshes made through Primitive, then a canvas whose panel and
/// button are made through Ui. It returns nothing and keeps no references in static fields, so a
/// second call would create another full set of objects. After Build, two things still change the
/// scene: Spin turns the cube on each update, and the button's listener rewrites its label.
/// </summary>
public static class DemoScene
{
    public const string Title = "游戏初始化";

    public static void Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.2f, 1);
        // From height 2 and 6 units back, aiming at height 0.5 gives a drop of 1.5 over 6, a
        // downward tilt of about 14 degrees.
        camObj.Node.Position = new Vector3(0, 2, -6);
        camObj.Node.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new SceneObject("Sun").AddComponent<Light>()!;
        sun.Intensity = 1.1f;
        sun.Node.Rotation = Quaternion.Euler(50, -30, 0);

        var lit = new Material(Shader.Find("Standard")) { Color = new Color(0.95f, 0.55f, 0.2f, 1) };
        var cube = Primitive("Cube", PrimitiveType.Cube, lit);
        // The height is half the 1.5 scale, so a unit cube centred on its origin rests on y = 0;
        // change both together.
        cube.Node.Position = new Vector3(0, 0.75f, 0);
        cube.Node.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        cube.AddComponent<Spin>();

        var floor = Primitive("Floor", PrimitiveType.Plane, new Material(Shader.Find("Standard")) { Color = new Color(0.35f, 0.4f, 0.45f, 1) });
        floor.Node.LocalScale = new Vector3(0.6f, 1, 0.6f);

        var marker = Primitive("Marker", PrimitiveType.Cube, new Material(Shader.Find("Unlit/Color")) { Color = new Color(0.2f, 0.8f, 0.4f, 1) });
        marker.Node.Position = new Vector3(2.2f, 0.4f, 0.5f);
        marker.Node.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        var canvasObj = new SceneObject("UICanvas");
        var canvas = canvasObj.AddComponent<Canvas>()!;
        canvasObj.AddComponent<GraphicRaycaster>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvasObj.AddComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;

        var panel = Ui<Image>("Panel", canvasObj.Node);
        panel.Color = new Color(0, 0, 0, 0.55f);
        panel.RectNode.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(520, 120), new Vector2(0, -30));

        var title = Ui<Text>("Title", panel.Node);
        title.Content = Title;
        title.FontSize = 48;
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;
        title.RectNode.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        var buttonImage = Ui<Image>("Button", canvasObj.Node);
        buttonImage.Color = new Color(0.25f, 0.5f, 0.9f, 1);
        buttonImage.RectNode.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(240, 64), new Vector2(0, 40));
        var button = buttonImage.SceneObject.AddComponent<Button>()!;
        var label = Ui<Text>("Label", buttonImage.Node);
        label.Content = "点我";
        label.FontSize = 28;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the button's image, so it opts out of raycasts and leaves clicks to the
        // image, whose object holds the Button.
        label.RaycastTarget = false;
        label.RectNode.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The listener captures this local, which therefore outlives Build. The increment comes
        // before formatting, so the first click shows 1.
        int clicks = 0;
        button.OnClick.AddListener(() => label.Content = $"点了 {++clicks} 次");
    }

    private static SceneObject Primitive(string name, PrimitiveType type, Material material)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(type);
        obj.AddComponent<MeshRenderer>()!.SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Adds the RectNode before parenting and before the graphic, because callers lay the result
    /// out through its RectNode as soon as this returns.
    /// </summary>
    private static T Ui<T>(string name, Node parent) where T : Graphic
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>();
        obj.Node.SetParent(parent, false);
        return obj.AddComponent<T>()!;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 40;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: at 40 degrees per
        /// second, a 1/60 s frame turns about 0.67 degrees and a full turn takes 9 seconds.
        /// </summary>
        protected override void Update() => Node.Rotate(0, DegreesPerSecond * Time.DeltaTime, 0);
    }
}
