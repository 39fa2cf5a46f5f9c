// Base of the host's component singletons, which live on or under the manager root.
using Engine;

/// <summary>
/// One live component of <typeparamref name="T"/>: found in the loaded scenes or added to the manager root's
/// object on first use. Once its scene object is destroyed the next <see cref="GetInstance"/> makes a fresh one.
/// Main thread only. Overrides of <see cref="Awake"/> and <see cref="OnDestroy"/> call the base.
/// </summary>
public abstract class SingletonManagerBase<T> : Behaviour where T : SingletonManagerBase<T>
{
    protected static T? instance;

    public static T GetInstance()
    {
        if (Alive(instance)) return instance;
        var found = SceneObject.FindObjectOfType<T>();
        if (found is not null)
        {
            instance = found;
            return found;
        }
        // The creation hook stores the new component in 'instance' during the add.
        var added = StaticManagerRoot.Instance.SceneObject.AddComponent<T>();
        instance = added;
        return added;
    }

    protected override void Awake()
    {
        instance = (T)this;
        StaticManagerRoot.Instance.AddChild(Node);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
