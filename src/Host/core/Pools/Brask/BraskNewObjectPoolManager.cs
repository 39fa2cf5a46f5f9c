// Registry that keeps one object pool per element type and makes pools on demand.
using Engine;

namespace Brask;

/// <summary>
/// One <see cref="ObjectPoolBase"/> per element type. Only the creation of the manager object is locked; the map and
/// the pools belong to the main thread.
/// </summary>
public sealed class BraskNewObjectPoolManager
{
    /// <summary>
    /// Volatile, so the unlocked first check in GetInstance cannot see a reference to a half-built
    /// manager.
    /// </summary>
    private static volatile BraskNewObjectPoolManager? _instance;
    private static readonly object _lockHelper = new object();
    /// <summary>
    /// Keyed by exact element type. The static methods work on this map directly, so none of them
    /// needs GetInstance to be called first.
    /// </summary>
    private static readonly Dictionary<Type, ObjectPoolBase> PoolMap = new Dictionary<Type, ObjectPoolBase>();

    private BraskNewObjectPoolManager()
    {
    }

    public static BraskNewObjectPoolManager GetInstance()
    {
        if (_instance is null)
        {
            lock (_lockHelper)
            {
                // Checked again under the lock, because another thread may have created the
                // manager between the first check and the lock.
                _instance ??= new BraskNewObjectPoolManager();
            }
        }
        return _instance;
    }

    /// <summary>
    /// Must run before the first get or put of T: those register a pool without callbacks, after
    /// which this throws and the callbacks can no longer be set.
    /// </summary>
    public static void InitPool<T>(Action<T>? actionOnNew, Action<T>? actionOnGet, Action<T>? actionOnRelease)
        where T : class, new()
    {
        if (PoolMap.ContainsKey(typeof(T)))
            throw new ArgumentException("pool of [" + typeof(T).FullName + "] is already created");
        PoolMap.Add(typeof(T), new ObjectPool<T>(actionOnNew, actionOnGet, actionOnRelease));
    }

    public static T GetFromPool<T>() where T : class, new() => PoolOf<T>().Get();

    /// <summary>An object from the pool of <paramref name="type"/>; null when no pool can be made for that type.</summary>
    public static object? GetFromPool(Type type)
    {
        var pool = PoolOf(type);
        return pool?.GetPoolObject();
    }

    public static void PutToPool<T>(T? toPutObject) where T : class, new()
    {
        if (toPutObject is null) return;
        // Looks up the compile-time type, whereas the untyped overload uses the run-time type. A
        // Derived passed as Base lands in the Base pool here, but in the Derived pool there.
        if (!PoolMap.TryGetValue(typeof(T), out var pool))
        {
            pool = new ObjectPool<T>(null, null, null);
            PoolMap.Add(typeof(T), pool);
            WarnNotCreated(toPutObject);
        }
        pool.PutPoolOject(toPutObject);
    }

    public static void PutToPool(object? toPutObject)
    {
        if (toPutObject is null) return;
        var type = toPutObject.GetType();
        if (!PoolMap.TryGetValue(type, out var pool))
        {
            pool = ObjectPoolBase.CreatePool(type);
            if (pool is null)
            {
                // The object is not kept; the caller's reference is simply dropped.
                EngineLog.Error("No object pool can be made for [" + type.FullName + "]");
                return;
            }
            PoolMap.Add(type, pool);
            // Logged once per registration, since the next put of this type finds the pool.
            WarnNotCreated(toPutObject);
        }
        pool.PutPoolOject(toPutObject);
    }

    public static void ReleasePool<T>()
    {
        if (!PoolMap.TryGetValue(typeof(T), out var pool))
        {
            EngineLog.Warning("Invalid type [" + typeof(T).FullName + "]! no such pool");
            return;
        }
        pool.ReleasePool();
        // With three objects created and one still handed out, ReleasePool drops two and countAll
        // is 1, so the entry and its callbacks stay for the object's return.
        if (pool.countAll == 0)
            PoolMap.Remove(typeof(T));
    }

    public static void ReleasePools()
    {
        foreach (var pool in PoolMap.Values)
            pool.ReleasePool();
        // Finished types are collected first, so the map is not changed while it is being
        // enumerated.
        var finished = new List<Type>();
        foreach (var (type, pool) in PoolMap)
        {
            if (pool.countAll == 0)
                finished.Add(type);
        }
        foreach (var type in finished)
            PoolMap.Remove(type);
    }

    /// <summary>Whether a pool is registered for <paramref name="type"/> (for diagnostics and tests).</summary>
    internal static bool HasPool(Type type) => PoolMap.ContainsKey(type);

    private static ObjectPool<T> PoolOf<T>() where T : class, new()
    {
        if (!PoolMap.TryGetValue(typeof(T), out var pool))
        {
            pool = new ObjectPool<T>(null, null, null);
            PoolMap.Add(typeof(T), pool);
        }
        // The cast holds because every path that fills the map stores an ObjectPool of exactly the
        // key type, including CreatePool, which builds it by reflection.
        return (ObjectPool<T>)pool;
    }

    private static ObjectPoolBase? PoolOf(Type type)
    {
        if (PoolMap.TryGetValue(type, out var pool))
            return pool;
        pool = ObjectPoolBase.CreatePool(type);
        // A failure is not remembered, so an unsuitable type is tried again on each call.
        if (pool is not null)
            PoolMap.Add(type, pool);
        return pool;
    }

    private static void WarnNotCreated(object obj) =>
        EngineLog.Warning(obj + " 在池子没有被创建的时候尝试放回池子");
}
