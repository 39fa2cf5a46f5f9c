// Conversion failures inside a call from Lua: they carry the stack index of the bad argument so the dispatcher
// can name the parameter in the Lua error.
namespace Lua.Binding;

internal sealed class LuaArgException : Exception
{
    public LuaArgException(int index, string message) : base(message) { Index = index; }
    public int Index { get; }
}

/// <summary>An error the binding reports to Lua as it stands (no exception type prefix).</summary>
internal sealed class LuaBindingException : Exception
{
    public LuaBindingException(string message) : base(message) { }
}
