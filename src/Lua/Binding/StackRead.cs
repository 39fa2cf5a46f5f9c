// Reading host values from the Lua stack: the object a method is called on, typed readers for the compiled
// member invokers, and the names the errors give. Numbers follow one rule: integers and floats convert to every
// host number type, a float given for an integer truncates toward zero, and a value out of range is an error.
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Checks the Lua type of a stack slot, converts the value for the host, and throws when it does
/// not fit: LuaArgException with the slot's index for arguments, LuaBindingException for self.
/// Lua's own conversions accept numeric strings, so the number readers test lua_type as well and
/// refuse "12". The inlined Try readers answer the common case and return false otherwise; their
/// callers then truncate or build the error. MethodFor names the reader for a type, and
/// IntegralRange supplies the bounds for Integral.
/// </summary>
internal static unsafe class StackRead
{
    /// <summary>The object a method is called on; destroyed objects are refused.</summary>
    public static object Self(LuaState s, IntPtr L, int idx, Type declaring)
    {
        // The order of the checks matters: the header still names the type when the table holds
        // only a tombstone, o must be non-null before GetType is called, and liveness comes before
        // the type test so that a destroyed object is reported as destroyed.
        var h = HostUserdata.TryGet(s, L, idx);
        if (h == null) throw new LuaBindingException($"calling a method of {Describe(declaring)} on a {LuaTypeName(s, L, idx)} value (use obj:Method(...))");
        var o = HostUserdata.ValueOf(s, h);
        if (o is ObjectTable.Tombstone || o == null) throw new LuaBindingException($"the {HostType.ById(h->TypeId)!.Name} has been destroyed");
        // The members every destroyable object has (its name, its liveness) still answer once it is destroyed.
        if (declaring != typeof(object) && ObjectLiveness.Current is { } live && declaring != live.BaseType && live.IsDead(o))
            throw new LuaBindingException($"the {Describe(o.GetType())} '{live.NameOf(o)}' has been destroyed");
        if (!declaring.IsInstanceOfType(o)) throw new LuaBindingException($"{Describe(declaring)} expected as self, got {Describe(o.GetType())}");
        return o;
    }

    /// <summary>
    /// Returns a copy of the struct, so a call that changes it reaches the Lua value only through
    /// WriteBackSelf.
    /// </summary>
    public static T SelfInline<T>(LuaState s, IntPtr L, int idx) where T : unmanaged
    {
        var p = HostUserdata.InlinePayload(L, idx, InlineType<T>.Host.Id, sizeof(T));
        if (p == null)
            throw new LuaBindingException($"calling a method of {Describe(typeof(T))} on a {LuaTypeName(s, L, idx)} value (use v:Method(...))");
        return *(T*)p;
    }

    /// <summary>
    /// Overwrites the payload without checking the slot: idx must be one that SelfInline has
    /// accepted for the same T and that still holds the same userdata.
    /// </summary>
    public static void WriteBackSelf<T>(LuaState s, IntPtr L, int idx, T value) where T : unmanaged
    {
        var h = (UserdataHeader*)lua_touserdata(L, idx);
        *(T*)((byte*)h + HostUserdata.HeaderSize) = value;
    }

