// Notch adaptation: the notch depth in design units and the four safe-edge offsets for the current orientation.
using Engine;

namespace Pravik.Engine.UI;

/// <summary>
/// Component on the manager root. It keeps the device's notch depth in design units and the left, right, top and
/// bottom inward offsets for the current landscape orientation (the notch lies on the left in landscape left and
/// on the right in landscape right), watches the orientation every frame and raises
/// <see cref="onOrientationChanged"/> after every refresh, so each <see cref="ScreenAdapter"/> follows it.
/// </summary>
[Lua.HotPatchable]
public class ScreenAdapterManager : Behaviour, IUnloadCSRefLua
{
    public enum EAnchorType
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    internal static ScreenAdapterManager? s_Instance;

    /// <summary>Raised after every refresh of the offsets.</summary>
    public event Action? onOrientationChanged;

    // The engine's screen orientation the offsets were computed for (1 to 4).
    private int mCurOrientation;

    private float m_LeftEdge;
    private float m_RightEdge;
    private float m_TopEdge;
    private float m_BottomEdge;

    /// <summary>The notch depth in screen pixels as the device reports it (absolute value).</summary>
    public float m_realNotchHeight;

    /// <summary>The notch depth in design units.</summary>
    public float m_notchHeight;

    /// <summary>Screen pixels per design unit, at least 1.</summary>
    public float m_notchScale;

    /// <summary>Kept for the scripts.</summary>
    public bool showInfo;

    private Action? m_luaCallback;

    /// <summary>The manager: the live one, or the one on the manager root's object (added when missing).</summary>
    public static ScreenAdapterManager Instance
    {
        get
        {
            if (Alive(s_Instance)) return s_Instance;
            SceneObject root = StaticManagerRoot.Instance.SceneObject;
            s_Instance = root.GetComponent<ScreenAdapterManager>() ?? root.AddComponent<ScreenAdapterManager>();
            return s_Instance;
        }
    }

    public float LeftEdge
    {
        get => m_LeftEdge;
        set => m_LeftEdge = value;
    }

    public float RightEdge
    {
        get => m_RightEdge;
        set => m_RightEdge = value;
    }

    public float TopEdge
    {
        get => m_TopEdge;
        set => m_TopEdge = value;
    }

    public float BottomEdge
    {
        get => m_BottomEdge;
        set => m_BottomEdge = value;
    }

    /// <summary>Makes <paramref name="callback"/> the Lua listener of <see cref="onOrientationChanged"/>, replacing the previous one.</summary>
    public void SetLuaCallback(Action? callback)
    {
        if (m_luaCallback is not null) onOrientationChanged -= m_luaCallback;
        m_luaCallback = callback;
        if (callback is not null) onOrientationChanged += callback;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    /// <summary>Takes the screen-aspect adaptor's scale (pixels per design unit), never below 1.</summary>
    public void InitNotchScale()
    {
        SceneObject root = StaticManagerRoot.Instance.SceneObject;
        AutoCheckUIAdaptor adaptor = root.GetComponent<AutoCheckUIAdaptor>() ?? root.AddComponent<AutoCheckUIAdaptor>();
        m_notchScale = Math.Max(1f, adaptor.GetAdaptorScale());
    }

    /// <summary>Reads the device's notch depth and refreshes the edges.</summary>
    public void SetNotchHeight()
    {
        m_realNotchHeight = Math.Abs(ReadDeviceNotchHeight());
        m_notchHeight = m_realNotchHeight / m_notchScale;
        RefreshNotch();
    }

    /// <summary>Uses a notch depth of <paramref name="h"/> screen pixels (the device's reading is kept as it was).</summary>
    public void SetCustomNotchHeight(float h)
    {
        m_notchHeight = h / m_notchScale;
        RefreshNotch();
    }

    public void RefreshNotch()
    {
        UpdateOrientation();
        onOrientationChanged?.Invoke();
    }

    public void UnloadFunction()
    {
        if (m_luaCallback is not null) onOrientationChanged -= m_luaCallback;
        m_luaCallback = null;
    }

    /// <summary>Recomputes the edges for the current orientation; portrait orientations keep the last ones.</summary>
    private void UpdateOrientation()
    {
        mCurOrientation = (int)Screen.Orientation;
        switch (Screen.Orientation)
        {
            case ScreenOrientation.LandscapeRight:
                LeftEdge = 0f;
                RightEdge = m_notchHeight;
                TopEdge = 0f;
                BottomEdge = 0f;
                break;
            case ScreenOrientation.LandscapeLeft:
                LeftEdge = m_notchHeight;
                RightEdge = 0f;
                TopEdge = 0f;
                BottomEdge = 0f;
                break;
        }
    }

    /// <summary>
    /// The device bridge's notch reading; 0 before the bridge exists (start-up creates it before the interface
    /// wakes, so this only happens when the manager is made earlier, as tools and tests may do).
    /// </summary>
    private static float ReadDeviceNotchHeight()
    {
        BasicSDK? sdk = PlatformManager.GetInstance().basic_sdk;
        return sdk is null ? 0f : sdk.getNotchHeight();
    }

    protected override void Awake()
    {
        s_Instance = this;
        InitNotchScale();
        SetNotchHeight();
    }

    protected override void Update()
    {
        if ((int)Screen.Orientation != mCurOrientation) RefreshNotch();
    }

    protected override void OnDestroy() => UnloadFunction();
}
