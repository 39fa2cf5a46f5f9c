// The older adaptor twin: every enabled camera adapted once when it wakes, pillarboxed to the design aspect,
// no camera skipped, and only the scalers of its own list matched.
using Engine;

namespace Host.Tests.UI.Adaptation;

public sealed class CameraRenderScalerTests : UIWorld
{
    [Theory]
    [InlineData(2400, 1080, 0.100625f, 0f, 0.79875f, 1f, 0.79875f, 1f, 1f)]      // 1.775 x 1080 / 2400
    [InlineData(2048, 1536, 0f, 0.1244131f, 1f, 0.7511737f, 1f, 0.7511737f, 0f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 1f, 1f, 1f)]
    public void Adapts_every_enabled_camera_when_it_wakes(int width, int height, float x, float y, float w, float h, float xScale, float yScale, float match)
    {
        Screen.SetSize(width, height);
        var main = new SceneObject("Main Camera").AddComponent<Camera>();
        var scene3D = new SceneObject("3DScene Main Camera").AddComponent<Camera>();
        var disabled = new SceneObject("off").AddComponent<Camera>();
        disabled.Enabled = false;
        var listed = new SceneObject("listed").AddComponent<CanvasScaler>();
        var unlisted = new SceneObject("unlisted").AddComponent<CanvasScaler>();
        unlisted.MatchWidthOrHeight = 0.5f;

        // Content sets the list before the component wakes; an inactive object defers the wake to activation.
        var holder = new SceneObject("scaler");
        holder.SetActive(false);
        var twin = holder.AddComponent<CameraRenderScaler>();
        twin.canvasScalerArray = new[] { listed };
        holder.SetActive(true);

        foreach (Camera camera in new[] { main, scene3D })
        {
            Assert.Equal(x, camera.Rect.x, 5);
            Assert.Equal(y, camera.Rect.y, 5);
            Assert.Equal(w, camera.Rect.width, 5);
            Assert.Equal(h, camera.Rect.height, 5);
        }
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), disabled.Rect);
        Assert.Equal(xScale, twin.XScale, 5);
        Assert.Equal(yScale, twin.YScale, 5);
        Assert.Equal(match, listed.MatchWidthOrHeight);
        Assert.Equal(0.5f, unlisted.MatchWidthOrHeight);
        Assert.Null(SceneObject.Find("UICanvasOverlayForBlack"));
    }
}
