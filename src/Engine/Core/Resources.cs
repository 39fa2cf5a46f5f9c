// Built-in resources by name and type (templates, materials, sprites, shaders): registered by code or provided
// by loaders such as the built-in resources bundle.
namespace Engine;

/// <summary>Finds a built-in resource of a name and type, or null; registered with <see cref="Resources.AddLoader"/>.</summary>
public delegate EngineObject? ResourceLoader(string name, Type type);

/// <summary>
/// Built-in resources. <see cref="Load{T}"/> gives the resource itself (not a clone), or null when it is missing,
/// destroyed or of another type. Registered objects are searched first, then each loader in the order added.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, List<EngineObject>> s_registered = new(StringComparer.Ordinal);
    private static readonly List<ResourceLoader> s_loaders = new();
    private static readonly object s_lock = new();

    /// <summary>Registers an object under a name (several objects of different types may share one).</summary>
    public static void Register(string name, EngineObject obj)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(obj);
        lock (s_lock)
        {
            if (!s_registered.TryGetValue(name, out var list)) s_registered[name] = list = new List<EngineObject>(1);
            list.RemoveAll(o => ReferenceEquals(o, obj) || !o.IsAlive);
            list.Add(obj);
        }
    }

    /// <summary>Removes every object registered under a name; true when there was one.</summary>
    public static bool Unregister(string name)
    {
        lock (s_lock) return s_registered.Remove(name);
    }

    /// <summary>Adds a loader asked for names that no registered object answers.</summary>
    public static void AddLoader(ResourceLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (s_lock) s_loaders.Add(loader);
    }

    public static bool RemoveLoader(ResourceLoader loader)
    {
        lock (s_lock) return s_loaders.Remove(loader);
    }

    public static T? Load<T>(string name) where T : EngineObject => Load(name, typeof(T)) as T;

    /// <summary>Any resource of that name.</summary>
    public static EngineObject? Load(string name) => Load(name, typeof(EngineObject));

    /// <summary>The resource of that name whose type is <paramref name="type"/> or derives from it.</summary>
    public static EngineObject? Load(string name, Type type)
    {
        if (string.IsNullOrEmpty(name) || type is null) return null;
        ResourceLoader[] loaders;
        lock (s_lock)
        {
            if (s_registered.TryGetValue(name, out var list))
            {
                foreach (var obj in list)
                    if (obj.IsAlive && type.IsInstanceOfType(obj)) return obj;
            }
            loaders = s_loaders.ToArray();
        }
        foreach (var loader in loaders)
        {
            EngineObject? found;
            try { found = loader(name, type); }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                continue;
            }
            if (found is not null && found.IsAlive && type.IsInstanceOfType(found)) return found;
        }
        return null;
    }

    /// <summary>Releases assets nothing uses any more. Our assets are freed by the garbage collector once
    /// unreferenced, so this completes at once.</summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.CompletedOperation();
}
