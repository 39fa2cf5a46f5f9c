// The older, self-contained twin of the screen-aspect adaptor: adapts every camera once when it wakes.
using Engine;

/// <summary>
/// When it wakes it measures the screen, letterboxes every enabled camera on screens narrower than the design
/// aspect or pillarboxes them to the design aspect on screens wider than 2.1875 : 1, sets the match side of the
/// scalers in its own <see cref="canvasScalerArray"/> and brings the canvases up to date. Unlike
/// <see cref="AutoCheckUIAdaptor"/> it skips no camera, draws no bands and does not reset the scales first.
/// </summary>
[Lua.HotPatchable]
public class CameraRenderScaler : Behaviour
{
    public CanvasScaler[] canvasScalerArray = Array.Empty<CanvasScaler>();
    public float standard_width = 1136f;
    public float standard_height = 640f;

    private float device_width;
    private float device_height;
    private float adjustor;
    private float standard_aspect;
    private float device_aspect;
    private float lastDeviceWidth;

    public float XScale = 1f;
    public float YScale = 1f;

    protected override void Awake()
    {
        GetAspectInfo();
        foreach (Camera camera in Camera.AllCameras) SetCameraViewport(camera);
        foreach (CanvasScaler? scaler in canvasScalerArray)
        {
            if (Alive(scaler)) scaler.MatchWidthOrHeight = ScreenAspect.ScalerMatch(adjustor);
        }
        Canvas.ForceUpdateCanvases();
    }

    private void GetAspectInfo()
    {
        adjustor = ScreenAspect.Measure(standard_width, standard_height, out device_width, out device_height, out standard_aspect, out device_aspect);
        lastDeviceWidth = device_width;
    }

    // Pillarboxed to the design aspect itself, not to the widest unboxed one as the newer adaptor does.
    private void SetCameraViewport(Camera camera)
    {
        float h = ScreenAspect.DesignHeightShare(standard_aspect, device_width, device_height);
        float w = ScreenAspect.DesignWidthShare(standard_width, standard_height, device_width, device_height);
        camera.Rect = ScreenAspect.Viewport(adjustor, device_aspect, h, w, out ScreenBox box);
        if (box == ScreenBox.Letterbox) YScale = h;
        else if (box == ScreenBox.Pillarbox) XScale = w;
    }
}
