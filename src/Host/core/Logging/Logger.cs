// The host's logging facade over the engine log, with the optional copy into the log file and the start-up trace.
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

public static class Logger
{
    public enum LOG_TYPE
    {
        DEGUG_LOG = 0,
        WARNING_LOG = 1,
        ERROR_LOG = 2,
    }

    internal const string DebugConfigFolder = "DebugConfig";
    internal const string DebugConfigFile = "debugconfig.txt";

    private static readonly JsonSerializerOptions s_debugConfigJson = new JsonSerializerOptions { IncludeFields = true };

    /// <summary>The facade writes at all.</summary>
    public static bool bEnableFlag = true;

    /// <summary>The start-up trace still looks for its configuration file.</summary>
    public static bool isEnabelDebugConfig = true;

    /// <summary>Facade lines are also copied into the log file (<see cref="DebugLogger"/>). Off at start.</summary>
    public static bool EnableWriteFile { get; set; }

    public static void ErrorLog(string format, params object?[]? args) => Write(Format(format, args), LOG_TYPE.ERROR_LOG);

    public static void WarningLog(string format, params object?[]? args) => Write(Format(format, args), LOG_TYPE.WARNING_LOG);

    public static void DebugLog(string format, params object?[]? args) => Write(Format(format, args), LOG_TYPE.DEGUG_LOG);

    public static void ResetEnableFlag(bool flag) => bEnableFlag = flag;

    /// <summary>Switches the engine's logger as a whole: every message of the process, not only the facade's.</summary>
    public static void SetHostLogToggle(bool enable) => EngineLog.Enabled = enable;

    /// <summary>
    /// A start-up trace line, written as the error "[resetlog]=" + text only while the writable data root holds
    /// "DebugConfig/debugconfig.txt" with "IsEnableLog" true. A missing file switches the trace off for the process.
    /// </summary>
    public static void AndroidLogError(string text)
    {
        if (!isEnabelDebugConfig) return;
        string folder = QX.Util.DataPathRoot + "/" + DebugConfigFolder;
        string path = folder + "/" + DebugConfigFile;
        string content;
        try
        {
            Directory.CreateDirectory(folder);
            if (!File.Exists(path))
            {
                isEnabelDebugConfig = false;
                return;
            }
            content = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Cannot read " + path + ": " + ex.Message);
            return;
        }
        if (content.Length == 0) return;

        GameController.DebugConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<GameController.DebugConfig>(content, s_debugConfigJson);
        }
        catch (JsonException)
        {
            EngineLog.Error("解析debugconfig错误");
            return;
        }
        if (config is not null && config.IsEnableLog)
            EngineLog.Error("[resetlog]=" + text);
    }

    /// <summary>
    /// The decimal values of the bytes from <paramref name="nStartIndex"/> up to, not including, the end index
    /// <paramref name="nCount"/>, never past the array; empty when the start is not inside the array.
    /// </summary>
    public static string ByteToString(byte[] bytes, int nStartIndex, int nCount)
    {
        if (bytes is null || nStartIndex < 0 || nStartIndex >= bytes.Length) return string.Empty;
        int end = Math.Min(nCount, bytes.Length);
        var sb = new StringBuilder();
        for (int i = nStartIndex; i < end; i++)
            sb.Append(bytes[i].ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    // The engine log-callback shape; not installed by the host.
    private static void Log(string message, string stackTrace, LogKind kind)
    {
        switch (kind)
        {
            case LogKind.Error: ErrorLog(message); break;
            case LogKind.Warning: WarningLog(message); break;
            case LogKind.Log: DebugLog(message); break;
        }
    }

    private static string Format(string format, object?[]? args) =>
        args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;

    private static void Write(string message, LOG_TYPE type)
    {
        if (!bEnableFlag) return;
        LogKind kind;
        switch (type)
        {
            case LOG_TYPE.ERROR_LOG: EngineLog.Error(message); kind = LogKind.Error; break;
            case LOG_TYPE.WARNING_LOG: EngineLog.Warning(message); kind = LogKind.Warning; break;
            case LOG_TYPE.DEGUG_LOG: EngineLog.Log(message); kind = LogKind.Log; break;
            default: return;
        }
        if (EnableWriteFile)
            DebugLogger.debugHandleLog(message, string.Empty, kind);
    }
}
