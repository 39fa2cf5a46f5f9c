// Pushing host values onto the Lua stack: typed pushers for the compiled member invokers (no boxing for
// numbers, booleans and inline structs), host objects through the object table with one Lua value per object,
// and the general push of any value.
using System.Globalization;
using System.Reflection;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Host values become single Lua values on top of the stack. Structs of inline types are copied
/// into the userdata itself, behind a header whose Index is -1; other objects get a header with
/// their index in s.Objects, and the table at s.CacheRef maps that index back to the userdata. Any
/// picks the form from a value's runtime type, while MethodFor chooses ahead of time from a
/// declared type, so that an invoker can call the typed pusher directly. The pushers do not call
/// lua_checkstack, so the caller provides the room.
/// </summary>
internal static unsafe class StackPush
{
    public static void Inline<T>(LuaState s, IntPtr L, T value) where T : unmanaged
    {
        var ht = InlineType<T>.Host;
        var b = s.GetBinding(L, ht);
        var h = (UserdataHeader*)lua_newuserdata(L, (nuint)(HostUserdata.HeaderSize + sizeof(T)));
        h->TypeId = ht.Id;
        h->Index = -1;
        *(T*)((byte*)h + HostUserdata.HeaderSize) = value;
        lua_rawgeti(L, LUA_REGISTRYINDEX, b.MetaRef);
        lua_setmetatable(L, -2);
    }

    internal static void BoxedInline<T>(LuaState s, IntPtr L, object value) where T : unmanaged => Inline(s, L, (T)value);

    /// <summary>Pushes a host reference object (or a boxed struct) through the object table.</summary>
    public static void Ref(LuaState s, IntPtr L, object o, HostType ht, bool identity)
    {
        // A known object may still lack a cached userdata; lua_rawgeti then returns another type,
        // both slots are popped and a new userdata is made below.
        if (identity && s.Objects.TryGetIndex(o, out int idx))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, s.CacheRef);
            if (lua_rawgeti(L, -1, idx) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -3);
        }
        // The binding comes before Objects.Add, so a metatable that cannot be built leaves no
        // entry in the object table.
        var b = s.GetBinding(L, ht);
        idx = s.Objects.Add(o, identity);
        var h = (UserdataHeader*)lua_newuserdata(L, HostUserdata.HeaderSize);
        h->TypeId = ht.Id;
        h->Index = idx;
        lua_rawgeti(L, LUA_REGISTRYINDEX, b.MetaRef);
        lua_setmetatable(L, -2);
        // The stack is now userdata, cache, copy: lua_rawseti takes the copy, the last lua_settop
        // drops the cache, and the userdata stays as the result.
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.CacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, idx);
        lua_settop(L, -2);
    }

    public static void Any(LuaState s, IntPtr L, object? o)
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
            case ulong v: UInt64(s, L, v); return;
            case char v: lua_pushinteger(L, v); return;
            case decimal v: lua_pushnumber(L, (double)v); return;
            case Enum e: lua_pushinteger(L, EnumToInt64(e)); return;
            case byte[] bytes: Bytes(s, L, bytes); return;
            case LuaRef r: r.PushOnto(s, L); return;
            case Delegate d when s.TryPushDelegateFunction(L, d): return;
            case IntPtr p: lua_pushlightuserdata(L, (void*)p); return;
        }
        var type = o.GetType();
        // Checked before the inline case, so a boxed struct already in the table is pushed with
        // identity. Other structs go without it, because each boxing makes a different object.
        if (s.Objects.TryGetIndex(o, out _))
        {
            Ref(s, L, o, HostType.Get(type), true);
            return;
        }
        var ht = HostType.Get(type);
        if (ht.IsInline) ht.PushBoxed!(s, L, o);
        else Ref(s, L, o, ht, !type.IsValueType);
    }

    /// <summary>
    /// Convert.ToInt64 would overflow on a ulong member above long.MaxValue, so those keep their
    /// bits instead: 18446744073709551615 becomes -1.
    /// </summary>
    public static long EnumToInt64(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        TypeCode.UInt64 => unchecked((long)Convert.ToUInt64(e, CultureInfo.InvariantCulture)),
        _ => Convert.ToInt64(e, CultureInfo.InvariantCulture),
    };

    public static void Bool(LuaState s, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);
    public static void Int64(LuaState s, IntPtr L, long v) => lua_pushinteger(L, v);
    public static void Double(LuaState s, IntPtr L, double v) => lua_pushnumber(L, v);
    public static void UInt64(LuaState s, IntPtr L, ulong v)
    {
        // 9223372036854775807 is the last value a Lua integer holds; 9223372036854775808 goes out
        // as a float, with 53 bits of precision.
        if (v <= long.MaxValue) lua_pushinteger(L, (long)v);
        else lua_pushnumber(L, v);
    }
    public static void Decimal(LuaState s, IntPtr L, decimal v) => lua_pushnumber(L, (double)v);
    public static void String(LuaState s, IntPtr L, string? v)
    {
        if (v == null) lua_pushnil(L);
        else PushUtf8(L, v);
    }
    public static void Bytes(LuaState s, IntPtr L, byte[]? v)
    {
        if (v == null) { lua_pushnil(L); return; }
        // For an empty array p is null, which lua_pushlstring accepts with length 0.
        fixed (byte* p = v) lua_pushlstring(L, p, (nuint)v.Length);
    }

    /// <summary>The static pusher for a host type: (method, the type its value parameter takes).</summary>
    public static (MethodInfo Method, Type Param) MethodFor(Type t)
    {
        if (t == typeof(bool)) return (M(nameof(Bool)), t);
        if (t == typeof(double) || t == typeof(float)) return (M(nameof(Double)), typeof(double));
        if (t == typeof(ulong)) return (M(nameof(UInt64)), t);
        if (t == typeof(decimal)) return (M(nameof(Decimal)), t);
        if (t == typeof(string)) return (M(nameof(String)), t);
        if (t == typeof(byte[])) return (M(nameof(Bytes)), t);
        // An enum borrows the pusher of its underlying type: one over byte gives Int64 taking a
        // long, one over ulong gives UInt64 taking a ulong.
        if (t.IsEnum) return MethodFor(Enum.GetUnderlyingType(t)) is var (m, p) && p == typeof(long) ? (m, typeof(long)) : (m, p);
        // Param is long here, so the caller has to widen an int, short or char before the call.
        // IntPtr and UIntPtr also count as primitive and are left to the cases below.
        if (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) return (M(nameof(Int64)), typeof(long));
        if (t.IsValueType && !t.IsGenericTypeDefinition && HostType.Get(t).IsInline)
            return (M(nameof(Inline)).MakeGenericMethod(t), t);
        return (M(nameof(Any)), typeof(object));
    }

    /// <summary>
    /// The lookup is by name alone, so a pusher named in MethodFor must stay without overloads, or
    /// GetMethod throws AmbiguousMatchException.
    /// </summary>
    private static MethodInfo M(string name) =>
        typeof(StackPush).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;
}
