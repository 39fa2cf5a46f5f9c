// The base of everything attached to a scene object, with the get-component helpers forwarding to its object.
namespace Engine;

/// <summary>
/// A part of a scene object. Components are made only by <see cref="SceneObject.AddComponent(Type)"/> and
/// instantiation; their name is their object's name.
/// </summary>
public abstract class Component : EngineObject
{
    // Set by AddComponent around the constructor call, so the object is known from the first line of a subclass
    // constructor on.
    [ThreadStatic] private static SceneObject? t_pendingOwner;

    private readonly SceneObject? _sceneObject;

    protected Component()
    {
        _sceneObject = t_pendingOwner;
        t_pendingOwner = null;
    }

    /// <summary>Creation order, used to break ties between equal execution orders.</summary>
    internal long CreationSequence { get; set; }

    /// <summary>The object this component is part of.</summary>
    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} was created outside AddComponent");

    /// <summary>The node (transform) of this component's object.</summary>
    public Node Node => SceneObject.Node;

    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal static Component Construct(SceneObject owner, Type type)
    {
        t_pendingOwner = owner;
        try { return (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        finally { t_pendingOwner = null; }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public Component? GetComponent(string typeName) => SceneObject.GetComponent(typeName);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);
    public Component[] GetComponents(Type type) => SceneObject.GetComponents(type);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentInChildren(type, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        SceneObject.GetComponentsInChildren(includeInactive, results);
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentsInChildren(type, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);
    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentInParent(type, includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(methodName, value, requireReceiver);

    internal override void DestroyNow() => Lifecycle.DestroyComponentNow(this);

    /// <summary>Components are cloned with their object, never alone.</summary>
    protected internal sealed override EngineObject CloneAsset() =>
        throw new InvalidOperationException("components are cloned with their scene object");
}
