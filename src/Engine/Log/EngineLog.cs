// The engine log: levels, kinds, per-kind stack traces, a global switch, console output and the message stream.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

public static class EngineLog
{
    private static readonly object s_outputLock = new();
    private static readonly object s_subscribersLock = new();
    private static readonly ConcurrentQueue<Entry> s_pending = new();
    private static readonly bool[] s_stackTraces = [true, true, true, true, true];
    private static LogCallback[] s_subscribers = [];
    private static TextWriter? s_out;
    private static TextWriter? s_err;
    private static ILogHandler? s_handler;

    [ThreadStatic] private static bool t_dispatching;

    private readonly record struct Entry(string Message, string Stack, LogKind Kind);

    /// <summary>The built-in handler: writes to the console and feeds the message stream.</summary>
    public static ILogHandler DefaultHandler { get; } = new ConsoleHandler();

    /// <summary>Where Log/Warning/Error/Exception go; defaults to <see cref="DefaultHandler"/>. Null restores it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ILogHandler Handler
    {
        get => s_handler ?? DefaultHandler;
        set => s_handler = value;
    }

    /// <summary>The global switch: while false nothing is written and nothing reaches the stream.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// The main thread, set by the player. Messages logged on other threads reach the stream at the next
    /// <see cref="DrainPending"/>; 0 (no player yet) delivers on the calling thread.
    /// </summary>
    internal static int MainThreadId { get; set; }

    /// <summary>
    /// Makes the calling thread the main thread: the one that runs frames. The players call it; a harness that
    /// logs and listens without stepping frames (a test, a tool) calls it so its own messages arrive at once.
    /// </summary>
    public static void BindMainThread() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Raised on the main thread for every message, with its stack trace and kind. Messages logged by a
    /// subscriber while it is being called are written out but not raised again (no feedback loops).
    /// </summary>
    public static event LogCallback? MessageReceived
    {
        add
        {
            if (value is null) return;
            lock (s_subscribersLock) s_subscribers = [.. s_subscribers, value];
        }
        remove
        {
            if (value is null) return;
            lock (s_subscribersLock)
            {
                int i = Array.LastIndexOf(s_subscribers, value);
                if (i < 0) return;
                var list = new List<LogCallback>(s_subscribers);
                list.RemoveAt(i);
                s_subscribers = [.. list];
            }
        }
    }

    /// <summary>
    /// Whether the console shows the stack trace under error and assert lines too; by default only exceptions show
    /// theirs there. Subscribers (the log file) get every message's stack trace either way.
    /// </summary>
    public static bool PrintErrorStackTraces { get; set; }

    /// <summary>Whether messages of this kind carry a stack trace.</summary>
    public static bool GetStackTrace(LogKind kind) => s_stackTraces[(int)kind];

    public static void SetStackTrace(LogKind kind, bool enabled) => s_stackTraces[(int)kind] = enabled;

    public static void Log(object? message) => Handler.LogFormat(LogKind.Log, null, "{0}", message);
    public static void Log(object? message, EngineObject? context) => Handler.LogFormat(LogKind.Log, context, "{0}", message);
    public static void Warning(object? message) => Handler.LogFormat(LogKind.Warning, null, "{0}", message);
    public static void Warning(object? message, EngineObject? context) => Handler.LogFormat(LogKind.Warning, context, "{0}", message);
    public static void Error(object? message) => Handler.LogFormat(LogKind.Error, null, "{0}", message);
    public static void Error(object? message, EngineObject? context) => Handler.LogFormat(LogKind.Error, context, "{0}", message);

    /// <summary>Composite formatting in the invariant culture.</summary>
    public static void LogFormat(LogKind kind, string format, params object?[] args) => Handler.LogFormat(kind, null, format, args);

    /// <summary>Logs an exception (kind Exception) with its own stack trace.</summary>
    public static void Exception(Exception exception) => Handler.LogException(exception, null);
    public static void Exception(Exception exception, EngineObject? context) => Handler.LogException(exception, context);

