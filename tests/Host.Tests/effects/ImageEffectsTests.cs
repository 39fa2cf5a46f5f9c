// The camera image effects over headless scenes on the recording backend: the support check, the material made
// from a shader, the Gaussian blur's passes and sizes, the camera capture's blur and the background blur.
using System.Reflection;
using Engine;
using Host.Tests.Support;
using static Host.Tests.Support.AdaptedMain;

namespace Host.Tests.Effects;

/// <summary>
/// Effects are judged by the draw commands the backend recorded. A new render begins a new
/// recording, so the commands read after Frames belong to the latest render and not to the whole
/// test.
/// </summary>
public sealed class ImageEffectsTests : HostWorld
{
    private readonly RecordingRenderBackend _backend;

    public ImageEffectsTests()
    {
        // The expected sizes rest on this screen: half of 1136 by 640 is the 568 by 320 seen in
        // the blur passes.
        Screen.SetSize(1136, 640);
        _backend = (RecordingRenderBackend)RenderSystem.Backend;
        _backend.Recording = true;
    }

    /// <summary>
    /// The settings, the screen size and the backend are reached through statics and outlive the
    /// test object, so they are put back here, before the base class tears its world down.
    /// </summary>
    public override void Dispose()
    {
        _backend.Recording = false;
        Settings.Set("SupportsImageEffects", null);
        Settings.Set("SupportsRenderTextures", null);
        Screen.SetSize(1136, 640);
        base.Dispose();
    }

    private static Shader Blur => Shader.Find("UIGaussianBlur")!;

