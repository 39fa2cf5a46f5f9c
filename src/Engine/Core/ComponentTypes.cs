// Component types by name (short or full), over every loaded assembly.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

internal static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => s_cache.Clear();
    }

    /// <summary>True when the type or one of its base types has this short or full name.</summary>
    public static bool NameMatches(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            if (t.Name == name || t.FullName == name) return true;
        }
        return false;
    }

    /// <summary>A concrete or abstract component type by full name, or by short name (engine types first).</summary>
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return s_cache.GetOrAdd(name, static n =>
        {
            Type? byShortName = null;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic) continue;
                var exact = assembly.GetType(n, throwOnError: false);
                if (exact is not null && typeof(Component).IsAssignableFrom(exact)) return exact;
                if (n.Contains('.')) continue;
                foreach (var t in SafeTypes(assembly))
                {
                    if (t.Name != n || !typeof(Component).IsAssignableFrom(t)) continue;
                    if (byShortName is null || (t.Namespace == "Engine" && byShortName.Namespace != "Engine")) byShortName = t;
                }
            }
            return byShortName;
        });
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null).ToArray()!; }
    }
}
