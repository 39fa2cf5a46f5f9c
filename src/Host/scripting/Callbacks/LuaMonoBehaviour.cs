// The component that lets a Lua script live on a scene object: nine lifecycle events forwarded to Lua functions.
using System.Collections;
using Engine;

[Lua.HotPatchable]
public class LuaMonoBehaviour : Behaviour, IUnloadCSRefLua
{
    public delegate void LuaCallback();

    public delegate void LuaCallbackArg(bool isPause);

    private LuaCallback? awakeCallback;
    private LuaCallback? startCallback;
    private LuaCallback? startlateCallback;
    private LuaCallback? updateCallback;
    private LuaCallback? lateUpdateCallback;
    private LuaCallback? destroyCallback;
    private LuaCallbackArg? OnApplicationPauseCallback;
    private LuaCallback? onEnableCallback;
    private LuaCallback? onDisableCallback;

    public void RegistAwake(LuaCallback? callback) => awakeCallback = callback;
    public void RegistOnEnable(LuaCallback? callback) => onEnableCallback = callback;
    public void RegistOnDisable(LuaCallback? callback) => onDisableCallback = callback;
    public void RegistStart(LuaCallback? callback) => startCallback = callback;
    public void RegistStartLate(LuaCallback? callback) => startlateCallback = callback;
    public void RegistUpdate(LuaCallback? callback) => updateCallback = callback;
    public void RegistLateUpdate(LuaCallback? callback) => lateUpdateCallback = callback;
    public void RegistDestroy(LuaCallback? callback) => destroyCallback = callback;
    public void RegistOnApplicationPause(LuaCallbackArg? callback) => OnApplicationPauseCallback = callback;

    /// <summary>Runs the start handling again: the start function, then the late start when one is registered.</summary>
    public void ReStart() => StartLua();

    /// <summary>Starts the one-frame-late call now, whatever is registered at this moment.</summary>
    public void StartLateLua() => StartRoutine(StartLate());

    public void LuaDispose()
    {
        awakeCallback = null;
        startCallback = null;
        startlateCallback = null;
        updateCallback = null;
        lateUpdateCallback = null;
        destroyCallback = null;
        OnApplicationPauseCallback = null;
        onEnableCallback = null;
        onDisableCallback = null;
    }

    public void UnloadFunction() => LuaDispose();

    protected override void Awake() => awakeCallback?.Invoke();

    protected override void OnEnable() => onEnableCallback?.Invoke();

    protected override void Start() => StartLua();

    protected override void Update() => updateCallback?.Invoke();

    protected override void LateUpdate() => lateUpdateCallback?.Invoke();

    protected override void OnDisable() => onDisableCallback?.Invoke();

    protected override void OnApplicationPause(bool pause) => OnApplicationPauseCallback?.Invoke(pause);

    protected override void OnDestroy()
    {
        try
        {
            destroyCallback?.Invoke();
        }
        finally
        {
            // Even when the script fails here, a destroyed component must not keep the Lua state's functions alive.
            LuaDispose();
        }
    }

    private void StartLua()
    {
        startCallback?.Invoke();
        if (startlateCallback is not null) StartRoutine(StartLate());
    }

    // The function is read when the frame has passed: one cleared meanwhile is not called.
    private IEnumerator StartLate()
    {
        yield return null;
        startlateCallback?.Invoke();
    }
}
