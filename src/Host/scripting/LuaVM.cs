// The component that owns the game's one Lua state: its creation, the late-frame housekeeping (a tick every
// second, an object-table sweep step every thirty seconds), the release and restart flags, and the hook that hands
// error lines to the automated test scripts.
using System.Globalization;
using Engine;
using Lua;

[HotPatchable]
public class LuaVM : Behaviour
{
    /// <summary>Seconds of real time between two ticks of the state.</summary>
    public const float GCInterval = 1.0f;

    /// <summary>Seconds of real time between two sweep steps of the object table.</summary>
    public const float GCNullInterval = 30.0f;

    private const string RestartChunk = "    ResetLuaVm =function()   RestartLuaVm()   end   ResetLuaVm()";
    private const string ClearRefsChunk = "if type(RestartLuaVm)=='function' then  RestartLuaVm() end";
    private const string TestManagerChunk =
        "  local TestManager = require 'dev.autotest.foundation.autotest.TestManager';\r\n" +
        "                                    TestManager.OnException(autotest_stackTrace)";

    /// <summary>The live component: set when it is created, cleared by <see cref="Dispose"/>.</summary>
    public static LuaVM? Instance;

    private LuaState? _luaEnv;
    private LuaState? _refusalsOf;
    private long _refusalsSeen;

    /// <summary>Real time since start-up of the last tick.</summary>
    public float lastGCTime;

    /// <summary>Real time since start-up of the last sweep step.</summary>
    public float lastGCNullTime;

    /// <summary>Run the scripts' restart function at the next late frame.</summary>
    public bool IsFlagRestart;

    /// <summary>Dispose the state at the next late frame.</summary>
    public bool IsFlagRestartLuaVm;

    /// <summary>Raised when the state has been closed; reported and cleared at the next late frame.</summary>
    public bool IstLuaDisposeComplete;

    private Dictionary<IUnloadCSRefLua, bool> _IUnloadCSRefLuaContainer = new();
    private LogCallback? _logCallback;
    private bool _inLogCallBack;

    /// <summary>The one state; reading it makes a fresh one when none is held (a disposed state is still held).</summary>
    public LuaState luaEnv
    {
        get
        {
            if (_luaEnv is null)
            {
                var state = CreateState();
                Hold(state);
                IsFlagRestartLuaVm = false;
                state.FullGc();
                state.Tick();
            }
            return _luaEnv!;
        }
        set => Hold(value);
    }

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The state held now, without making one (overlays and checks that must not start a state).</summary>
    internal LuaState? HeldState => _luaEnv;

    public LuaTable NewTable() => luaEnv.NewTable();

    /// <summary>Runs "require '<paramref name="scriptName"/>'" as the chunk "chunk", in <paramref name="env"/> or the globals.</summary>
    public void ExecuteScript(string scriptName, LuaTable? env)
    {
        luaEnv.DoString(string.Format(CultureInfo.InvariantCulture, "require '{0}'", scriptName), "chunk", env);
    }

    public void AddLoader(LuaModuleLoader loader) => luaEnv.AddLoader(loader);

    public void GC()
    {
        var state = luaEnv;
        state.FullGc();
        state.Tick();
    }

    /// <summary>Resumes Lua's automatic collector; the state itself stays as it is.</summary>
    public void RestartLuaVM() => luaEnv.RestartGc();

    /// <summary>
    /// Forgets the state and clears <see cref="Instance"/>. A forgotten state that is still open (its release was
    /// refused because host objects held its functions) is closed by force at the end of the frame, so its heap does
    /// not leak; delegates of it that are still held then fail with a clear error.
    /// </summary>
    public void Dispose()
    {
        var old = _luaEnv;
        Hold(null);
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (old is { IsDisposed: false }) ForcedDisposal.Schedule(old);
    }

    /// <summary>Accepts the holder; the registry stays empty unless a patch fills it.</summary>
    public void AddRefUnloader(IUnloadCSRefLua unloader)
    {
    }

    public void RemoveUnloader(IUnloadCSRefLua unloader)
    {
    }

    public void SetAutoTestLogCallback()
    {
        _logCallback ??= LogCallBack;
        // Subscribed once however often it is asked for: each further subscription would hand every error over again.
        EngineLog.MessageReceived -= _logCallback;
        EngineLog.MessageReceived += _logCallback;
    }

    /// <summary>Hands error, assert and exception lines to the test runner's Lua hook.</summary>
    public void LogCallBack(string condition, string stackTrace, LogKind type)
    {
        if (type is not (LogKind.Error or LogKind.Assert or LogKind.Exception)) return;
        if (!IsAlive)
        {
            // A destroyed component's subscription ends with it.
            if (_logCallback is not null) EngineLog.MessageReceived -= _logCallback;
            return;
        }
        // A failure of the hook is logged as an error itself; it must not come back here.
        if (_inLogCallBack) return;
        _inLogCallBack = true;
        try
        {
            string text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", condition, stackTrace);
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[condition] : {0}", condition));
            var state = _luaEnv;
            if (state is null || state.IsDisposed)
            {
                EngineLog.Warning("LuaVM: no open Lua state for the test runner's hook");
                return;
            }
            state.SetGlobal("autotest_stackTrace", text);
            state.DoString(TestManagerChunk, "AutoTestError");
        }
        finally
        {
            _inLogCallBack = false;
        }
    }

