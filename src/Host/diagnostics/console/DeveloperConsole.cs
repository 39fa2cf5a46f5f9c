// The host's developer overlays: the log console records from the first frame and survives scene loads; it opens
// by itself on the error list when start-up fails or an exception or a Lua error reaches the host, and
// F1 opens and closes it at any time. The frame-rate overlay shows when the "ShowFPS" setting asks for it. Other
// keys run functions of the game's Lua modules, named by module and function so no Lua function is held here.
using Engine;
using HotUpdateScript;
using Lua;

public sealed class DeveloperConsole : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F1;

    /// <summary>Setting: show the frame-rate and Lua memory overlay.</summary>
    public const string ShowFpsSetting = "ShowFPS";

    /// <summary>Start-up trace lines are written at error level; they are not failures.</summary>
    private const string TracePrefix = "[resetlog]";

    private const string LuaTraceback = "stack traceback:";

    private static readonly Dictionary<KeyCode, (string Module, string Function)> s_keys = new();

    private LogCallback? _watch;
    private bool _gameStarted;

    /// <summary>Runs <paramref name="function"/> of the Lua module <paramref name="module"/> each time the key goes down.</summary>
    public static void BindKey(KeyCode key, string module, string function)
    {
        if (key == ToggleKey || string.IsNullOrEmpty(module) || string.IsNullOrEmpty(function)) return;
        s_keys[key] = (module, function);
    }

    /// <summary>Shows the frame-rate overlay, or hides it when it shows.</summary>
    public static void ToggleFps()
    {
        var console = LogManager.Instance.SceneObject;
        if (console.GetComponent<ShowFPS>() is { } fps) Destroy(fps);
        else console.AddComponent<ShowFPS>();
    }

    /// <summary>Starts the console once per process (again after its object was destroyed).</summary>
    public static void Install()
    {
        var console = LogManager.Instance;
        if (console.SceneObject.GetComponent<DeveloperConsole>() is not null) return;
        console.Init();
        DontDestroyOnLoad(console.SceneObject);
        console.SceneObject.AddComponent<DeveloperConsole>();
        if (Settings.GetBool(ShowFpsSetting, false)) console.SceneObject.AddComponent<ShowFPS>();
    }

    protected override void OnEnable()
    {
        _watch ??= Watch;
        EngineLog.MessageReceived += _watch;
    }

    protected override void OnDisable()
    {
        if (_watch is not null) EngineLog.MessageReceived -= _watch;
    }

    protected override void Update()
    {
        // Until the main module has started, an error means start-up is failing; after it, errors are the game's own.
        if (!_gameStarted && Game.Client.HasInstance && Game.Client.Instance.luaUpdator is not null) _gameStarted = true;
        if (Input.GetKeyDown(ToggleKey) && GetComponent<LogManager>() is { } console) console.isShowing = !console.isShowing;
        if (s_keys.Count == 0) return;
        foreach (var (key, target) in s_keys)
        {
            if (Input.GetKeyDown(key)) Run(target.Module, target.Function);
        }
    }

    private static void Run(string module, string function)
    {
        if (LuaVM.Instance is not { IsAlive: true } vm || vm.HeldState is not { IsDisposed: false } state) return;
        try
        {
            state.DoString("require(" + LuaChunkText.Quote(module) + ")[" + LuaChunkText.Quote(function) + "]()", "chunk");
        }
        catch (LuaException ex)
        {
            EngineLog.Exception(ex);
        }
    }

    private void Watch(string message, string stackTrace, LogKind kind)
    {
        // A Lua error the host caught and logged carries Lua's traceback.
        bool failure = kind is LogKind.Exception or LogKind.Assert
            || (kind == LogKind.Error && message.Contains(LuaTraceback, StringComparison.Ordinal))
            || (kind == LogKind.Error && !_gameStarted && !message.StartsWith(TracePrefix, StringComparison.Ordinal));
        if (!failure || GetComponent<LogManager>() is not { } console || console.isShowing) return;
        // Opened on the error list, scrolled to its end: the failure is the newest entry.
        console.curSelectedLogType = LogKind.Error;
        console.sc = new Vector2(0, float.MaxValue);
        console.isShowing = true;
    }
}
