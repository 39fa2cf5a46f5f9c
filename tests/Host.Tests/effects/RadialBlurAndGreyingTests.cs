// The radial blur's fades and rendering, and the scene greying's two phases, over headless scenes.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// The blur tests start fades on a RadialBlur beside a camera, step frames and read its two sample
/// values, its material or the draw commands recorded by the render backend. The greying tests step
/// SceneGrayPostProcessing and read the colour grading model it writes to. The recording flag and
/// the screen size live outside the test object, so the constructor sets them and Dispose puts them
/// back.
/// </summary>
public sealed class RadialBlurAndGreyingTests : HostWorld
{
    /// <summary>
    /// Thirty frames make about one second. The sum of these floats need not hit 1 exactly, so
    /// checks near the end of a fade allow a few frames of slack.
    /// </summary>
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Field initialisers run before the base constructor, so the recording backend must already be
    /// installed when a test object is created, or the cast throws.
    /// </summary>
    private readonly RecordingRenderBackend _backend = (RecordingRenderBackend)RenderSystem.Backend;

    public RadialBlurAndGreyingTests()
    {
        Screen.SetSize(1136, 640);
        _backend.Recording = true;
    }

    public override void Dispose()
    {
        _backend.Recording = false;
        Screen.SetSize(1136, 640);
        base.Dispose();
    }

    private static RadialBlur NewBlur() => new SceneObject("cam").AddComponent<Camera>().SceneObject.AddComponent<RadialBlur>();

    /// <summary>
    /// The first frame only gets through the zero delay and a step at zero elapsed time, so both
    /// values are still 0. After 29 frames the fade is at roughly 28/30 of its target and the
    /// callback has not run; three more take it past the end, where the values are exactly the
    /// targets.
    /// </summary>
    [Fact]
    public void AOneSecondFadeInStartsAtZeroAndReachesItsTargetAfterAboutThirtyFramesThenCallsBack()
    {
        var blur = NewBlur();
        int done = 0;
        blur.PlayBlurFadeIn(new Vector2(0.3f, 0.7f), 1f, 2f, 1f, 0f, () => done++);
        Frames(1, Dt);    // the zero delay, the end of the frame, the first step
        Assert.Equal((0f, 0f), (blur.sampleDist, blur.sampleStrangth));
        Assert.Equal(0.3f, blur.material!.GetFloat("_offsetX"));
        Frames(28, Dt);
        Assert.Equal(0, done);
        Assert.True(blur.sampleDist > 0.9f && blur.sampleDist < 1f);
        Frames(3, Dt);
        Assert.Equal(1, done);
        Assert.Equal((1f, 2f), (blur.sampleDist, blur.sampleStrangth));
    }

    [Fact]
    public void PausingHoldsTheStepsButNotTheDelayAndStoppingZeroesWithoutTheCallback()
    {
        var blur = NewBlur();
        bool called = false;
        blur.PlayBlurFadeIn(new Vector2(0.5f, 0.5f), 1f, 2f, 1f, 0.5f, () => called = true);
        blur.PauseFadeBlur();
        // Twenty frames are about 0.67 seconds, longer than the 0.5 second delay, so the delay
        // runs out during the pause.
        Frames(20, Dt);
        Assert.Equal((0.2f, 3.6f), (blur.sampleDist, blur.sampleStrangth));    // untouched while paused
        blur.ResumeFadeBlur();
        // Three steps of a one-second fade reach about 0.1 at most. Had the delay started afresh
        // on resuming, the value would still be 0.2.
        Frames(3, Dt);
        Assert.True(blur.sampleDist is > 0f and < 0.2f);    // the delay was over already: the steps go on at once
        blur.StopFadeBlur();
        // Forty frames are longer than the whole fade, so a fade still running would have changed
        // the values and called back.
        Frames(40, Dt);
        Assert.Equal((0f, 0f), (blur.sampleDist, blur.sampleStrangth));
        Assert.False(called);
    }

    [Fact]
    public void AFadeOutOfZeroTimeEndsOnTheNextStepAndAFadeInOutEndsAtZero()
    {
        var blur = NewBlur();
        int done = 0;
        blur.PlayBlurFadeOut(new Vector2(0.5f, 0.5f), 1f, 2f, 0f, 0f, () => done++);
        Frames(4, Dt);
        Assert.Equal(1, done);
        Assert.Equal((0f, 0f), (blur.sampleDist, blur.sampleStrangth));
        // The fade in takes 0.2 seconds, the hold 0.3 and the fade out 0.2. Twelve frames, 0.4
        // seconds, fall within the hold; 32 frames are well past the total of 0.7.
        blur.PlayBlurFadeInOutStay(new Vector2(0.5f, 0.5f), 1f, 2f, 0.2f, 0.2f, 0f, 0.3f, () => done++);
        Frames(12, Dt);
        Assert.Equal((1f, 2f), (blur.sampleDist, blur.sampleStrangth));    // holding
        Frames(20, Dt);
        Assert.Equal(2, done);
        Assert.Equal((0f, 0f), (blur.sampleDist, blur.sampleStrangth));
    }

    /// <summary>
    /// One bad coordinate is enough for the warning, and the distance and strength are still
    /// applied. NaN has its own row because it compares false with both bounds, so a test for
    /// "below 0 or above 1" alone would let it through. The other coordinate is 0.5 in each row, so
    /// these cases do not show whether a good one would be kept.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(float.NaN, 0.5f)]
    public void ACentreOutsideTheUnitSquareWarnsAndUsesTheMiddle(float x, float y)
    {
        var blur = NewBlur();
        // No frame is stepped in this test, so the shader is given by hand instead of being loaded
        // by the component.
        blur.RadialBlurShader = Shader.Find("RadialBlur");
        blur.SetBlur(new Vector2(x, y), 0.4f, 1f);
        Assert.True(Log.Has(LogKind.Warning, "设置参数错误！使用默认参数!径向中点范围[0,1]"));
        Assert.Equal((0.5f, 0.5f), (blur.material!.GetFloat("_offsetX"), blur.material.GetFloat("_offsetY")));
        Assert.Equal((0.4f, 1f), (blur.sampleDist, blur.sampleStrangth));
    }

