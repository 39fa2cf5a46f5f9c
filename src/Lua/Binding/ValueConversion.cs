// The general conversions of Lua values for the untyped paths: a value as the host sees it with no target type,
// a value converted to a given host type (tables to arrays, functions to delegates and routines), and whether a
// value names a type.
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Turns values on the Lua stack into host objects by switching on their Lua type. ToType is the
/// centre: it sends object targets to ToObject, leaves numbers, characters and enums to StackRead,
/// and calls TableToArray for arrays, which calls ToType again for each element. As gives the same
/// result typed, and TypedRead falls back to it for types it has no branch for. AsType stands apart
/// and only recognises values that stand for a type. A value that no branch accepts ends in one
/// mismatch error.
/// </summary>
internal static unsafe class ValueConversion
{
    /// <summary>A Lua value as the host sees it with no target type: integers as long, floats as double.</summary>
    public static object? ToObject(LuaState s, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNONE:
            case LUA_TNIL: return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER:
                // The cast to object keeps the two number kinds apart. Without it the conditional
                // would have type double, and the Lua integer 3 would reach the host as 3.0
                // instead of a long.
                return lua_isinteger(L, idx) != 0 ? (object)lua_tointegerx(L, idx, null) : lua_tonumberx(L, idx, null);
            case LUA_TSTRING: return ToUtf8(L, idx);
            case LUA_TTABLE:
                {
                    // A type proxy is itself a table, so it has to be recognised before the value
                    // is wrapped as a plain LuaTable.
                    var proxied = TypeBinding.ProxiedType(L, idx);
                    if (proxied != null) return proxied;
                    return new LuaTable(s, L, idx);
                }
            case LUA_TFUNCTION: return new LuaFunction(s, L, idx);
            case LUA_TUSERDATA:
                {
                    var h = HostUserdata.TryGet(s, L, idx);
                    if (h == null) return lua_touserdata(L, idx) is var p ? (IntPtr)p : null;
                    var o = HostUserdata.ValueOf(s, h);
                    // A destroyed object reads as null. GetObjectValue copies a boxed struct, so a
                    // caller that changes its box does not change the one in the object table;
                    // reference objects come back as they are.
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
        if (target == typeof(object)) return ToObject(s, L, idx);
        int t = lua_type(L, idx);
        var under = Nullable.GetUnderlyingType(target);
        if (under != null)
        {
            // LUA_TNONE is -1 and LUA_TNIL is 0, so this test covers a missing argument as well as
            // nil. Any other value is converted to the underlying type, whose box can be unboxed
            // as the nullable.
            if (t <= LUA_TNIL) return null;
            target = under;
        }
        if (target.IsByRef) target = target.GetElementType()!;
        switch (t)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                // Nil and missing arguments become false for bool and null for reference types;
                // other value types break out to the mismatch error.
                if (target == typeof(bool)) return false;
                if (!target.IsValueType) return null;
                break;
            case LUA_TBOOLEAN:
                if (target == typeof(bool)) return lua_toboolean(L, idx) != 0;
                break;
            case LUA_TNUMBER:
                if (target.IsEnum) return Enum.ToObject(target, StackRead.EnumRaw(s, L, idx, target));
                // Integral returns a long, and a boxed long cannot be unboxed as, say, short.
                // ChangeType makes a box of the exact target type, and cannot overflow because the
                // range was checked first.
                if (StackRead.IntegralRange(target) is var (min, max)) return Convert.ChangeType(StackRead.Integral(s, L, idx, min, max), target, CultureInfo.InvariantCulture);
                if (target == typeof(double)) return StackRead.Double(s, L, idx);
                if (target == typeof(float)) return StackRead.Single(s, L, idx);
                if (target == typeof(ulong)) return StackRead.UInt64(s, L, idx);
                if (target == typeof(decimal)) return StackRead.Decimal(s, L, idx);
                if (target == typeof(char)) return StackRead.Char(s, L, idx);
                if (target == typeof(string)) return StackRead.String(s, L, idx);
                if (target == typeof(ValueType) || target.IsAssignableFrom(typeof(long))) return ToObject(s, L, idx);
                break;
            case LUA_TSTRING:
                if (target == typeof(string)) return ToUtf8(L, idx);
                if (target == typeof(byte[])) return ToBytes(L, idx).ToArray();
                if (target == typeof(char)) return StackRead.Char(s, L, idx);
                if (target.IsEnum) return Enum.ToObject(target, StackRead.EnumRaw(s, L, idx, target));
                if (target.IsAssignableFrom(typeof(string))) return ToUtf8(L, idx);
                break;
            case LUA_TTABLE:
                {
                    if (target == typeof(LuaTable)) return new LuaTable(s, L, idx);
                    var proxied = TypeBinding.ProxiedType(L, idx);
                    if (proxied != null)
                    {
                        // A proxy converts only to Type or something Type is assignable to. It
                        // breaks out otherwise, so it is not read as an array.
                        if (target.IsAssignableFrom(typeof(Type))) return proxied;
                        break;
                    }
                    if (target.IsArray && target.GetArrayRank() == 1) return TableToArray(s, L, idx, target.GetElementType()!);
                    if (target.IsAssignableFrom(typeof(LuaTable))) return new LuaTable(s, L, idx);
                    break;
                }
            case LUA_TFUNCTION:
                if (target == typeof(LuaFunction)) return new LuaFunction(s, L, idx);
                // Delegate and MulticastDelegate have no signature to bridge to, so only concrete
                // delegate types reach GetDelegate.
                if (typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) && target != typeof(MulticastDelegate))
                    return s.GetDelegate(L, idx, target);
                if (target == typeof(IEnumerator) || target == typeof(LuaRoutine)) return new LuaRoutine(s, L, idx);
                if (target.IsAssignableFrom(typeof(LuaFunction))) return new LuaFunction(s, L, idx);
                break;
            case LUA_TTHREAD:
                if (target.IsAssignableFrom(typeof(LuaRoutine))) return new LuaRoutine(s, L, idx);
                break;
            case LUA_TUSERDATA:
                {
                    var h = HostUserdata.TryGet(s, L, idx);
                    if (h == null) break;
                    var o = HostUserdata.ValueOf(s, h);
                    // A destroyed object can be passed on as null to a reference target, but a
                    // value type has no null, so that case raises an error.
                    if (o is ObjectTable.Tombstone) return target.IsValueType ? throw new LuaArgException(idx, "destroyed object") : null;
                    if (target.IsInstanceOfType(o)) return RuntimeHelpers.GetObjectValue(o);
                    break;
                }
            case LUA_TLIGHTUSERDATA:
                if (target == typeof(IntPtr)) return (IntPtr)lua_touserdata(L, idx);
                break;
        }
        throw StackRead.Mismatch(s, L, idx, StackRead.Describe(target));
    }

    internal static Array TableToArray(LuaState s, IntPtr L, int idx, Type element)
    {
        // The raw length ignores a __len metamethod. An empty table gives an empty array.
        int n = (int)lua_rawlen(L, idx);
        var array = Array.CreateInstance(element, n);
        lua_checkstack(L, 2);
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            // The element is addressed by its absolute index because converting it may push more
            // values. The finally block pops it even when the conversion throws, which also keeps
            // a relative idx pointing at the table on the next turn.
            try { array.SetValue(ToType(s, L, lua_gettop(L), element), i); }
            finally { lua_settop(L, -2); }
        }
        return array;
    }

    /// <summary>
    /// The unboxing cast needs a box of exactly T, which ToType supplies; nil for a non-nullable
    /// struct has already thrown there.
    /// </summary>
    public static T As<T>(LuaState s, IntPtr L, int idx) => (T)ToType(s, L, idx, typeof(T))!;

    /// <summary>Whether a Lua value names a type: a type proxy or a System.Type object.</summary>
    public static Type? AsType(LuaState s, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TTABLE) return TypeBinding.ProxiedType(L, idx);
        if (t == LUA_TUSERDATA)
        {
            var h = HostUserdata.TryGet(s, L, idx);
            if (h != null && HostUserdata.ValueOf(s, h) is Type type) return type;
        }
        return null;
    }
}
