// The built demo game in a real, visible window under the test display, as a player starts it: the whole boot
// from the first scene, then the main module's screen. Each frame is 1/60 s of game time however long it takes to
// draw, so a frame shows the same moment on a loaded machine. Tests step its frames, wait on what the game logs or on
// its state (never on the wall clock, which only caps a hang), drive it with real X input and read the composed frame.
using Engine;
using Engine.WindowTests;
using Host.Platform;
using Host.Tests.Support;

namespace Game.Tests.Support;

public sealed class DemoWindow : IDisposable
{
    /// <summary>The frames a wait may take before it counts as a hang (at 60 fps, about two minutes).</summary>
    public const int MaxFrames = 7200;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "qx-demo-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogKind Kind, string Message)> _log = new();
    private WindowPlayer? _player;

    /// <param name="publicityShown">Starts as an installation that has seen the publicity video (a shorter boot).</param>
    /// <param name="contentFolder">Built content to run in place of the demo's (a variant made by a test).</param>
    public DemoWindow(bool publicityShown = true, string? contentFolder = null)
    {
        Directory.CreateDirectory(_data);
        // An earlier start in this test process left its managers behind; a player's start finds none.
        HostProcessState.Reset();
        Settings.Reset();
        Settings.Initialize([], new Dictionary<string, string>
        {
            ["QX_" + Application.ContentPathKey] = contentFolder ?? DemoContent.Folder,
            ["QX_" + Application.DataPathKey] = _data,
            ["QX_" + PCDBManager.StorePasswordSetting] = DemoContent.Keys.StorePassword,
        });
        Prefs.Reload();
        if (publicityShown) Prefs.SetString(UIStartSplash.PublicityShownKey, "1");
        NativeScriptingLibrary.Current = new ManagedScriptingLibrary();
        EngineLog.MessageReceived += Record;
    }

    /// <summary>The writable data folder of this run (fresh, removed on dispose).</summary>
    public string DataPath => _data;

    public WindowPlayer Player => _player ?? throw new InvalidOperationException("the game is not started");

    public XInput Input { get; private set; } = null!;

    /// <summary>Opens the window and runs the boot until the main module has shown its screen.</summary>
    public DemoWindow StartToMainScreen()
    {
        Start();
        UntilLogged("main: started");
        Frames(2);
        return this;
    }

    /// <summary>Opens the window and loads the first scene; the boot runs as frames are stepped.</summary>
    public DemoWindow Start()
    {
        _player = new WindowPlayer(new WindowOptions { TargetFps = 60, VSync = false, Title = "QX", FrameTime = 1f / 60f });
        Input = new XInput(_player);
        Assert.True(BuiltinResources.Install(Application.StreamingAssetsPath), "the built-in resources did not install");
        GameEntranceScene.Load();
        return this;
    }

    /// <summary>A real key press held for a few frames, as a person's is (a tap within one frame would be lost).</summary>
    public void PressKey(string key)
    {
        Input.KeyDown(key);
        Frames(3);
        Input.KeyUp(key);
        Frames(2);
    }

    /// <summary>A real click with the mouse: moved there, pressed for a few frames, released (a press and release
    /// within one frame would be lost to the engine's once-a-frame sampling). Frame pixels from the top left.</summary>
    public void ClickAt(float frameX, float frameY)
    {
        Input.MoveTo(frameX, frameY);
        Frames(2);
        Input.Down();
        Frames(3);
        Input.Up();
        Frames(3);
    }

    private void Record(string message, string stack, LogKind kind)
    {
        lock (_log) _log.Add((kind, message));
    }

    public List<(LogKind Kind, string Message)> Log()
    {
        lock (_log) return _log.ToList();
    }

    public bool Logged(string message) => Log().Any(e => e.Message == message);

    /// <summary>Runs frames until the game logs this line; fails the test when it does not come.</summary>
    public void UntilLogged(string message, int maxFrames = MaxFrames) =>
        Until(() => Logged(message), maxFrames, $"\"{message}\" was not logged");

    /// <summary>Runs frames until the condition holds; fails the test when it does not within the frames given.</summary>
    public void Until(Func<bool> condition, int maxFrames = MaxFrames, string? because = null)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames || !Player.Step())
            {
                Assert.True(condition(), (because ?? "the condition did not come true") + LastErrors());
                return;
            }
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Player.Step();
    }

    /// <summary>A tap at a point of the frame (from the top left) with the real pointer: move, press, release.</summary>
    public void Tap(int x, int y)
    {
        Input.MoveTo(x, y);
        Frames(2);
        Input.Down();
        Frames(3);
        Input.Up();
    }

    /// <summary>Keeps the frame as a PNG in the folder QX_TEST_SHOTS names, when it names one.</summary>
    public static void Save(CapturedFrame frame, string name)
    {
        if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) frame.SavePng(Path.Combine(dir, name + ".png"));
    }

    /// <summary>Where a world point lies in the frame through the main camera, from the top left.</summary>
    public static (int X, int Y) Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return ((int)p.x, (int)(640 - p.y));
    }

    /// <summary>The composed frame of the last step.</summary>
    public CapturedFrame Capture() => CapturedFrame.Capture(Player);

    private string LastErrors()
    {
        var errors = Log().Where(e => e.Kind is LogKind.Error or LogKind.Exception).TakeLast(5).Select(e => e.Message).ToList();
        return errors.Count == 0 ? "" : "; last errors: " + string.Join(" | ", errors);
    }

    public void Dispose()
    {
        _player?.Dispose();
        EngineLog.MessageReceived -= Record;
        BuiltinResources.Uninstall();
        Bundle.UnloadAllBundles(true);
        Settings.Reset();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
