// The camera-fade kinds, headless with the frame's draws recorded: the fade object and its texture, depth and
// alpha tweens drawn over the frame, and transitions from a camera or colour to another, which leave the second
// camera showing when they end or are stopped.
using System.Collections;
using Engine;
using Host.Tests.Support;
using static AMTween;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Runs camera fades and camera transitions without a screen by swapping in a render backend that
/// records draw commands. A test starts a fade or transition, advances frames, and then reads both
/// the live objects (overlay, cameras, tweens) and the recorded overlay draws. The backend and the
/// cameraFade reference are shared state, so both are reset around each test. Frame counts matter:
/// a one-second tween is halfway after three frames, since the first one only starts it.
/// </summary>
public sealed class AMTweenCameraFadeTests : TweenWorld
{
    private readonly RecordingRenderBackend _backend = new();
    private readonly IRenderBackend _previous;

    public AMTweenCameraFadeTests()
    {
        // The backend in use is remembered first, so Dispose can put it back for whatever runs
        // next.
        _previous = RenderSystem.Backend;
        RenderSystem.Backend = _backend;
        // A fade object left over from another test would be reused by CameraFadeAdd, and the
        // checks on its default texture and depth would then fail.
        cameraFade = null;
    }

    public override void Dispose()
    {
        RenderSystem.Backend = _previous;
        cameraFade = null;
        base.Dispose();
    }

