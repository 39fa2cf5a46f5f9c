// A typed push delegate per host type, compiled once, for the delegate bridges and the typed call API: no boxing
// for numbers, booleans, enums and inline structs.
using System.Linq.Expressions;

namespace Lua.Binding;

internal static class TypedPush<T>
{
    public static readonly Action<LuaState, IntPtr, T> Push = Build();

    private static Action<LuaState, IntPtr, T> Build()
    {
        var v = Expression.Parameter(typeof(T), "v");
        return Expression.Lambda<Action<LuaState, IntPtr, T>>(InvokerBuilder.Push(typeof(T), v), InvokerBuilder.S, InvokerBuilder.Lp, v).Compile();
    }
}
