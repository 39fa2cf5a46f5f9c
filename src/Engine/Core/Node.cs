// A scene object's transform: parent, ordered children, path lookup, local and world pose.
namespace Engine;

/// <summary>
/// The transform of a scene object: its place in the hierarchy and its pose. Every scene object has exactly one,
/// as its first component. Conventions: y up, +z forward, left-handed; Euler angles in degrees, applied z, x, then y.
/// </summary>
public class Node : Component
{
    internal readonly List<Node> ChildList = new();
    private Node? _parent;

    private Vector3 _localPosition = Vector3.Zero;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose, computed on demand. Invariant: a dirty node has only dirty descendants.
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;
    private Matrix4x4 _localToWorld;

    protected Node()
    {
    }

    // ---- hierarchy ----

    /// <summary>The parent node, or null at a scene root. Setting it keeps the world pose.</summary>
    public Node? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => ChildList.Count;

    public Node GetChild(int index)
    {
        if ((uint)index >= (uint)ChildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"\"{Name}\" has {ChildList.Count} children");
        return ChildList[index];
    }

    /// <summary>The topmost node above this one (itself at a root).</summary>
    public Node Root
    {
        get
        {
            var node = this;
            while (node._parent is not null) node = node._parent;
            return node;
        }
    }

    /// <summary>True when this node is <paramref name="parent"/> or lies below it.</summary>
    public bool IsChildOf(Node? parent)
    {
        if (parent is null) return false;
        for (var node = this; node is not null; node = node._parent)
            if (ReferenceEquals(node, parent)) return true;
        return false;
    }

