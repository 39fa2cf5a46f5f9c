// The result shape of a store query, declared for the scripts, which parse the result text into it.

/// <summary>Result shape of a store query: one JSON array text per row, and the status (0 when it ran).</summary>
public sealed class SqliteResult
{
    public string[]? content;
    public jsonRet? ret;
}

/// <summary>Status part of <see cref="SqliteResult"/>.</summary>
public sealed class jsonRet
{
    public int status;
    public string? msg;
}
