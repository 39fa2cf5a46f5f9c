// Typed reads for the delegate bridges and the typed call API: numbers, booleans and strings through the stack
// readers (the JIT keeps only the branch of T), inline structs through their typed reader, enums from their
// integer or name, and the general conversion for the rest. No expression is compiled and nothing is boxed for
// numbers, booleans, enums and inline structs.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lua.Binding;

internal static class TypedRead<T>
{
    private static readonly Func<LuaState, IntPtr, int, T>? s_inline = InlineReader();

    private static Func<LuaState, IntPtr, int, T>? InlineReader()
    {
        var t = typeof(T);
        if (!t.IsValueType || t.IsPrimitive || t.IsEnum || t.ContainsGenericParameters || !HostType.Get(t).IsInline) return null;
        return typeof(StackRead).GetMethod(nameof(StackRead.Inline), BindingFlags.Public | BindingFlags.Static)!
            .MakeGenericMethod(t).CreateDelegate<Func<LuaState, IntPtr, int, T>>();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read(LuaState s, IntPtr L, int idx)
    {
        if (typeof(T) == typeof(int)) { int v = StackRead.Int32(s, L, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = StackRead.Double(s, L, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = StackRead.Single(s, L, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = StackRead.Bool(s, L, idx); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = StackRead.Integral(s, L, idx, long.MinValue, long.MaxValue); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(string)) { string? v = StackRead.String(s, L, idx); return Unsafe.As<string?, T>(ref v); }
        return ReadOther(s, L, idx);
    }

    /// <summary>
    /// The common case of <see cref="Read"/> without raising: numbers and booleans of the plain shape. False for
    /// anything else, which <see cref="Read"/> then converts or rejects.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryRead(IntPtr L, int idx, out T value)
    {
        value = default!;
        if (typeof(T) == typeof(int)) return StackRead.TryInt32(L, idx, out Unsafe.As<T, int>(ref value));
        if (typeof(T) == typeof(double)) return StackRead.TryDouble(L, idx, out Unsafe.As<T, double>(ref value));
        if (typeof(T) == typeof(bool)) return StackRead.TryBool(L, idx, out Unsafe.As<T, bool>(ref value));
        if (typeof(T) == typeof(long)) return StackRead.TryInt64(L, idx, out Unsafe.As<T, long>(ref value));
        if (typeof(T) == typeof(float))
        {
            bool ok = StackRead.TryDouble(L, idx, out double d);
            Unsafe.As<T, float>(ref value) = (float)d;
            return ok;
        }
        return false;
    }

    private static T ReadOther(LuaState s, IntPtr L, int idx)
    {
        if (s_inline != null) return s_inline(s, L, idx);
        if (typeof(T).IsEnum)
        {
            long raw = StackRead.EnumRaw(s, L, idx, typeof(T));
            return FromBits(raw);
        }
        if (StackRead.IntegralRange(typeof(T)) is var (min, max))
            return FromBits(StackRead.Integral(s, L, idx, min, max));
        if (typeof(T) == typeof(ulong)) { ulong v = StackRead.UInt64(s, L, idx); return Unsafe.As<ulong, T>(ref v); }
        if (typeof(T) == typeof(char)) { char v = StackRead.Char(s, L, idx); return Unsafe.As<char, T>(ref v); }
        if (typeof(T) == typeof(decimal)) { decimal v = StackRead.Decimal(s, L, idx); return Unsafe.As<decimal, T>(ref v); }
        if (typeof(T) == typeof(byte[])) { byte[]? v = StackRead.Bytes(s, L, idx); return Unsafe.As<byte[]?, T>(ref v); }
        return ValueConversion.As<T>(s, L, idx);
    }

    /// <summary>A small integer type or an enum from its value (already range-checked for integer types).</summary>
    private static T FromBits(long raw)
    {
        T result = default!;
        switch (Unsafe.SizeOf<T>())
        {
            case 1: Unsafe.As<T, byte>(ref result) = (byte)raw; break;
            case 2: Unsafe.As<T, ushort>(ref result) = (ushort)raw; break;
            case 4: Unsafe.As<T, uint>(ref result) = (uint)raw; break;
            default: Unsafe.As<T, long>(ref result) = raw; break;
        }
        return result;
    }
}
