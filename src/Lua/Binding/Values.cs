// Moving values between the Lua stack and the host: typed readers and pushers for the compiled member
// invokers (no boxing for numbers, booleans and inline structs), the general object conversions, and the
// scoring that overload resolution uses. Numbers follow one rule: integers and floats convert to every host
// number type, a float given for an integer truncates toward zero, and a value out of range is an error.
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Carries host values across the Lua stack, keeping those with no Lua counterpart in userdata that
/// starts with a UdHeader. PushInline stores a struct's bytes behind the header, while PushRef
/// stores an index into s.Objects and caches the userdata under it. Readers go through
/// TryGetUserdata before they trust a header, and then through UserdataValue or straight to the
/// payload. Pusher and Reader pick the typed method for a host type, while PushAny and ToType
/// decide at run time. Score ranks the conversions ToType performs, so the two have to change
/// together.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UdHeader
{
    /// <summary>
    /// Serves both as the index into the state's Bindings array and as the id that HostType.ById
    /// takes.
    /// </summary>
    public int TypeId;
    /// <summary>Object-table index; -1 when the value is stored inline after the header.</summary>
    public int Index;
}

/// <summary>
/// Temporaries are popped here with lua_settop and a negative index: -2 drops one value and -3
/// drops two. A new helper has to balance the stack in the same way, since callers address values
/// relative to the top.
/// </summary>
internal static unsafe class Values
{
    /// <summary>
    /// The size of UdHeader, two four-byte ints. Inline payloads start at this offset, so a field
    /// added to the header must be matched here.
    /// </summary>
    public const int HeaderSize = 8;

    // ------------------------------------------------------------------ userdata

    /// <summary>Recognises the binding's own userdata: header type id in range and the type's metatable attached.</summary>
    public static UdHeader* TryGetUserdata(LuaState s, IntPtr L, int idx)
    {
        // The order of the checks matters. lua_rawlen also answers for strings and tables, so the
        // type comes first, and the size has to be known before the header fields are read from
        // memory.
        if (lua_type(L, idx) != LUA_TUSERDATA) return null;
        if (lua_rawlen(L, idx) < HeaderSize) return null;
        var h = (UdHeader*)lua_touserdata(L, idx);
        var bindings = s.Bindings;
        int tid = h->TypeId;
        // The unsigned comparison rejects negative ids too: -1 becomes 4294967295, which is beyond
        // any array length. A null slot means the id has no binding in this state.
        if ((uint)tid >= (uint)bindings.Length || bindings[tid] is not { } b) return null;
        // When there is no metatable, lua_getmetatable returns 0 and pushes nothing, so this early
        // return has nothing to pop.
        if (lua_getmetatable(L, idx) == 0) return null;
        // A userdata made by another library may happen to start with a valid id. Comparing the
        // metatable's address with the one recorded for that type tells the two apart.
        bool ours = lua_topointer(L, -1) == b.MetaPtr;
        lua_settop(L, -2);
        return ours ? h : null;
    }

    /// <summary>The host value behind one of our userdata (inline structs are boxed).</summary>
    public static object? UserdataValue(LuaState s, UdHeader* h)
    {
        // An index of zero or more is a slot in the object table, and what comes back may be a
        // Tombstone, which callers test for. Otherwise the payload behind the header is boxed as a
        // copy, so changing the box leaves the userdata as it was.
        if (h->Index >= 0) return s.Objects.Get(h->Index);
        var ht = HostType.ById(h->TypeId)!;
        return ht.ReadBoxed!((IntPtr)((byte*)h + HeaderSize));
    }

    /// <summary>The object a method is called on; destroyed objects are refused.</summary>
    public static object ReadSelf(LuaState s, IntPtr L, int idx, Type declaring)
    {
        var h = TryGetUserdata(s, L, idx);
        if (h == null) throw new LuaBindingException($"calling a method of {Describe(declaring)} on a {LuaTypeName(s, L, idx)} value (use obj:Method(...))");
        var o = UserdataValue(s, h);
        // The Tombstone test precedes the self type test because a tombstone is no instance of the
        // declaring type and would otherwise be reported as a wrong self.
        if (o is ObjectTable.Tombstone || o == null) throw new LuaBindingException($"the {HostType.ById(h->TypeId)!.Name} has been destroyed");
        // The members every destroyable object has (its name, its liveness) still answer once it is destroyed.
        if (declaring != typeof(object) && ObjectLiveness.Current is { } live && declaring != live.BaseType && live.IsDead(o))
            throw new LuaBindingException($"the {Describe(o.GetType())} '{live.NameOf(o)}' has been destroyed");
        // Catches a method fetched from one type and called on an object of another. Instances of
        // derived types pass.
        if (!declaring.IsInstanceOfType(o)) throw new LuaBindingException($"{Describe(declaring)} expected as self, got {Describe(o.GetType())}");
        return o;
    }

