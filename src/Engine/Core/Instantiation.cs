// Cloning: a scene object's whole tree with its components and stored fields, or an asset.
namespace Engine;

/// <summary>
/// Clones for <see cref="EngineObject.Instantiate(EngineObject)"/>. A tree is copied object by object with its
/// node pose, flags and components; stored fields are then copied with references into the tree remapped to the
/// copies. The clone's root is named with a "(Clone)" suffix and keeps the template's own active flag, and only
/// once it is placed do its creation and enable calls run (for the objects active in the hierarchy).
/// </summary>
internal static class Instantiation
{
    public const string CloneSuffix = "(Clone)";

    public static EngineObject Clone(EngineObject original, Node? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException($"cannot instantiate \"{original.Name}\": it has been destroyed", nameof(original));
        if (parent is not null && !parent.IsAlive)
        {
            EngineLog.Error($"Instantiate \"{original.Name}\": the parent has been destroyed; the clone goes to the scene root");
            parent = null;
        }
        switch (original)
        {
            case SceneObject obj:
                return CloneTree(obj, parent, worldPositionStays, pose, out _);
            case Component component:
                CloneTree(component.SceneObject, parent, worldPositionStays, pose, out var map);
                return map[component];
            default:
                var copy = original.CloneAsset();
                copy.Name = original.Name + CloneSuffix;
                return copy;
        }
    }

    private static SceneObject CloneTree(SceneObject template, Node? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(object From, object To)>();
        var clone = CloneObject(template, null, map, pairs);
        clone.Name = template.Name + CloneSuffix;
        StoredFieldCopier.CopyAll(pairs, map);

        var node = clone.Node;
        SceneData? scene;
        if (parent is not null)
        {
            parent.AttachChildRaw(node);
            scene = parent.SceneObject.SceneData;
        }
        else
        {
            scene = SceneManager.CreationScene;
            scene.AddRoot(clone);
        }
        Lifecycle.SetSceneOfTree(clone, scene);

        // The local pose was copied with the tree; a given pose, or the template's world pose kept under the new
        // parent, replaces it at the root only. Then the root learns where it went (a rect node places itself).
        bool worldPoseKept = pose is not null || (parent is not null && worldPositionStays);
        if (pose is { } p)
        {
            node.Position = p.Position;
            node.Rotation = p.Rotation;
        }
        else if (parent is not null && worldPositionStays)
        {
            node.Position = template.Node.Position;
            node.Rotation = template.Node.Rotation;
            var parentScale = parent.LossyScale;
            var lossy = template.Node.LossyScale;
            node.LocalScale = new Vector3(
                parentScale.x == 0f ? lossy.x : lossy.x / parentScale.x,
                parentScale.y == 0f ? lossy.y : lossy.y / parentScale.y,
                parentScale.z == 0f ? lossy.z : lossy.z / parentScale.z);
        }
        node.NotifyParentChanged(worldPoseKept);
        Lifecycle.UpdateActivation(clone);
        return clone;
    }

    private static SceneObject CloneObject(SceneObject source, SceneObject? parentClone,
        Dictionary<EngineObject, EngineObject> map, List<(object From, object To)> pairs)
    {
        var copy = new SceneObject(source.Name, scene: null);
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.HideFlags = source.HideFlags;
        map[source] = copy;

        var sourceNode = source.Node;
        var node = sourceNode.GetType() == typeof(Node) ? copy.Node : copy.ReplaceNode(sourceNode.GetType());
        node.CopyLocalPose(sourceNode);
        node.HideFlags = sourceNode.HideFlags;
        map[sourceNode] = node;
        if (StoredFields.Of(sourceNode.GetType()).Count > 0) pairs.Add((sourceNode, node));
        parentClone?.Node.AttachChildRaw(node);

        var components = source.ComponentList;
        for (int i = 1; i < components.Count; i++)
        {
            var original = components[i];
            Component c;
            try
            {
                c = Component.Construct(copy, original.GetType());
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex.InnerException ?? ex);
                continue;
            }
            c.CreationSequence = Lifecycle.NextSequence();
            c.HideFlags = original.HideFlags;
            if (c is Behaviour b && original is Behaviour ob) b.EnabledFlag = ob.EnabledFlag;
            copy.ComponentList.Add(c);
            map[original] = c;
            pairs.Add((original, c));
        }

        var children = sourceNode.ChildList;
        for (int i = 0; i < children.Count; i++) CloneObject(children[i].SceneObject, copy, map, pairs);
        return copy;
    }
}
