// A typed read delegate per host type, compiled once, for the delegate bridges and the typed call API: no boxing
// for numbers, booleans, enums and inline structs.
using System.Linq.Expressions;

namespace Lua.Binding;

internal static class TypedRead<T>
{
    public static readonly Func<LuaState, IntPtr, int, T> Read = Build();

    private static Func<LuaState, IntPtr, int, T> Build()
    {
        var i = Expression.Parameter(typeof(int), "i");
        return Expression.Lambda<Func<LuaState, IntPtr, int, T>>(InvokerBuilder.Read(typeof(T), i), InvokerBuilder.S, InvokerBuilder.Lp, i).Compile();
    }
}
