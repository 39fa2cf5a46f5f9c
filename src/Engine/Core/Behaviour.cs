// A component with an enabled flag and the lifecycle calls the engine makes on it.
namespace Engine;

/// <summary>
/// A component with an enabled flag and lifecycle calls. Override the calls you need; only types that override a
/// per-frame call (<see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/>, <see cref="OnGUI"/>)
/// are put in that call's per-frame list.
/// </summary>
/// <remarks>
/// Order: <see cref="Awake"/> inside AddComponent or Instantiate (or at the object's first activation),
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first per-frame call, then per frame
/// <see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>, <see cref="OnGUI"/>;
/// <see cref="OnDisable"/> always before <see cref="OnDestroy"/>. An exception thrown by any of them is logged and
/// ends only that call.
/// </remarks>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal BehaviourTypeInfo TypeInfo { get; }

    // Lifecycle state, driven by Lifecycle only.
    internal bool AwakeCalled;
    internal bool EnableCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    internal bool Destroying;

    // Slots in the per-frame lists (-1: not in the list; -2: waiting to be merged in).
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal int GuiSlot = -1;

    protected Behaviour()
    {
        TypeInfo = BehaviourTypeInfo.Of(GetType());
    }

    /// <summary>Enabled behaviours of active objects get per-frame calls; changing it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) Lifecycle.Refresh(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnableCalled && IsAlive;

    internal bool EnabledFlag { get => _enabled; set => _enabled = value; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnLevelWasLoaded(int level) { }

    /// <summary>
    /// Called for each camera about to draw a renderer of this object that it sees, before it draws anything; it
    /// may render another camera (a reflection into a texture), whose pass nests in this one.
    /// </summary>
    protected virtual void OnWillRenderObject() { }

    /// <summary>
    /// An image effect: called after the camera of this object has drawn, with its image in
    /// <paramref name="source"/>; it must fill <paramref name="destination"/>, which the next effect reads or the
    /// camera's target shows. Effects run in component order.
    /// </summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture destination) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI()
    {
        // Each behaviour's GUI call starts with the GUI's colours and depth at their defaults, and ends its groups.
        Gui.BeginCall(InstanceId);
        try { OnGUI(); }
        finally { Gui.EndCall(); }
    }
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnLevelWasLoaded(int level) => OnLevelWasLoaded(level);
    internal void CallOnWillRenderObject() => OnWillRenderObject();
    internal void CallOnRenderImage(RenderTexture source, RenderTexture destination) => OnRenderImage(source, destination);
}
