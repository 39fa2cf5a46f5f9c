// The composed frame of a real window under Xvfb: a cube, a UI image and Chinese text where they must be.
using System.Diagnostics;
using Engine;

namespace Game.Tests;

/// <summary>
/// Renders small scenes through a hidden window player and judges the resulting pixels by colour.
/// The in-process tests build a camera and objects, run a few frames, wrap the image in a Frame and
/// compare chosen pixels through Near. One of them captures the composed window as a PNG, the other
/// reads a render texture back so that light levels can be measured. The last test starts the
/// program as a separate process and inspects the screenshot it leaves on disk. Pixel positions are
/// tied to a 1136 x 640 frame or a 256 x 128 texture, so a change of size means recomputing them.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowedSceneTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color CubeColor = new(0.2f, 0.6f, 0.9f, 1);
    private static readonly Color ImageColor = new(0.9f, 0.3f, 0.1f, 1);

    private sealed class Frame
    {
        public required int Width, Height;
        public required byte[] Rgba; // bottom row first

        public (int r, int g, int b) At(int x, int y)
        {
            // Rows are packed without padding, four bytes to a pixel, and y counts up from the
            // bottom as in WorldToScreenPoint. At width 1136, pixel (20, 20) starts at byte (20 *
            // 1136 + 20) * 4 = 90960. An x past the width would read from the next row, so callers
            // keep within the frame.
            int o = (y * Width + x) * 4;
            return (Rgba[o], Rgba[o + 1], Rgba[o + 2]);
        }
    }

    private static void Near(Color expected, (int r, int g, int b) got, int tolerance, string what)
    {
        // The conversion to bytes puts the tolerance in steps of 0 to 255, judged per channel: a
        // red of 0.2 is 51, so a tolerance of 8 accepts 43 to 59.
        Color32 e = expected;
        Assert.True(Math.Abs(e.r - got.r) <= tolerance && Math.Abs(e.g - got.g) <= tolerance && Math.Abs(e.b - got.b) <= tolerance,
            $"{what}: expected {e.r},{e.g},{e.b} got {got.r},{got.g},{got.b}");
    }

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
        // Unlit, because the scene has no light and the pixel is compared with the material's own
        // colour.
        cube.AddComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = CubeColor };
        cube.Node.Position = new Vector3(-1.5f, 0, 0);
        // Turning the cube about its own centre leaves the projected centre inside its outline, so
        // the sampled point holds at this angle.
        cube.Node.Rotation = Quaternion.Euler(20, 30, 0);

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        // Centred on pixel (868, 420), the image covers 768 to 968 across and 360 to 480 up. The
        // samples reach 90 and 50 from its centre, staying 10 pixels inside the edges.
        var image = Ui<Image>("Image", canvasObj.Node, new Vector2(300, 100), new Vector2(200, 120));
        image.Color = ImageColor;
        var text = Ui<Text>("Text", canvasObj.Node, new Vector2(0, 220), new Vector2(400, 80));
        text.Content = "游戏初始化";
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;

        player.Run(3);
        var png = player.CaptureFramePng();
        var d = ImageCodec.Decode(png);
        var f = new Frame { Width = d.Width, Height = d.Height, Rgba = d.Rgba };
        // Checked before any pixel is read, since the offsets below take 568 and 320 as half the
        // frame.
        Assert.Equal((1136, 640), (f.Width, f.Height));

        var centre = cam.WorldToScreenPoint(cube.Node.Position);
        Near(CubeColor, f.At((int)centre.x, (int)centre.y), 8, "cube centre");
        Near(Background, f.At(20, 20), 8, "background");

        // Overlay canvas: the screen centre is the canvas centre, canvas units are pixels at 1136 x 640.
        for (int dx = -90; dx <= 90; dx += 45)
            for (int dy = -50; dy <= 50; dy += 25)
                Near(ImageColor, f.At(568 + 300 + dx, 320 + 100 + dy), 8, $"image at {dx},{dy}");

        int differing = 0, total = 0;
        Color32 bg = Background;
        // Exactly the text's rectangle, 400 x 80 around (568, 540): 32000 pixels, of which at
        // least 1600 must differ. The share is low because glyph strokes fill only part of their
        // box.
        for (int y = 320 + 220 - 40; y < 320 + 220 + 40; y++)
            for (int x = 568 - 200; x < 568 + 200; x++)
            {
                var (r, g, b) = f.At(x, y);
                total++;
                if (Math.Abs(r - bg.r) > 32 || Math.Abs(g - bg.g) > 32 || Math.Abs(b - bg.b) > 32) differing++;
            }
        Assert.True(differing >= total * 0.05, $"only {differing} of {total} text pixels differ from the background");
    }

    [Fact]
    public void TheLitShaderShadesByTheLightAndARenderTextureReadsBack()
    {
        // These settings are static and outlive the player, so the finally block puts them back
        // even when an assertion fails.
        var (ambient, intensity) = (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity);
        try
        {
            using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
            RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1);
            RenderSettings.AmbientIntensity = 1;
            // With this as the camera's target, WorldToScreenPoint answers in the texture's pixels
            // rather than the window's.
            var target = new RenderTexture(256, 128);
            var cam = new SceneObject("Camera").AddComponent<Camera>()!;
            cam.TargetTexture = target;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Background;
            cam.Node.Position = new Vector3(0, 0, -6);
            var cube = new SceneObject("Cube");
            cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
            // White leaves the light sum unchanged, so the pixel read is ambient plus diffuse
            // light directly.
            cube.AddComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")) { Color = Color.White };
            cube.Node.Position = new Vector3(-2.5f, 1f, 0); // up and to the left: a flipped read shows
            var sun = new SceneObject("Sun").AddComponent<Light>()!;
            sun.Color = new Color(0.5f, 0.5f, 0.5f, 1);

            // The middle of the face towards the camera, half a unit nearer than the cube's
            // centre. It must fall in the upper left quarter, or a flipped image could still pass.
            var centre = cam.WorldToScreenPoint(cube.Node.Position + new Vector3(0, 0, -0.5f));
            Assert.True(centre.x < 128 && centre.y > 64, $"the cube's face is at {centre}");
            (int r, int g, int b) FaceAfterAFrame()
            {
                // Frames have to run after the sun is turned, otherwise the texture would still
                // hold the previous lighting.
                player.Run(2);
                var read = new Texture2D(256, 128);
                // ReadPixels copies from the active render texture, so the target is made active
                // first and released even if the read throws.
                RenderTexture.Active = target;
                try { read.ReadPixels(new Rect(0, 0, 256, 128), 0, 0); }
                finally { RenderTexture.Active = null; }
                var f = new Frame { Width = 256, Height = 128, Rgba = read.GetRawTextureData() };
                // This corner lies diagonally opposite the cube. An all-black read fails here too,
                // since the background's blue is about 25 and the tolerance is 8.
                Near(Background, f.At(250, 5), 8, "background");
                return f.At((int)centre.x, (int)centre.y);
            }

            // The light travels along +z, straight onto the face the camera sees: ambient plus all of the light.
            sun.Node.Rotation = Quaternion.Identity;
            // 0.2 ambient + 0.5 light * cos 0 = 0.7, about 178 of 255.
            Near(new Color(0.7f, 0.7f, 0.7f, 1), FaceAfterAFrame(), 8, "face lit head-on");
            // Turned to graze the face (+x): the ambient colour alone.
            sun.Node.Rotation = Quaternion.Euler(0, 90, 0);
            Near(new Color(0.2f, 0.2f, 0.2f, 1), FaceAfterAFrame(), 8, "face lit edge-on");
            // Half-way (60 degrees off the normal): ambient plus half the light.
            sun.Node.Rotation = Quaternion.Euler(0, 60, 0);
            // cos 60 is 0.5, so 0.2 + 0.5 * 0.5 = 0.45, about 115 of 255.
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
        // With all three reference points at the middle, pos is the offset of the element's centre
        // from its parent's centre.
        g.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, pos);
        return g;
    }

    [Fact]
    public void TheProgramWritesAScreenshotOfFrameNAndExits()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "QX.dll");
        var file = Path.Combine(Path.GetTempPath(), $"qx-shot-{Environment.ProcessId}.png");
        // Removes what a failed earlier run may have left, so the image decoded below must come
        // from this run. A missing file is no error.
        File.Delete(file);
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { exe, "--scene", "demo", "--frames", "5", "--screenshot", file }, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Drained before waiting, because a child that fills the error pipe would block and never
        // exit. The text also explains a bad exit code.
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the program did not exit");
        Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + err);
        var d = ImageCodec.Decode(File.ReadAllBytes(file));
        Assert.Equal((1136, 640), (d.Width, d.Height));
        // The demo scene's title text is drawn: the panel area is not one flat colour.
        var colours = new HashSet<int>();
        // Samples one row, 550 up from the bottom, at every third pixel: 112 samples from x = 400
        // to 733.
        for (int x = 400; x < 736; x += 3)
        {
            int o = ((640 - 90) * 1136 + x) * 4;
            // Packs the three channels into one integer so that the set counts distinct colours,
            // leaving alpha out.
            colours.Add(d.Rgba[o] << 16 | d.Rgba[o + 1] << 8 | d.Rgba[o + 2]);
        }
        Assert.True(colours.Count > 3, "the title row has no text");
        File.Delete(file);
    }
}
