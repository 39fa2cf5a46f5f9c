// Scene-building helpers of the common utilities: templates cloned under a parent, colliders, raycasters,
// drop-down options and searches by name.
using Engine;

public static partial class CommonUtils
{
    /// <summary>Appends the texts as options of the drop-down.</summary>
    public static void AddOptions(Dropdown _Dropdown, List<string> options)
    {
        ArgumentNullException.ThrowIfNull(_Dropdown);
        _Dropdown.AddOptions(options);
    }

    /// <summary>
    /// Adds a box collider of size (x, y, z); with <paramref name="isChangeCenter"/> the box stands on the object's
    /// origin (centre (0, y / 2, 0)). Returns the object.
    /// </summary>
    public static SceneObject AddBoxCollider(SceneObject obj, float x, float y, float z, bool isChangeCenter)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(x, y, z);
        if (isChangeCenter) collider.Center = new Vector3(0f, y * 0.5f, 0f);
        return obj;
    }

    /// <summary>Adds a physics raycaster whose event mask is the one layer named <paramref name="eventMask"/>.</summary>
    public static void AddPhysicsRaycaster(SceneObject obj, string eventMask)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.AddComponent<PhysicsRaycaster>().EventMask = Layers.GetMask(eventMask);
    }

    /// <summary>
    /// The first object, in pre-order from <paramref name="parent"/> itself, whose name matches
    /// <paramref name="name"/> ignoring case; null when none does.
    /// </summary>
    public static SceneObject? GetChildGameObject(SceneObject parent, string name)
    {
        if (!EngineObject.Alive(parent) || name is null) return null;
        Node? found = FindByLowerName(parent.Node, name.ToLowerInvariant());
        return found?.SceneObject;
    }

    private static Node? FindByLowerName(Node node, string lowerName)
    {
        if (node.SceneObject.Name.ToLowerInvariant() == lowerName) return node;
        for (int i = 0; i < node.ChildCount; i++)
        {
            Node? found = FindByLowerName(node.GetChild(i), lowerName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Destroys the object of every child (at the end of the frame) and detaches them all, so the grid is empty at
    /// once. Nothing for a missing grid.
    /// </summary>
    public static void CleanGrid(Node grid)
    {
        if (!EngineObject.Alive(grid)) return;
        for (int i = 0; i < grid.ChildCount; i++)
            EngineObject.Destroy(grid.GetChild(i).SceneObject);
        grid.DetachChildren();
    }

    /// <summary>
    /// Clones the template under the parent (named <paramref name="name"/> when one is given) at the parent's origin
    /// with scale one; its rotation stays as it came. Null when either object is missing.
    /// </summary>
    public static SceneObject? BindObjToParent(SceneObject resObject, SceneObject parentObject, string? name)
    {
        if (!EngineObject.Alive(resObject) || !EngineObject.Alive(parentObject)) return null;
        SceneObject clone = EngineObject.Instantiate(resObject);
        if (name is not null) clone.Name = name;
        Node node = clone.Node;
        node.SetParent(parentObject.Node, worldPositionStays: true);
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = Vector3.One;
        return clone;
    }

    /// <summary>The same, giving the clone's <typeparamref name="T"/>.</summary>
    public static T? BindObjToParent<T>(SceneObject resObject, SceneObject parentObject, string? name) where T : Component =>
        BindObjToParent(resObject, parentObject, name)?.GetComponent<T>();

    /// <summary>Puts <paramref name="child"/> under <paramref name="parent"/> at its origin, unrotated, with scale one.</summary>
    public static void AddChild(Node parent, Node child)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(parent, worldPositionStays: true);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
    }
}