    /// <summary>
    /// Returns a copy of the struct. A method that mutates self changes only that copy until
    /// WriteSelfInline stores it back. The type id has to match exactly, as the payload is
    /// reinterpreted as T without conversion.
    /// </summary>
    public static T ReadSelfInline<T>(LuaState s, IntPtr L, int idx) where T : unmanaged
    {
        var h = TryGetUserdata(s, L, idx);
        if (h == null || h->TypeId != InlineType<T>.Host.Id)
            throw new LuaBindingException($"calling a method of {Describe(typeof(T))} on a {LuaTypeName(s, L, idx)} value (use v:Method(...))");
        return *(T*)((byte*)h + HeaderSize);
    }

    /// <summary>
    /// Precondition: idx holds a userdata that ReadSelfInline has accepted for the same T. The
    /// header is left untouched and only the payload behind it is overwritten.
    /// </summary>
    public static void WriteSelfInline<T>(LuaState s, IntPtr L, int idx, T value) where T : unmanaged
    {
        var h = (UdHeader*)lua_touserdata(L, idx);
        *(T*)((byte*)h + HeaderSize) = value;
    }

    // ------------------------------------------------------------------ pushing

    public static void PushInline<T>(LuaState s, IntPtr L, T value) where T : unmanaged
    {
        var ht = InlineType<T>.Host;
        var b = s.GetBinding(L, ht);
        // One block holds header and payload, so a 12-byte struct takes 20 bytes. Nothing is added
        // to the object table, and Lua's collector frees the value together with the userdata.
        var h = (UdHeader*)lua_newuserdata(L, (nuint)(HeaderSize + sizeof(T)));
        h->TypeId = ht.Id;
        // Marks the value as inline. UserdataValue tests the sign of this field to choose between
        // the payload and the object table.
        h->Index = -1;
        *(T*)((byte*)h + HeaderSize) = value;
        // Attaching the metatable is what makes TryGetUserdata accept the block. lua_setmetatable
        // pops the table, which leaves the new userdata on top as the result.
        lua_rawgeti(L, LUA_REGISTRYINDEX, b.MetaRef);
        lua_setmetatable(L, -2);
    }

    /// <summary>
    /// These three take or return object so that code which knows the struct only as a Type can use
    /// them through delegates. The casts unbox, so a box of a different struct type throws
    /// InvalidCastException.
    /// </summary>
    internal static void PushBoxedInline<T>(LuaState s, IntPtr L, object value) where T : unmanaged => PushInline(s, L, (T)value);
    internal static object ReadBoxedInline<T>(IntPtr payload) where T : unmanaged => *(T*)payload;
    internal static void WriteBoxedInline<T>(IntPtr payload, object value) where T : unmanaged => *(T*)payload = (T)value;

