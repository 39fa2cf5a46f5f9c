
/*
 * Checks how the canvas scaler turns a screen size into a scale factor, and that layout stops
 * touching rectangles once nothing changes. The tests set the screen size first, then lay the
 * canvas out by force or by running frames, and read the scale, size and corners. The design size
 * behind the expected numbers is 1136 x 640.
 */
namespace Engine.Tests.UI;

public class CanvasScalerTests : UITestBase
{
    /// <summary>
    /// The scale is (w / 1136)^(1 - match) * (h / 640)^match. For 2340 x 1080 the ratios are 2.0599
    /// and 1.6875; at match 0.5 this gives the square root of their product, 1.8644, not their
    /// average of 1.8737. The canvas size is the screen size divided by the scale: 2340 / 1.8644 =
    /// 1255.08.
    /// </summary>
    [Theory]
    [InlineData(1136, 640, 0f, 1f, 1136f, 640f)]
    [InlineData(1136, 640, 1f, 1f, 1136f, 640f)]
    [InlineData(2340, 1080, 1f, 1.6875f, 1386.667f, 640f)]
    [InlineData(2340, 1080, 0f, 2.059859f, 1136f, 524.308f)]
    [InlineData(2340, 1080, 0.5f, 1.864424f, 1255.078f, 579.267f)]
    [InlineData(2048, 1536, 0f, 1.802817f, 1136f, 852f)]
    [InlineData(2048, 1536, 1f, 2.4f, 853.333f, 640f)]
    public void ScalesToTheDesignSize(int w, int h, float match, float scale, float cw, float ch)
    {
        Engine.Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var size = canvas.RectNode.Size;
        Assert.Equal(cw, size.x, 1);
        Assert.Equal(ch, size.y, 1);
        // The canvas covers the screen: its corners are the screen's corners in pixels.
        var corners = new Vector3[4];
        canvas.RectNode.GetWorldCorners(corners);
        Assert.Equal(0, corners[0].x, 2);
        Assert.Equal(h, corners[2].y, 2);
        Assert.Equal(w, corners[2].x, 2);
    }

    [Fact]
    public void ConstantPixelSizeAndExpandShrink()
    {
        Engine.Screen.SetSize(2272, 1280);
        var canvas = MakeCanvas();
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        // The screen is exactly twice the design size, so a result of 1.5 shows that constant
        // pixel size ignores it.
        scaler.ScaleFactor = 1.5f;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1.5f, canvas.ScaleFactor);
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        // The ratios are 2272 / 1136 = 2 and 1600 / 640 = 2.5. Expand takes the smaller, so the
        // whole design fits; Shrink below takes the larger.
        Assert.Equal(2f, scaler.ComputeScaleFactor(new Vector2(2272, 1600)), 3);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        Assert.Equal(2.5f, scaler.ComputeScaleFactor(new Vector2(2272, 1600)), 3);
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    public void ASteadyCanvasLeavesItsRectanglesAlone(RenderMode mode)
    {
        // The canvas is laid out every frame; only a real change may touch its rectangles (and so rebuild meshes).
        var cam = new SceneObject("UICamera").AddComponent<Camera>()!;
        var canvas = MakeCanvas(mode: mode, camera: cam);
        var image = Add<Engine.Image>("image", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        // The first layout does change the rectangles, so it is over before counting begins.
        Frames(2);
        int changes = 0;
        canvas.RectNode.RectChanged += _ => changes++;
        image.RectNode.RectChanged += _ => changes++;
        var corners = new Vector3[4];
        image.RectNode.GetWorldCorners(corners);
        Frames(5);
        Assert.Equal(0, changes);
        var still = new Vector3[4];
        image.RectNode.GetWorldCorners(still);
        Assert.Equal(corners, still);
        Engine.Screen.SetSize(800, 600);
        Frames(2);
        // Both handlers add to the same counter, so 2 is the total over two frames. Changes to
        // both rectangles in each frame would make 4.
        Assert.Equal(2, changes);
    }
}
