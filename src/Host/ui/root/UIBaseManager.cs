// The owner of the interface root "UICanvasRoot": its screen node "UI_Root" and the interface camera.
using System.Diagnostics.CodeAnalysis;
using Engine;

/// <summary>
/// Plain singleton that finds or builds the interface root once and keeps it across scene loads; screens, tools
/// and diagnostics ask it for the root node and the camera. <see cref="Dispose"/> only forgets the manager: the
/// root objects stay, and the next <see cref="Instance"/> finds them again. The 3D interface root
/// "UICanvas3DRoot" is only looked up, never built.
/// </summary>
[Lua.HotPatchable]
public class UIBaseManager
{
    private static UIBaseManager? instance;

    private SceneObject? m_UIRoot;
    private SceneObject? m_UI3DRoot;
    private Camera? m_UICamera;
    private Vector4 m_LightDir = new(1f, 0f, 0f, 0f);
    private bool m_IsInited;

    /// <summary>"UICanvasRoot" itself.</summary>
    public SceneObject? rootObject;

    public UIBaseManager() => Init();

    /// <summary>The shared manager, made (and initialised) on first use; the Lua state's unload sets it to null.</summary>
    [AllowNull]
    public static UIBaseManager Instance
    {
        get => instance ??= new UIBaseManager();
        set => instance = value;
    }

    /// <summary>The manager when one has been made; reading it never makes one.</summary>
    internal static UIBaseManager? Current => instance;

    /// <summary>"UICanvasRoot/UI_Root", under which screens are placed; null when missing.</summary>
    public SceneObject? uiRoot
    {
        get
        {
            if (!EngineObject.Alive(m_UIRoot))
                m_UIRoot = SceneObject.Find(GameSetting.UI_ROOT_OBJECT_NAME + "/" + GameSetting.UI_ROOT_NODE_NAME);
            return m_UIRoot;
        }
    }

    /// <summary>"UICanvas3DRoot/UI_Root", present only when a scene brings it.</summary>
    public SceneObject? ui3DRoot
    {
        get
        {
            if (!EngineObject.Alive(m_UI3DRoot))
                m_UI3DRoot = SceneObject.Find(GameSetting.UI_3DROOT_OBJECT_NAME + "/" + GameSetting.UI_ROOT_NODE_NAME);
            return m_UI3DRoot;
        }
    }

    /// <summary>The camera of "UICanvasRoot/Camera"; null while that object or its camera is missing.</summary>
    public Camera? uiCamera
    {
        get
        {
            if (!EngineObject.Alive(m_UICamera))
                m_UICamera = SceneObject.Find(GameSetting.UI_ROOT_OBJECT_NAME + "/" + GameSetting.UI_ROOT_CAMERA_NAME)?.GetComponent<Camera>();
            return m_UICamera;
        }
    }

    /// <summary>A light direction kept for the scripts.</summary>
    public Vector4 lightDir
    {
        get => m_LightDir;
        set => m_LightDir = value;
    }

    /// <summary>Once per manager: takes the scene's "UICanvasRoot", or builds it, and keeps it across scene loads.</summary>
    public void Init()
    {
        if (m_IsInited) return;
        m_IsInited = true;
        rootObject = SceneObject.Find(GameSetting.UI_ROOT_OBJECT_NAME) ?? CreateUIRoot();
        // A root placed under a surviving root (the start-up's "DontDestroyRoot") is already kept by it;
        // only a root of its own can be marked.
        if (Application.IsPlaying && rootObject.Node.Parent is null) EngineObject.DontDestroyOnLoad(rootObject);
    }

    /// <summary>Forgets the shared manager; the root objects are left as they are.</summary>
    public void Dispose() => instance = null;

    private static SceneObject CreateUIRoot()
    {
        var root = new SceneObject(GameSetting.UI_ROOT_OBJECT_NAME);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.PixelPerfect = false;
        canvas.PlaneDistance = 100f;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = GameSetting.defaultResolution;
        root.AddComponent<GraphicRaycaster>().IgnoreReversedGraphics = true;

        // Screens placed below "UI_Root" stretch over it, so it carries a rectangle filling the canvas.
        var uiRoot = new SceneObject(GameSetting.UI_ROOT_NODE_NAME);
        var uiRootRect = uiRoot.AddComponent<RectNode>();
        uiRootRect.SetParent(root.Node, false);
        uiRootRect.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        var camera = new SceneObject(GameSetting.UI_ROOT_CAMERA_NAME);
        camera.AddComponent<Camera>();
        camera.Node.SetParent(root.Node, false);
        return root;
    }
}
