// Camera-mode canvases in a real window under Xvfb: an image of a canvas drawn by its camera shows its colour
// inside its rectangle, with the camera beside the canvas or below it (the start-up's UI root), over a
// background camera that a depth-only UI camera draws on.
using Engine;

namespace Engine.WindowTests.UI;

[Collection(WindowCollection.Name)]
public class WindowedCanvasTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color ImageColor = new(0.9f, 0.3f, 0.1f, 1);
    private const int UiLayer = 5;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ACameraModeCanvasDrawsItsImageInsideItsRectangle(bool cameraBelowCanvas, bool orthographic)
    {
        using var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var back = new SceneObject("Background").AddComponent<Camera>()!;
        back.ClearFlags = CameraClearFlags.SolidColor;
        back.BackgroundColor = Background;
        back.CullingMask = ~(1 << UiLayer);

        var canvasObj = new SceneObject("UICanvasRoot") { Layer = UiLayer };
        canvasObj.AddComponent<RectNode>();
        var camObj = new SceneObject("Camera") { Layer = UiLayer };
        // Below the canvas the camera starts at the canvas's own place, as in the start-up's template.
        if (cameraBelowCanvas) camObj.Node.SetParent(canvasObj.Node, false);
        else camObj.Node.Position = new Vector3(3, 2, -20);
        var cam = camObj.AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Depth = 10;
        cam.Orthographic = orthographic;
        cam.CullingMask = 1 << UiLayer;
        var canvas = canvasObj.AddComponent<Canvas>()!;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var scaler = canvasObj.AddComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1136, 640);

        var obj = new SceneObject("Image") { Layer = UiLayer };
        obj.AddComponent<RectNode>();
        obj.Node.SetParent(canvasObj.Node, false);
        var image = obj.AddComponent<Image>()!;
        image.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200, 120), new Vector2(300, 100));
        image.Color = ImageColor;

        player.Run(3);
        var d = CapturedFrame.Capture(player);
        Assert.Equal((1136, 640), (d.Width, d.Height));
        void Near(Color expected, int x, int y, string what) => CapturedFrame.AssertNear(expected, d.At(x, y), 8, $"{what} at {x},{y}");
        // The canvas fills the camera's view at 1136 x 640: the image's centre is 300, 100 from the screen's centre.
        for (int dx = -90; dx <= 90; dx += 45)
            for (int dy = -50; dy <= 50; dy += 25)
                Near(ImageColor, 568 + 300 + dx, 320 + 100 + dy, "image");
        Near(Background, 568 + 300 - 120, 320 + 100, "left of the image");
        Near(Background, 20, 20, "background");
    }
}