    /// <summary>
    /// Picks out the triangles drawn by screen overlays. Tests run several frames and still expect
    /// a single draw, so they depend on Commands holding the latest frame and not the whole run.
    /// </summary>
    private List<RenderCommand> OverlayDraws() =>
        _backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles && c.Label == "screen overlay").ToList();

    /// <summary>
    /// Pairs are written over the defaults, so a caller can replace the time or easing. The
    /// arguments must come as key and value in turn; an odd count runs past the end of the array.
    /// </summary>
    private static Hashtable Linear(params object[] pairs)
    {
        var args = Hash("time", 1f, "easetype", EaseType.linear)!;
        for (int i = 0; i < pairs.Length; i += 2) args[pairs[i]] = pairs[i + 1];
        return args;
    }

    private static Camera CameraNamed(string name)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        return camera;
    }

    [Fact]
    public void The_fade_object_is_made_once_and_keeps_the_texture_and_depth_it_is_given()
    {
        var fade = CameraFadeAdd();
        var overlay = fade.GetComponent<ScreenOverlay>()!;
        Assert.Equal(CameraFadeName, fade.Name);
        Assert.Equal((999999, 0f), (overlay.Depth, overlay.Color.a));
        Assert.Equal(Color.Black, ((Texture2D)overlay.Texture!).GetPixels()[0]);

        var white = CameraTexture(Color.White);
        // A second call returns the existing object and applies the new texture and depth to it.
        Assert.Same(fade, CameraFadeAdd(white, 5));
        Assert.Equal((5, (Texture)white), (overlay.Depth, overlay.Texture!));
        var red = CameraTexture(new Color(1f, 0f, 0f, 1f));
        CameraFadeSwap(red);
        CameraFadeDepth(7);
        Assert.Equal((7, (Texture)red), (overlay.Depth, overlay.Texture!));

        CameraFadeDestroy();
        // The reference is cleared at once, but the object itself dies only when the next frame
        // has run.
        Assert.Null(cameraFade);
        Frames(1, Dt);
        Assert.False(fade.IsAlive);
        // Without a fade object these calls do nothing; in particular they must not create a new
        // one.
        CameraFadeSwap(white);
        CameraFadeDepth(1);
        Assert.Null(cameraFade);
    }

    [Fact]
    public void Fading_to_and_from_an_amount_tweens_the_alpha_drawn_over_the_frame()
    {
        CameraNamed("main");
        CameraFadeTo(Linear("amount", 1f));
        var overlay = cameraFade!.GetComponent<ScreenOverlay>()!;
        Frames(3, Dt);
        Assert.Equal(0.5f, overlay.Color.a, 3);
        var draw = Assert.Single(OverlayDraws());
        // The alpha of 0.5 reaches the vertices as a byte: 0.5 * 255 = 127.5, rounded to 128.
        Assert.Equal(128, draw.Vertices[0].A);
        Assert.Same(overlay.Texture, draw.Texture);
        Frames(4, Dt);
        Assert.Equal(1f, overlay.Color.a);
        Assert.Empty(tweens);

        // Fading from an amount sets it immediately, before any frame runs, and goes down to 0
        // whatever the alpha was before. At 0 the overlay is not drawn at all.
        CameraFadeFrom(0.8f, 1f);
        Assert.Equal(0.8f, overlay.Color.a);
        Frames(8, Dt);
        Assert.Equal(0f, overlay.Color.a);
        Assert.Empty(OverlayDraws());
    }

    [Fact]
    public void A_transition_draws_the_first_camera_over_the_second_and_leaves_the_second_showing()
    {
        var from = CameraNamed("from");
        var to = CameraNamed("to");
        // Starts disabled so the test can see the transition switch it on. The camera called other
        // starts enabled and is listed under "allcameras", so it must be switched off.
        to.Enabled = false;
        var other = CameraNamed("other");
        var shape = CameraTexture(Color.White);

        CameraFade(8, new[] { 90f }, Linear("camera1", from, "camera2", to, "reversed", true, "texture", shape,
            "allcameras", new[] { from, to, other }));
        Frames(3, Dt);

        Assert.True(to.Enabled);
        Assert.False(other.Enabled);
        // While the transition runs, the first camera renders into a texture, and the overlay
        // draws that texture over what the second camera shows.
        var image = from.TargetTexture;
        Assert.NotNull(image);
        var draw = Assert.Single(OverlayDraws(), d => d.Material?.Shader?.Name == "Hidden/CameraFade");
        Assert.Same(image, draw.Texture);
        // The transition number, the reversed flag and the first parameter arrive as shader
        // floats: 8, true as 1, and 90.
        Assert.Equal((8f, 1f, 90f), (draw.Floats["_Transition"], draw.Floats["_Reversed"], draw.Floats["_Param0"]));
        Assert.Equal(0.5f, draw.Floats["_Progress"], 3);
        Assert.Same(shape, draw.Material!.GetTexture("_ShapeTex"));
        Assert.Contains(_backend.Commands, c => c.Kind == RenderCommandKind.PushTarget && c.Target == image);

        Frames(4, Dt);
        Assert.Empty(tweens);
        // The first camera has to lose its target texture as well as being disabled, or it would
        // still render off screen when somebody enables it again.
        Assert.Null(from.TargetTexture);
        Assert.False(from.Enabled);
        Assert.True(to.Enabled);
        // One more frame is run so that the recorded commands come from after the end of the
        // transition.
        Frames(1, Dt);
        Assert.Empty(OverlayDraws());
    }

    [Fact]
    public void A_stopped_transition_cuts_to_the_second_side_and_colours_stand_in_for_cameras()
    {
        var from = CameraNamed("from");
        var to = CameraNamed("to");
        CameraFade(0, null, Linear("camera1", from, "camera2", to));
        Frames(2, Dt);
        // Stopping at the fade object, before the tween has finished, must still leave the end
        // state: first camera off, its texture released and no overlay drawn.
        Stop(cameraFade!);
        Frames(2, Dt);
        Assert.Null(from.TargetTexture);
        Assert.False(from.Enabled);
        Assert.Empty(OverlayDraws());

        // The fade object going by other means (a scene change) ends a transition the same way.
        from.Enabled = true;
        // The first camera had to be enabled again above, because the stopped transition left it
        // off.
        CameraFade(1, null, Linear("camera1", from, "camera2", to));
        Frames(2, Dt);
        Assert.NotNull(from.TargetTexture);
        EngineObject.Destroy(cameraFade);
        Frames(2, Dt);
        Assert.Null(from.TargetTexture);
        Assert.False(from.Enabled);

        CameraFade(4, null, Linear("color1", new Color(1f, 1f, 1f, 1f), "color2", new Color(0f, 0f, 0f, 1f)));
        Frames(3, Dt);
        var draws = OverlayDraws();
        // With colours there are two draws: the second colour (black, red 0) lies underneath, and
        // the first (white, red 255) is drawn on top through the transition shader.
        Assert.Equal(2, draws.Count);
        Assert.Equal((0, 255), (draws[0].Vertices[0].R, draws[1].Vertices[0].R));
        Assert.Equal("Hidden/CameraFade", draws[1].Material!.Shader!.Name);
        Frames(5, Dt);
        Assert.Empty(OverlayDraws());

        // Neither request may start a tween: one lacks a first side, and the other asks for a
        // transition number that does not exist.
        CameraFade(3, null, Linear("camera2", to));
        CameraFade(11, null, Linear("color1", Color.Black));
        Assert.Empty(tweens);
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: CameraFade() requires a 'camera1' or a 'color1'."));
        Assert.True(Log.Has(LogKind.Error, "AMTween Error: CameraFade() has no transition 11."));
    }
}
