// Host API for Lua: host actions made from Lua functions, new host collections, and copying host maps into Lua
// tables.
using System.Collections;
using Lua;

public static partial class LuaHelper
{
    /// <summary>A host action that calls <paramref name="luaFunction"/>; a Lua error is raised at the caller of the action.</summary>
    public static System.Action Action(LuaFunction luaFunction) => luaFunction.ToDelegate<System.Action>();

    public static Action<T> Action<T>(LuaFunction luaFunction) => luaFunction.ToDelegate<Action<T>>();

    public static Action<T1, T2, T3> Action<T1, T2, T3>(LuaFunction luaFunction) =>
        luaFunction.ToDelegate<Action<T1, T2, T3>>();

    /// <summary>A new empty list of <paramref name="elementType"/>.</summary>
    public static IList NewList(Type elementType) =>
        (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    /// <summary>A new array of <paramref name="elementType"/>, its elements at their default.</summary>
    public static Array CreateArrayInstance(Type elementType, int length) => Array.CreateInstance(elementType, length);

    public static Hashtable CreateHashTable() => new();

    /// <summary>Sets every value of <paramref name="map"/> into the table under its integer key.</summary>
    public static void Concat(LuaTable table, Dictionary<int, object?> map)
    {
        foreach (var (key, value) in map) table.Set(key, value);
    }

    /// <summary>
    /// Sets every value of <paramref name="map"/> into the table, each key read as a dotted path ("a.b" is field b of
    /// the table in field a); missing tables on the way are created.
    /// </summary>
    public static void Concat(LuaTable table, Dictionary<string, object?> map)
    {
        foreach (var (key, value) in map) table.SetPath(key, value);
    }

    private static byte[] Concat(byte[] first, byte[] second)
    {
        var result = new byte[first.Length + second.Length];
        first.CopyTo(result, 0);
        second.CopyTo(result, first.Length);
        return result;
    }
}
