// The crash reporter: once enabled, unhandled exceptions of the process and log entries from a chosen severity up
// are appended to a report file in the writable folder, one line per entry. Writing never throws.
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes crash reports to <see cref="FileName"/> in the writable folder (or a folder given to
/// <see cref="Enable"/>). Each entry is one line: UTC time, kind, message and stack, separated by tabs, with
/// tabs, line breaks and backslashes inside the texts escaped as \t, \n, \r and \\.
/// Unhandled exceptions are written as kind "Unhandled" (or "UnhandledFatal" when the runtime is terminating);
/// log entries keep their kind's name ("Exception", "Error", ...).
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash_report.log";

    private static readonly object s_lock = new();
    private static bool s_enabled;
    private static bool s_hooked;
    private static string? s_path;
    private static LogKind s_level = LogKind.Exception;
    private static long s_entries;

    /// <summary>True between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
    public static bool IsEnabled
    {
        get { lock (s_lock) return s_enabled; }
    }

    /// <summary>The report file while enabled, else the last one used (null before the first enable).</summary>
    public static string? FilePath
    {
        get { lock (s_lock) return s_path; }
    }

    /// <summary>
    /// The least severe log kind reported automatically, in the order Log, Warning, Assert, Error, Exception
    /// (Exception by default: only exception-level entries).
    /// </summary>
    public static LogKind AutoReportLevel
    {
        get { lock (s_lock) return s_level; }
        set { lock (s_lock) s_level = value; }
    }

    /// <summary>Entries written since start-up.</summary>
    public static long EntriesWritten => Interlocked.Read(ref s_entries);

    /// <summary>
    /// Starts capturing: unhandled exceptions of the process and log entries at or above
    /// <see cref="AutoReportLevel"/>. <paramref name="folder"/> defaults to the writable folder. Calling it again
    /// only changes the folder. Returns false (and logs a warning) when no report file can be made there.
    /// </summary>
    public static bool Enable(string? folder = null)
    {
        string path;
        try
        {
            string dir = folder ?? Application.PersistentDataPath;
            Directory.CreateDirectory(dir);
            path = System.IO.Path.Combine(dir, FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning("Crash reporter: no report folder: " + ex.Message);
            return false;
        }
        lock (s_lock)
        {
            s_path = path;
            s_enabled = true;
            if (!s_hooked)
            {
                s_hooked = true;
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                EngineLog.MessageReceived += OnLogMessage;
            }
        }
        return true;
    }

    /// <summary>Stops capturing; the file stays.</summary>
    public static void Disable()
    {
        lock (s_lock)
        {
            s_enabled = false;
            if (s_hooked)
            {
                s_hooked = false;
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
                EngineLog.MessageReceived -= OnLogMessage;
            }
        }
    }

    /// <summary>Reports an exception the caller handled (kind "Exception"); nothing while disabled.</summary>
    public static void ReportException(Exception exception)
    {
        if (exception is null) return;
        Write("Exception", exception.GetType().Name + ": " + exception.Message, exception.ToString());
    }

    /// <summary>Writes one entry of the given kind; nothing while disabled. Never throws.</summary>
    public static void Report(string kind, string? message, string? stack)
    {
        Write(kind, message, stack);
    }

    internal static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        string kind = e.IsTerminating ? "UnhandledFatal" : "Unhandled";
        if (e.ExceptionObject is Exception ex) Write(kind, ex.GetType().Name + ": " + ex.Message, ex.ToString());
        else Write(kind, e.ExceptionObject?.ToString(), null);
    }

    private static void OnLogMessage(string message, string stackTrace, LogKind kind)
    {
        if (Severity(kind) < Severity(AutoReportLevel)) return;
        Write(kind.ToString(), message, stackTrace);
    }

    /// <summary>Log kinds ranked from least to most severe.</summary>
    internal static int Severity(LogKind kind) => kind switch
    {
        LogKind.Log => 0,
        LogKind.Warning => 1,
        LogKind.Assert => 2,
        LogKind.Error => 3,
        LogKind.Exception => 4,
        _ => 0,
    };

    private static void Write(string? kind, string? message, string? stack)
    {
        try
        {
            string line;
            string? path;
            lock (s_lock)
            {
                if (!s_enabled) return;
                path = s_path;
            }
            if (path is null) return;
            var sb = new StringBuilder(128 + (message?.Length ?? 0) + (stack?.Length ?? 0));
            sb.Append(Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            sb.Append('\t');
            AppendEscaped(sb, kind);
            sb.Append('\t');
            AppendEscaped(sb, message);
            sb.Append('\t');
            AppendEscaped(sb, stack?.TrimEnd('\n', '\r'));
            sb.Append('\n');
            line = sb.ToString();
            lock (s_lock)
            {
                // Unhandled exceptions can arrive on any thread: one writer at a time keeps lines whole.
                File.AppendAllText(path, line, new UTF8Encoding(false));
                s_entries++;
            }
        }
        catch (Exception)
        {
            // A report that cannot be written is lost; the reporter must never add a failure of its own.
        }
    }

    private static void AppendEscaped(StringBuilder sb, string? text)
    {
        if (text is null) return;
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
    }

    /// <summary>Splits a report line back into its four fields (time, kind, message, stack), unescaped.</summary>
    internal static string[]? ParseLine(string line)
    {
        if (line is null) return null;
        var fields = line.Split('\t');
        if (fields.Length != 4) return null;
        for (int i = 0; i < fields.Length; i++) fields[i] = Unescape(fields[i]);
        return fields;
    }

    private static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            char n = s[++i];
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
        }
        return sb.ToString();
    }

    /// <summary>Back to the start-up state (tests).</summary>
    internal static void ResetForTests()
    {
        Disable();
        lock (s_lock)
        {
            s_path = null;
            s_level = LogKind.Exception;
        }
    }
}
