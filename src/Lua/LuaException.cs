namespace Lua;

/// <summary>A Lua error surfaced on the host side: the Lua message and, when known, its traceback.</summary>
public class LuaException : Exception
{
    public LuaException(string message, string? luaTraceback = null, Exception? inner = null)
        : base(message, inner)
    {
        LuaTraceback = luaTraceback;
    }

    public string? LuaTraceback { get; }
}
