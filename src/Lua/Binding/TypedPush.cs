// Typed pushes for the delegate bridges and the typed call API: numbers, booleans and strings straight to the C API
// (the JIT keeps only the branch of T), inline structs through their typed pusher, enums as their integers, and the
// general push for the rest. No expression is compiled and nothing is boxed for numbers, booleans, enums and
// inline structs.
using System.Reflection;
using System.Runtime.CompilerServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static class TypedPush<T>
{
    // Inline structs only: StackPush.Inline<T>, bound once.
    private static readonly Action<LuaState, IntPtr, T>? s_inline = InlinePusher();

    private static Action<LuaState, IntPtr, T>? InlinePusher()
    {
        var t = typeof(T);
        if (!t.IsValueType || t.IsPrimitive || t.IsEnum || t.ContainsGenericParameters || !HostType.Get(t).IsInline) return null;
        return typeof(StackPush).GetMethod(nameof(StackPush.Inline), BindingFlags.Public | BindingFlags.Static)!
            .MakeGenericMethod(t).CreateDelegate<Action<LuaState, IntPtr, T>>();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(LuaState s, IntPtr L, T v)
    {
        if (typeof(T) == typeof(int)) lua_pushinteger(L, Unsafe.As<T, int>(ref v));
        else if (typeof(T) == typeof(long)) lua_pushinteger(L, Unsafe.As<T, long>(ref v));
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref v));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref v));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref v) ? 1 : 0);
        else if (typeof(T) == typeof(string)) StackPush.String(s, L, Unsafe.As<T, string?>(ref v));
        else PushOther(s, L, v);
    }

    private static void PushOther(LuaState s, IntPtr L, T v)
    {
        if (s_inline != null) s_inline(s, L, v);
        else if (typeof(T).IsEnum) lua_pushinteger(L, EnumBits(v));
        else if (typeof(T) == typeof(uint)) lua_pushinteger(L, Unsafe.As<T, uint>(ref v));
        else if (typeof(T) == typeof(short)) lua_pushinteger(L, Unsafe.As<T, short>(ref v));
        else if (typeof(T) == typeof(ushort)) lua_pushinteger(L, Unsafe.As<T, ushort>(ref v));
        else if (typeof(T) == typeof(byte)) lua_pushinteger(L, Unsafe.As<T, byte>(ref v));
        else if (typeof(T) == typeof(sbyte)) lua_pushinteger(L, Unsafe.As<T, sbyte>(ref v));
        else if (typeof(T) == typeof(char)) lua_pushinteger(L, Unsafe.As<T, char>(ref v));
        else if (typeof(T) == typeof(ulong)) StackPush.UInt64(s, L, Unsafe.As<T, ulong>(ref v));
        else if (typeof(T) == typeof(byte[])) StackPush.Bytes(s, L, Unsafe.As<T, byte[]?>(ref v));
        else StackPush.Any(s, L, v);
    }

    /// <summary>An enum's integer, by the width of its underlying type.</summary>
    private static long EnumBits(T v) => Unsafe.SizeOf<T>() switch
    {
        1 => typeof(T).GetEnumUnderlyingType() == typeof(sbyte) ? Unsafe.As<T, sbyte>(ref v) : Unsafe.As<T, byte>(ref v),
        2 => typeof(T).GetEnumUnderlyingType() == typeof(short) ? Unsafe.As<T, short>(ref v) : Unsafe.As<T, ushort>(ref v),
        4 => typeof(T).GetEnumUnderlyingType() == typeof(int) ? Unsafe.As<T, int>(ref v) : Unsafe.As<T, uint>(ref v),
        _ => Unsafe.As<T, long>(ref v),
    };
}
