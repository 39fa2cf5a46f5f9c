// The demo test host's hooks: the manager's restart callback, the program's one auto-test start hook, and the
// forwarding of error messages to the Lua test manager.
using Engine;
using Lua;
using Yrn.AutoTest;

namespace Test;

public static class DemoCustom
{
    public const string GameAppName = "GameApp";

    // The message goes in a global, never into the chunk's text: log lines can carry anything.
    private const string ForwardChunk =
        "local TestManager = require 'foundation.autotest.TestManager'\n" +
        "TestManager.OnException('error', autotest_stackTrace)";

    /// <summary>A custom test parameter; the host itself never fills it.</summary>
    public class AutoTestCustomParam
    {
        public string customParam = string.Empty;
    }

    private static readonly LogCallback s_logCallBack = LogCallBack;
    private static bool s_forwarding;

    public static void Init()
    {
        AutoTestManger.instance.Init(RestartLuaVm);
        // Subscribed once however often Init runs: each further subscription would forward every error again.
        EngineLog.MessageReceived -= s_logCallBack;
        EngineLog.MessageReceived += s_logCallBack;
    }

    [AutoTestLabel]
    public static void BeforeAutoTestRunning(string standParam, string customParam) => EngineLog.Log("BeforeAutoTestRunning");

    /// <summary>Asks the demo on "GameApp" for a fresh Lua state at its next frame.</summary>
    public static void RestartLuaVm()
    {
        if (Current() is { } env) env.isRestart = true;
        else EngineLog.Warning("DemoCustom: no \"" + GameAppName + "\" demo to restart");
    }

    public static void LogCallBack(string condition, string stackTrace, LogKind type)
    {
        if (type is not (LogKind.Error or LogKind.Assert or LogKind.Exception)) return;
        // A failure of the Lua handler must not come back here.
        if (s_forwarding) return;
        var env = Current();
        if (env is null || env.IsDisposed) return;
        s_forwarding = true;
        try
        {
            env.State.SetGlobal("autotest_stackTrace", condition + "\n" + stackTrace);
            env.State.DoString(ForwardChunk, "chunk");
        }
        catch (LuaException ex)
        {
            EngineLog.Warning("DemoCustom: the test manager's OnException failed: " + ex.Message);
        }
        finally
        {
            s_forwarding = false;
        }
    }

    private static LuaEnvExt? Current() => SceneObject.Find(GameAppName)?.GetComponent<Demo>()?.GetLuaEnv();
}
