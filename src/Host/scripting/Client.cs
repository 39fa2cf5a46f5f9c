// The per-frame pump of the host and the holder of the hooks through which Lua receives the frame and the
// application events; it also places the update dialog when the host wakes and starts the start-up states.
using System.Diagnostics.CodeAnalysis;
using Engine;
using Lua;

namespace Game;

/// <summary>
/// Plain singleton. Until the hot-update framework registers, the pump does nothing; from then on it calls the
/// framework's communication update and native pump, and once the main module has started, the communication update
/// and the Lua "update". Main thread only.
/// </summary>
[HotPatchable]
public class Client : IUnloadCSRefLua
{
    private static Client? instance;

    public LuaManager.LuaUpdate? luaUpdator;
    public LuaManager.LuaOnDestroy? luaOnDestroy;
    public LuaManager.OnApplicationQuit? luaOnApplicationQuit;
    public LuaManager.OnApplicationPause? luaOnApplicationPause;
    public LuaManager.OnApplicationFocus? luaOnApplicationFocus;
    public LuaManager.OnLevelWasLoaded? luaOnLevelWasLoaded;

    /// <summary>Slot for the scripts; the host only clears it.</summary>
    public Action? luaVmRestart;

    /// <summary>The framework's native main-thread pump.</summary>
    public Action? m_frameworkUpdate;

    /// <summary>The framework's communication update (the Lua "framework_update").</summary>
    public Action? m_communicationUpdate;

    public Action? m_framework_onDestroy;
    public PraVik_Framework? m_frameCore;

    /// <summary>Slot for the scripts; the host does not set it.</summary>
    public DlgResourceUpdate? dlgResourceUpdate;

    private Camera? m_MainCamera;

    /// <summary>"DontDestroyRoot".</summary>
    public SceneObject? dontDestroyRoot;

    /// <summary>"UICanvasRoot".</summary>
    public SceneObject? uiCanvasRoot;

    /// <summary>The placed update dialog.</summary>
    public SceneObject? m_dlgResourceUpdate;

    /// <summary>The update dialog's template, from the front-end bundle.</summary>
    public EngineObject? assetResourceUpdate;

    /// <summary>Made on first read, without a lock; writing none clears it.</summary>
    [AllowNull]
    public static Client Instance
    {
        get => instance ??= new Client();
        set => instance = value;
    }

    /// <summary>True when the client has been made (reading <see cref="Instance"/> would make it).</summary>
    internal static bool HasInstance => instance is not null;

    /// <summary>The cached main camera while it is alive, else the engine's main camera (then cached).</summary>
    [AllowNull]
    public Camera MainCamera
    {
        get
        {
            if (!EngineObject.Alive(m_MainCamera)) m_MainCamera = Camera.Main;
            return m_MainCamera!;
        }
        set => m_MainCamera = value;
    }

    public Camera? UICamera => UIBaseManager.Instance.uiCamera;

    /// <summary>
    /// Wakes the client from Main.Init: finds the persistent roots, starts the UI root manager and the notch
    /// adapter, and places the update dialog under "UI_Root" in place of the splash.
    /// </summary>
    public void Awake()
    {
        Logger.AndroidLogError("client  awake 1");
        dontDestroyRoot = SceneObject.Find(GameController.PersistentRootName);
        uiCanvasRoot = SceneObject.Find(GameSetting.UI_ROOT_OBJECT_NAME);
        if (dontDestroyRoot is null) EngineLog.Error("DontDestroyRoot does not exist! Please check scene.");
        Logger.AndroidLogError("client  awake 2");
        UIBaseManager.Instance.Init();
        // The UI root manager may have built the canvas root itself.
        uiCanvasRoot ??= SceneObject.Find(GameSetting.UI_ROOT_OBJECT_NAME);
        Logger.AndroidLogError("client  awake 3");
        MyMonoTools.GetOrAddComponent<Pravik.Engine.UI.ScreenAdapterManager>(StaticManagerRoot.Instance.SceneObject);
        Logger.AndroidLogError("client  awake 4");
        InitDlgResourceUpdate();
        Logger.AndroidLogError("client  awake 5");
        GameManagerCenter.Instance.UnloadSplashAsset();
        Logger.AndroidLogError("client  awake 6");
    }

