// A fresh headless world per test, with the engine log captured.
namespace Engine.Tests;

/// <summary>
/// Base of tests that run the engine: each test gets a new <see cref="HeadlessPlayer"/> (a fresh world) and the
/// log messages it raised. The world is process-wide, so these tests share the serial collection.
/// </summary>
[Collection(SerialEngineState.Name)]
public abstract class EngineTestBase : IDisposable
{
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    protected EngineTestBase()
    {
        EngineLog.ResetForTests();
        EngineLog.SetOutput(_out, _err);
        EngineLog.MessageReceived += Record;
        Player = new HeadlessPlayer(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Journal.Clear();
    }

    protected HeadlessPlayer Player { get; }

    /// <summary>Messages logged during the test, in order.</summary>
    protected List<(string Message, string Stack, LogKind Kind)> Logged { get; } = new();

    protected IEnumerable<(string Message, string Stack, LogKind Kind)> LoggedOf(LogKind kind) => Logged.Where(l => l.Kind == kind);

    /// <summary>Steps frames of 0.02 s (one fixed step each at the default fixed time).</summary>
    protected void Frames(int count = 1, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Player.Step(dt);
    }

    private void Record(string message, string stack, LogKind kind) => Logged.Add((message, stack, kind));

    public virtual void Dispose()
    {
        EngineLog.MessageReceived -= Record;
        EngineLog.ResetForTests();
        Journal.Clear();
    }
}

/// <summary>Where probes write what happened to them, as "name.Call" lines.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();

    public static void Write(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    public static string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}

/// <summary>
/// A behaviour that journals every lifecycle call under its label and can run an action in any of them.
/// The label defaults to the object's name.
/// </summary>
public class Probe : Behaviour
{
    public string? Label;
    public Action<Probe>? OnAwakeDo, OnEnableDo, OnStartDo, OnUpdateDo, OnFixedDo, OnLateDo, OnDisableDo, OnDestroyDo, OnGuiDo;

    private string L => Label ?? SceneObject.Name;

    protected override void Awake() { Journal.Write(L + ".Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() { Journal.Write(L + ".OnEnable"); OnEnableDo?.Invoke(this); }
    protected override void Start() { Journal.Write(L + ".Start"); OnStartDo?.Invoke(this); }
    protected override void FixedUpdate() { Journal.Write(L + ".FixedUpdate"); OnFixedDo?.Invoke(this); }
    protected override void Update() { Journal.Write(L + ".Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() { Journal.Write(L + ".LateUpdate"); OnLateDo?.Invoke(this); }
    protected override void OnGUI() { Journal.Write(L + ".OnGUI"); OnGuiDo?.Invoke(this); }
    protected override void OnDisable() { Journal.Write(L + ".OnDisable"); OnDisableDo?.Invoke(this); }
    protected override void OnDestroy() { Journal.Write(L + ".OnDestroy"); OnDestroyDo?.Invoke(this); }
    protected override void OnApplicationQuit() => Journal.Write(L + ".OnApplicationQuit");
    protected override void OnApplicationPause(bool paused) => Journal.Write(L + ".OnApplicationPause(" + paused + ")");
    protected override void OnApplicationFocus(bool focused) => Journal.Write(L + ".OnApplicationFocus(" + focused + ")");
    protected override void OnLevelWasLoaded(int level) => Journal.Write(L + ".OnLevelWasLoaded(" + level + ")");
}

/// <summary>A probe that does not journal per-frame calls (for lifecycle tables that only care about the rest).</summary>
public sealed class QuietProbe : Behaviour
{
    private string L => SceneObject.Name;
    protected override void Awake() => Journal.Write(L + ".Awake");
    protected override void OnEnable() => Journal.Write(L + ".OnEnable");
    protected override void Start() => Journal.Write(L + ".Start");
    protected override void OnDisable() => Journal.Write(L + ".OnDisable");
    protected override void OnDestroy() => Journal.Write(L + ".OnDestroy");
}
