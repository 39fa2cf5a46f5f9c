// The animation engine's logging facade: information lines only in development builds, warnings and errors
// always, assertions, call-stack dumps, and an optional handler that prefixes every engine log line with the
// frame count and the game time.
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace KW;

public static partial class Dbg
{
    /// <summary>Setting that makes a release build log information lines as a development build does.</summary>
    public const string DevelopmentBuildSetting = "DevelopmentBuild";

    private static bool _pauseOnError;
    private static readonly DbgLogHandler _logHandler = new();

    /// <summary>What the prefixing handler adds to each line.</summary>
    [Flags]
    public enum LogSetting
    {
        None = 0,
        PrefixFrame = 1,
        PrefixTime = 2,
    }

    /// <summary>Information lines are written only in development builds (debug builds, or the setting).</summary>
    public static bool IsDevelopmentBuild =>
#if DEBUG
        true;
#else
        Settings.GetBool(DevelopmentBuildSetting, false);
#endif

    /// <summary>Stored only: logging never consults it.</summary>
    public static bool pauseOnError
    {
        get => _pauseOnError;
        set => _pauseOnError = value;
    }

    /// <summary>
    /// The prefixing handler's setting. A change to a non-zero setting installs the handler as the engine log's,
    /// a change to <see cref="LogSetting.None"/> puts the default back; setting the current value does nothing.
    /// </summary>
    public static LogSetting logSetting
    {
        get => _logHandler.Setting;
        set
        {
            if (value == _logHandler.Setting) return;
            _logHandler.Setting = value;
            EngineLog.Handler = value == LogSetting.None ? _logHandler.DefaultHandler : _logHandler;
        }
    }

    // ---- information (development builds only) ----

