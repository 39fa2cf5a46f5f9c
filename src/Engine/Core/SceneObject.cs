// A scene object: name, active flags, layer, tag, its node and its components.
namespace Engine;

/// <summary>
/// An object of a scene. It always has a <see cref="Node"/> (its transform, the first component) and any number of
/// other components, several of one type allowed. A new object is active and sits at the root of the active scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string DefaultName = "New Object";
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new(4);
    private Node _node;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>The scene this object belongs to (the scene of its root); null while under construction.</summary>
    internal SceneData? SceneData;
    internal bool ActiveInHierarchyFlag;
    internal bool Destroying;

    /// <summary>Enabled behaviours here with a before-render hook, so the render pipeline asks only these objects.</summary>
    internal int WillRenderHooks;

    /// <summary>Makes an active object at the root of the active scene.</summary>
    public SceneObject(string? name = null) : this(name, SceneManager.CreationScene)
    {
    }

    /// <summary>Makes an active object at the root of the active scene and adds the given components.</summary>
    public SceneObject(string? name, params Type[] components) : this(name, SceneManager.CreationScene)
    {
        foreach (var type in components) AddComponent(type);
    }

    /// <summary>Makes an object in <paramref name="scene"/>, or a detached one (inactive in the hierarchy) when null.</summary>
    internal SceneObject(string? name, SceneData? scene)
    {
        Name = name ?? DefaultName;
        _node = (Node)Component.Construct(this, typeof(Node));
        _node.CreationSequence = Lifecycle.NextSequence();
        ComponentList.Add(_node);
        if (scene is not null)
        {
            scene.AddRoot(this);
            ActiveInHierarchyFlag = true;
        }
    }

    /// <summary>
    /// Makes an object outside every scene, as object templates are: never active in the hierarchy, so it gets no
    /// lifecycle calls and no lookup finds it. Children are put under it with <see cref="Node.SetParent"/>;
    /// <see cref="EngineObject.Instantiate(EngineObject)"/> makes live copies.
    /// </summary>
    public static SceneObject CreateTemplate(string? name) => new(name, scene: null);

    /// <summary>True for an object outside every scene (a template, or a part of one).</summary>
    public bool IsTemplate => SceneData is null;

    /// <summary>The object's transform: parent, children and pose.</summary>
    public Node Node => _node;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents (and part of a scene and not destroyed).</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    /// <summary>Sets the own active flag; enable and disable calls run only where the in-hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (!IsAlive || _activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.UpdateActivation(this);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count)
            {
                EngineLog.Error($"A scene object can only be in one layer, 0 to 31; {value} was given for \"{Name}\"");
                return;
            }
            _layer = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string? tag) => string.Equals(_tag, string.IsNullOrEmpty(tag) ? Untagged : tag, StringComparison.Ordinal);

    /// <summary>The scene the object belongs to; invalid while detached or once destroyed.</summary>
    public Scene Scene => IsAlive ? new Scene(SceneData) : default;

    /// <summary>Replaces the node by one of another node type (a rect node), keeping parent, children and pose.</summary>
    internal Node ReplaceNode(Type type)
    {
        if (type.IsInstanceOfType(_node)) return _node;
        var fresh = (Node)Component.Construct(this, type);
        fresh.CreationSequence = Lifecycle.NextSequence();
        fresh.TakeOver(_node);
        var old = _node;
        _node = fresh;
        ComponentList[0] = fresh;
        old.MarkDestroyed();
        return fresh;
    }

    internal override void DestroyNow() => Lifecycle.DestroyObjectNow(this);

    /// <summary>Scene objects are cloned through <see cref="Instantiation"/>, never as assets.</summary>
    protected internal override EngineObject CloneAsset() =>
        throw new InvalidOperationException("scene objects are cloned with Instantiate");

    /// <summary>Sends a message to every component of this object that has a method of that name
    /// (no argument, or one that accepts <paramref name="value"/>). A missing receiver is reported only
    /// when <paramref name="requireReceiver"/> is set.</summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) =>
        Messages.Send(this, methodName, value, requireReceiver);
}
