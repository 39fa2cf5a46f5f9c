// The buffered log-file writer: engine log entries gathered in memory and appended to one file per process.
using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// Writes "[{kind}]:{message} [T={local time}]" entries to "GameLog_yyyyMMddHHmmss.log" in the folder "GameLog" of
/// the writable data root. Entries are buffered and appended at most every <see cref="nWriteSpaceTime"/> seconds of
/// unscaled time, or at once when more than 10240 characters wait; what is left is written when the application
/// quits. The file name is chosen at the first write. Safe to call from any thread.
/// </summary>
public static class DebugLogger
{
    public const float nWriteSpaceTime = 0.5f;

    private const int FlushThreshold = 10240;
    // While writes fail the lines are kept for the next attempt, but never more than this many characters.
    private const int MaxBufferedWhileFailing = 1 << 20;

    private static readonly object s_lock = new object();

    private static bool m_bIsInit;
    private static DebugLogLevel minLogLevel = DebugLogLevel.Info;
    private static readonly StringBuilder logStr = new StringBuilder();
    private static float writeLogTime;
    private static bool writeLogFlag = true;
    private static string logFileName = string.Empty;

    private static bool s_writeFailing;
    private static bool s_writeFailureReported;
    private static bool s_quitHooked;

    /// <summary>The folder of the log file, with its trailing separator.</summary>
    public static string logLocation => QX.Util.DataPathRoot + "/GameLog/";

    /// <summary>Full path of this process's log file; empty until the first write.</summary>
    internal static string LogFileName
    {
        get
        {
            lock (s_lock) return logFileName;
        }
    }

    /// <summary>Only the first call counts: sets the level and schedules the first write half a second from now.</summary>
    public static void InitDebugLogger(DebugLogLevel level)
    {
        lock (s_lock)
        {
            if (m_bIsInit) return;
            writeLogTime = Time.UnscaledTime + nWriteSpaceTime;
            minLogLevel = level;
            m_bIsInit = true;
            writeLogFlag = true;
            HookQuit();
        }
    }

    public static void RestLogMinLevel(DebugLogLevel level)
    {
        lock (s_lock) minLogLevel = level;
    }

    public static void RestLogWriteFlag(bool flag)
    {
        lock (s_lock) writeLogFlag = flag;
    }

    /// <summary>Runs the write test once; called every frame so lines do not wait for the next message.</summary>
    public static void Tick()
    {
        lock (s_lock)
        {
            if (m_bIsInit) FlushTest();
        }
    }

    /// <summary>Takes one engine log entry; the shape of the engine's log callback.</summary>
    public static void debugHandleLog(string message, string stackTrace, LogKind kind)
    {
        int level;
        switch (kind)
        {
            case LogKind.Warning: level = 2; break;
            case LogKind.Log: level = 1; break;
            case LogKind.Error:
            case LogKind.Assert:
            case LogKind.Exception: level = 3; break;
            default: return;
        }

        lock (s_lock)
        {
            if (!writeLogFlag) return;
            HookQuit();
            if ((int)minLogLevel >= level) return;
            if (!string.IsNullOrWhiteSpace(message))
                AppendEntry(message, stackTrace, kind);
            FlushTest();
        }
    }

    /// <summary>Writes whatever is buffered now, whatever the time; with nothing buffered no file is made.</summary>
    internal static void Flush()
    {
        lock (s_lock)
        {
            if (logStr.Length > 0) Write();
        }
    }

    private static void AppendEntry(string message, string stackTrace, LogKind kind)
    {
        string time = Clock.Now.ToString("yyyy-MM-dd_HH:mm:ss.ffff", CultureInfo.InvariantCulture);
        logStr.Append('[').Append(KindName(kind)).Append("]:").Append(message).Append(" [T=").Append(time).Append(']');
        if ((kind is LogKind.Error or LogKind.Assert or LogKind.Exception) && !string.IsNullOrEmpty(stackTrace))
            logStr.Append("\n--------BeginStack--------\n").Append(stackTrace).Append("\n---------EndStack--------");
        logStr.Append(Environment.NewLine);
    }

    private static string KindName(LogKind kind) => kind switch
    {
        LogKind.Error => "Error",
        LogKind.Assert => "Assert",
        LogKind.Warning => "Warning",
        LogKind.Log => "Log",
        _ => "Exception",
    };

    private static void FlushTest()
    {
        float now = Time.UnscaledTime;
        bool due = now >= writeLogTime || (logStr.Length > FlushThreshold && !s_writeFailing);
        if (!due) return;
        Write();
        writeLogTime = now + nWriteSpaceTime;
    }

    private static void Write()
    {
        try
        {
            if (logFileName.Length == 0)
            {
                string folder = logLocation;
                string name = folder + "GameLog_" + Clock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".log";
                Directory.CreateDirectory(folder);
                logFileName = name;
            }
            if (logStr.Length == 0) return;
            File.AppendAllText(logFileName, logStr.ToString());
            logStr.Clear();
            s_writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or ArgumentException)
        {
            s_writeFailing = true;
            if (logStr.Length > MaxBufferedWhileFailing)
                logStr.Remove(0, logStr.Length - MaxBufferedWhileFailing / 2);
            if (!s_writeFailureReported)
            {
                s_writeFailureReported = true;
                EngineLog.PlatformLog("DebugLogger: cannot write the log file " +
                                      (logFileName.Length > 0 ? logFileName : logLocation) + ": " + ex.Message);
            }
        }
    }

    private static void HookQuit()
    {
        if (s_quitHooked) return;
        s_quitHooked = true;
        Application.Quitting += Flush;
    }

    /// <summary>Back to the start values, as in a new process (for tests).</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            m_bIsInit = false;
            minLogLevel = DebugLogLevel.Info;
            logStr.Clear();
            writeLogTime = 0f;
            writeLogFlag = true;
            logFileName = string.Empty;
            s_writeFailing = false;
            s_writeFailureReported = false;
        }
    }

    /// <summary>The text waiting to be written (for tests).</summary>
    internal static string Buffered
    {
        get
        {
            lock (s_lock) return logStr.ToString();
        }
    }
}