    public static void Log(string msg) { if (IsDevelopmentBuild) Info(null, msg); }
    public static void Log(string fmt, object? a0) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0)); }
    public static void Log(string fmt, object? a0, object? a1) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2, object? a3) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2, a3)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2, a3, a4)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2, object? a3, object? a4, object? a5) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2, a3, a4, a5)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2, object? a3, object? a4, object? a5, object? a6) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2, a3, a4, a5, a6)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2, a3, a4, a5, a6, a7)); }
    public static void Log(string fmt, object? a0, object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8) { if (IsDevelopmentBuild) Info(null, Fmt(fmt, a0, a1, a2, a3, a4, a5, a6, a7, a8)); }

    public static void CLog(EngineObject? ctx, string msg) { if (IsDevelopmentBuild) Info(ctx, msg); }
    public static void CLog(EngineObject? ctx, string fmt, object? a0) { if (IsDevelopmentBuild) Info(ctx, Fmt(fmt, a0)); }
    public static void CLog(EngineObject? ctx, string fmt, object? a0, object? a1) { if (IsDevelopmentBuild) Info(ctx, Fmt(fmt, a0, a1)); }
    public static void CLog(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2) { if (IsDevelopmentBuild) Info(ctx, Fmt(fmt, a0, a1, a2)); }
    public static void CLog(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3) { if (IsDevelopmentBuild) Info(ctx, Fmt(fmt, a0, a1, a2, a3)); }
    public static void CLog(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) { if (IsDevelopmentBuild) Info(ctx, Fmt(fmt, a0, a1, a2, a3, a4)); }
    public static void CLog(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3, object? a4, object? a5) { if (IsDevelopmentBuild) Info(ctx, Fmt(fmt, a0, a1, a2, a3, a4, a5)); }

    // ---- warnings (always) ----

    public static void LogWarn(string msg) => Warn(null, msg);
    public static void LogWarn(string fmt, object? a0) => Warn(null, Fmt(fmt, a0));
    public static void LogWarn(string fmt, object? a0, object? a1) => Warn(null, Fmt(fmt, a0, a1));
    public static void LogWarn(string fmt, object? a0, object? a1, object? a2) => Warn(null, Fmt(fmt, a0, a1, a2));
    public static void LogWarn(string fmt, object? a0, object? a1, object? a2, object? a3) => Warn(null, Fmt(fmt, a0, a1, a2, a3));

    public static void CLogWarn(EngineObject? ctx, string msg) => Warn(ctx, msg);
    public static void CLogWarn(EngineObject? ctx, string fmt, object? a0) => Warn(ctx, Fmt(fmt, a0));
    public static void CLogWarn(EngineObject? ctx, string fmt, object? a0, object? a1) => Warn(ctx, Fmt(fmt, a0, a1));
    public static void CLogWarn(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2) => Warn(ctx, Fmt(fmt, a0, a1, a2));
    public static void CLogWarn(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3) => Warn(ctx, Fmt(fmt, a0, a1, a2, a3));

    // ---- errors (always) ----

    public static void LogErr(string msg) => Err(null, msg);
    public static void LogErr(string fmt, object? a0) => Err(null, Fmt(fmt, a0));
    public static void LogErr(string fmt, object? a0, object? a1) => Err(null, Fmt(fmt, a0, a1));
    public static void LogErr(string fmt, object? a0, object? a1, object? a2) => Err(null, Fmt(fmt, a0, a1, a2));
    public static void LogErr(string fmt, object? a0, object? a1, object? a2, object? a3) => Err(null, Fmt(fmt, a0, a1, a2, a3));
    public static void LogErr(string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) => Err(null, Fmt(fmt, a0, a1, a2, a3, a4));

    public static void CLogErr(EngineObject? ctx, string msg) => Err(ctx, msg);
    public static void CLogErr(EngineObject? ctx, string fmt, object? a0) => Err(ctx, Fmt(fmt, a0));
    public static void CLogErr(EngineObject? ctx, string fmt, object? a0, object? a1) => Err(ctx, Fmt(fmt, a0, a1));
    public static void CLogErr(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2) => Err(ctx, Fmt(fmt, a0, a1, a2));
    public static void CLogErr(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3) => Err(ctx, Fmt(fmt, a0, a1, a2, a3));
    public static void CLogErr(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) => Err(ctx, Fmt(fmt, a0, a1, a2, a3, a4));

    public static void LogErrContext(EngineObject? ctx, string msg) => Err(ctx, msg);
    public static void LogErrContext(EngineObject? ctx, string fmt, object? a0) => Err(ctx, Fmt(fmt, a0));
    public static void LogErrContext(EngineObject? ctx, string fmt, object? a0, object? a1) => Err(ctx, Fmt(fmt, a0, a1));
    public static void LogErrContext(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2) => Err(ctx, Fmt(fmt, a0, a1, a2));
    public static void LogErrContext(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3) => Err(ctx, Fmt(fmt, a0, a1, a2, a3));
    public static void LogErrContext(EngineObject? ctx, string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) => Err(ctx, Fmt(fmt, a0, a1, a2, a3, a4));

    // ---- assertions ----

    public static void Assert(bool cond, string msg) { if (!cond) LogErr(msg); }
    public static void Assert(bool cond, string fmt, object? a0) { if (!cond) LogErr(fmt, a0); }
    public static void Assert(bool cond, string fmt, object? a0, object? a1) { if (!cond) LogErr(fmt, a0, a1); }
    public static void Assert(bool cond, string fmt, object? a0, object? a1, object? a2) { if (!cond) LogErr(fmt, a0, a1, a2); }
    public static void Assert(bool cond, string fmt, object? a0, object? a1, object? a2, object? a3) { if (!cond) LogErr(fmt, a0, a1, a2, a3); }
    public static void Assert(bool cond, string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) { if (!cond) LogErr(fmt, a0, a1, a2, a3, a4); }

    public static void CAssert(EngineObject? ctx, bool cond, string msg) { if (!cond) CLogErr(ctx, msg); }
    public static void CAssert(EngineObject? ctx, bool cond, string fmt, object? a0) { if (!cond) CLogErr(ctx, fmt, a0); }
    public static void CAssert(EngineObject? ctx, bool cond, string fmt, object? a0, object? a1) { if (!cond) CLogErr(ctx, fmt, a0, a1); }
    public static void CAssert(EngineObject? ctx, bool cond, string fmt, object? a0, object? a1, object? a2) { if (!cond) CLogErr(ctx, fmt, a0, a1, a2); }
    public static void CAssert(EngineObject? ctx, bool cond, string fmt, object? a0, object? a1, object? a2, object? a3) { if (!cond) CLogErr(ctx, fmt, a0, a1, a2, a3); }
    public static void CAssert(EngineObject? ctx, bool cond, string fmt, object? a0, object? a1, object? a2, object? a3, object? a4) { if (!cond) CLogErr(ctx, fmt, a0, a1, a2, a3, a4); }

    // ---- call stacks ----

    /// <summary>The caller's call stack as text (this frame left out).</summary>
    public static string GetStack() => new StackTrace(1, true).ToString();

    public static void LogStack() { if (IsDevelopmentBuild) Info(null, new StackTrace(1, true).ToString()); }

    /// <summary>Logs the call stack when <paramref name="cond"/> is false.</summary>
    public static void LogStack(bool cond) { if (!cond && IsDevelopmentBuild) Info(null, new StackTrace(1, true).ToString()); }

    // The message goes through "{0}" so braces in it are never read as placeholders by the handler.
    private static void Info(EngineObject? ctx, string msg) => EngineLog.Handler.LogFormat(LogKind.Log, ctx, "{0}", msg);
    private static void Warn(EngineObject? ctx, string msg) => EngineLog.Handler.LogFormat(LogKind.Warning, ctx, "{0}", msg);
    private static void Err(EngineObject? ctx, string msg) => EngineLog.Handler.LogFormat(LogKind.Error, ctx, "{0}", msg);

    private static string Fmt(string fmt, params object?[] args) => string.Format(CultureInfo.InvariantCulture, fmt, args);
}
