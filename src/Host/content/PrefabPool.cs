// One clone pool: the pool's own inactive copy of a template, idle clones first in first out, and handed-out ones.
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Clones are made from <see cref="prefab"/>, the pool's inactive copy of the template under the pool root. A clone
/// put back is parked inactive under the root and handed out again before a new one is made. A clone put back twice
/// is parked once, and an idle clone destroyed elsewhere is never handed out.
/// </summary>
[Lua.HotPatchable]
public class PrefabPool
{
    public SceneObject? prefab;
    public Queue<SceneObject> objects = new();
    public HashSet<SceneObject> usingobjects = new();
    public string path;

    private readonly HashSet<SceneObject> _idle = new();

    public PrefabPool(string path, SceneObject? prefab)
    {
        this.path = path;
        this.prefab = prefab;
    }

    /// <summary>A new pool over an inactive copy of <paramref name="asset"/> under the pool root; none (logged) when it cannot be copied.</summary>
    public static PrefabPool? CreatPool(SceneObject asset, string path, string resname)
    {
        SceneObject? copy = null;
        try
        {
            if (EngineObject.Alive(asset)) copy = EngineObject.Instantiate(asset, PoolManager.Instance.ROOT.Node);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            EngineLog.Exception(e);
        }
        if (copy is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[GameRes] fail to Instantiate:{0}:{1}", path, resname));
            return null;
        }
        copy.SetActive(false);
        return new PrefabPool(path, copy);
    }

    /// <summary>The oldest idle clone, or a new one (without a parent, inactive like the template); the caller activates it.</summary>
    public SceneObject? Get()
    {
        while (objects.Count > 0)
        {
            var idle = objects.Dequeue();
            _idle.Remove(idle);
            if (!EngineObject.Alive(idle)) continue;
            usingobjects.Add(idle);
            return idle;
        }
        var clone = MakeClone();
        if (clone is null) return null;
        usingobjects.Add(clone);
        return clone;
    }

    /// <summary>Parks the clone inactive under the pool root; always true.</summary>
    public bool Put(SceneObject obj)
    {
        if (!EngineObject.Alive(obj)) return true;
        obj.Node.SetParent(PoolManager.Instance.ROOT.Node);
        obj.SetActive(false);
        usingobjects.Remove(obj);
        if (_idle.Add(obj)) objects.Enqueue(obj);
        return true;
    }

    /// <summary>Makes one clone ahead of need and parks it idle.</summary>
    public void CreateInstant()
    {
        var clone = MakeClone();
        if (clone is not null) Put(clone);
    }

    public SceneObject? GetMirrorPrefab() => prefab;

    /// <summary>Destroys every idle and handed-out clone at the end of the frame; the template copy stays.</summary>
    public void EmptyUsingObjects()
    {
        foreach (var obj in objects) EngineObject.Destroy(obj);
        foreach (var obj in usingobjects) EngineObject.Destroy(obj);
        objects.Clear();
        _idle.Clear();
        usingobjects.Clear();
    }

    /// <summary>Destroys every clone and the template copy at once.</summary>
    public void Destroy()
    {
        foreach (var obj in objects) EngineObject.DestroyImmediate(obj);
        foreach (var obj in usingobjects) EngineObject.DestroyImmediate(obj);
        objects.Clear();
        _idle.Clear();
        usingobjects.Clear();
        if (prefab is not null) EngineObject.DestroyImmediate(prefab);
        prefab = null;
    }

    public void Check()
    {
    }

    private SceneObject? MakeClone()
    {
        if (!EngineObject.Alive(prefab))
        {
            EngineLog.Error(" prefab is null");
            return null;
        }
        var clone = EngineObject.Instantiate(prefab);
        PoolManager.Instance.OnCreateObject(clone, path);
        return clone;
    }
}
