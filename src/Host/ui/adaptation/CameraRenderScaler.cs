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
    private const float MaxUnboxedAspect = 2.1875f;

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
            if (Alive(scaler)) scaler.MatchWidthOrHeight = adjustor == 0f ? 1f : 0f;
        }
        Canvas.ForceUpdateCanvases();
    }

    private void GetAspectInfo()
    {
        device_width = Screen.Width;
        device_height = Screen.Height;
        standard_aspect = standard_width / standard_height;
        device_aspect = device_width / device_height;
        adjustor = device_aspect < standard_aspect ? standard_aspect / device_aspect : 0f;
        lastDeviceWidth = device_width;
    }

    private void SetCameraViewport(Camera camera)
    {
        if (adjustor != 0f)
        {
            float h = 1f / standard_aspect * device_width / device_height;
            YScale = h;
            camera.Rect = new Rect(0f, (1f - h) / 2f, 1f, h);
        }
        else if (device_aspect > MaxUnboxedAspect)
        {
            float w = standard_width * (device_height / standard_height) / device_width;
            XScale = w;
            camera.Rect = new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        else
        {
            camera.Rect = new Rect(0f, 0f, 1f, 1f);
        }
    }
}
