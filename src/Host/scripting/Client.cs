// The per-frame pump of the host and the holder of the hooks through which Lua receives the frame and the
// application events.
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

    /// <summary>The frame pump. No guard: an exception ends this frame's pump and the later hooks wait for the next.</summary>
    public void Update()
    {
        m_communicationUpdate?.Invoke();
        m_frameworkUpdate?.Invoke();
        luaUpdator?.Invoke();
    }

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