    /// <summary>Pushes a host reference object (or a boxed struct) through the object table.</summary>
    public static void PushRef(LuaState s, IntPtr L, object o, HostType ht, bool identity)
    {
        // With identity, an object that is already in the table is pushed as its cached userdata,
        // so Lua sees the same value and raw equality holds. Without identity the lookup is
        // skipped and a new userdata is made.
        if (identity && s.Objects.TryGetIndex(o, out int idx))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, s.CacheRef);
            // lua_rawgeti returns the type of what it pushed. On a hit only the cache table below
            // is removed; on a miss both the table and the value found are dropped, and a new
            // userdata is built.
            if (lua_rawgeti(L, -1, idx) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -3);
        }
        var b = s.GetBinding(L, ht);
        // The index returned here ties three things together: the object's slot, the header and
        // the cache entry written below. All three have to use the same number.
        idx = s.Objects.Add(o, identity);
        var h = (UdHeader*)lua_newuserdata(L, HeaderSize);
        h->TypeId = ht.Id;
        h->Index = idx;
        lua_rawgeti(L, LUA_REGISTRYINDEX, b.MetaRef);
        lua_setmetatable(L, -2);
        // Stores cache[idx] = userdata. The copy is consumed by lua_rawseti and the cache table is
        // then popped, so the original userdata stays on top.
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.CacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, idx);
        lua_settop(L, -2);
    }

    /// <summary>
    /// Values with a Lua counterpart are pushed directly, and everything that leaves the switch
    /// becomes userdata. A boxed enum does not match the integer cases, because type patterns test
    /// the exact boxed type, so it needs its own.
    /// </summary>
    public static void PushAny(LuaState s, IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case string str: PushUtf8(L, str); return;
            case bool v: lua_pushboolean(L, v ? 1 : 0); return;
            case int v: lua_pushinteger(L, v); return;
            case long v: lua_pushinteger(L, v); return;
            case double v: lua_pushnumber(L, v); return;
            case float v: lua_pushnumber(L, v); return;
            case byte v: lua_pushinteger(L, v); return;
            case sbyte v: lua_pushinteger(L, v); return;
            case short v: lua_pushinteger(L, v); return;
            case ushort v: lua_pushinteger(L, v); return;
            case uint v: lua_pushinteger(L, v); return;
            case ulong v: PushUInt64(s, L, v); return;
            case char v: lua_pushinteger(L, v); return;
            case decimal v: lua_pushnumber(L, (double)v); return;
            case Enum e: lua_pushinteger(L, EnumToInt64(e)); return;
            case byte[] bytes: PushBytes(s, L, bytes); return;
            case LuaRef r: r.PushOnto(s, L); return;
            // The guard does the work: when it returns true the function has been pushed. When it
            // returns false the delegate goes on to be pushed as an ordinary object.
            case Delegate d when s.TryPushDelegateFunction(L, d): return;
            case IntPtr p: lua_pushlightuserdata(L, (void*)p); return;
        }
        var type = o.GetType();
        // An object already in the table keeps its identity, even if it is a boxed struct that
        // would otherwise be copied or given a new userdata.
        if (s.Objects.TryGetIndex(o, out _))
        {
            PushRef(s, L, o, HostType.Get(type), true);
            return;
        }
        var ht = HostType.Get(type);
        // Inline structs are copied into Lua. Other boxed structs go without identity, since each
        // boxing makes a new object and a lookup by reference would have no meaning for them.
        if (ht.IsInline) ht.PushBoxed!(s, L, o);
        else PushRef(s, L, o, ht, !type.IsValueType);
    }

    /// <summary>
    /// Gives the enum's value as a long. Convert.ToInt64 would throw for a ulong value above
    /// long.MaxValue, so those keep their bits instead: ulong.MaxValue becomes -1.
    /// </summary>
    public static long EnumToInt64(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.UInt64 => unchecked((long)Convert.ToUInt64(e, CultureInfo.InvariantCulture)),
        _ => Convert.ToInt64(e, CultureInfo.InvariantCulture),
    };

    public static void PushBool(LuaState s, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);
    public static void PushInt64(LuaState s, IntPtr L, long v) => lua_pushinteger(L, v);
    public static void PushDouble(LuaState s, IntPtr L, double v) => lua_pushnumber(L, v);
    public static void PushUInt64(LuaState s, IntPtr L, ulong v)
    {
        // Lua integers are signed 64-bit. Larger values go as floats, which hold 53 significant
        // bits, so 9223372036854775808 is exact while its low-order neighbours are rounded.
        if (v <= long.MaxValue) lua_pushinteger(L, (long)v);
        else lua_pushnumber(L, v);
    }
    public static void PushDecimal(LuaState s, IntPtr L, decimal v) => lua_pushnumber(L, (double)v);
    public static void PushString(LuaState s, IntPtr L, string? v)
    {
        if (v == null) lua_pushnil(L);
        else PushUtf8(L, v);
    }
    public static void PushBytes(LuaState s, IntPtr L, byte[]? v)
    {
        // The null test also has to come before fixed, which would give a null pointer for a null
        // array. The length is passed explicitly, so zero bytes inside the data are kept.
        if (v == null) { lua_pushnil(L); return; }
        fixed (byte* p = v) lua_pushlstring(L, p, (nuint)v.Length);
    }

    /// <summary>The static pusher for a host type: (method, the type its value parameter takes).</summary>
    public static (MethodInfo Method, Type Param) Pusher(Type t)
    {
        if (t == typeof(bool)) return (M(nameof(PushBool)), t);
        // Param can differ from t: a float is pushed as a double, and small integers as a long.
        // The caller has to convert the value to Param before it calls the method.
        if (t == typeof(double) || t == typeof(float)) return (M(nameof(PushDouble)), typeof(double));
        if (t == typeof(ulong)) return (M(nameof(PushUInt64)), t);
        if (t == typeof(decimal)) return (M(nameof(PushDecimal)), t);
        if (t == typeof(string)) return (M(nameof(PushString)), t);
        if (t == typeof(byte[])) return (M(nameof(PushBytes)), t);
        // An enum uses the pusher of its underlying type. One based on byte gives PushInt64 with a
        // long parameter, and one based on ulong gives PushUInt64.
        if (t.IsEnum) return Pusher(Enum.GetUnderlyingType(t)) is var (m, p) && p == typeof(long) ? (m, typeof(long)) : (m, p);
        // By now bool and the floating types are gone, so the primitives left are the integers and
        // char, which goes as its code. IntPtr and UIntPtr also count as primitive in reflection,
        // and are excluded so that they are not pushed as integers.
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return (M(nameof(PushInt64)), typeof(long));
        if (t.IsValueType && !t.IsGenericTypeDefinition && HostType.Get(t).IsInline)
            return (M(nameof(PushInline)).MakeGenericMethod(t), t);
        // The parameter is object, so a value type that gets here has to be boxed by the caller.
        return (M(nameof(PushAny)), typeof(object));
    }

    /// <summary>
    /// Looks the method up by name alone, so the names used with it have to stay unique in this
    /// class: GetMethod throws on an ambiguous match.
    /// </summary>
    private static MethodInfo M(string name) =>
        typeof(Values).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;

    // ------------------------------------------------------------------ typed reading

    public static string LuaTypeName(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TUSERDATA)
        {
            // For the binding's own userdata the error message names the host type; other userdata
            // falls through to Lua's plain type name.
            var h = TryGetUserdata(s, L, idx);
            if (h != null) return HostType.ById(h->TypeId)!.Name;
        }
        if (t == LUA_TNUMBER) return lua_isinteger(L, idx) != 0 ? "integer" : "number";
        return TypeName(t);
    }

    /// <summary>
    /// FullName is null for some types, such as generic parameters, so Name stands in. Nested types
    /// are written with a dot, as in Outer.Inner, which is also how TypeRegistry looks them up.
    /// </summary>
    public static string Describe(Type t) => t == typeof(LuaTable) ? "table" : t == typeof(LuaFunction) ? "function" : (t.FullName ?? t.Name).Replace('+', '.');

    private static LuaArgException Mismatch(LuaState s, IntPtr L, int idx, string expected) =>
        new(idx, $"{expected} expected, got {LuaTypeName(s, L, idx)}");

    public static bool ReadBool(LuaState s, IntPtr L, int idx)
    {
        // Nil and a missing argument read as false, but Lua's truthiness is not applied: the
        // number 1 or a string is a mismatch.
        int t = lua_type(L, idx);
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        if (t <= LUA_TNIL) return false;
        throw Mismatch(s, L, idx, "boolean");
    }

    public static long ReadIntegral(LuaState s, IntPtr L, int idx, long min, long max)
    {
        // The explicit type test is needed because lua_tointegerx also converts numeric strings,
        // which would let "10" pass as a number.
        if (lua_type(L, idx) != LUA_TNUMBER) throw Mismatch(s, L, idx, "number");
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        // Floats with an integral value, such as 3.0, have already converted. Only fractions, NaN,
        // infinities and floats beyond 64 bits come here.
        if (isnum == 0)
        {
            double d = Math.Truncate(lua_tonumberx(L, idx, null));
            // Truncation comes first, so for a byte 255.9 gives 255 and -0.5 gives 0. The upper
            // bound is exclusive because long.MaxValue is not exact as a double and rounds to
            // 2^63. Writing the test as a negation makes NaN fail it too.
            if (!(d >= min && d < (double)max + 1.0)) throw new LuaArgException(idx, $"number {Format(lua_tonumberx(L, idx, null))} out of range");
            v = (long)d;
            if (v > max) v = max;
        }
        else if (v < min || v > max) throw new LuaArgException(idx, $"number {v} out of range");
        return v;
    }

    public static int ReadInt32(LuaState s, IntPtr L, int idx)
    {
        // The common case, kept short: an integer in range.
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        // The type test comes last since it matters only once the conversion has worked, where it
        // rejects numeric strings. Whatever fails here is repeated by ReadIntegral, which
        // truncates fractions such as 3.7 to 3 or raises the right error.
        if (isnum != 0 && v >= int.MinValue && v <= int.MaxValue && lua_type(L, idx) == LUA_TNUMBER) return (int)v;
        return (int)ReadIntegral(s, L, idx, int.MinValue, int.MaxValue);
    }

    public static ulong ReadUInt64(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) throw Mismatch(s, L, idx, "number");
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        if (isnum != 0)
        {
            // A negative integer is refused rather than wrapped to a large unsigned value.
            if (v < 0) throw new LuaArgException(idx, $"number {v} out of range");
            return (ulong)v;
        }
        double d = Math.Truncate(lua_tonumberx(L, idx, null));
        // The bound is 2^64, the first value that no longer fits, and NaN fails the negated test.
        // Floats from 2^63 up are accepted here, which is the form PushUInt64 gives to values
        // above long.MaxValue.
        if (!(d >= 0 && d < 18446744073709551616.0)) throw new LuaArgException(idx, $"number {Format(d)} out of range");
        return (ulong)d;
    }

    public static double ReadDouble(LuaState s, IntPtr L, int idx)
    {
        int isnum;
        double d = lua_tonumberx(L, idx, &isnum);
        // lua_tonumberx converts numeric strings as well, so the type is checked to keep "1.5"
        // out.
        if (isnum != 0 && lua_type(L, idx) == LUA_TNUMBER) return d;
        throw Mismatch(s, L, idx, "number");
    }

    public static float ReadSingle(LuaState s, IntPtr L, int idx) => (float)ReadDouble(s, L, idx);

    public static decimal ReadDecimal(LuaState s, IntPtr L, int idx)
    {
        // Integers skip the double, which would round those beyond 2^53; a long always fits in a
        // decimal.
        if (lua_type(L, idx) == LUA_TNUMBER && lua_isinteger(L, idx) != 0) return lua_tointegerx(L, idx, null);
        double d = ReadDouble(s, L, idx);
        // The cast throws OverflowException for NaN and infinities as well as for magnitudes
        // beyond decimal's range, and all of these become an argument error.
        try { return (decimal)d; }
        catch (OverflowException) { throw new LuaArgException(idx, $"number {Format(d)} out of range"); }
    }

    public static char ReadChar(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING)
        {
            var str = ReadStringValue(L, idx);
            // Length counts UTF-16 units, so a character outside the basic plane, which takes two,
            // is refused. An empty string is refused as well.
            if (str.Length == 1) return str[0];
            throw new LuaArgException(idx, "a one-character string or a character code expected");
        }
        if (t == LUA_TNUMBER) return (char)ReadIntegral(s, L, idx, char.MinValue, char.MaxValue);
        throw Mismatch(s, L, idx, "character");
    }

    private static string ReadStringValue(IntPtr L, int idx)
    {
        if (lua_type(L, idx) == LUA_TSTRING) return ToUtf8(L, idx)!;
        // A number: convert a copy so the stack value keeps its type (lua_next relies on it).
        lua_pushvalue(L, idx);
        var str = ToUtf8(L, -1)!;
        lua_settop(L, -2);
        return str;
    }

    public static string? ReadString(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING || t == LUA_TNUMBER) return ReadStringValue(L, idx);
        if (t <= LUA_TNIL) return null;
        // Accepts a host string that was pushed as an object instead of as a Lua string. Booleans,
        // tables and functions are not turned into text.
        if (t == LUA_TUSERDATA && TryGetUserdata(s, L, idx) is var h && h != null && UserdataValue(s, h) is string str) return str;
        throw Mismatch(s, L, idx, "string");
    }

    public static byte[]? ReadBytes(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // Copies the raw bytes of the Lua string without decoding them, so binary data survives.
        // Numbers are not accepted here, unlike in ReadString.
        if (t == LUA_TSTRING) return ToBytes(L, idx).ToArray();
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TUSERDATA && TryGetUserdata(s, L, idx) is var h && h != null && UserdataValue(s, h) is byte[] b) return b;
        throw Mismatch(s, L, idx, "string");
    }

    /// <summary>An enum parameter takes the member's integer or its name.</summary>
    public static long ReadEnumRaw(LuaState s, IntPtr L, int idx, Type enumType)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER)
        {
            var under = Enum.GetUnderlyingType(enumType);
            // The number is not checked against the defined members, so combined flags pass. A
            // ulong enum is read unsigned and its bits are carried in the long result.
            return under == typeof(ulong) ? unchecked((long)ReadUInt64(s, L, idx)) : ReadIntegral(s, L, idx, long.MinValue, long.MaxValue);
        }
        if (t == LUA_TSTRING)
        {
            var name = ToUtf8(L, idx)!;
            // TryParse also accepts numbers written as text, so "3" and "-3" are ruled out by
            // looking at the first character after any minus sign. An empty name has already
            // failed TryParse, so the index is not reached. Matching is case-sensitive.
            if (Enum.TryParse(enumType, name, false, out var value) && !char.IsDigit(name.TrimStart('-')[0]))
                return EnumToInt64((Enum)value!);
            throw new LuaArgException(idx, $"'{name}' is not a member of {Describe(enumType)}");
        }
        // An enum held as a host object is accepted only when its type is exactly the requested
        // one.
        if (t == LUA_TUSERDATA && TryGetUserdata(s, L, idx) is var h && h != null && UserdataValue(s, h) is Enum e && e.GetType() == enumType)
            return EnumToInt64(e);
        throw Mismatch(s, L, idx, Describe(enumType));
    }

    public static T ReadInline<T>(LuaState s, IntPtr L, int idx) where T : unmanaged
    {
        var h = TryGetUserdata(s, L, idx);
        // The id must be that of T itself, because the bytes behind the header are reinterpreted
        // and not converted.
        if (h == null || h->TypeId != InlineType<T>.Host.Id) throw Mismatch(s, L, idx, Describe(typeof(T)));
        return *(T*)((byte*)h + HeaderSize);
    }

    /// <summary>The static reader expression parts for a host type: a method (LuaState, IntPtr, int) and the type it returns.</summary>
    public static MethodInfo? Reader(Type t)
    {
        if (t == typeof(bool)) return M(nameof(ReadBool));
        if (t == typeof(int)) return M(nameof(ReadInt32));
        if (t == typeof(double)) return M(nameof(ReadDouble));
        if (t == typeof(float)) return M(nameof(ReadSingle));
        if (t == typeof(ulong)) return M(nameof(ReadUInt64));
        if (t == typeof(decimal)) return M(nameof(ReadDecimal));
        if (t == typeof(char)) return M(nameof(ReadChar));
        if (t == typeof(string)) return M(nameof(ReadString));
        if (t == typeof(byte[])) return M(nameof(ReadBytes));
        // Open generic structs are excluded because no closed ReadInline can be made for them.
        // HostType.Get is called last, only for structs that passed the cheaper tests.
        if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && !t.ContainsGenericParameters && HostType.Get(t).IsInline)
            return M(nameof(ReadInline)).MakeGenericMethod(t);
        return null; // integral types, enums and the general conversion are built by the caller
    }

    /// <summary>
    /// Null means that ReadIntegral does not serve the type. The bounds are longs, so ulong cannot
    /// be described by them and has its own reader. Enums do not match either, since the types are
    /// compared exactly.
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
    /// The round-trip format in the invariant culture keeps error messages exact and independent of
    /// the machine's locale.
    /// </summary>
    public static string Format(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ general conversions

    /// <summary>A Lua value as the host sees it with no target type: integers as long, floats as double.</summary>
    public static object? ToObject(LuaState s, IntPtr L, int idx)
    {
        // ValueConversion has the same switch over StackRead and HostUserdata. A rule changed in
        // ToObject or ToType has to be changed there as well, or the two paths will give different
        // results for the same value.
        switch (lua_type(L, idx))
        {
            case LUA_TNONE:
            case LUA_TNIL: return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER:
                return lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, null) : lua_tonumberx(L, idx, null);
            case LUA_TSTRING: return ToUtf8(L, idx);
            case LUA_TTABLE:
                {
                    var proxied = TypeBinding.ProxiedType(L, idx);
                    if (proxied != null) return proxied;
                    return new LuaTable(s, L, idx);
                }
            case LUA_TFUNCTION: return new LuaFunction(s, L, idx);
            case LUA_TUSERDATA:
                {
                    var h = TryGetUserdata(s, L, idx);
                    // Userdata that is not the binding's own is given to the host as its bare
                    // address.
                    if (h == null) return lua_touserdata(L, idx) is var p ? (IntPtr)p : null;
                    var o = UserdataValue(s, h);
                    return o is ObjectTable.Tombstone ? null : RuntimeHelpers.GetObjectValue(o);
                }
            case LUA_TLIGHTUSERDATA: return (IntPtr)lua_touserdata(L, idx);
            case LUA_TTHREAD: return new LuaRoutine(s, L, idx);
        }
        return null;
    }

    /// <summary>A Lua value converted to <paramref name="target"/>; throws <see cref="LuaArgException"/> when it cannot be.</summary>
    public static object? ToType(LuaState s, IntPtr L, int idx, Type target)
    {
        // An object target takes the natural host form of the value, so this comes before any test
        // that depends on the target.
        if (target == typeof(object)) return ToObject(s, L, idx);
        int t = lua_type(L, idx);
        var under = Nullable.GetUnderlyingType(target);
        if (under != null)
        {
            if (t <= LUA_TNIL) return null;
            target = under;
        }
        if (target.IsByRef) target = target.GetElementType()!;
        switch (t)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                if (target == typeof(bool)) return false;
                if (!target.IsValueType) return null;
                break;
            case LUA_TBOOLEAN:
                if (target == typeof(bool)) return lua_toboolean(L, idx) != 0;
                break;
            case LUA_TNUMBER:
                if (target.IsEnum) return Enum.ToObject(target, ReadEnumRaw(s, L, idx, target));
                // The result is boxed, and a boxed long cannot be cast to int or byte, so
                // ChangeType rebuilds the box in the target type after the range check.
                if (IntegralRange(target) is var (min, max)) return Convert.ChangeType(ReadIntegral(s, L, idx, min, max), target, CultureInfo.InvariantCulture);
                if (target == typeof(double)) return ReadDouble(s, L, idx);
                if (target == typeof(float)) return ReadSingle(s, L, idx);
                if (target == typeof(ulong)) return ReadUInt64(s, L, idx);
                if (target == typeof(decimal)) return ReadDecimal(s, L, idx);
                if (target == typeof(char)) return ReadChar(s, L, idx);
                if (target == typeof(string)) return ReadString(s, L, idx);
                // Targets such as ValueType or IComparable do not say which number type they want,
                // so the value goes in as a long or a double according to its Lua kind.
                if (target == typeof(ValueType) || target.IsAssignableFrom(typeof(long))) return ToObject(s, L, idx);
                break;
            case LUA_TSTRING:
                if (target == typeof(string)) return ToUtf8(L, idx);
                if (target == typeof(byte[])) return ToBytes(L, idx).ToArray();
                if (target == typeof(char)) return ReadChar(s, L, idx);
                if (target.IsEnum) return Enum.ToObject(target, ReadEnumRaw(s, L, idx, target));
                if (target.IsAssignableFrom(typeof(string))) return ToUtf8(L, idx);
                break;
            case LUA_TTABLE:
                {
                    // A request for exactly LuaTable is met before the proxy test, so even a type
                    // proxy can be taken as a table.
                    if (target == typeof(LuaTable)) return new LuaTable(s, L, idx);
                    var proxied = TypeBinding.ProxiedType(L, idx);
                    if (proxied != null)
                    {
                        if (target.IsAssignableFrom(typeof(Type))) return proxied;
                        break;
                    }
                    if (target.IsArray && target.GetArrayRank() == 1) return TableToArray(s, L, idx, target.GetElementType()!);
                    if (target.IsAssignableFrom(typeof(LuaTable))) return new LuaTable(s, L, idx);
                    break;
                }
            case LUA_TFUNCTION:
                if (target == typeof(LuaFunction)) return new LuaFunction(s, L, idx);
                if (typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) && target != typeof(MulticastDelegate))
                    return s.GetDelegate(L, idx, target);
                // A function given where an enumerator is wanted is wrapped as a routine. This
                // precedes the general LuaFunction test, which would otherwise decide first for
                // any type both classes fit.
                if (target == typeof(IEnumerator) || target == typeof(LuaRoutine)) return new LuaRoutine(s, L, idx);
                if (target.IsAssignableFrom(typeof(LuaFunction))) return new LuaFunction(s, L, idx);
                break;
            case LUA_TTHREAD:
                if (target.IsAssignableFrom(typeof(LuaRoutine))) return new LuaRoutine(s, L, idx);
                break;
            case LUA_TUSERDATA:
                {
                    var h = TryGetUserdata(s, L, idx);
                    if (h == null) break;
                    var o = UserdataValue(s, h);
                    if (o is ObjectTable.Tombstone) return target.IsValueType ? throw new LuaArgException(idx, "destroyed object") : null;
                    // Covers base classes and interfaces as well as the exact type. A boxed struct
                    // is copied, so the receiver cannot alter the stored one.
                    if (target.IsInstanceOfType(o)) return RuntimeHelpers.GetObjectValue(o);
                    break;
                }
            case LUA_TLIGHTUSERDATA:
                if (target == typeof(IntPtr)) return (IntPtr)lua_touserdata(L, idx);
                break;
        }
        // Each case that breaks without returning ends here, so a new branch needs only a break to
        // report a mismatch.
        throw Mismatch(s, L, idx, Describe(target));
    }

    internal static Array TableToArray(LuaState s, IntPtr L, int idx, Type element)
    {
        int n = (int)lua_rawlen(L, idx);
        var array = Array.CreateInstance(element, n);
        // Makes room for the element and one temporary above it, such as the metatable that
        // TryGetUserdata pushes. A nested array reserves its own room in the same way.
        lua_checkstack(L, 2);
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            // For int[], {1, 2.9} gives 1 and 2, because each element follows the rules of ToType.
            // The finally block pops the element whether or not its conversion succeeds.
            try { array.SetValue(ToType(s, L, lua_gettop(L), element), i); }
            finally { lua_settop(L, -2); }
        }
        return array;
    }

    public static T ReadAs<T>(LuaState s, IntPtr L, int idx) => (T)ToType(s, L, idx, typeof(T))!;

    /// <summary>How well a Lua value fits a parameter type: 0 not at all, higher is better.</summary>
    public static int Score(LuaState s, IntPtr L, int idx, Type target)
    {
        // The reference is stripped before the nullable test, so a by-ref nullable parameter is
        // scored as a nullable. The scores compare parameter types only; range checks are left to
        // the readers.
        if (target.IsByRef) target = target.GetElementType()!;
        int t = lua_type(L, idx);
        // Anything fits object, but with the lowest score above zero, so a more specific overload
        // wins whenever it fits at all.
        if (target == typeof(object)) return 1;
        var under = Nullable.GetUnderlyingType(target);
        if (under != null)
        {
            // For nil the order is nullable 3, reference type 2, bool 1, and 0 for other value
            // types, which matches what ToType can produce.
            if (t <= LUA_TNIL) return 3;
            target = under;
        }
        switch (t)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return target.IsValueType ? (target == typeof(bool) ? 1 : 0) : 2;
            case LUA_TBOOLEAN:
                return target == typeof(bool) ? 10 : 0;
            case LUA_TNUMBER:
                {
                    bool integer = lua_isinteger(L, idx) != 0;
                    // The integer 3 scores 10 for int, 8 for double and 7 for float, so the int
                    // overload wins. The float 3.5 scores 10 for double, 9 for float and 4 for
                    // int, so truncation is chosen only when nothing better fits.
                    if (IntegralRange(target) != null || target == typeof(ulong)) return integer ? 10 : 4;
                    if (target == typeof(double)) return integer ? 8 : 10;
                    if (target == typeof(float)) return integer ? 7 : 9;
                    if (target == typeof(decimal)) return 6;
                    if (target.IsEnum) return 6;
                    if (target == typeof(char)) return 3;
                    if (target == typeof(string)) return 2;
                    if (target == typeof(ValueType) || target.IsAssignableFrom(typeof(long))) return 1;
                    return 0;
                }
            case LUA_TSTRING:
                if (target == typeof(string)) return 10;
                if (target == typeof(byte[])) return 8;
                if (target.IsEnum) return 6;
                if (target == typeof(char)) return lua_rawlen(L, idx) == 1 ? 5 : 0;
                return target.IsAssignableFrom(typeof(string)) ? 2 : 0;
            case LUA_TTABLE:
                if (target == typeof(LuaTable)) return 10;
                // A proxy is settled before the array test, as in ToType, so it is not counted as
                // an array.
                if (TypeBinding.ProxiedType(L, idx) != null) return target == typeof(Type) ? 10 : target.IsAssignableFrom(typeof(Type)) ? 5 : 0;
                if (target.IsArray && target.GetArrayRank() == 1) return 5;
                return target.IsAssignableFrom(typeof(LuaTable)) ? 2 : 0;
            case LUA_TFUNCTION:
                if (target == typeof(LuaFunction)) return 10;
                // Concrete delegates rank just below LuaFunction and above routines, so a callback
                // overload is preferred to one that takes an enumerator.
                if (typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) && target != typeof(MulticastDelegate)) return 9;
                if (target == typeof(IEnumerator) || target == typeof(LuaRoutine)) return 6;
                return target.IsAssignableFrom(typeof(LuaFunction)) ? 2 : 0;
            case LUA_TTHREAD:
                return target.IsAssignableFrom(typeof(LuaRoutine)) ? 8 : 0;
            case LUA_TUSERDATA:
                {
                    var h = TryGetUserdata(s, L, idx);
                    if (h == null) return 0;
                    // Only the type in the header is consulted; the object itself is not fetched.
                    var ht = HostType.ById(h->TypeId)!;
                    if (ht.Type == target) return 10;
                    // A direct base class scores 8 and its own base 7. An interface counts as
                    // three steps and scores 6. The cap of five keeps the most distant base at 4,
                    // still above object's 1.
                    if (target.IsAssignableFrom(ht.Type)) return 9 - Math.Min(5, InheritanceDistance(ht.Type, target));
                    return 0;
                }
            case LUA_TLIGHTUSERDATA:
                return target == typeof(IntPtr) ? 10 : 0;
        }
        return 0;
    }

    private static int InheritanceDistance(Type from, Type to)
    {
        // Interfaces are not on the BaseType chain the loop walks, so they get a fixed distance.
        if (to.IsInterface) return 3;
        int d = 0;
        // Counts the steps from the type up to its base, with zero for the type itself. If the
        // chain does not contain the target, the walk ends at null and the whole length is
        // returned.
        for (var t = from; t != null && t != to; t = t.BaseType) d++;
        return d;
    }

    /// <summary>Whether a Lua value names a type: a type proxy or a System.Type object.</summary>
    public static Type? AsType(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        // Tables answer through the proxy lookup, which gives null for an ordinary table. A
        // userdata counts only if it holds a System.Type, so a tombstone or other object gives
        // null.
        if (t == LUA_TTABLE) return TypeBinding.ProxiedType(L, idx);
        if (t == LUA_TUSERDATA)
        {
            var h = TryGetUserdata(s, L, idx);
            if (h != null && UserdataValue(s, h) is Type type) return type;
        }
        return null;
    }
}
