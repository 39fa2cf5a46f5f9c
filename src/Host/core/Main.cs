// The persistent main component: wakes the host below "DontDestroyRoot", forwards the engine's frame and
// application events to the client, and hosts the routines that must outlive the objects that start them.
using System.Globalization;
using Engine;

// First in the frame, so the client pump (and with it Lua's "update") runs before the other components.
[ExecutionOrder(-10000)]
public class Main : Behaviour
{
    private static Main? mInstance;

    private AutoCheckUIAdaptor? mAutoCheckUIAdaptor;

    /// <summary>The live main component, or none before one was created and after <see cref="Dispose"/>.</summary>
    public static Main? Instance
    {
        get => Alive(mInstance) ? mInstance : null;
        set => mInstance = value;
    }

    /// <summary>The screen-aspect adaptor on the manager root; <see cref="Init"/> sets it.</summary>
    public AutoCheckUIAdaptor? UIAdaptor
    {
        get => mAutoCheckUIAdaptor;
        // For the host's tests, which give a main component an adaptor without waking the whole client.
        internal set => mAutoCheckUIAdaptor = value;
    }

    protected override void Awake()
    {
        mInstance = this;
    }

    /// <summary>Wakes the host: the tool component and the UI adaptor on the manager root, bundle mode, the client.</summary>
    public void Init()
    {
        Logger.AndroidLogError("main begin awake 1");
        var managerRoot = StaticManagerRoot.Instance.SceneObject;
        MyMonoTools.GetOrAddComponent<MyMonoTools>(managerRoot);
        Logger.AndroidLogError("main begin awake 2");
        mAutoCheckUIAdaptor = MyMonoTools.GetOrAddComponent<AutoCheckUIAdaptor>(managerRoot);
        Logger.AndroidLogError("main begin awake 3");
        GameSetting.IS_ABMode = true;
        Logger.AndroidLogError("main begin awake 4");
        Logger.AndroidLogError("client begin awake");
        Game.Client.Instance.Awake();
    }

    protected override void Start() => Game.Client.Instance.Start();

    protected override void Update() => Game.Client.Instance.Update();

    protected override void OnApplicationQuit() => Game.Client.Instance.OnApplicationQuit();

    protected override void OnApplicationPause(bool paused) => Game.Client.Instance.OnApplicationPause(paused);

    protected override void OnApplicationFocus(bool focused) => Game.Client.Instance.OnApplicationFocus(focused);

    protected override void OnLevelWasLoaded(int level) => Game.Client.Instance.OnLevelWasLoaded(level);

    protected override void OnDestroy()
    {
        Game.Client.Instance.OnDestroy();
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }

    /// <summary>A log handler for exception messages; the host does not install it.</summary>
    public void ProcessExceptionReport(string condition, string stackTrace, LogKind type)
    {
        if (type != LogKind.Exception) return;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "ProcessExceptionReport: {0} {1}", condition, stackTrace));
    }

    /// <summary>Destroys the main object and clears <see cref="Instance"/>.</summary>
    public void Dispose()
    {
        Destroy(SceneObject);
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }
}
