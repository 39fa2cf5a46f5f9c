// The hot-update stage of the game's Lua, and the host's bridge to the scripting library beside it: the library's
// log callback, the opening of the packed store and the library's main-thread pump.
using System.Globalization;
using Engine;
using Host.Platform;
using Lua;

public class PraVik_Framework : IUnloadCSRefLua
{
    public const string HotUpdateChunk = "hotupdate_chunk";

    // The library keeps the callback it was given; one cached delegate per registration site keeps it valid.
    private static EngineLogCB? s_constructorLogCallback;
    private static EngineLogCB? s_initLogCallback;

    /// <summary>The Lua global "framework_update".</summary>
    public Action? luaUpdate;

    private string _gameName = string.Empty;
    private LuaState? _luaEnv;
    private string _hotUpdateLuaFileName = string.Empty;

    public PraVik_Framework()
    {
        Native.RegisteLoggerCB(s_constructorLogCallback ??= PrintLog);
    }

    public PraVik_Framework(string gameName, LuaState luaEnv, string hotUpdateLuaFileName)
    {
        _gameName = gameName;
        _luaEnv = luaEnv;
        _hotUpdateLuaFileName = hotUpdateLuaFileName;
    }

    ~PraVik_Framework()
    {
        luaUpdate = null;
    }

    internal string GameName => _gameName;

    private static INativeScriptingLibrary Native => NativeScriptingLibrary.Current;

    /// <summary>Hands the library its log callback, then opens the packed store of "QX" with the writable data root.</summary>
    public static void InitPCDBManager()
    {
        Native.RegisteLoggerCB(s_initLogCallback ??= PrintLog);
        PCDBManager.InitPCDBManager("QX", QX.Util.DataPathRoot + "/");
    }

    /// <summary>
    /// Runs "framework.EventUpdate", binds "framework_update", then runs the hot-update module. A failure is logged
    /// and ends the step; nothing is retried.
    /// </summary>
    public void Init()
    {
        try
        {
            ExecuteScript("framework.EventUpdate", HotUpdateChunk, null);
            luaUpdate = State.GetGlobal<Action?>("framework_update");
            LuaVM.Instance?.AddRefUnloader(this);
            ExecuteScript(_hotUpdateLuaFileName, HotUpdateChunk, null);
        }
        catch (Exception e)
        {
            EngineLog.Error(Describe(e));
            Game.StartupOutcome.Stop("the hot-update module failed: " + (e is LuaException ? e.Message : e.GetType().Name + ": " + e.Message));
        }
    }

    private void ExecuteScript(string moduleName, string chunkName, LuaTable? env)
    {
        State.DoString(string.Format(CultureInfo.InvariantCulture, "require '{0}'", moduleName), chunkName, env);
    }

    /// <summary>The per-frame pump of the library's queued main-thread work; a failure is logged and the pump runs again next frame.</summary>
    public void Update()
    {
        try
        {
            Native.NativePerformFunctionInMainThread();
        }
        catch (Exception e)
        {
            EngineLog.Error(Describe(e));
        }
    }

    public void CommunicationManagerUpdate() => luaUpdate?.Invoke();

    public void OnDestroy()
    {
    }

    public static void PrintLog(string log) => EngineLog.Log(log);

    public void UnloadFunction()
    {
        _luaEnv = null;
        luaUpdate = null;
    }

    // Kept for the scripts' patches; the host itself never ends the game or sets up AES through the library.
    private static void NativeExitGame() => Native.NativeExitGame();

    private static void NativeInitAES(string config) => Native.NativeInitAES(config);

    private LuaState State => _luaEnv ?? throw new InvalidOperationException("PraVik_Framework has no Lua state");

    private static string Describe(Exception e) =>
        e is LuaException { LuaTraceback: { Length: > 0 } trace } ? e.Message + "\n" + trace : e.ToString();
}