    private void InitDlgResourceUpdate()
    {
        Logger.AndroidLogError("client  initDlgResourceUpdate 1");
        assetResourceUpdate = GameManagerCenter.Instance.LoadFrontendAssetMirror<EngineObject>(DlgResourceUpdate.TemplateName);
        Logger.AndroidLogError("client  initDlgResourceUpdate 1..1");
        if (assetResourceUpdate is not SceneObject template)
        {
            EngineLog.Error("The front-end bundle holds no \"DlgResourceUpdate\" template; the host goes on without the update dialog");
            return;
        }
        m_dlgResourceUpdate = EngineObject.Instantiate(template);
        Logger.AndroidLogError("client  initDlgResourceUpdate 1..2");
        var uiRoot = EngineObject.Alive(uiCanvasRoot) ? uiCanvasRoot.Node.Find(GameSetting.UI_ROOT_NODE_NAME) : null;
        Logger.AndroidLogError(uiRoot is not null && uiRoot.SceneObject.ActiveInHierarchy ? "True" : "False");
        Logger.AndroidLogError(m_dlgResourceUpdate.ActiveInHierarchy ? "True" : "False");
        if (uiRoot is null) EngineLog.Error("UICanvasRoot/UI_Root does not exist; the update dialog stays at the scene root");
        else m_dlgResourceUpdate.Node.SetParent(uiRoot, false);
        Logger.AndroidLogError("client  initDlgResourceUpdate 2");
        StretchOverParent(m_dlgResourceUpdate);
        Logger.AndroidLogError("client  initDlgResourceUpdate 3");
    }

    /// <summary>Scale one, no inset from any edge of the parent and anchors over all of it.</summary>
    private static void StretchOverParent(SceneObject dialog)
    {
        dialog.Node.LocalScale = Vector3.One;
        if (dialog.Node is not RectNode rect) return;
        rect.SetInsetAndSizeFromParentEdge(RectNode.Edge.Left, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectNode.Edge.Top, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectNode.Edge.Right, 0f, 0f);
        rect.SetInsetAndSizeFromParentEdge(RectNode.Edge.Bottom, 0f, 0f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
    }

    /// <summary>Called when Main starts: enters the start-up states.</summary>
    public void Start()
    {
        Logger.AndroidLogError("client  Start 1");
        GSManager.GetInstance().Init();
        Logger.AndroidLogError("client  Start 2");
    }

    /// <summary>Removes the placed update dialog at once; the scripts call it when the dialog is no longer wanted.</summary>
    public void onHideDlgResourceUpdate()
    {
        if (!EngineObject.Alive(m_dlgResourceUpdate)) return;
        DlgResourceUpdate.Instance?.UnLoad();
        EngineObject.DestroyImmediate(m_dlgResourceUpdate);
        m_dlgResourceUpdate = null;
        assetResourceUpdate = null;
        Resources.UnloadUnusedAssets();
    }

    public void RegisterMonoMethod(PraVik_Framework frameCore)
    {
        m_framework_onDestroy = frameCore.OnDestroy;
        m_frameworkUpdate = frameCore.Update;
        m_frameCore = frameCore;
        m_communicationUpdate = frameCore.CommunicationManagerUpdate;
    }

    /// <summary>Unhooks the framework's pump and destroy handler; its communication update stays.</summary>
    public void UnRegisterFrameworkMonoMethod()
    {
        m_frameworkUpdate = null;
        m_framework_onDestroy = null;
    }

    public void UnRegisterMonoMethod()
    {
        m_communicationUpdate = null;
        m_frameCore = null;
        luaUpdator = null;
        luaOnDestroy = null;
        luaOnApplicationQuit = null;
        luaOnApplicationPause = null;
        luaOnApplicationFocus = null;
        luaOnLevelWasLoaded = null;
        luaVmRestart = null;
        Instance = null;
    }

    /// <summary>
    /// The frame pump. Each hook runs on its own: one that fails is logged and the next ones still run, so a
    /// broken communication update cannot starve the game's "update" for good.
    /// </summary>
    public void Update()
    {
        if (m_communicationUpdate is { } communication)
        {
            try { communication(); }
            catch (Exception e) { LogHookFailure(e); }
        }
        if (m_frameworkUpdate is { } framework)
        {
            try { framework(); }
            catch (Exception e) { LogHookFailure(e); }
        }
        if (luaUpdator is { } update)
        {
            StartupProfile.ReportFirstUpdate();
            try { update(); }
            catch (Exception e) { LogHookFailure(e); }
        }
    }

    private static void LogHookFailure(Exception e) =>
        EngineLog.Error(e is LuaException { LuaTraceback: { Length: > 0 } trace } ? e.Message + "\n" + trace : e.ToString());

    public void OnApplicationQuit() => luaOnApplicationQuit?.Invoke();

    public void OnApplicationPause(bool isPause) => luaOnApplicationPause?.Invoke(isPause);

    public void OnApplicationFocus(bool focus) => luaOnApplicationFocus?.Invoke(focus);

    public void OnLevelWasLoaded(int level) => luaOnLevelWasLoaded?.Invoke(level);

    public void OnDestroy()
    {
        m_framework_onDestroy?.Invoke();
        luaOnDestroy?.Invoke();
    }

    public void UnloadFunction() => UnRegisterMonoMethod();

    public void Dispose()
    {
        UnloadFunction();
        instance = null;
    }
}
