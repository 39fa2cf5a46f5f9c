// Global lookups over the loaded scenes: by name or path, by tag, and components by type.
namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object with this name in the loaded scenes (persistent objects included), depth-first in
    /// scene and root order, at any depth. A name with "/" is a path: its last segment names the object and the
    /// earlier ones its nearest ancestors, innermost last ("UICanvasRoot/Camera" is a Camera whose parent is
    /// UICanvasRoot, wherever UICanvasRoot sits); a leading "/" makes the first segment a root.
    /// </summary>
    public static SceneObject? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!name.Contains('/'))
        {
            foreach (var scene in SceneManager.SearchOrder())
            {
                var roots = scene.Roots;
                for (int i = 0; i < roots.Count; i++)
                {
                    var found = FindActiveByName(roots[i], name);
                    if (found is not null) return found;
                }
            }
            return null;
        }

        bool anchored = name[0] == '/';
        var segments = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        foreach (var scene in SceneManager.SearchOrder())
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindActiveByPath(roots[i], segments, anchored);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchyFlag) return null;
        if (string.Equals(obj.Name, name, StringComparison.Ordinal)) return obj;
        var children = obj.Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActiveByName(children[i].SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    // Depth-first over the active subtree; an object matches when its name is the last segment and its
    // ancestors, nearest first, carry the earlier segments (the outermost one at a root when anchored).
    private static SceneObject? FindActiveByPath(SceneObject obj, string[] segments, bool anchored)
    {
        if (!obj.ActiveInHierarchyFlag) return null;
        if (EndsPath(obj.Node, segments, anchored)) return obj;
        var children = obj.Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActiveByPath(children[i].SceneObject, segments, anchored);
            if (found is not null) return found;
        }
        return null;
    }

    private static bool EndsPath(Node node, string[] segments, bool anchored)
    {
        Node? current = node;
        for (int s = segments.Length - 1; s >= 0; s--)
        {
            if (current is null || !string.Equals(current.Name, segments[s], StringComparison.Ordinal)) return false;
            current = current.Parent;
        }
        return !anchored || current is null;
    }

    /// <summary>The first active object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        SceneObject? result = null;
        Walk(false, obj =>
        {
            if (!obj.CompareTag(tag)) return true;
            result = obj;
            return false;
        });
        return result;
    }

    /// <summary>Every active object with this tag.</summary>
    public static SceneObject[] FindObjectsWithTag(string tag)
    {
        var results = new List<SceneObject>();
        Walk(false, obj =>
        {
            if (obj.CompareTag(tag)) results.Add(obj);
            return true;
        });
        return results.ToArray();
    }

    /// <summary>The first component of the type on an active object of the loaded scenes
    /// (inactive ones too with <paramref name="includeInactive"/>).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        Walk(includeInactive, obj =>
        {
            result = obj.GetComponent<T>();
            return result is null;
        });
        return result;
    }

    /// <summary>Every component of the type on the active objects of the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        Walk(includeInactive, obj =>
        {
            obj.GetComponents(results);
            return true;
        });
        return results.ToArray();
    }

    public static Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        Component? result = null;
        Walk(includeInactive, obj =>
        {
            result = obj.GetComponent(type);
            return result is null;
        });
        return result;
    }

    public static Component[] FindObjectsOfType(Type type, bool includeInactive = false)
    {
        var results = new List<Component>();
        Walk(includeInactive, obj =>
        {
            var list = obj.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (type.IsInstanceOfType(list[i])) results.Add(list[i]);
            return true;
        });
        return results.ToArray();
    }

    /// <summary>Visits the objects of the loaded scenes depth-first until <paramref name="visit"/> returns false.</summary>
    internal static void Walk(bool includeInactive, Func<SceneObject, bool> visit)
    {
        foreach (var scene in SceneManager.SearchOrder())
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (!WalkFrom(roots[i], includeInactive, visit)) return;
        }
    }

    private static bool WalkFrom(SceneObject obj, bool includeInactive, Func<SceneObject, bool> visit)
    {
        if (!includeInactive && !obj.ActiveInHierarchyFlag) return true;
        if (!obj.IsAlive) return true;
        if (!visit(obj)) return false;
        var children = obj.Node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!WalkFrom(children[i].SceneObject, includeInactive, visit)) return false;
        return true;
    }
}
