// Lowest level of the lines the log file keeps.

public enum DebugLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