    protected override void LateUpdate()
    {
        float now = Engine.Time.RealtimeSinceStartup;
        if (now - lastGCTime > GCInterval)
        {
            // Housekeeping never makes a state: only a held, open one is ticked.
            var state = _luaEnv;
            if (state is { IsDisposed: false })
            {
                state.Tick();
                ReportMemoryRefusals(state);
            }
            lastGCTime = now;
        }
        if (now - lastGCNullTime > GCNullInterval)
        {
            _luaEnv?.ClearNull();
            lastGCNullTime = now;
        }
        if (IsFlagRestartLuaVm)
        {
            EngineLog.Error("开始释放");
            IsFlagRestartLuaVm = false;
            _luaEnv?.Dispose();
        }
        if (IsFlagRestart)
        {
            IsFlagRestart = false;
            var state = _luaEnv;
            // A release in the same frame leaves no state to run the restart on.
            if (state is null || state.IsDisposed) EngineLog.Warning("LuaVM: restart asked for, but the Lua state is closed");
            else state.DoString(RestartChunk, "chunk");
        }
        if (IstLuaDisposeComplete)
        {
            EngineLog.Error("释放完毕");
            IstLuaDisposeComplete = false;
        }
    }

    protected override void OnApplicationQuit()
    {
        EngineLog.Log("OnApplicationQuit\tGC->LuaEnv");
    }

    protected override void OnDestroy()
    {
        if (_logCallback is not null) EngineLog.MessageReceived -= _logCallback;
    }

    // Reached only through hot patches: drops every Lua reference the host keeps before the state goes down.
    private void ClearAllCSRefLua()
    {
        MyMonoTools.Instance?.Reset();
        luaEnv.DoString(ClearRefsChunk, "chunk");
        Game.ResourceManager.Instance.UnloadAllAssets();
        foreach (var holder in _IUnloadCSRefLuaContainer.Keys.ToArray()) holder.UnloadFunction();
        _IUnloadCSRefLuaContainer.Clear();
        if (_logCallback is not null) EngineLog.MessageReceived -= _logCallback;
        UnloadGlobalInstance();
    }

    // Reached only through hot patches: the persistent objects and singletons that outlive a state.
    private void UnloadGlobalInstance()
    {
        foreach (var name in new[] { "DontDestroyRoot", "BattleCharRoot", "UICenterNode" })
        {
            var found = SceneObject.Find(name);
            if (found is not null) Destroy(found);
        }
        // Only a root that exists: reading ROOT would make one.
        var poolRoot = Game.PoolManager.Instance.root;
        if (Alive(poolRoot)) Destroy(poolRoot);
        foreach (var timer in SceneObject.FindObjectsOfType<IntervalTimer>(includeInactive: true))
            Destroy(timer.SceneObject);
        UIBaseManager.Instance = null;
        Game.LuaManager.Instance = null;
        Main.Instance = null;
        Game.PoolManager.Instance.Dispose();
        AMManager.Instance.Stop();
        EngineLog.Log("Unload old luaEnv done!");
    }

    // Reached only through hot patches: closes the state, naming the functions the host still holds when refused.
    private void UnloadLuaEnv()
    {
        try
        {
            luaEnv.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            var state = _luaEnv;
            if (state is { IsDisposed: false })
            {
                foreach (var held in state.HeldFunctions()) EngineLog.Error("Lua function still held: " + held);
            }
            throw;
        }
        finally
        {
            Dispose();
        }
    }

    /// <summary>The game's state: the host's own types and the engine's reachable through "host".</summary>
    private static LuaState CreateState()
    {
        LuaEngineHooks.Install();
        return ConfineModules(new LuaState(new[] { typeof(LuaVM).Assembly, typeof(EngineObject).Assembly }, LuaMemoryLimit.Bytes));
    }

    /// <summary>
    /// The game's modules come only through the host's loaders (local patches, the verified store, the development
    /// folders). Lua's own file search would load any "?.lua" of the working folder unchecked, so it finds nothing.
    /// </summary>
    internal static LuaState ConfineModules(LuaState state)
    {
        state.SetGlobal("package.path", string.Empty);
        state.SetGlobal("package.cpath", string.Empty);
        return state;
    }

    /// <summary>
    /// Logs the allocations the state refused since the last tick: a script that pcall'd its "not enough memory"
    /// error would otherwise leave no trace of having hit the limit.
    /// </summary>
    private void ReportMemoryRefusals(LuaState state)
    {
        if (!ReferenceEquals(state, _refusalsOf))
        {
            _refusalsOf = state;
            _refusalsSeen = 0;
        }
        long refused = state.RefusedAllocations;
        if (refused <= _refusalsSeen) return;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
            "Lua: the state reached its memory limit of {0} MiB (\"not enough memory\" raised {1} time(s) since the last check)",
            state.MemoryLimit >> 20, refused - _refusalsSeen));
        _refusalsSeen = refused;
    }

    private void Hold(LuaState? state)
    {
        if (ReferenceEquals(state, _luaEnv)) return;
        if (_luaEnv is not null) _luaEnv.Disposed -= OnStateDisposed;
        _luaEnv = state;
        if (state is not null) state.Disposed += OnStateDisposed;
    }

    private void OnStateDisposed(object? sender, EventArgs e)
    {
        if (IsAlive) IstLuaDisposeComplete = true;
    }
}
