// Screen overlays in a real window under Xvfb: a tinted overlay blends over the camera's image, and the camera-fade
// transition shader lets the scene through where the transition has passed (a linear wipe from the left, a round
// iris from the centre).
using Engine;

namespace Engine.WindowTests.Rendering;

/// <summary>
/// Puts screen overlays over a plain blue camera image and reads single pixels of the captured
/// frame. The one test goes through three states in order: a half-transparent tint, a wipe, then an
/// iris made by changing floats on the wipe's material. Each state runs two frames before its
/// capture, so the pixels show the new settings.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowedScreenOverlayTests
{
    private static readonly Color Background = new(0f, 0f, 1f, 1f);

    [Fact]
    public void Overlays_blend_over_the_scene_and_transitions_uncover_it_where_they_have_passed()
    {
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var cam = new SceneObject("Camera").AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;

        var tint = new SceneObject("tint").AddComponent<ScreenOverlay>();
        tint.Color = new Color(1f, 0f, 0f, 0.5f);
        player.Run(2);
        var f = CapturedFrame.Capture(player);
        CapturedFrame.AssertNear(new Color(0.5f, 0f, 0.5f, 1f), f.At(568, 320), 10, "half red over blue");

        // Turned off so its red does not mix into the transition checks that follow.
        tint.Enabled = false;
        var red = new Texture2D(1, 1) { Name = "red" };
        red.SetPixels(new[] { new Color(1f, 0f, 0f, 1f) });
        red.Apply();
        var material = new Material(Shader.Find("Hidden/CameraFade")) { Name = "transition" };
        Assert.True(material.Shader!.Name == "Hidden/CameraFade");
        material.SetFloat("_Transition", 8f);
        // Halfway, the wipe's edge is at x = 568; the samples at 200 and 936 lie 368 pixels to
        // either side of it.
        material.SetFloat("_Progress", 0.5f);
        var wipe = new SceneObject("wipe").AddComponent<ScreenOverlay>();
        wipe.Texture = red;
        wipe.Material = material;
        player.Run(2);
        f = CapturedFrame.Capture(player);
        CapturedFrame.AssertNear(Background, f.At(200, 320), 10, "wiped left half");
        CapturedFrame.AssertNear(new Color(1f, 0f, 0f, 1f), f.At(936, 320), 10, "right half still covered");

        material.SetFloat("_Transition", 4f);
        // The frame's width over its height, 1.775; _Progress stays at 0.5 from the wipe.
        material.SetFloat("_Aspect", 1136f / 640f);
        player.Run(2);
        f = CapturedFrame.Capture(player);
        CapturedFrame.AssertNear(Background, f.At(568, 320), 10, "iris centre open");
        CapturedFrame.AssertNear(new Color(1f, 0f, 0f, 1f), f.At(10, 10), 10, "corner still covered");
    }
}
