// Host API for Lua: types by name and type tests.
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine;

public static partial class LuaHelper
{
    /// <summary>The engine's root namespace, put in front of short engine type names.</summary>
    public const string EngineRootNamespace = "Engine";

    /// <summary>
    /// A type by name, first hit wins: the host's own module by full name; the engine module of the particle system
    /// (in this engine the engine's one module); the engine's module with "Engine." in front of a name that is not
    /// qualified by the root namespace; every module loaded in the process. None when nothing has the name.
    /// </summary>
    public static Type? GetType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        return TypeCache.Types.GetOrAdd(typeName, static name =>
            typeof(LuaHelper).Assembly.GetType(name)
            ?? typeof(EngineObject).Assembly.GetType(name)
            ?? GetEngineType(name)
            ?? FromLoadedModules(name));
    }

    // Every load by name resolves its type name here, so each name is looked up once; a module loaded later may
    // answer a name differently (or at all), so the answers are forgotten whenever one is.
    private static class TypeCache
    {
        public static readonly ConcurrentDictionary<string, Type?> Types = new(StringComparer.Ordinal);

        static TypeCache()
        {
            AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Types.Clear();
        }
    }

    private static Type? GetEngineType(string typeName)
    {
        // A qualified engine name keeps its namespace; any other gets it (a short name such as "EngineObject" merely contains it).
        if (!typeName.Contains(EngineRootNamespace + ".", StringComparison.Ordinal)) typeName = EngineRootNamespace + "." + typeName;
        Assembly engine;
        try
        {
            engine = Assembly.Load(EngineRootNamespace);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
        return engine.GetType(typeName);
    }

    private static Type? FromLoadedModules(string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = assembly.GetType(typeName);
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>True for none, and for an engine object that has been destroyed.</summary>
    public static bool IsNull([NotNullWhen(false)] object? obj) => obj is null || obj is EngineObject { IsAlive: false };

    /// <summary>True when the object's type is <paramref name="type"/> or derives from it.</summary>
    public static bool IsType(object? obj, Type? type)
    {
        if (obj is null || type is null) return false;
        var t = obj.GetType();
        return t == type || t.IsSubclassOf(type);
    }

    /// <summary>True when the object's full type name (namespace and name) is exactly <paramref name="typeName"/>.</summary>
    public static bool IsTypeEquals(object? obj, string typeName) =>
        obj is not null && string.Equals(obj.GetType().FullName, typeName, StringComparison.Ordinal);

    /// <summary>The object's full type name; "null" for none or a destroyed object.</summary>
    public static string GetObjectType(EngineObject? obj) =>
        EngineObject.Alive(obj) ? obj.GetType().FullName ?? obj.GetType().Name : "null";
}