    public static string LuaTypeName(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TUSERDATA)
        {
            var h = HostUserdata.TryGet(s, L, idx);
            if (h != null) return HostType.ById(h->TypeId)!.Name;
        }
        // Error texts split numbers by subtype: 3 is an integer, 3.5 a number.
        if (t == LUA_TNUMBER) return lua_isinteger(L, idx) != 0 ? "integer" : "number";
        return TypeName(t);
    }

    public static string Describe(Type t) => t == typeof(LuaTable) ? "table" : t == typeof(LuaFunction) ? "function" : (t.FullName ?? t.Name).Replace('+', '.');

    /// <summary>
    /// Returned, not thrown, so that callers can write throw inside an expression and the compiler
    /// sees that the path ends.
    /// </summary>
    internal static LuaArgException Mismatch(LuaState s, IntPtr L, int idx, string expected) =>
        new(idx, $"{expected} expected, got {LuaTypeName(s, L, idx)}");

    public static bool Bool(LuaState s, IntPtr L, int idx) =>
        TryBool(L, idx, out bool b) ? b : throw Mismatch(s, L, idx, "boolean");

    /// <summary>A boolean, or false for nil and none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryBool(IntPtr L, int idx, out bool value)
    {
        // lua_toboolean counts 0 and strings as true, so the type is tested first. LUA_TNIL is 0
        // and LUA_TNONE is -1, which is why t <= LUA_TNIL covers both a nil and a missing
        // argument.
        int t = lua_type(L, idx);
        value = t == LUA_TBOOLEAN && lua_toboolean(L, idx) != 0;
        return t == LUA_TBOOLEAN || t <= LUA_TNIL;
    }

    public static long Integral(LuaState s, IntPtr L, int idx, long min, long max)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) throw Mismatch(s, L, idx, "number");
        int isnum;
        // Succeeds for integers and for floats with an integer value, such as 3.0; fractional,
        // non-finite or too large floats take the branch below.
        long v = lua_tointegerx(L, idx, &isnum);
        if (isnum == 0)
        {
            // With the bounds of a byte, 255.9 truncates to 255 and passes, while 256.5 gives 256
            // and fails d < 256. For long.MaxValue, (double)max + 1.0 is 2^63, the first float
            // that no longer fits. The negated test also refuses NaN, for which both comparisons
            // are false.
            double d = Math.Truncate(lua_tonumberx(L, idx, null));
            if (!(d >= min && d < (double)max + 1.0)) throw new LuaArgException(idx, $"number {Format(lua_tonumberx(L, idx, null))} out of range");
            v = (long)d;
            if (v > max) v = max;
        }
        else if (v < min || v > max) throw new LuaArgException(idx, $"number {v} out of range");
        return v;
    }

    public static int Int32(LuaState s, IntPtr L, int idx) =>
        TryInt32(L, idx, out int v) ? v : (int)Integral(s, L, idx, int.MinValue, int.MaxValue);

    /// <summary>The common case of <see cref="Int32"/>, kept short: a number with an integer value in range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt32(IntPtr L, int idx, out int value)
    {
        int isnum;
        // The cast keeps the low 32 bits, so v == value is the range test: 4294967297 would become
        // 1. After a false result, value means nothing.
        long v = lua_tointegerx(L, idx, &isnum);
        value = (int)v;
        return isnum != 0 && v == value && lua_type(L, idx) == LUA_TNUMBER;
    }

    /// <summary>The common case of a long: a number with an integer value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt64(IntPtr L, int idx, out long value)
    {
        int isnum;
        value = lua_tointegerx(L, idx, &isnum);
        return isnum != 0 && lua_type(L, idx) == LUA_TNUMBER;
    }

    /// <summary>
    /// Lua integers are signed, so the integer branch covers 0 to 2^63 - 1; larger values arrive as
    /// floats, which is how StackPush.UInt64 sends them.
    /// </summary>
    public static ulong UInt64(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) throw Mismatch(s, L, idx, "number");
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        if (isnum != 0)
        {
            if (v < 0) throw new LuaArgException(idx, $"number {v} out of range");
            return (ulong)v;
        }
        // The upper bound is 2^64, itself refused. -0.5 truncates to negative zero, passes d >= 0
        // and reads as 0.
        double d = Math.Truncate(lua_tonumberx(L, idx, null));
        if (!(d >= 0 && d < 18446744073709551616.0)) throw new LuaArgException(idx, $"number {Format(d)} out of range");
        return (ulong)d;
    }

    public static double Double(LuaState s, IntPtr L, int idx) =>
        TryDouble(L, idx, out double d) ? d : throw Mismatch(s, L, idx, "number");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryDouble(IntPtr L, int idx, out double value)
    {
        int isnum;
        value = lua_tonumberx(L, idx, &isnum);
        return isnum != 0 && lua_type(L, idx) == LUA_TNUMBER;
    }

    public static float Single(LuaState s, IntPtr L, int idx) => (float)Double(s, L, idx);

    public static decimal Decimal(LuaState s, IntPtr L, int idx)
    {
        // Integers skip the double, which would round many of those beyond 2^53.
        if (lua_type(L, idx) == LUA_TNUMBER && lua_isinteger(L, idx) != 0) return lua_tointegerx(L, idx, null);
        double d = Double(s, L, idx);
        // The cast throws OverflowException for NaN and infinities as well as for values outside
        // decimal's range.
        try { return (decimal)d; }
        catch (OverflowException) { throw new LuaArgException(idx, $"number {Format(d)} out of range"); }
    }

    public static char Char(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING)
        {
            var str = StringValue(L, idx);
            // Length counts UTF-16 units, so an empty string is refused, and so is a character
            // that takes a surrogate pair.
            if (str.Length == 1) return str[0];
            throw new LuaArgException(idx, "a one-character string or a character code expected");
        }
        if (t == LUA_TNUMBER) return (char)Integral(s, L, idx, char.MinValue, char.MaxValue);
        throw Mismatch(s, L, idx, "character");
    }

    internal static string StringValue(IntPtr L, int idx)
    {
        if (lua_type(L, idx) == LUA_TSTRING) return ToUtf8(L, idx)!;
        // A number: convert a copy so the stack value keeps its type (lua_next relies on it).
        lua_pushvalue(L, idx);
        var str = ToUtf8(L, -1)!;
        lua_settop(L, -2);
        return str;
    }

    public static string? String(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING || t == LUA_TNUMBER) return StringValue(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TUSERDATA && HostUserdata.TryGet(s, L, idx) is var h && h != null && HostUserdata.ValueOf(s, h) is string str) return str;
        throw Mismatch(s, L, idx, "string");
    }

    public static byte[]? Bytes(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // The bytes are copied out because Lua may free the string once it leaves the stack. A
        // host byte[] further down is returned itself, so writes to it are seen by its other
        // holders.
        if (t == LUA_TSTRING) return ToBytes(L, idx).ToArray();
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TUSERDATA && HostUserdata.TryGet(s, L, idx) is var h && h != null && HostUserdata.ValueOf(s, h) is byte[] b) return b;
        throw Mismatch(s, L, idx, "string");
    }

    /// <summary>An enum parameter takes the member's integer or its name.</summary>
    public static long EnumRaw(LuaState s, IntPtr L, int idx, Type enumType)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER)
        {
            var under = Enum.GetUnderlyingType(enumType);
            // A ulong-based enum is returned as its bit pattern, the form EnumToInt64 gives too.
            // The number is not compared with the declared members.
            return under == typeof(ulong) ? unchecked((long)UInt64(s, L, idx)) : Integral(s, L, idx, long.MinValue, long.MaxValue);
        }
        if (t == LUA_TSTRING)
        {
            var name = ToUtf8(L, idx)!;
            // Enum.TryParse also takes numeric text, so "5" and "-5" are turned away by the digit
            // test. That test runs only after a successful parse, so there is a first character to
            // index. Case must match.
            if (Enum.TryParse(enumType, name, false, out var value) && !char.IsDigit(name.TrimStart('-')[0]))
                return StackPush.EnumToInt64((Enum)value!);
            throw new LuaArgException(idx, $"'{name}' is not a member of {Describe(enumType)}");
        }
        if (t == LUA_TUSERDATA && HostUserdata.TryGet(s, L, idx) is var h && h != null && HostUserdata.ValueOf(s, h) is Enum e && e.GetType() == enumType)
            return StackPush.EnumToInt64(e);
        throw Mismatch(s, L, idx, Describe(enumType));
    }

    public static T Inline<T>(LuaState s, IntPtr L, int idx) where T : unmanaged
    {
        var p = HostUserdata.InlinePayload(L, idx, InlineType<T>.Host.Id, sizeof(T));
        if (p == null) throw Mismatch(s, L, idx, Describe(typeof(T)));
        return *(T*)p;
    }

    /// <summary>The static reader expression parts for a host type: a method (LuaState, IntPtr, int) and the type it returns.</summary>
    public static MethodInfo? MethodFor(Type t)
    {
        if (t == typeof(bool)) return M(nameof(Bool));
        if (t == typeof(int)) return M(nameof(Int32));
        if (t == typeof(double)) return M(nameof(Double));
        if (t == typeof(float)) return M(nameof(Single));
        if (t == typeof(ulong)) return M(nameof(UInt64));
        if (t == typeof(decimal)) return M(nameof(Decimal));
        if (t == typeof(char)) return M(nameof(Char));
        if (t == typeof(string)) return M(nameof(String));
        if (t == typeof(byte[])) return M(nameof(Bytes));
        // MakeGenericMethod needs a closed type that meets the unmanaged constraint; primitives
        // and enums are kept out so that they reach the null below.
        if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && !t.ContainsGenericParameters && HostType.Get(t).IsInline)
            return M(nameof(Inline)).MakeGenericMethod(t);
        return null; // integral types, enums and the general conversion are built by the caller
    }

    /// <summary>
    /// The result is null for ulong, whose maximum does not fit a long, and for types such as char
    /// that have a reader of their own.
    /// </summary>
    public static (long Min, long Max)? IntegralRange(Type t)
    {
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        if (t == typeof(long)) return (long.MinValue, long.MaxValue);
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a dot whatever the system's language.
    /// </summary>
    public static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    private static MethodInfo M(string name) =>
        typeof(StackRead).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;
}