    /// <summary>
    /// Filtering on the blur shader leaves out plain copies and draws with no material, so the list
    /// holds just the blur's own passes, in draw order.
    /// </summary>
    private List<RenderCommand> Passes() =>
        _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles && c.Material?.Shader == Blur).ToList();

    /// <summary>
    /// Each row takes away one capability and keeps the other, so either one missing must be enough
    /// to switch the effect off.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnEffectOnADeviceWithoutImageEffectsOrRenderTexturesSwitchesItselfOffWithAWarning(bool effects, bool textures)
    {
        // Set before the component exists, so that its support check already sees them.
        Settings.Set("SupportsImageEffects", effects ? "true" : "false");
        Settings.Set("SupportsRenderTextures", textures ? "true" : "false");
        var blur = new SceneObject("cam").AddComponent<GaussianBlur>();
        Frames(1);
        Assert.False(blur.Enabled);
        Assert.Equal(1, Log.Count(LogKind.Warning, "This platform does not support image effects or render textures."));
    }

    [Fact]
    public void TheMaterialIsMadeOnceForItsShaderAndRemadeWhenTheShaderChanges()
    {
        var blur = new SceneObject("cam").AddComponent<GaussianBlur>();
        // Without a shader the getter gives null and does not throw.
        Assert.Null(blur.material);
        blur.gaussianBlurShader = Blur;
        var first = blur.material!;
        // The getter must keep its material: effects ask for it repeatedly, and a new one per call
        // would lose the values set on the last.
        Assert.Same(first, blur.material);
        Assert.Equal(HideFlags.DontSave, first.HideFlags);
        blur.gaussianBlurShader = Shader.Find("RadialBlur");
        var second = blur.material!;
        Assert.NotSame(first, second);
        Assert.Same(second.Shader, blur.gaussianBlurShader);
        // The replaced material is looked at after a frame has run, which leaves room for a
        // destroy that is carried out at the end of the frame.
        Frames(1);
        Assert.False(first.IsAlive);    // the replaced material does not linger
    }

    [Fact]
    public void AnUnsupportedShaderLogsTheBaseErrorAndGivesNoMaterial()
    {
        var broken = Shader.FromSource("broken", "#pragma passes 2");
        // Forces the failed state by reflection, as the headless shader would not fail by itself.
        // The field is looked up by name, so renaming it breaks this at run time and not at build
        // time.
        typeof(Shader).GetField("CompileFailed", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(broken, true);
        var blur = new SceneObject("cam").AddComponent<GaussianBlur>();
        blur.gaussianBlurShader = broken;
        Assert.Null(blur.material);
        // Asked twice on purpose: the failure is not remembered, so each request logs its own
        // error and the count below is 2.
        Assert.Null(blur.material);
        Assert.Equal(2, Log.Count(LogKind.Error, "gaussianBlurShader is not supported!"));
    }

    /// <summary>
    /// Camera and blur share one object, so the effect receives that camera's image. The iteration
    /// count is set before any frame runs.
    /// </summary>
    private (Camera cam, GaussianBlur blur) BlurCamera(int iterations)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var blur = cam.SceneObject.AddComponent<GaussianBlur>();
        blur.gaussianBlurShader = Blur;
        blur.iterations = iterations;
        return (cam, blur);
    }

    [Fact]
    public void TheGaussianBlurRunsPassZeroThenOneWithAGrowingBlurSizeOnTheDownSampledImage()
    {
        BlurCamera(3);
        Frames(1);
        var passes = Passes();
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, passes.Select(p => p.Pass));
        // Iteration i blurs with 1 + 0.6 x i, used by both of its passes: 1.0, 1.6, 2.2. Rounding
        // to four places hides float error in the sums.
        Assert.Equal(new[] { 1.0f, 1.0f, 1.6f, 1.6f, 2.2f, 2.2f }, passes.Select(p => MathF.Round(p.Floats["_BlurSize"], 4)));
        Assert.All(passes, p => Assert.Equal((568, 320), (p.Target!.Width, p.Target.Height)));
    }

    [Fact]
    public void NoIterationsGiveTheDownSampledCopyAndNoShaderThePlainImage()
    {
        var (cam, blur) = BlurCamera(0);
        Frames(1);
        Assert.Empty(Passes());
        // With zero iterations a 568 by 320 draw must still appear, though not with the blur
        // shader: the image is scaled down and simply not blurred.
        Assert.Contains(_backend.Commands, c => c.Kind == RenderCommandKind.DrawTriangles && c.Target is { Width: 568, Height: 320 });
        // A missing shader counts as effect off: no reduced draw and nothing logged, unlike an
        // unsupported shader, which logs an error.
        blur.gaussianBlurShader = null;
        Frames(1);
        Assert.DoesNotContain(_backend.Commands, c => c.Kind == RenderCommandKind.DrawTriangles && c.Target is { Width: 568 });
        Assert.DoesNotContain(Log.Entries, e => e.Kind is LogKind.Error or LogKind.Warning);
    }

    /// <summary>
    /// Both rows fit halving the screen first and then comparing with 1136 by 640. 2048 by 1024
    /// halves to 1024 by 512, which fits. 2560 by 1440 halves to 1280 by 720, which does not, so
    /// the height becomes 640 and the width 640 / 1440 x 2560 = 1137.8, cut to 1137.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, 1024, 512)]     // within the design size: kept
    [InlineData(2560, 1440, 1137, 640)]     // beyond it: the design size widened to the screen's aspect
    public void TheWorkingSizeComesFromTheCappedSize(int w, int h, int workW, int workH)
    {
        WithAdaptor(0.9f, 1f);
        Screen.SetSize(w, h);
        BlurCamera(1);
        Frames(1);
        Assert.All(Passes(), p => Assert.Equal((workW, workH), (p.Target!.Width, p.Target.Height)));
    }

    /// <summary>
    /// Reads the non-public pool counter by name; a rename of the property shows up as a null
    /// reference here when the test runs.
    /// </summary>
    private static int Pooled() =>
        (int)typeof(RenderTexture).GetProperty("PooledCount", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;

    /// <summary>
    /// Tells whether this one texture has been handed back, which the pool's total cannot show.
    /// </summary>
    private static bool InPool(RenderTexture rt) =>
        (bool)typeof(RenderTexture).GetField("InPool", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(rt)!;

    [Fact]
    public void TheWorkingTexturesGoBackToThePoolEveryFrame()
    {
        BlurCamera(3);
        // The first frame creates the working textures and fills the pool, so the count is taken
        // after it. From then on a texture taken and not returned would change the count.
        Frames(1);
        int pooled = Pooled();
        Frames(3);
        Assert.Equal(pooled, Pooled());
    }

    [Fact]
    public void TheCameraCaptureBlursWithTheBuiltInShaderAndHandsOverItsOwnTextureOnce()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var target = new SceneObject("dialog");
        var images = new[] { new SceneObject("a").AddComponent<RawImage>(), new SceneObject("b").AddComponent<RawImage>() };
        // Two captures start on one target in the same frame. Each needs its own tool and its own
        // texture, or the second picture would replace the first.
        LuaHelper.SetBlur(target, images[0], camera);
        LuaHelper.SetBlur(target, images[1], camera);
        Frames(1);
        var tools = target.GetComponents<CaptureCameraTool>();
        Assert.Equal(2, tools.Length);
        Assert.Same(tools[0].dest, images[0].Texture);
        Assert.Same(tools[1].dest, images[1].Texture);
        Assert.NotSame(images[0].Texture, images[1].Texture);
        var passes = Passes();
        Assert.Equal(4, passes.Count);    // two iterations of two passes each (the second capture's: each render begins a recording)
        Assert.Equal(new[] { 1.0f, 1.0f, 1.6f, 1.6f }, passes.Take(4).Select(p => MathF.Round(p.Floats["_BlurSize"], 4)));
        Assert.All(passes, p => Assert.Equal((568, 320), (p.Target!.Width, p.Target.Height)));
        // Later renders start new recordings, so a capture still running would show its blur
        // passes here.
        Frames(2);
        Assert.Empty(Passes());           // one capture, not one per frame
    }

    [Fact]
    public void TheCaptureWithAnUnsupportedShaderHandsOverTheUnblurredPicture()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var tool = new SceneObject("dialog").AddComponent<CaptureCameraTool>();
        var broken = Shader.FromSource("broken", "#pragma passes 2");
        typeof(Shader).GetField("CompileFailed", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(broken, true);
        tool.gaussianBlurShader = broken;
        Texture? got = null;
        int calls = 0;
        // The callback counts its calls as well as keeping the texture, so a second hand-over in a
        // later frame would be noticed.
        tool.StartRoutine(tool.CaptureByCamera(camera, new Rect(0, 0, 1136, 640), "", t => { got = t; calls++; }));
        Frames(1);
        Assert.Equal(1, calls);
        Assert.Same(tool.dest, got);
        Assert.Empty(Passes());
        // The fallback is a plain draw of src into dest. The receiver still gets dest, so callers
        // need no separate path for a failed blur.
        Assert.Contains(_backend.Commands, c => c.Kind == RenderCommandKind.DrawTriangles && c.Target == tool.dest && c.Texture == tool.src);
        Assert.True(Log.Has(LogKind.Error, "gaussianBlurShader is not supported!"));
        Frames(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheImmediateBackgroundBlurRunsFiveIterationsWhateverTheMaximumSays()
    {
        var blur = new SceneObject("dlg").AddComponent<SetBgBlur>();
        var image = new SceneObject("bg").AddComponent<RawImage>();
        // 9 is passed as the maximum and must have no effect here, because that limit belongs to
        // the growing blur.
        blur.CaptureScreen(image, false, 9f, 0f);
        // The image is hidden at once, before the capture has run, and shown again when its new
        // texture is in place.
        Assert.False(image.Enabled);
        Frames(1);
        var passes = Passes();
        Assert.Equal(10, passes.Count);
        // Five iterations of two passes make the ten draws; the first pass of each gives 1 + 0.6 x
        // i, ending at 1 + 0.6 x 4 = 3.4.
        Assert.Equal(new[] { 1.0f, 1.6f, 2.2f, 2.8f, 3.4f }, passes.Where(p => p.Pass == 0).Select(p => MathF.Round(p.Floats["_BlurSize"], 4)));
        Assert.True(image.Enabled);
        Assert.Same(blur.dest, image.Texture);
        Assert.Equal(new Vector2(1136, 640), image.RectNode.SizeDelta);
    }

    [Fact]
    public void TheGrowingBlurWithZeroesUsesMaximumOnePointThreeAtSpeedThreeAndAddsTwoPassesPerFrame()
    {
        var blur = new SceneObject("dlg").AddComponent<SetBgBlur>();
        var image = new SceneObject("bg").AddComponent<RawImage>();
        blur.CaptureScreen(image, true, 0f, 0f);
        var sizes = new List<float>();
        // Ten steps are more than the growth needs, so the later ones show that the size stays put
        // after its last value.
        for (int i = 0; i < 10; i++)
        {
            Player.Step(0.1f);
            var mat = blur.material!;
            // The property is missing until the first blur sets it, and repeated values are
            // skipped, so the list holds each change of size once. After 1.2 the next step would
            // be 1.5, above 1.3, so 1.2 is the last.
            if (mat.HasProperty("_BlurSize") && (sizes.Count == 0 || sizes[^1] != MathF.Round(mat.GetFloat("_BlurSize"), 4)))
                sizes.Add(MathF.Round(mat.GetFloat("_BlurSize"), 4));
        }
        // Each frame's value stays at or below 1.3, growing by 0.1 s x 3.
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f, 1.2f }, sizes);
        Assert.True(image.Enabled);
        Assert.Same(blur.dest, image.Texture);
    }

    [Fact]
    public void ANewBlurGivesThePreviousPictureBackOnceTheImageShowsTheNewOne()
    {
        var blur = new SceneObject("dlg").AddComponent<SetBgBlur>();
        var image = new SceneObject("bg").AddComponent<RawImage>();
        blur.CaptureScreen(image, false, 0, 0);
        Frames(1);
        var first = blur.dest!;
        // The second capture on the same component must take a new texture, since the image is
        // still showing the first.
        blur.CaptureScreen(image, false, 0, 0);
        Frames(1);
        Assert.Same(blur.dest, image.Texture);
        Assert.NotSame(first, blur.dest);
        Assert.True(InPool(first));    // back in the pool
        // Destroying the component must also clear the image, or it would go on pointing at a
        // texture its owner has given up.
        EngineObject.DestroyImmediate(blur);
        Assert.Null(image.Texture);
    }

    [Fact]
    public void OnAWideScreenTheImageIsAsWideAsTheScreensAspect()
    {
        WithAdaptor(0.8f, 1f);
        Screen.SetSize(2400, 1080);
        var blur = new SceneObject("dlg").AddComponent<SetBgBlur>();
        var image = new SceneObject("bg").AddComponent<RawImage>();
        blur.CaptureScreen(image, false, 0, 0);
        Frames(1);
        // The height is fixed at 640 and the width follows the screen: 640 / 1080 x 2400 = 1422.2,
        // compared to three places because of the float division.
        Assert.Equal(640f / 1080f * 2400f, image.RectNode.SizeDelta.x, 3);
        Assert.Equal(640f, image.RectNode.SizeDelta.y);
    }

    [Fact]
    public void TheCameraShotReadsNoFurtherThanItsCappedTextureAndWritesThePng()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1, 0, 0, 1);
        var blur = new SceneObject("dlg").AddComponent<SetBgBlur>();
        // The rectangle is larger than the 1136 by 640 texture, so the read has to be limited to
        // the texture. This overload returns its picture directly, with no frame in between.
        var shot = blur.CaptureScreen(camera, new Rect(0, 0, 2000, 1000));
        Assert.Equal((1136, 640), (shot.Width, shot.Height));
        var png = ImageCodec.Decode(File.ReadAllBytes(Application.PersistentDataPath + "/ScreenShot.png"));
        Assert.Equal((1136, 640), (png.Width, png.Height));
        // The camera's target has to be handed back, or its later frames would go into the shot's
        // texture and not to the screen.
        Assert.Null(camera.TargetTexture);
    }
}
