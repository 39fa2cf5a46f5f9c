// The kinds of engine log message. The numbers and names are part of what scripts and log files see.
namespace Engine;

public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>A subscriber of the engine log stream: the message, its stack trace ("" when off) and its kind.</summary>
public delegate void LogCallback(string message, string stackTrace, LogKind kind);
