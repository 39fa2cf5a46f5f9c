// Fits the registered cameras and every canvas scaler to the real screen for the 1136 x 640 design size.
using Engine;

/// <summary>
/// Screen-aspect adaptation. On screens narrower than the design aspect (tablets) it letterboxes the cameras and
/// covers the bands above and below with two images on an overlay canvas; on screens wider than 2.1875 : 1 it
/// pillarboxes them; otherwise cameras use the whole screen. Scalers match the height, or the width when
/// letterboxing. The screen is measured once, when the component wakes; start-up adds it to the manager root and
/// Lua registers the cameras. <see cref="XScale"/> and <see cref="YScale"/> are the viewport fractions of the last
/// camera adapted (both 1 until one is).
/// </summary>
[Lua.HotPatchable]
public class AutoCheckUIAdaptor : Behaviour
{
    private const string TopAreaName = "TopArea";
    private const string BottomAreaName = "BottomArea";

    /// <summary>The scalers found at the last adaptation.</summary>
    public CanvasScaler[]? canvasScalerArray;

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

    private float viewportPercentX;
    private float viewportPercentY;

    // Kept for the scripts, which reach it through the private-member access of hot-patchable classes.
#pragma warning disable CS0414
    private bool isInit;
#pragma warning restore CS0414

    /// <summary>The cameras to adapt, in the order added.</summary>
    public List<Camera> cameras = new();

    // Scalers registered by Lua; kept, though each adaptation uses every scaler of the scene.
    private readonly List<CanvasScaler> canvasScalers = new();

    private SceneObject? canvasOverlayRootGO;
    private readonly string canvasOverlayGOName = "UICanvasOverlayForBlack";
    private Image? _topAdaptorImg;
    private Image? _bottomAdaptorImg;

    // A sprite given before the bands existed, for when they are built.
    private Sprite? _pendingAdaptorSprite;

    /// <summary>Measures the screen and fills the derived fields; true when the width differs from the last measurement.</summary>
    public bool GetAspectInfo()
    {
        adjustor = ScreenAspect.Measure(standard_width, standard_height, out device_width, out device_height, out standard_aspect, out device_aspect);
        isInit = true;
        viewportPercentX = ScreenAspect.DesignWidthShare(standard_width, standard_height, device_width, device_height);
        viewportPercentY = ScreenAspect.DesignHeightShare(standard_aspect, device_width, device_height);
        if (device_width == lastDeviceWidth) return false;
        lastDeviceWidth = device_width;
        return true;
    }

    public void AddCamera(Camera? camera)
    {
        if (!Alive(camera)) return;
        if (!cameras.Contains(camera)) cameras.Add(camera);
        AutoSetCameraAdaptor();
    }

    public void RemoveCamera(Camera? camera)
    {
        if (!Alive(camera)) return;
        cameras.Remove(camera);
        AutoSetCameraAdaptor();
    }

    public void AddCanvasScaler(CanvasScaler? scaler)
    {
        if (!Alive(scaler)) return;
        if (!canvasScalers.Contains(scaler)) canvasScalers.Add(scaler);
        AutoSetCameraAdaptor();
    }

    /// <summary>Empties both lists; nothing is re-applied.</summary>
    public void RemoveAll()
    {
        cameras.Clear();
        canvasScalers.Clear();
    }

