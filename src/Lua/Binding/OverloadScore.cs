// How well a Lua value fits a parameter type, for choosing among overloads: exact kinds score highest, an
// integer prefers integral parameters and a float floating ones, a host object its own type over a base type.
using System.Collections;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Rates one Lua stack value against one parameter type by switching on the Lua type.
/// MethodGroup.Select drops an overload as soon as an argument scores 0 and adds up the other
/// scores, so the numbers matter relative to each other, and a conversion that should stay possible
/// must score at least 1.
/// </summary>
internal static unsafe class OverloadScore
{
    /// <summary>How well a Lua value fits a parameter type: 0 not at all, higher is better.</summary>
    public static int Of(LuaState s, IntPtr L, int idx, Type target)
    {
        if (target.IsByRef) target = target.GetElementType()!;
        int t = lua_type(L, idx);
        // Object accepts anything, even a missing argument, at the lowest fitting score, so a more
        // specific parameter wins.
        if (target == typeof(object)) return 1;
        var under = Nullable.GetUnderlyingType(target);
        if (under != null)
        {
            // LUA_TNONE is -1 and LUA_TNIL is 0, so this covers both. Nil prefers a nullable (3)
            // over a reference type (2).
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
                    // For int against double, 3 scores 10 to 8 and 3.5 scores 4 to 10.
                    if (StackRead.IntegralRange(target) != null || target == typeof(ulong)) return integer ? 10 : 4;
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
                // The length is in bytes, so a character that takes two bytes in UTF-8 does not
                // fit.
                if (target == typeof(char)) return lua_rawlen(L, idx) == 1 ? 5 : 0;
                return target.IsAssignableFrom(typeof(string)) ? 2 : 0;
            case LUA_TTABLE:
                if (target == typeof(LuaTable)) return 10;
                // Type proxies are tables too, so they are sorted out before the array test could
                // claim them.
                if (TypeBinding.ProxiedType(L, idx) != null) return target == typeof(Type) ? 10 : target.IsAssignableFrom(typeof(Type)) ? 5 : 0;
                if (target.IsArray && target.GetArrayRank() == 1) return 5;
                return target.IsAssignableFrom(typeof(LuaTable)) ? 2 : 0;
            case LUA_TFUNCTION:
                if (target == typeof(LuaFunction)) return 10;
                if (typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate) && target != typeof(MulticastDelegate)) return 9;
                if (target == typeof(IEnumerator) || target == typeof(LuaRoutine)) return 6;
                return target.IsAssignableFrom(typeof(LuaFunction)) ? 2 : 0;
            case LUA_TTHREAD:
                return target.IsAssignableFrom(typeof(LuaRoutine)) ? 8 : 0;
            case LUA_TUSERDATA:
                {
                    var h = HostUserdata.TryGet(s, L, idx);
                    if (h == null) return 0;
                    var ht = HostType.ById(h->TypeId)!;
                    if (ht.Type == target) return 10;
                    // A direct base scores 8, its parent 7, an interface 6. Capping the distance
                    // at 5 keeps the score at 4 or more, so a remote base is never mistaken for a
                    // misfit.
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
        // Interfaces are not on the BaseType chain, so they get a fixed middle distance instead of
        // a walk to the root.
        if (to.IsInterface) return 3;
        int d = 0;
        for (var t = from; t != null && t != to; t = t.BaseType) d++;
        return d;
    }
}
