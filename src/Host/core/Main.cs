// The persistent main component: the host of routines that must outlive the objects that start them.
using Engine;

/// <summary>
/// The live main component. It stores itself as <see cref="Instance"/> when it is created; other parts of the host
/// run their long routines on it (the scene change, texture requests).
/// </summary>
public class Main : Behaviour
{
    private static Main? mInstance;

    /// <summary>The live main component, or none before one was created and after <see cref="Dispose"/>.</summary>
    public static Main? Instance
    {
        get => Alive(mInstance) ? mInstance : null;
        set => mInstance = value;
    }

    protected override void Awake()
    {
        mInstance = this;
    }

    /// <summary>Destroys the main scene object and forgets the instance.</summary>
    public void Dispose()
    {
        Destroy(SceneObject);
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }
}
