namespace Engine;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// A reference held after destruction stays valid as a C# reference but reports <see cref="IsAlive"/> false;
/// every engine lookup and the Lua binding treat such an object as missing.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Unique for the process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Null-safe liveness test: false for null and for destroyed objects.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Marks the object destroyed. Called by the engine's destruction paths only.</summary>
    protected internal void MarkDestroyed() => IsAlive = false;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
