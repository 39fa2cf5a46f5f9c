// The composed frame of a real window under Xvfb: a cube, a UI image and Chinese text where they must be, and the
// lit shader's shading read back from a render texture.
using Engine;

namespace Engine.WindowTests.Rendering;

/// <summary>
/// Runs two scenes and compares pixels with colours worked out by hand. The first test captures the
/// window's composed frame and samples a cube, an image and a text area at known places; Ui builds
/// the canvas elements. The second draws into a render texture, reads it back on the CPU, and
/// repeats that for three light directions. It changes static ambient settings, so it saves them
/// first and restores them at the end, even when a check fails.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowedSceneTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color CubeColor = new(0.2f, 0.6f, 0.9f, 1);
    private static readonly Color ImageColor = new(0.9f, 0.3f, 0.1f, 1);

    private static void Near(Color expected, (int r, int g, int b) got, int tolerance, string what) =>
        CapturedFrame.AssertNear(expected, got, tolerance, what);

    [Fact]
    public void CubeImageAndTextAppearInTheComposedFrame()
    {
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var camObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;
        camObj.Node.Position = new Vector3(0, 1, -6);
        camObj.Node.LookAt(Vector3.Zero);

        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = CubeColor };
        cube.Node.Position = new Vector3(-1.5f, 0, 0);
        cube.Node.Rotation = Quaternion.Euler(20, 30, 0);

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var image = Ui<Image>("Image", canvasObj.Node, new Vector2(300, 100), new Vector2(200, 120));
        image.Color = ImageColor;
        var text = Ui<Text>("Text", canvasObj.Node, new Vector2(0, 220), new Vector2(400, 80));
        text.Content = "游戏初始化";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;

        player.Run(3);
        var f = CapturedFrame.Capture(player);
        // The fixed pixels below, such as the centre at 568, 320, hold only for this frame size.
        Assert.Equal((1136, 640), (f.Width, f.Height));

        var centre = cam.WorldToScreenPoint(cube.Node.Position);
        // The material is unlit, so whichever face of the turned cube covers this point has the
        // same colour.
        Near(CubeColor, f.At((int)centre.x, (int)centre.y), 8, "cube centre");
        Near(Background, f.At(20, 20), 8, "background");

        // Overlay canvas: the screen centre is the canvas centre, canvas units are pixels at 1136 x 640.
        for (int dx = -90; dx <= 90; dx += 45)
            for (int dy = -50; dy <= 50; dy += 25)
                Near(ImageColor, f.At(568 + 300 + dx, 320 + 100 + dy), 8, $"image at {dx},{dy}");

        // The text's rectangle, 220 above the centre: rows 60 to 139 from the top.
        int total = 400 * 80;
        // Count takes rows from the top, unlike At, so the 220 above the centre is subtracted
        // here. A pixel counts when at least one channel is more than 32 away from the background;
        // 1600 of the 32000 must, which tells drawn glyphs from an empty area without fixing their
        // shapes.
        int differing = f.Count(568 - 200, 320 - 220 - 40, 568 + 200, 320 - 220 + 40, p => !CapturedFrame.IsNear(Background, p, 32));
        Assert.True(differing >= total * 0.05, $"only {differing} of {total} text pixels differ from the background");
    }

    [Fact]
    public void TheLitShaderShadesByTheLightAndARenderTextureReadsBack()
    {
        var (ambient, intensity) = (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity);
        try
        {
            using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
            RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1);
            RenderSettings.AmbientIntensity = 1;
            var target = new RenderTexture(256, 128);
            var cam = new SceneObject("Camera").AddComponent<Camera>()!;
            cam.TargetTexture = target;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Background;
            cam.Node.Position = new Vector3(0, 0, -6);
            var cube = new SceneObject("Cube");
            cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
            cube.AddComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")) { Color = Color.White };
            cube.Node.Position = new Vector3(-2.5f, 1f, 0); // up and to the left: a flipped read shows
            var sun = new SceneObject("Sun").AddComponent<Light>()!;
            sun.Color = new Color(0.5f, 0.5f, 0.5f, 1);

            // The centre of the face towards the camera, at z = -0.5. Neither camera nor cube
            // moves later, so this one point serves all three readings.
            var centre = cam.WorldToScreenPoint(cube.Node.Position + new Vector3(0, 0, -0.5f));
            // The left and upper half of 256 x 128, rows counted from the bottom. Read upside
            // down, this point would show the background instead of the cube.
            Assert.True(centre.x < 128 && centre.y > 64, $"the cube's face is at {centre}");
            (int r, int g, int b) FaceAfterAFrame()
            {
                // Frames must run after each turn of the light, or the texture would still hold
                // the earlier shading.
                player.Run(2);
                var read = new Texture2D(256, 128);
                // ReadPixels reads from the active render texture; the finally block resets it to
                // null even if the read throws.
                RenderTexture.Active = target;
                try { read.ReadPixels(new Rect(0, 0, 256, 128), 0, 0); }
                finally { RenderTexture.Active = null; }
                var f = new CapturedFrame(256, 128, read.GetRawTextureData());
                Near(Background, f.At(250, 5), 8, "background");
                return f.At((int)centre.x, (int)centre.y);
            }

            // The light travels along +z, straight onto the face the camera sees: ambient plus all of the light.
            sun.Node.Rotation = Quaternion.Identity;
            Near(new Color(0.7f, 0.7f, 0.7f, 1), FaceAfterAFrame(), 8, "face lit head-on");
            // Turned to graze the face (+x): the ambient colour alone.
            sun.Node.Rotation = Quaternion.Euler(0, 90, 0);
            Near(new Color(0.2f, 0.2f, 0.2f, 1), FaceAfterAFrame(), 8, "face lit edge-on");
            // Half-way (60 degrees off the normal): ambient plus half the light.
            sun.Node.Rotation = Quaternion.Euler(0, 60, 0);
            // The cosine of 60 degrees is 0.5, so 0.2 + 0.5 x 0.5 = 0.45, about 115 of 255. The
            // tolerance of 8 keeps this clear of the other two results, about 179 and 51.
            Near(new Color(0.45f, 0.45f, 0.45f, 1), FaceAfterAFrame(), 8, "face lit at 60 degrees");
        }
        finally
        {
            (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity) = (ambient, intensity);
        }
    }

    private static T Ui<T>(string name, Node parent, Vector2 pos, Vector2 size) where T : Graphic
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>();
        obj.Node.SetParent(parent, false);
        var g = obj.AddComponent<T>()!;
        // Place takes the size before the position, the reverse of this method's order. The (0.5,
        // 0.5) vectors make pos count from the parent's centre, which the pixel checks rely on.
        g.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, pos);
        return g;
    }
}