    [Fact]
    public void TheBlurLoadsItsShaderDrawsIntoAnAccumulationTextureAndRemakesItWhenTheImageSizeChanges()
    {
        var backend = _backend;
        var blur = NewBlur();
        Frames(1);
        Assert.Equal("RadialBlur", blur.RadialBlurShader!.Name);
        // Exactly one draw may use the blur shader in the first frame, and it carries the
        // component's starting values, as no fade has been started.
        var pass = Assert.Single(backend.Commands, c => c.Kind == RenderCommandKind.DrawTriangles && c.Material?.Shader == blur.RadialBlurShader);
        Assert.Equal((0.2f, 3.6f), (pass.Floats["_fSampleDist"], pass.Floats["_fSampleStrength"]));
        var first = pass.Target!;
        Assert.Equal((1136, 640), (first.Width, first.Height));
        Frames(1);
        Assert.Contains(backend.Commands, c => c.Material?.Shader == blur.RadialBlurShader && c.Target == first);
        Screen.SetSize(800, 600);
        Frames(1);
        // The accumulation texture must match the image size, so a new size destroys the old
        // texture and does not just drop it.
        Assert.False(first.IsAlive);
        Assert.Contains(backend.Commands, c => c.Material?.Shader == blur.RadialBlurShader && c.Target is { Width: 800, Height: 600 });
        blur.Enabled = false;
        blur.Enabled = true;
        Assert.Equal((0f, 0f), (blur.sampleDist, blur.sampleStrangth));
    }

    /// <summary>
    /// Calling it twice must reuse the component already there, or the blur would be applied twice.
    /// </summary>
    [Fact]
    public void PEToolsPutsOneRadialBlurOnTheCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        PETools.SetRadialBlurTo(cam, 1, 2);
        PETools.SetRadialBlurTo(cam, 1, 2);
        Assert.Single(cam.SceneObject.GetComponents<RadialBlur>());
    }

    /// <summary>
    /// Builds a camera object with post-processing and greying. A frame is stepped before the
    /// profile is read, so the components have started by then.
    /// </summary>
    private (SceneGrayPostProcessing grey, ColorGradingModel model) Greying()
    {
        var obj = new SceneObject("cam");
        obj.AddComponent<Camera>();
        var post = obj.AddComponent<PostProcessingBehaviour>();
        var grey = obj.AddComponent<SceneGrayPostProcessing>();
        Frames(1);
        return (grey, post.profile!.colorGrading);
    }

    /// <summary>
    /// Each phase lasts one second. After 0.5 seconds saturation is halfway from 1 to 0, and after
    /// 1.5 seconds exposure is at -2, halfway through its own phase. At 2.5 seconds both are over:
    /// the timers are back at 0, but the model stays enabled, so the picture stays grey until
    /// reset.
    /// </summary>
    [Fact]
    public void GreyingLowersSaturationThenExposureAndStaysGreyUntilReset()
    {
        var (grey, model) = Greying();
        Assert.False(model.enabled);
        grey.grayScene(1f, 1f, null);
        Assert.Equal(ColorGradingModel.Tonemapper.None, grey.setting.tonemapping.tonemapper);
        Frames(5, 0.1f);
        Assert.Equal(0.5f, model.settings.basic.saturation, 3);
        Frames(10, 0.1f);
        Assert.Equal(-2f, model.settings.basic.postExposure, 3);
        Frames(10, 0.1f);
        Assert.True(model.enabled);
        Assert.Equal((0f, 0f, 0f), (grey.time, grey.firstNeedTime, grey.secondNeedTime));
        Assert.True(model.settings.basic.postExposure < -3.5f);
        grey.reset();
        Assert.False(model.enabled);
        Assert.Equal((1f, 0f), (model.settings.basic.saturation, model.settings.basic.postExposure));
    }

    [Fact]
    public void WithoutASaturationPhaseTheFirstFrameGoesToTheExposurePhase()
    {
        var (grey, model) = Greying();
        grey.firstNeedTime = 0;
        grey.secondNeedTime = 1;
        // The test flag starts the greying from the times set in the fields and is cleared by the
        // frame that takes it.
        grey.test = true;
        Frames(1, 0.1f);
        Assert.False(grey.test);
        Frames(1, 0.25f);
        Assert.Equal(1f, model.settings.basic.saturation);
        Assert.True(model.settings.basic.postExposure < 0);
        grey.grayScene(0, 2, null);    // a second start keeps the time
        // The two frames add 0.1 and 0.25, making 0.35. A restart that cleared the time would
        // leave it at 0.
        Assert.True(grey.time > 0.3f);
    }

    /// <summary>
    /// With no post-processing on the object there is no model to write to. Starting, an explicit
    /// call and several frames together may log one warning, not one for each frame.
    /// </summary>
    [Fact]
    public void GreyingWithoutPostProcessingWarnsOnceAndDoesNothing()
    {
        var grey = new SceneObject("cam").AddComponent<SceneGrayPostProcessing>();
        Frames(1);
        grey.grayScene(1, 1, null);
        Frames(3);
        Assert.Equal(1, Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Message.Contains("SceneGrayPostProcessing")));
    }
}