    /// <summary>
    /// Puts this node under <paramref name="parent"/> (null: the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose. Setting a node's
    /// parent to itself, or to its current parent, does nothing; a parent below this node is refused.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (!IsAlive || ReferenceEquals(parent, this) || ReferenceEquals(parent, _parent)) return;
        if (parent is not null && (!parent.IsAlive || parent.IsChildOf(this)))
        {
            EngineLog.Error($"SetParent: \"{parent.Name}\" cannot be the parent of \"{Name}\"");
            return;
        }
        var owner = SceneObject;
        Vector3 position = default, lossy = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            lossy = LossyScale;
        }

        Detach();
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            _parent = parent;
            var scene = parent.SceneObject.SceneData;
            if (!ReferenceEquals(scene, owner.SceneData)) Lifecycle.SetSceneOfTree(owner, scene);
        }
        else
        {
            owner.SceneData?.AddRoot(owner);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
            _localScale = parent is null ? lossy : DivideScale(lossy, parent.LossyScale, _localScale);
        }
        MarkWorldDirty();
        NotifyParentChanged(worldPositionStays);
        Lifecycle.UpdateActivation(owner);
    }

    /// <summary>Links a child during construction (no pose change, no lifecycle calls).</summary>
    internal void AttachChildRaw(Node child)
    {
        child._parent = this;
        ChildList.Add(child);
        child.MarkWorldDirty();
    }

    /// <summary>Removes this node from its parent or from its scene's roots.</summary>
    internal void Detach()
    {
        if (_parent is not null)
        {
            var old = _parent;
            old.ChildList.Remove(this);
            _parent = null;
            old.NotifyChildrenChanged();
        }
        else
        {
            SceneObject.SceneData?.RemoveRoot(SceneObject);
        }
    }

    /// <summary>Puts every child at the root of its scene, keeping world poses.</summary>
    public void DetachChildren()
    {
        while (ChildList.Count > 0) ChildList[^1].SetParent(null, true);
    }

    /// <summary>
    /// The node at a "/"-separated path of child names below this one ("a/b/c"); inactive children are found too.
    /// Empty segments are skipped, so "" gives this node. Null when a segment matches no child.
    /// </summary>
    public Node? Find(string? path)
    {
        if (path is null) return null;
        var node = this;
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            if (end > start)
            {
                var segment = path.AsSpan(start, end - start);
                Node? next = null;
                var children = node.ChildList;
                for (int i = 0; i < children.Count; i++)
                {
                    if (segment.SequenceEqual(children[i].Name.AsSpan())) { next = children[i]; break; }
                }
                if (next is null) return null;
                node = next;
            }
            start = end + 1;
        }
        return node;
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent.ChildList.IndexOf(this);
            return SceneObject.SceneData?.Roots.IndexOf(SceneObject) ?? 0;
        }
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (!IsAlive) return;
        if (_parent is not null)
        {
            var list = _parent.ChildList;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.NotifyChildrenChanged();
        }
        else if (SceneObject.SceneData is { } scene)
        {
            var roots = scene.Roots;
            roots.Remove(SceneObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), SceneObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after this node got a new parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>
    /// Runs after this node was put under a new parent or at a root (re-parenting, a clone placed, a node type
    /// replaced), with whether its world pose was kept; rect nodes place their rectangle in the new parent's.
    /// </summary>
    internal virtual void Reparented(bool worldPoseKept) => OnParentChanged();

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    internal void NotifyParentChanged(bool worldPoseKept)
    {
        try { Reparented(worldPoseKept); }
        catch (Exception ex) { EngineLog.Exception(ex); }
        _parent?.NotifyChildrenChanged();
    }

    private void NotifyChildrenChanged()
    {
        try { OnChildrenChanged(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    /// <summary>Takes the place of <paramref name="old"/> (a node replaced by one of another type).</summary>
    internal void TakeOver(Node old)
    {
        _parent = old._parent;
        if (_parent is not null) _parent.ChildList[_parent.ChildList.IndexOf(old)] = this;
        foreach (var child in old.ChildList)
        {
            child._parent = this;
            ChildList.Add(child);
        }
        old.ChildList.Clear();
        old._parent = null;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        MarkWorldDirty();
        NotifyParentChanged(worldPoseKept: true);
    }

    /// <summary>Copies the local pose of another node (instantiation).</summary>
    internal void CopyLocalPose(Node from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkWorldDirty();
    }

    // ---- pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value.Normalized; MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _position; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkWorldDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _rotation; }
        set
        {
            var q = value.Normalized;
            _localRotation = _parent is null ? q : (Quaternion.Inverse(_parent.Rotation) * q).Normalized;
            MarkWorldDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale: the product of the local scales up the hierarchy (read only).</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the node so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Node target) => LookAt(target.Position, Vector3.Up);

    public void LookAt(Node target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    /// <summary>Turns the node so its forward axis points at a world position; nothing happens when the
    /// position is the node's own.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.SqrMagnitude < 1e-12f) return;
        Rotation = Quaternion.LookRotation(direction, worldUp);
    }

    /// <summary>Rotates by Euler angles in degrees, about the node's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about an axis given in the node's own axes or the world's.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var worldAxis = relativeTo == Space.Self ? TransformDirection(axis) : axis;
        Rotation = Quaternion.AngleAxis(angle, worldAxis) * Rotation;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position = relativeTo == Space.Self ? Position + TransformDirection(translation) : Position + translation;
    }

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);

    /// <summary>A world point in this node's local space (the exact inverse of <see cref="TransformPoint"/>).</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = _parent is null ? point : _parent.InverseTransformPoint(point);
        p = Quaternion.Inverse(_localRotation) * (p - _localPosition);
        return new Vector3(SafeDivide(p.x, _localScale.x), SafeDivide(p.y, _localScale.y), SafeDivide(p.z, _localScale.z));
    }

    /// <summary>A local direction in world space (rotation only; scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>A local vector in world space, scale included.</summary>
    public Vector3 TransformVector(Vector3 vector) => LocalToWorldMatrix.MultiplyVector(vector);

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
            _localToWorld = local;
        }
        else
        {
            _parent.EnsureWorld();
            _localToWorld = _parent._localToWorld * local;
            _position = _parent._localToWorld.MultiplyPoint3x4(_localPosition);
            _rotation = _parent._rotation * _localRotation;
            _lossyScale = Vector3.Scale(_parent._lossyScale, _localScale);
        }
        _worldDirty = false;
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    private static Vector3 DivideScale(Vector3 lossy, Vector3 parentLossy, Vector3 fallback) => new(
        parentLossy.x == 0f ? fallback.x : lossy.x / parentLossy.x,
        parentLossy.y == 0f ? fallback.y : lossy.y / parentLossy.y,
        parentLossy.z == 0f ? fallback.z : lossy.z / parentLossy.z);
}