    /// <summary>Sets every registered camera's viewport and every scaler's match side, and shows the bands when letterboxing.</summary>
    public void AutoSetCameraAdaptor()
    {
        canvasScalerArray = SceneObject.FindObjectsOfType<CanvasScaler>();
        foreach (Camera camera in cameras.ToArray())
        {
            if (!Alive(camera) || camera.SceneObject.Name == "3DScene Main Camera") continue;
            // Projector-shadow cameras keep their own viewport.
            if (camera.GetComponent("ShadowProjector") is not null) continue;
            SetCameraViewport(camera);
        }

        foreach (CanvasScaler scaler in canvasScalerArray)
            scaler.MatchWidthOrHeight = ScreenAspect.ScalerMatch(adjustor);

        if (adjustor != 0f) ShowBands();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>True when the screen is narrower than the design aspect.</summary>
    public bool IsPadScreen() => adjustor != 0f;

    /// <summary>Screen pixels per design unit.</summary>
    public float GetAdaptorScale() => adjustor != 0f ? device_width / standard_width : device_height / standard_height;

    /// <summary>Gives both bands the sprite; given before the bands exist, it is used when they are built.</summary>
    public void ReplaceAdaptorImg(Sprite? sprite)
    {
        if (!Alive(_topAdaptorImg) || !Alive(_bottomAdaptorImg))
        {
            _pendingAdaptorSprite = sprite;
            return;
        }

        _topAdaptorImg.Sprite = sprite;
        _bottomAdaptorImg.Sprite = sprite;
    }

    protected override void Awake() => GetAspectInfo();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        if (Screen.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
            Screen.Orientation = ScreenOrientation.LandscapeLeft;
    }

    private void SetCameraViewport(Camera camera)
    {
        XScale = 1f;
        YScale = 1f;
        float w = ScreenAspect.UnboxedWidthShare(device_width, device_height);
        camera.Rect = ScreenAspect.Viewport(adjustor, device_aspect, viewportPercentY, w, out ScreenBox box);
        if (box == ScreenBox.Letterbox)
        {
            YScale = viewportPercentY;
        }
        else if (box == ScreenBox.Pillarbox)
        {
            viewportPercentX = w;
            XScale = w;
        }
    }

    /// <summary>Shows the black bands above and below the letterboxed view, building them on first use.</summary>
    private void ShowBands()
    {
        if (Alive(canvasOverlayRootGO))
        {
            if (!canvasOverlayRootGO.ActiveSelf) canvasOverlayRootGO.SetActive(true);
            return;
        }

        var overlay = new SceneObject(canvasOverlayGOName);
        canvasOverlayRootGO = overlay;
        StaticManagerRoot.Instance.AddChild(overlay.Node);
        overlay.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        overlay.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;

        float screenWidth = Screen.Width;
        float screenHeight = Screen.Height;
        float bandHeight = screenHeight * (1f - viewportPercentY) * 0.5f;

        // Each band is placed under the overlay first, so its anchored offsets are taken against the overlay.
        var top = new SceneObject(TopAreaName);
        _topAdaptorImg = top.AddComponent<Image>();
        _topAdaptorImg.Sprite = AdaptorBandSprites.Load(AdaptorBandSprites.TopName);
        _topAdaptorImg.Type = Image.ImageType.Tiled;
        RectNode topRect = _topAdaptorImg.RectNode;
        topRect.SetParent(overlay.Node, false);
        topRect.SetAnchor(AnchorPresets.TopCenter, 0, (int)MathF.Ceiling(-screenHeight * (1f - viewportPercentY) * 0.5f * 0.5f));
        topRect.SizeDelta = new Vector2(screenWidth, bandHeight);

        var bottom = Instantiate(top, overlay.Node, false);
        bottom.Name = BottomAreaName;
        _bottomAdaptorImg = bottom.GetComponent<Image>()!;
        _bottomAdaptorImg.Sprite = AdaptorBandSprites.Load(AdaptorBandSprites.BottomName);
        _bottomAdaptorImg.Type = Image.ImageType.Tiled;
        RectNode bottomRect = _bottomAdaptorImg.RectNode;
        bottomRect.SetAnchor(AnchorPresets.BottonCenter, 0, (int)MathF.Ceiling(screenHeight * (1f - viewportPercentY) * 0.5f * 0.5f));
        bottomRect.SizeDelta = topRect.SizeDelta;

        if (_pendingAdaptorSprite is { } pending && Alive(pending))
        {
            _topAdaptorImg.Sprite = pending;
            _bottomAdaptorImg.Sprite = pending;
        }
        _pendingAdaptorSprite = null;
    }
}
