// The tool component on the manager root: get-or-add of components and the stop of its own routines.
using Engine;

[Lua.HotPatchable]
public partial class MyMonoTools : Behaviour
{
    /// <summary>The component; set when it is created, replacing any earlier one.</summary>
    public static MyMonoTools? Instance;

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The <typeparamref name="T"/> component of <paramref name="target"/>, added when it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject target) where T : Component =>
        target.GetComponent<T>() ?? target.AddComponent<T>();

    /// <summary>Stops every routine running on this component, without calling their callbacks.</summary>
    public void Reset() => StopAllRoutines();
}
