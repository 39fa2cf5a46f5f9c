// The registry of clone pools, one per template path, with the pool root that parks idle clones.
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// One <see cref="PrefabPool"/> per path. <see cref="id2path"/> remembers which pool made each clone, so that
/// <see cref="Put"/> can give a clone back to its pool; its entries go only with <see cref="Destroy"/>.
/// </summary>
[Lua.HotPatchable]
public class PoolManager : Singleton<PoolManager>
{
    internal const string RootName = "PoolRoot";

    public Dictionary<string, PrefabPool> pools = new(StringComparer.Ordinal);
    public Dictionary<int, string> id2path = new();
    public SceneObject? root;

    protected PoolManager()
    {
    }

    /// <summary>The pool root; a new "PoolRoot", kept across scene loads, when it is missing or was destroyed.</summary>
    public SceneObject ROOT
    {
        get
        {
            if (EngineObject.Alive(root)) return root;
            root = new SceneObject(RootName);
            root.Node.LocalPosition = Vector3.Zero;
            root.Node.LocalScale = Vector3.One;
            EngineObject.DontDestroyOnLoad(root);
            return root;
        }
    }

    public bool CreatePool(SceneObject? asset, string path, string name)
    {
        if (!EngineObject.Alive(asset))
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Create pool failed of asset (null): {0}", path));
            return false;
        }
        if (path is null || pools.ContainsKey(path)) return false;
        var pool = PrefabPool.CreatPool(asset, path, name);
        if (pool is null) return false;
        pools.Add(path, pool);
        return true;
    }

    public bool Contains(string path) => path is not null && pools.ContainsKey(path);

    public PrefabPool? GetPool(string path) => path is not null && pools.TryGetValue(path, out var pool) ? pool : null;

    /// <summary>A clone from the pool of that path (inactive; the caller places and activates it), or none without a pool.</summary>
    public SceneObject? Get(string path) => GetPool(path)?.Get();

    public SceneObject? GetMirrorObj(string path) => GetPool(path)?.GetMirrorPrefab();

    /// <summary>True when <paramref name="obj"/> is a clone of a registered pool and was parked in it.</summary>
    public bool Put(SceneObject? obj)
    {
        if (!EngineObject.Alive(obj)) return false;
        if (!id2path.TryGetValue(obj.InstanceId, out var path)) return false;
        var pool = GetPool(path);
        return pool is not null && pool.Put(obj);
    }

    public void OnCreateObject(SceneObject? obj, string path)
    {
        if (!EngineObject.Alive(obj)) return;
        if (!id2path.TryAdd(obj.InstanceId, path))
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Duplicate Object:{0},{1}", obj.Name, path));
    }

    public void EmptyPool(string path)
    {
        var pool = GetPool(path);
        if (pool is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Pool not exist , name : {0}", path));
            return;
        }
        pool.EmptyUsingObjects();
    }

    public void RemovePool(string path)
    {
        var pool = GetPool(path);
        if (pool is null) return;
        pool.Destroy();
        pools.Remove(path);
    }

    public void RemoveAllPool()
    {
        foreach (var pool in pools.Values) pool.Destroy();
        pools.Clear();
    }

    public void Check()
    {
        foreach (var pool in pools.Values) pool.Check();
    }

    /// <summary>Destroys every pool with its clones, forgets which pool made what, and destroys the pool root at once.</summary>
    public void Destroy()
    {
        foreach (var pool in pools.Values) pool.Destroy();
        pools.Clear();
        id2path.Clear();
        if (root is not null) EngineObject.DestroyImmediate(root);
        root = null;
    }
}
