// Types named in content ("Engine.Texture2D", "Game.Foo+Pair") resolved by full name over every loaded assembly.
using System.Collections.Concurrent;

namespace Engine;

internal static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    static TypeResolver()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => s_cache.Clear();
    }

    /// <summary>The type of that full name (nested types with "+"), or null.</summary>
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