    /// <summary>Logs "Assertion failed" (or the message) with kind Assert when the condition is false.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Handler.LogFormat(LogKind.Assert, null, "{0}", message ?? "Assertion failed");
    }

    /// <summary>
    /// A start-up trace for the platform log: always a "[Platform]" line on stderr, and an error-level
    /// message on the engine log stream (without a second console line).
    /// </summary>
    public static void PlatformLog(string? text)
    {
        text ??= string.Empty;
        WriteLine(LogKind.Error, text, string.Empty, "[Platform] ");
        if (Enabled) Emit(text, CaptureStack(LogKind.Error), LogKind.Error, print: false);
    }

    /// <summary>Redirects the console output (tests); null restores stdout and stderr.</summary>
    public static void SetOutput(TextWriter? stdout, TextWriter? stderr)
    {
        lock (s_outputLock)
        {
            s_out = stdout;
            s_err = stderr;
        }
    }

    /// <summary>Delivers the messages that other threads logged since the last call. The player calls it at frame start.</summary>
    internal static void DrainPending()
    {
        while (s_pending.TryDequeue(out Entry e)) Dispatch(e.Message, e.Stack, e.Kind);
    }

    /// <summary>Restores the defaults: switch on, stack traces on, no subscribers, default handler, console output.</summary>
    internal static void ResetForTests()
    {
        Enabled = true;
        PrintErrorStackTraces = false;
        for (int i = 0; i < s_stackTraces.Length; i++) s_stackTraces[i] = true;
        lock (s_subscribersLock) s_subscribers = [];
        s_handler = null;
        SetOutput(null, null);
        while (s_pending.TryDequeue(out _)) { }
        MainThreadId = 0;
    }

    private static string FormatMessage(string format, object?[]? args)
    {
        if (args is null || args.Length == 0) return format;
        if (format == "{0}" && args.Length == 1) return ToText(args[0]);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A bad format string is still worth seeing.
            return format;
        }
    }

    private static string ToText(object? value) => value switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "Null",
    };

    private static string CaptureStack(LogKind kind)
    {
        if (!s_stackTraces[(int)kind]) return string.Empty;
        var trace = new StackTrace(1, true);
        var sb = new StringBuilder();
        foreach (StackFrame frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            // The log's own frames say nothing about the caller.
            if (method?.DeclaringType is { } t && (t == typeof(EngineLog) || t == typeof(ConsoleHandler))) continue;
            sb.Append("  at ");
            if (method is not null)
            {
                if (method.DeclaringType is not null) sb.Append(method.DeclaringType.FullName).Append('.');
                sb.Append(method.Name);
            }
            string? file = frame.GetFileName();
            if (file is not null) sb.Append(" in ").Append(file).Append(':').Append(frame.GetFileLineNumber());
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string ExceptionStack(Exception exception)
    {
        var sb = new StringBuilder();
        sb.Append(exception.StackTrace);
        for (Exception? inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("Caused by ").Append(inner.GetType().Name).Append(": ").Append(inner.Message).Append('\n');
            sb.Append(inner.StackTrace);
        }
        return sb.ToString();
    }

    private static void Emit(string message, string stack, LogKind kind, bool print)
    {
        if (print) WriteLine(kind, message, stack);
        int main = MainThreadId;
        if (main != 0 && Environment.CurrentManagedThreadId != main)
        {
            s_pending.Enqueue(new Entry(message, stack, kind));
            return;
        }
        Dispatch(message, stack, kind);
    }

    private static void Dispatch(string message, string stack, LogKind kind)
    {
        // A subscriber that logs would feed itself: its messages are written out but not raised again.
        if (t_dispatching) return;
        LogCallback[] subscribers = s_subscribers;
        if (subscribers.Length == 0) return;
        t_dispatching = true;
        try
        {
            foreach (LogCallback callback in subscribers)
            {
                try
                {
                    callback(message, stack, kind);
                }
                catch (Exception ex)
                {
                    WriteLine(LogKind.Exception, "Log subscriber failed: " + ex.GetType().Name + ": " + ex.Message, ex.StackTrace ?? string.Empty);
                }
            }
        }
        finally
        {
            t_dispatching = false;
        }
    }

    private static void WriteLine(LogKind kind, string message, string stack, string? prefixOverride = null)
    {
        string prefix = prefixOverride ?? kind switch
        {
            LogKind.Error => "[Error] ",
            LogKind.Assert => "[Assert] ",
            LogKind.Warning => "[Warning] ",
            LogKind.Exception => "[Exception] ",
            _ => "[Log] ",
        };
        bool toErr = kind != LogKind.Log;
        bool withStack = stack.Length > 0 && (kind == LogKind.Exception || (PrintErrorStackTraces && kind is LogKind.Error or LogKind.Assert));
        lock (s_outputLock)
        {
            try
            {
                TextWriter w = toErr ? s_err ?? Console.Error : s_out ?? Console.Out;
                w.Write(prefix);
                w.Write(message);
                w.Write('\n');
                if (withStack)
                {
                    w.Write(stack);
                    if (!stack.EndsWith('\n')) w.Write('\n');
                }
                w.Flush();
            }
            catch (IOException)
            {
                // A closed console must not take the caller down.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private sealed class ConsoleHandler : ILogHandler
    {
        public void LogFormat(LogKind kind, EngineObject? context, string format, params object?[] args)
        {
            if (!Enabled) return;
            string message = FormatMessage(format, args);
            Emit(message, CaptureStack(kind), kind, print: true);
        }

        public void LogException(Exception exception, EngineObject? context)
        {
            if (!Enabled || exception is null) return;
            string message = exception.GetType().Name + ": " + exception.Message;
            string stack = s_stackTraces[(int)LogKind.Exception] ? ExceptionStack(exception) : string.Empty;
            Emit(message, stack, LogKind.Exception, print: true);
        }
    }
}
