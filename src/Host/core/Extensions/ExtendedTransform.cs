// Small operations on nodes: pose resets and single-component writes, parenting with a local pose, walks and
// searches, and the copy of one tree's local poses onto another's.
using System.Globalization;
using Engine;

namespace QX.Extensions;

public static class ExtendedTransform
{
    public static void Reset(this Node trans)
    {
        trans.LocalPosition = Vector3.Zero;
        trans.LocalEulerAngles = Vector3.Zero;
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Copies <paramref name="other"/>'s world position and rotation and its local scale into this node's local pose.</summary>
    public static void SetLocalTransform(this Node trans, Node other)
    {
        trans.LocalPosition = other.Position;
        trans.LocalRotation = other.Rotation;
        trans.LocalScale = other.LocalScale;
    }

    public static void SetPositionX(this Node trans, float value)
    {
        var p = trans.Position;
        trans.Position = new Vector3(value, p.y, p.z);
    }

    public static void SetPositionY(this Node trans, float value)
    {
        var p = trans.Position;
        trans.Position = new Vector3(p.x, value, p.z);
    }

    public static void SetLocalPositionX(this Node trans, float value)
    {
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vector3(value, p.y, p.z);
    }

    public static void SetLocalPositionY(this Node trans, float value)
    {
        var p = trans.LocalPosition;
        trans.LocalPosition = new Vector3(p.x, value, p.z);
    }

    public static void SetLocalScaleX(this Node trans, float value)
    {
        var s = trans.LocalScale;
        trans.LocalScale = new Vector3(value, s.y, s.z);
    }

    public static void SetLocalScaleY(this Node trans, float value)
    {
        var s = trans.LocalScale;
        trans.LocalScale = new Vector3(s.x, value, s.z);
    }

    public static void SetParent(this Node? self, Node? parent, Vector3 localPosition, Vector3 localEulerAngles, Vector3 localScale)
    {
        if (self is null || parent is null) return;
        self.SetParent(parent);
        self.LocalPosition = localPosition;
        self.LocalEulerAngles = localEulerAngles;
        self.LocalScale = localScale;
    }

    /// <summary>The subtree depth first, each node before its children; every walk starts afresh.</summary>
    public static IEnumerable<Node> WalkTree(this Node? root)
    {
        if (root is null) yield break;
        var stack = new Stack<Node>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (int i = node.ChildCount - 1; i >= 0; i--) stack.Push(node.GetChild(i));
        }
    }

    /// <summary>The first node of the walk (the root included) of exactly that name.</summary>
    public static Node? GetChildByName(this Node root, string name)
    {
        foreach (var node in WalkTree(root))
            if (node.Name == name) return node;
        return null;
    }

    public static T? GetChildComponent<T>(this Component com, string name) where T : class =>
        GetChildByName(com.Node, name)?.SceneObject.GetComponent<T>();

    /// <summary>Copies each source node's local pose to the destination node at the same walk position (roots skipped) until either walk ends.</summary>
    public static void SynchronizeShape(this Node? destination, Node? source)
    {
        if (destination is null || source is null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "source={0}, destination={1}", source, destination));
            return;
        }
        using var dst = WalkTree(destination).GetEnumerator();
        using var src = WalkTree(source).GetEnumerator();
        if (!dst.MoveNext() || !src.MoveNext()) return;
        while (dst.MoveNext() && src.MoveNext())
        {
            dst.Current.LocalPosition = src.Current.LocalPosition;
            dst.Current.LocalRotation = src.Current.LocalRotation;
            dst.Current.LocalScale = src.Current.LocalScale;
        }
    }
}
