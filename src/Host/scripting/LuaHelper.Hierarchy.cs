// Host API for Lua: finding, listing and removing objects of the scene hierarchy.
using Engine;

public static partial class LuaHelper
{
    private const string ChildNotFound = "cann't find child by name ";

    /// <summary>The active object of that name in the loaded scenes; a name with "/" is a path.</summary>
    public static SceneObject? FindGameObject(string name) => SceneObject.Find(name);

    /// <summary>The direct children in sibling order.</summary>
    public static Node[] GetAllChild(SceneObject obj)
    {
        var node = obj.Node;
        var children = new Node[node.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = node.GetChild(i);
        return children;
    }

    /// <summary>The direct child, or the object at a "/" path below <paramref name="obj"/>; logs an error when missing.</summary>
    public static SceneObject? GetChild(SceneObject obj, string childName)
    {
        var child = obj.Node.Find(childName);
        if (child is null)
        {
            EngineLog.Error(ChildNotFound + childName);
            return null;
        }
        return child.SceneObject;
    }

    /// <summary><see cref="GetChild"/>, then the component named <paramref name="className"/> on that child.</summary>
    public static Component? GetChildAndComponent(SceneObject obj, string childName, string className)
    {
        var child = GetChild(obj, childName);
        return child is null ? null : GetComponent(child, className);
    }

    /// <summary>Destroys the child (direct child or path) at the end of the frame, when both exist.</summary>
    public static void RemoveChildByName(SceneObject? obj, string childName)
    {
        if (!EngineObject.Alive(obj)) return;
        var child = obj.Node.Find(childName);
        // An empty path names the object itself, which is no child of its own.
        if (child is null || ReferenceEquals(child, obj.Node)) return;
        EngineObject.Destroy(child.SceneObject);
    }

    /// <summary>
    /// The node named <paramref name="childName"/> (or at that path) below <paramref name="parent"/>. At each node
    /// its direct children are looked at before anything deeper; branches are searched in sibling order.
    /// </summary>
    public static Node? FindDeepChild(Node parent, string childName)
    {
        var found = parent.Find(childName);
        if (found is not null) return found;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            found = FindDeepChild(parent.GetChild(i), childName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary><see cref="FindDeepChild(Node, string)"/>, then the component named <paramref name="componentName"/> on it.</summary>
    public static Component? FindDeepChild(Node parent, string childName, string componentName) =>
        FindDeepChild(parent, childName)?.GetComponent(componentName);

    /// <summary>
    /// The first object below <paramref name="obj"/> named exactly <paramref name="boneName"/>, depth-first in sibling
    /// order; the branch of a child named <paramref name="excludeBoneName"/> is not searched.
    /// </summary>
    public static SceneObject? FindBone(SceneObject? obj, string? boneName, string? excludeBoneName)
    {
        if (!EngineObject.Alive(obj) || boneName is null) return null;
        return FindBoneBelow(obj.Node, boneName, excludeBoneName)?.SceneObject;
    }

    private static Node? FindBoneBelow(Node node, string boneName, string? excludeBoneName)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            string name = child.SceneObject.Name;
            if (string.Equals(name, boneName, StringComparison.Ordinal)) return child;
            if (string.Equals(name, excludeBoneName, StringComparison.Ordinal)) continue;
            var found = FindBoneBelow(child, boneName, excludeBoneName);
            if (found is not null) return found;
        }
        return null;
    }
}
