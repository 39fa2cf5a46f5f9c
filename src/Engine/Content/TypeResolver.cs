// Types by full name ("Engine.Texture2D", "Game.Foo+Pair") over every loaded assembly: the names content gives
// its objects, and the names scripts look types up by. Each name is resolved once; a module loaded later may answer
// a name differently (or at all), so the answers are forgotten whenever one loads.
using System.Collections.Concurrent;

namespace Engine;

public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    static TypeResolver()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => s_cache.Clear();
    }

    /// <summary>The type of that full name (nested types with "+"), or null. Modules built at run time are not searched.</summary>
    public static Type? Find(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        return s_cache.GetOrAdd(fullName, static n =>
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic) continue;
                try
                {
                    var t = assembly.GetType(n, throwOnError: false);
                    if (t is not null) return t;
                }
                catch (Exception e) when (e is ArgumentException or FileNotFoundException or BadImageFormatException)
                {
                    // A name that is not a type name, or an assembly that cannot be read: not this one.
                }
            }
            return null;
        });
    }
}
