// The base of everything the engine owns and can destroy (scene objects, components, assets),
// with identity, liveness, destruction, cloning and the keep-across-scene-loads mark.
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// A reference held after destruction stays valid as a C# reference but reports <see cref="IsAlive"/> false;
/// every engine lookup and the Lua binding treat such an object as missing.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    private int _instanceId;
    private string _name = string.Empty;

    protected EngineObject()
    {
        _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Unique for the process; never reused.</summary>
    public int InstanceId => _instanceId;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Editor-era flags (hidden, not saved, ...). Stored only; the engine gives them no effect.</summary>
    public virtual HideFlags HideFlags { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Marks the object destroyed. Called by the engine's destruction paths only.</summary>
    protected internal void MarkDestroyed() => IsAlive = false;

    /// <summary>
    /// Destroys the object at the end of the current frame (or once <paramref name="delay"/> seconds of scaled
    /// time have passed). Until then it stays alive and every lookup still finds it. Destroying a scene object
    /// destroys its children and components; destroying a component removes it from its object.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        DestroyQueue.Enqueue(obj, delay);
    }

    /// <summary>Destroys the object now: disable and destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a root scene object (and everything under it) alive across replacing scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        switch (obj)
        {
            case SceneObject so: SceneManager.MarkPersistent(so); break;
            case Component c when c.IsAlive: SceneManager.MarkPersistent(c.SceneObject); break;
            default: break; // assets are not part of any scene
        }
    }

    /// <summary>Clones an object: a scene object with its whole tree, a component's object tree
    /// (returning the matching component of the clone), or an asset.</summary>
    public static EngineObject Instantiate(EngineObject original) =>
        Instantiation.Clone(original, null, false, null);

    /// <summary>Clones under <paramref name="parent"/>; <paramref name="worldPositionStays"/> keeps the template's
    /// world pose, otherwise its local pose is kept relative to the new parent.</summary>
    public static EngineObject Instantiate(EngineObject original, Node? parent, bool worldPositionStays = false) =>
        Instantiation.Clone(original, parent, worldPositionStays, null);

    /// <summary>Clones and places the clone's root at a world position and rotation, optionally under a parent.</summary>
    public static EngineObject Instantiate(EngineObject original, Vector3 position, Quaternion rotation, Node? parent = null) =>
        Instantiation.Clone(original, parent, false, (position, rotation));

    public static T Instantiate<T>(T original) where T : EngineObject => (T)Instantiate((EngineObject)original);

    public static T Instantiate<T>(T original, Node? parent, bool worldPositionStays = false) where T : EngineObject =>
        (T)Instantiate((EngineObject)original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Node? parent = null) where T : EngineObject =>
        (T)Instantiate((EngineObject)original, position, rotation, parent);

    /// <summary>The engine's destruction path. Assets release what they hold in <see cref="OnDestroyed"/>.</summary>
    internal virtual void DestroyNow()
    {
        if (!IsAlive) return;
        MarkDestroyed();
        try { OnDestroyed(); }
        catch (Exception ex) { EngineLog.Exception(ex); }
    }

    /// <summary>Runs once when an asset is destroyed (textures free their GPU copies here).</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Copies an asset for <see cref="Instantiate(EngineObject)"/>. The default makes a new instance of the same
    /// type (through its parameterless constructor when it has one) and copies the stored fields; references to
    /// other engine objects stay shared, lists and arrays are copied.
    /// </summary>
    protected internal virtual EngineObject CloneAsset()
    {
        var copy = StoredFieldCopier.CreateInstance(GetType()) as EngineObject;
        if (copy is null)
        {
            copy = (EngineObject)MemberwiseClone();
            copy._instanceId = Interlocked.Increment(ref s_nextInstanceId);
            copy.IsAlive = true;
        }
        else
        {
            StoredFieldCopier.CopyFields(this, copy, null);
        }
        copy._name = _name;
        copy.HideFlags = HideFlags;
        return copy;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
