// The replaceable sink behind EngineLog's calls, so a wrapper can prefix or filter messages and pass them on.
namespace Engine;

public interface ILogHandler
{
    /// <summary>Logs a composite-format message (invariant culture) of the given kind; context may be null.</summary>
    void LogFormat(LogKind kind, EngineObject? context, string format, params object?[] args);

    /// <summary>Logs an exception with its own stack trace; context may be null.</summary>
    void LogException(Exception exception, EngineObject? context);
}
