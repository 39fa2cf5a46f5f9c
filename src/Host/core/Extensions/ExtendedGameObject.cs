// Small operations on scene objects, callable as their methods (from Lua too): activation without needless
// events, paths, tree walks and searches, clones, layers, particle switches, child removal and material swaps.
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Engine;

[Lua.HotPatchable]
public static class ExtendedGameObject
{
    /// <summary>Sets the active flag only when the object's own flag differs, so no needless enable or disable calls run.</summary>
    public static void SetActiveVirtual(this SceneObject? go, bool bVisible)
    {
        if (go is null || !go.IsAlive) return;
        if (go.ActiveSelf != bVisible) go.SetActive(bVisible);
    }

    public static void SetSelfActive(this SceneObject? go, bool isActive) => SetActiveVirtual(go, isActive);

    /// <summary>True when the object exists and is active in the hierarchy.</summary>
    public static bool GetActive(this SceneObject? go) => go is not null && go.IsAlive && go.ActiveInHierarchy;

    /// <summary>True for none and for a destroyed object.</summary>
    public static bool IsNull([NotNullWhen(false)] this EngineObject? o) => !EngineObject.Alive(o);

    /// <summary>The names from the root down to the object, joined with "/".</summary>
    public static string GetPath(this SceneObject go)
    {
        var names = new List<string>();
        for (var node = go.Node; node is not null; node = node.Parent) names.Add(node.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Each node of the subtree as its path, ":[", its own active flag and "];".</summary>
    public static string GetActiveState(this SceneObject go)
    {
        var text = new StringBuilder();
        foreach (var node in WalkTree(go))
            text.Append(GetPath(node.SceneObject)).Append(":[").Append(node.SceneObject.ActiveSelf ? "True" : "False").Append("];");
        return text.ToString();
    }

    public static void PrintActiveState(this SceneObject go) =>
        EngineLog.Log("The active state of " + go.Name + ":" + GetActiveState(go));

    public static void ForEach_Depth(this SceneObject? go, Action<Node>? action)
    {
        if (go is null) return;
        foreach (var node in WalkTree(go)) action?.Invoke(node);
    }

    /// <summary>The subtree's nodes depth first, each node before its children; every walk starts afresh.</summary>
    public static IEnumerable<Node> WalkTree(this SceneObject? root) =>
        root is null ? Array.Empty<Node>() : QX.Extensions.ExtendedTransform.WalkTree(root.Node);

    public static IEnumerable<Node> GetDirectChildren(this SceneObject? go)
    {
        if (go is null) yield break;
        var node = go.Node;
        for (int i = 0; i < node.ChildCount; i++) yield return node.GetChild(i);
    }

    /// <summary>For each name, the first direct child of exactly that name, or none.</summary>
    public static Node?[]? GetDirectChildren(this SceneObject? go, string[]? names)
    {
        if (go is null || names is null) return null;
        var found = new Node?[names.Length];
        var node = go.Node;
        for (int n = 0; n < names.Length; n++)
        {
            for (int i = 0; i < node.ChildCount; i++)
            {
                var child = node.GetChild(i);
                if (child.Name == names[n])
                {
                    found[n] = child;
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>The first descendant (the object itself excluded) of exactly that name, in walk order.</summary>
    public static SceneObject? GetChildByName(this SceneObject? go, string name)
    {
        if (go is null) return null;
        foreach (var node in WalkTree(go))
            if (!ReferenceEquals(node, go.Node) && node.Name == name) return node.SceneObject;
        return null;
    }

    /// <summary>The first descendant (the object itself excluded) whose name contains <paramref name="name"/>.</summary>
    public static SceneObject? GetChildHasName(this SceneObject? go, string name)
    {
        if (go is null) return null;
        foreach (var node in WalkTree(go))
            if (!ReferenceEquals(node, go.Node) && node.Name.Contains(name, StringComparison.Ordinal)) return node.SceneObject;
        return null;
    }

    public static SceneObject? GetRootObject(this SceneObject? go) => go?.Node.Root.SceneObject;

    /// <summary>The first <typeparamref name="T"/> on the object's ancestors, starting with the parent.</summary>
    public static T? GetComponenetInParents<T>(this SceneObject? go) where T : class
    {
        if (go is null) return null;
        for (var node = go.Node.Parent; node is not null; node = node.Parent)
        {
            var found = node.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public static T? GetComponentNull<T>(this SceneObject? c, string path) where T : class =>
        c is null ? null : c.Node.Find(path)?.SceneObject.GetComponent<T>();

    public static T? GetComponentNull<T>(this Component? c, string path) where T : class =>
        c is null ? null : c.Node.Find(path)?.SceneObject.GetComponent<T>();

    public static T? SetDefaultComponent<T>(this SceneObject? go) where T : Component =>
        go is null ? null : go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>A copy under the same parent (keeping the world pose) with the copied object's local scale.</summary>
    public static SceneObject? Clone(this SceneObject? prefab)
    {
        if (prefab is null) return null;
        var copy = EngineObject.Instantiate(prefab, prefab.Node.Parent, worldPositionStays: true);
        copy.Node.LocalScale = prefab.Node.LocalScale;
        return copy;
    }

    /// <summary>A copy of <paramref name="prefab"/> under <paramref name="go"/>'s parent with its local scale; <paramref name="go"/> is destroyed.</summary>
    public static SceneObject? ReplacedByPrefab(this SceneObject? go, SceneObject? prefab)
    {
        if (go is null || prefab is null) return null;
        var copy = EngineObject.Instantiate(prefab, go.Node.Parent, worldPositionStays: true);
        copy.Node.LocalScale = go.Node.LocalScale;
        EngineObject.Destroy(go);
        return copy;
    }

    public static void SetActiveRecursely(this SceneObject go, bool tag)
    {
        var node = go.Node;
        for (int i = 0; i < node.ChildCount; i++) SetActiveRecursely(node.GetChild(i).SceneObject, tag);
        go.SetActive(tag);
    }

    public static void SetToLayer(this SceneObject go, int layer)
    {
        var node = go.Node;
        for (int i = 0; i < node.ChildCount; i++) SetToLayer(node.GetChild(i).SceneObject, layer);
        go.Layer = layer;
    }

    public static void SetLayerRecursively(this SceneObject? go, int layer)
    {
        if (go is null) return;
        go.Layer = layer;
        var node = go.Node;
        for (int i = 0; i < node.ChildCount; i++) SetLayerRecursively(node.GetChild(i).SceneObject, layer);
    }

    public static void SetLayerRecursively(this SceneObject? go, string layerName)
    {
        if (go is null) return;
        SetLayerRecursively(go, Layers.NameToLayer(layerName));
    }

    /// <summary>Multiplies the start size and start speed of every particle system in the subtree.</summary>
    public static void SetParticleSystemScale(this SceneObject go, float scale)
    {
        var node = go.Node;
        for (int i = 0; i < node.ChildCount; i++) SetParticleSystemScale(node.GetChild(i).SceneObject, scale);
        foreach (var ps in go.GetComponents<ParticleSystem>())
        {
            ps.Main.StartSizeMultiplier *= scale;
            ps.Main.StartSpeedMultiplier *= scale;
        }
    }

    public static void SetParticleSystemVisible(this SceneObject go, bool bVisible)
    {
        var node = go.Node;
        for (int i = 0; i < node.ChildCount; i++) SetParticleSystemVisible(node.GetChild(i).SceneObject, bVisible);
        foreach (var ps in go.GetComponents<ParticleSystem>())
        {
            if (bVisible) ps.Play(false);
            else ps.Stop(false);
        }
    }

    public static void DeleteChildren(this SceneObject? go)
    {
        if (go is null) return;
        var node = go.Node;
        for (int i = node.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(node.GetChild(i).SceneObject);
    }

    public static void DeleteChildrenImmediate(this SceneObject? go)
    {
        if (go is null) return;
        var node = go.Node;
        for (int i = node.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(node.GetChild(i).SceneObject);
    }

    /// <summary>Every renderer of the subtree gets <paramref name="material"/> in each of its material slots.</summary>
    public static void ReplaceMaterials(this SceneObject root, Material material)
    {
        foreach (var node in WalkTree(root))
        {
            foreach (var renderer in node.SceneObject.GetComponents<Renderer>())
            {
                var shared = renderer.SharedMaterials;
                if (shared is null) continue;
                var replaced = new Material?[shared.Length];
                Array.Fill(replaced, material);
                renderer.SharedMaterials = replaced;
            }
        }
    }

    public static void SynchronizeShape(this SceneObject? destination, SceneObject? source)
    {
        if (destination is null || source is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "source={0}, destination={1}", source, destination));
            return;
        }
        QX.Extensions.ExtendedTransform.SynchronizeShape(destination.Node, source.Node);
    }
}
