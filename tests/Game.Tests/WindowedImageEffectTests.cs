// Camera image effects in a real window under Xvfb: the blur, radial-blur, copy and grading shaders compile on
// the GPU, and a blurred camera image softens a hard edge that the plain image keeps.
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
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var camObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Orthographic = true;
        cam.OrthographicSize = 3;
        camObj.Node.Position = new Vector3(0, 0, -5);
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = Color.White };
        cube.Node.LocalScale = new Vector3(2, 2, 2);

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
}
