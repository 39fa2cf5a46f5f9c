// A host handle to a Lua function: call it with host arguments and get all its results (converted to given
// types when asked), or turn it into a delegate of any type.
using Lua.Binding;

namespace Lua;

public partial class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, IntPtr L, int idx) : base(state, L, idx) { }

    /// <summary>Calls the function; results come back as Lua sees them (integers as long, floats as double).</summary>
    public object?[] Call(params object?[] args) => Call(args, null);

    /// <summary>Calls the function and converts its first results to the given types.</summary>
    public T Call<T>(params object?[] args) => (T)Call(args, new[] { typeof(T) })[0]!;

    /// <summary>The function as a delegate; one function converted to one delegate type always gives the same delegate.</summary>
    public T ToDelegate<T>() where T : Delegate => (T)ToDelegate(typeof(T));

    public Delegate ToDelegate(Type delegateType)
    {
        using (_state.SyncRoot.EnterScope())
        {
            var L = Push();
            try { return _state.GetDelegate(L, Native.LuaApi.lua_gettop(L), delegateType); }
            finally { Native.LuaApi.lua_settop(L, -2); }
        }
    }

    /// <summary>Where the function was defined ("source:line").</summary>
    public string Location
    {
        get
        {
            using (_state.SyncRoot.EnterScope())
            {
                Push();
                return LuaState.Describe(_state.CurrentL);
            }
        }
    }

    public override string ToString() => "function";
}

/// <summary>The Lua function behind a delegate made by the binding (the delegate's target).</summary>
internal sealed class DelegateBridge : LuaFunction
{
    internal DelegateBridge(LuaState state, IntPtr L, int idx, Type delegateType) : base(state, L, idx)
    {
        DelegateType = delegateType;
    }

    public Type DelegateType { get; }
}
