// The result shape of a store query, declared for the scripts; nothing in the host fills or reads it.

/// <summary>Result shape of a store query; declared for the scripts, filled by nothing in the host.</summary>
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
