// Image effects on the recording backend: multi-pass shaders, material blits and a camera's effect chain.

namespace Engine.Tests.Rendering;

public class ImageEffectTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public ImageEffectTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(320, 200);
    }

    /// <summary>
    /// Notes the textures it was handed and then copies the image on unchanged. The call is
    /// recorded before the throw, so a test of a failing effect can still find out which textures
    /// were involved.
    /// </summary>
    public sealed class Effect : Behaviour
    {
        public readonly List<(RenderTexture Source, RenderTexture Dest)> Calls = new();
        public bool Throw;

        protected override void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Calls.Add((source, destination));
            if (Throw) throw new InvalidOperationException("effect failed");
            Graphics.Blit(source, destination);
        }
    }

    [Theory]
    [InlineData("UIGaussianBlur", 2)]
    [InlineData("RadialBlur", 1)]
    [InlineData("Hidden/ColorGrading", 1)]
    public void TheEffectShadersShipWithTheEngineWithTheirPasses(string name, int passes)
    {
        var shader = Shader.Find(name)!;
        Assert.Equal(passes, shader.PassCount);
        Assert.Equal(passes, new Material(shader).PassCount);
    }

    /// <summary>
    /// The pass count is checked while the source is being read, so a bad value fails at
    /// Shader.FromSource and not at the first draw.
    /// </summary>
    [Theory]
    [InlineData("#pragma passes 0")]
    [InlineData("#pragma passes 9")]
    public void APassCountOutOfRangeIsAFormatError(string line) =>
        Assert.Throws<FormatException>(() => Shader.FromSource("bad", line));

    [Fact]
    public void AMaterialBlitDrawsOnePassOrEveryPassInOrderWithTheSourceAndItsTexelSize()
    {
        var mat = new Material(Shader.Find("UIGaussianBlur"));
        var src = new RenderTexture(64, 32);
        var dest = new RenderTexture(16, 8);
        mat.SetFloat("_BlurSize", 1.6f);
        Graphics.Blit(src, dest, mat, 1);
        Graphics.Blit(src, dest, mat);
        var draws = _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles).ToList();
        // The leading 1 is the blit that named its pass; the 0 and 1 after it come from the blit
        // without a pass, which runs both passes of this shader.
        Assert.Equal(new[] { 1, 0, 1 }, draws.Select(d => d.Pass));
        Assert.All(draws, d => Assert.Same(src, d.Texture));
        Assert.All(draws, d => Assert.Same(dest, d.Target));
        Assert.Equal(1.6f, draws[0].Floats["_BlurSize"]);
        // The blit itself sets this on the material, from the source and not the destination: one
        // over width, one over height, width, height.
        Assert.Equal(new Vector4(1f / 64, 1f / 32, 64, 32), mat.GetVector("_MainTex_TexelSize"));
        // The passes after the first draw over the first, without a clear between them.
        Assert.Equal(2, _backend.Commands.Count(c => c.Kind == RenderCommandKind.Clear));
    }

    [Fact]
    public void ACamerasEffectsRunInOrderOnItsImageAndTheLastResultFillsItsViewport()
    {
        var target = new RenderTexture(100, 50) { Name = "target" };
        var cam = new SceneObject("cam").AddComponent<Camera>()!;
        cam.TargetTexture = target;
        // The right half of a 100 by 50 target, which is a 50 by 50 viewport starting at x = 50.
        // The image passed to the effects has that size and not the target's.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        var first = cam.SceneObject.AddComponent<Effect>()!;
        var second = cam.SceneObject.AddComponent<Effect>()!;
        var off = cam.SceneObject.AddComponent<Effect>()!;
        off.Enabled = false;
        // Taken before the frame, so the check at the end can show that rendering gave at least
        // one temporary texture back to the pool.
        int pooled = RenderTexture.PooledCount;

        RenderPipeline.RenderFrame();

        var a = Assert.Single(first.Calls);
        var b = Assert.Single(second.Calls);
        Assert.Empty(off.Calls);
        Assert.Equal((50, 50), (a.Source.Width, a.Source.Height));
        // The effects form a chain in the order they were added: what the first one writes is what
        // the second one reads. The disabled one is left out without breaking the chain.
        Assert.Same(a.Dest, b.Source);
        // The camera drew into its image, not its target; the last result is copied into the viewport uncleared.
        Assert.Contains(_backend.Commands, c => c.Kind == RenderCommandKind.Label && c.Label == "cam" && c.Target == a.Source);
        var last = _backend.Commands.Last(c => c.Kind == RenderCommandKind.DrawTriangles && c.Target == target);
        Assert.Same(b.Dest, last.Texture);
        // X == 50 singles out clears of the camera's own viewport; a clear of the target elsewhere
        // would not count.
        Assert.DoesNotContain(_backend.Commands, c => c.Kind == RenderCommandKind.Clear && c.Target == target && c.Rect.X == 50);
        Assert.True(RenderTexture.PooledCount >= pooled + 1);
    }

    [Fact]
    public void AFailingEffectIsLoggedAndTheImageStillReachesTheTarget()
    {
        var logged = new List<LogKind>();
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on receiving messages from later tests.
        EngineLog.MessageReceived += OnLog;
        try
        {
            var cam = new SceneObject("cam").AddComponent<Camera>()!;
            var effect = cam.SceneObject.AddComponent<Effect>()!;
            effect.Throw = true;
            RenderPipeline.RenderFrame();
            var call = Assert.Single(effect.Calls);
            Assert.Contains(LogKind.Exception, logged);
            // The effect threw before its own blit, so this copy from source to destination was
            // made by the pipeline in its place. The next check follows that destination into the
            // frame, since the camera has no target texture.
            Assert.Contains(_backend.Commands, c => c.Kind == RenderCommandKind.DrawTriangles && c.Target == call.Dest && c.Texture == call.Source);
            Assert.Contains(_backend.Commands, c => c.Kind == RenderCommandKind.DrawTriangles && c.Target == RenderPipeline.Frame && c.Texture == call.Dest);
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }

        void OnLog(string message, string stack, LogKind kind) => logged.Add(kind);
    }
}
