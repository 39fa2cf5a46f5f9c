// Host collections seen from Lua: arrays and lists index from 0, dictionaries by key (a missing key reads as
// nil), other indexers by their parameter type; # gives Length or Count; pairs walks any enumerable.
using System.Collections;
using System.Reflection;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static class Collections
{
    /// <summary>The iteration state of pairs over a collection that is not a list.</summary>
    public sealed class Cursor
    {
        public Cursor(IEnumerator e, bool isDictionary)
        {
            Enumerator = e;
            IsDictionary = isDictionary;
        }
        public readonly IEnumerator Enumerator;
        public readonly bool IsDictionary;
        public long Position;
    }

    private static readonly Dictionary<Type, PropertyInfo?> s_indexers = new();

    private static PropertyInfo? Indexer(Type t)
    {
        lock (s_indexers)
        {
            if (s_indexers.TryGetValue(t, out var p)) return p;
            p = t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(x => x.GetIndexParameters().Length == 1 && x.GetGetMethod() != null);
            s_indexers[t] = p;
            return p;
        }
    }

    /// <summary>Whether string keys that are no member name go to an indexer (dictionaries by string).</summary>
    public static bool HasKeyedIndexer(Type t)
    {
        if (t.IsArray || typeof(IList).IsAssignableFrom(t)) return false;
        var p = Indexer(t);
        if (p == null) return false;
        var k = p.GetIndexParameters()[0].ParameterType;
        return k == typeof(string) || k == typeof(object);
    }

    private static Type? DictionaryKeyType(Type t)
    {
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)) return i.GetGenericArguments()[0];
        return null;
    }

    private static Type ListElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType()!;
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        return typeof(object);
    }

    public static void Index(LuaState s, IntPtr L, object o, int key)
    {
        if (o is IList list)
        {
            int i = ListIndex(s, L, key, list.Count);
            StackPush.Any(s, L, list[i]);
            return;
        }
        if (o is IDictionary dict)
        {
            var k = ValueConversion.ToType(s, L, key, DictionaryKeyType(o.GetType()) ?? typeof(object));
            if (k != null && dict.Contains(k)) StackPush.Any(s, L, dict[k]);
            else lua_pushnil(L);
            return;
        }
        var p = Indexer(o.GetType()) ?? throw new LuaBindingException($"{StackRead.Describe(o.GetType())} cannot be indexed by {StackRead.LuaTypeName(s, L, key)}");
        object? index;
        try { index = ValueConversion.ToType(s, L, key, p.GetIndexParameters()[0].ParameterType); }
        catch (LuaArgException e) { throw new LuaBindingException($"bad index for {StackRead.Describe(o.GetType())} ({e.Message})"); }
        object? value;
        try { value = p.GetValue(o, new[] { index }); }
        catch (TargetInvocationException e) when (e.InnerException is KeyNotFoundException) { value = null; }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        StackPush.Any(s, L, value);
    }

    public static void SetIndex(LuaState s, IntPtr L, object o, int key, int value)
    {
        try
        {
            if (o is IList list)
            {
                int i = ListIndex(s, L, key, list.Count);
                list[i] = ValueConversion.ToType(s, L, value, ListElementType(o.GetType()));
                return;
            }
            var p = Indexer(o.GetType());
            if (p == null || p.GetSetMethod() == null)
                throw new LuaBindingException($"{StackRead.Describe(o.GetType())} cannot be assigned by {StackRead.LuaTypeName(s, L, key)}");
            var index = ValueConversion.ToType(s, L, key, p.GetIndexParameters()[0].ParameterType);
            var v = ValueConversion.ToType(s, L, value, p.PropertyType);
            try { p.SetValue(o, v, new[] { index }); }
            catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        }
        catch (LuaArgException e)
        {
            throw new LuaBindingException($"bad {(e.Index == key ? "index" : "value")} for {StackRead.Describe(o.GetType())} ({e.Message})");
        }
    }

    private static int ListIndex(LuaState s, IntPtr L, int key, int count)
    {
        if (lua_type(L, key) != LUA_TNUMBER)
            throw new LuaBindingException($"a list is indexed by number (from 0), got {StackRead.LuaTypeName(s, L, key)}");
        long i = StackRead.Integral(s, L, key, long.MinValue, long.MaxValue);
        if (i < 0 || i >= count) throw new LuaBindingException($"index {i} out of range (0 to {count - 1})");
        return (int)i;
    }

    public static long Count(object o)
    {
        switch (o)
        {
            case Array a: return a.Length;
            case ICollection c: return c.Count;
        }
        var p = TypeBinding.CountProperty(o.GetType());
        if (p == null) throw new LuaBindingException($"{StackRead.Describe(o.GetType())} has no length");
        return (int)p.GetValue(o)!;
    }

    public static (object? Key, object? Value)? KeyValue(object current)
    {
        var t = current.GetType();
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(KeyValuePair<,>)) return null;
        return (t.GetProperty("Key")!.GetValue(current), t.GetProperty("Value")!.GetValue(current));
    }
}
