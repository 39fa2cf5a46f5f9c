// The classes "Java" knows: C# stand-ins of the device's Java classes, registered under their fully qualified
// Java names. Any thread may register or look up.
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The registry behind <see cref="JavaClass"/>. A stand-in is any object; its public instance methods are the
/// class's static methods, found by name, argument count and argument types (see <see cref="JavaClass"/>).
/// Registering under a name that is taken replaces the old stand-in, which is how tests script the device.
/// </summary>
public static class JavaRuntime
{
    private static readonly ConcurrentDictionary<string, object> s_classes = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="standIn"/> the class <paramref name="className"/>; returns the one it replaced.</summary>
    public static object? Register(string className, object standIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(standIn);
        object? old = null;
        s_classes.AddOrUpdate(className, standIn, (_, previous) =>
        {
            old = previous;
            return standIn;
        });
        return old;
    }

    /// <summary>Removes the class; true when it was registered.</summary>
    public static bool Unregister(string className) =>
        className is not null && s_classes.TryRemove(className, out _);

    /// <summary>The stand-in of a class, or null when no such class exists.</summary>
    public static object? Find(string className) =>
        className is not null && s_classes.TryGetValue(className, out var standIn) ? standIn : null;

    /// <summary>True when <paramref name="className"/> names a class.</summary>
    public static bool IsRegistered(string className) => Find(className) is not null;

    /// <summary>Forgets every class.</summary>
    public static void Clear() => s_classes.Clear();
}
