// Camera image effects in a real window under Xvfb: the blur, radial-blur, copy and grading shaders compile on
// the GPU; a blurred camera image softens a hard edge that the plain image keeps; the radial blur smears along
// the lines from its centre and not across them; the scene greying drains the colour out of the image.
using Engine;
using Engine.WindowTests;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowedImageEffectTests : IDisposable
{
    private readonly List<string> _warnings = new();

    public WindowedImageEffectTests() => EngineLog.MessageReceived += Record;

    public void Dispose() => EngineLog.MessageReceived -= Record;

    private void Record(string message, string stack, LogKind kind)
    {
        if (kind is LogKind.Warning or LogKind.Error or LogKind.Exception)
            lock (_warnings) _warnings.Add(message);
    }

    /// <summary>Runs its image through every effect shader once (the result is the plain copy).</summary>
    private sealed class ShaderSweep : Behaviour
    {
        public readonly List<string> Blitted = new();

        protected override void OnRenderImage(RenderTexture src, RenderTexture dest)
        {
            var scratch = RenderTexture.GetTemporary(src.Width, src.Height);
            foreach (var name in new[] { "UIGaussianBlur", "RadialBlur", "Hidden/ColorGrading" })
            {
                var shader = Shader.Find(name);
                Assert.NotNull(shader);
                var material = new Material(shader);
                Graphics.Blit(src, scratch, material);
                Blitted.Add(name);
            }
            RenderTexture.ReleaseTemporary(scratch);
            Graphics.Blit(src, dest);
        }
    }

    private static CapturedFrame Capture(WindowPlayer player)
    {
        player.Run(3);
        return CapturedFrame.Capture(player);
    }

    // Pixels along a row (from the top) across the cube's left edge that are neither the background nor the cube's white.
    private static int Intermediate(CapturedFrame d, int y, int fromX, int toX) =>
        d.Count(fromX, y, toX, y + 1, p => p.r > 40 && p.r < 215);

    [Fact]
    public void EffectShadersCompileAndTheBlurSoftensAnEdge()
    {
        using var player = SceneKit.Window();
        var cam = SquareScene(Vector3.Zero, Color.White, 2);
        var camObj = cam.SceneObject;

        var sweep = camObj.AddComponent<ShaderSweep>()!;
        var plain = Capture(player);
        Assert.Contains("Hidden/ColorGrading", sweep.Blitted);
        sweep.Enabled = false;

        var blur = camObj.AddComponent<GaussianBlur>()!;
        blur.gaussianBlurShader = Shader.Find("UIGaussianBlur");
        var blurred = Capture(player);

        lock (_warnings) Assert.DoesNotContain(_warnings, w => w.Contains("does not compile", StringComparison.Ordinal));
        var edge = cam.WorldToScreenPoint(new Vector3(-1, 0, 0));
        int y = (int)(plain.Height - edge.y), x = (int)edge.x;
        Assert.True(Intermediate(plain, y, x - 12, x + 12) <= 2, "the plain image already has a soft edge");
        Assert.True(Intermediate(blurred, y, x - 12, x + 12) >= 4, "the blurred image keeps a hard edge");
        int centre = blurred.At(blurred.Width / 2, blurred.Height / 2).r;
        Assert.True(centre > 200, $"the blurred cube's centre is not white ({centre})");
    }

    /// <summary>An orthographic camera on black, six units high, looking at a square of a colour and size.</summary>
    private static Camera SquareScene(Vector3 at, Color colour, float size = 1)
    {
        var cam = SceneKit.Camera(new Vector3(0, 0, -5), new Vector3(0, 0, 0), Color.Black);
        cam.Orthographic = true;
        cam.OrthographicSize = 3;
        var square = SceneKit.Shape("Square", PrimitiveType.Cube, at, SceneKit.Flat(colour));
        square.Node.LocalScale = new Vector3(size, size, size);
        return cam;
    }

    [Fact]
    public void TheRadialBlurSmearsAlongTheLinesFromItsCentreAndNotAcrossThem()
    {
        using var player = SceneKit.Window();
        // The square sits right of the screen's centre, on the horizontal line through it.
        var cam = SquareScene(new Vector3(2.6f, 0, 0), Color.White);
        var plain = Capture(player);
        var blur = cam.SceneObject.AddComponent<RadialBlur>()!;
        blur.RadialBlurShader = Shader.Find("RadialBlur");
        blur.SetBlur(new Vector2(0.5f, 0.5f), 1f, 3.6f);
        var blurred = Capture(player);
        lock (_warnings) Assert.DoesNotContain(_warnings, w => w.Contains("does not compile", StringComparison.Ordinal));

        // Just outside the square's left and right edges (along the line to the centre) the white spreads; just
        // above and below it (across that line) the edges stay hard, as does everything near the centre.
        (int r, int g, int b) At(CapturedFrame f, float x, float y) => f.At(cam.WorldToScreenPoint(new Vector3(x, y, 0)));
        foreach (var (x, y, smeared) in new[] { (1.95f, 0f, true), (3.25f, 0f, true), (2.6f, 0.65f, false), (2.6f, -0.65f, false), (0f, 0.3f, false) })
        {
            CapturedFrame.AssertNear(Color.Black, At(plain, x, y), 4, $"the plain image at {x}, {y}");
            var got = At(blurred, x, y);
            if (smeared) Assert.True(got.r > 30, $"the radial blur leaves {got} at {x}, {y}: no smear along the line from the centre");
            else Assert.True(got.r < 12, $"the radial blur smears across its lines: {got} at {x}, {y}");
        }
        Assert.True(At(blurred, 2.6f, 0).r > 150, "the square's middle went dark");
        // Off again: the image is the plain one.
        blur.StopFadeBlur();
        var again = Capture(player);
        CapturedFrame.AssertNear(Color.Black, At(again, 1.95f, 0), 4, "with the blur stopped");
    }

    [Fact]
    public void TheSceneGreyingDrainsTheColourOutOfTheCamerasImage()
    {
        using var player = SceneKit.Window();
        var red = new Color(0.9f, 0.15f, 0.1f, 1);
        var cam = SquareScene(Vector3.Zero, red);
        cam.SceneObject.AddComponent<PostProcessingBehaviour>();
        var grey = cam.SceneObject.AddComponent<SceneGrayPostProcessing>()!;
        var before = Capture(player);
        var centre = new Vector3(cam.PixelWidth / 2f, cam.PixelHeight / 2f, 0);
        CapturedFrame.AssertNear(red, before.At(centre), 8, "before the greying");

        // The first phase takes a second of game time, the second (the darkening) long after. Each captured frame
        // must show the image graded as the model stood when it was drawn.
        grey.grayScene(1f, 1000f, null);
        var model = grey.colorGrading!;
        Color Graded(Color c)
        {
            var basic = model.settings.basic;
            var rgb = c * MathF.Pow(2f, basic.postExposure);
            float luma = rgb.r * 0.2126f + rgb.g * 0.7152f + rgb.b * 0.0722f;
            return Color.Lerp(new Color(luma, luma, luma, 1), rgb, basic.saturation);
        }
        int frames = 0;
        while (model.settings.basic.saturation > 0.6f && frames++ < 10_000) player.Run(1);
        CapturedFrame.AssertNear(Graded(red), CapturedFrame.Capture(player).At(centre), 6, $"part-way, at saturation {model.settings.basic.saturation:0.00}");
        while (!(grey.time > grey.firstNeedTime) && frames++ < 10_000) player.Run(1);
        Assert.True(grey.time > grey.firstNeedTime, "the first phase never ended");
        var drained = CapturedFrame.Capture(player);
        var got = drained.At(centre);
        CapturedFrame.AssertNear(Graded(red), got, 6, $"at the end of the first phase, at saturation {model.settings.basic.saturation:0.00}");
        int spread = Math.Max(got.r, Math.Max(got.g, got.b)) - Math.Min(got.r, Math.Min(got.g, got.b));
        Assert.True(spread < 80, $"the greyed square is {got}, still coloured");
        Assert.True(got.r > 40, $"the greyed square is {got}: darkened already");
        CapturedFrame.AssertNear(Color.Black, drained.At(10, 10), 4, "the background");
        grey.reset();
        CapturedFrame.AssertNear(red, Capture(player).At(centre), 8, "after the reset");
    }
}
