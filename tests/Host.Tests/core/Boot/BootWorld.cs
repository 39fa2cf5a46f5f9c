// A headless world that starts the host as the game executable does: the built demo content as the read-only
// folder, a throw-away writable folder, the device stand-ins, the managed scripting library, the built-in
// resources, and videos that cannot be decoded (no ffmpeg), so each counts as ended at once.
using Engine;
using Host.Platform;
using Host.Tests.Platform;
using Host.Tests.Support;

namespace Host.Tests.Core.Boot;

public abstract class BootWorld : PlatformWorld
{
    protected readonly List<string> Steps = new();
    protected readonly Dictionary<string, int> StepFrames = new();

    /// <summary>The player of the current process start.</summary>
    protected HeadlessPlayer Current { get; private set; }

    protected BootWorld(Dictionary<string, string>? settings = null, string? contentFolder = null)
        : base(BootSettings(settings, contentFolder))
    {
        Current = Player;
        NativeScriptingLibrary.Current = new ManagedScriptingLibrary();
        ResetHostStatics();
        BuiltinResources.Uninstall();
        BuiltinResources.Install(Application.StreamingAssetsPath);
        GameManagerCenter.StepObserver = name => { Steps.Add(name); StepFrames[name] = Time.FrameCount; };
    }

    protected static Dictionary<string, string> BootSettings(Dictionary<string, string>? extra, string? contentFolder)
    {
        var settings = new Dictionary<string, string>
        {
            [Application.ContentPathKey] = contentFolder ?? DemoContent.Folder,
            [PCDBManager.StorePasswordSetting] = DemoContent.Keys.StorePassword,
            ["FfmpegPath"] = "/nonexistent/ffmpeg",
        };
        foreach (var (k, v) in extra ?? new Dictionary<string, string>()) settings[k] = v;
        return settings;
    }

    /// <summary>The first scene, as the executable loads it; its entrance starts the boot when the scene starts.</summary>
    protected void LoadFirstScene() => GameEntranceScene.Load();

    /// <summary>Steps frames until the boot routine has ended (or ten seconds have passed).</summary>
    protected bool RunBoot() => RunUntil(() => Steps.Contains("Boot done"));

    /// <summary>
    /// Steps 1/60 s frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of real
    /// time: file reads complete on worker threads, so a frame budget alone would race them.
    /// </summary>
    protected bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            if (PlayerLoop.HasQuit) return condition();
            Current.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Turns the start-up trace on: the debug configuration file of the writable folder asks for it.</summary>
    protected void EnableTrace()
    {
        var folder = Path.Combine(Folders.DataPath, "DebugConfig");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "debugconfig.txt"), "{\"IsEnableLog\": true}");
        Logger.isEnabelDebugConfig = true;
    }

    /// <summary>The start-up trace lines logged so far, in order.</summary>
    protected List<string> TraceLines() =>
        Log.Entries.Where(e => e.Kind == LogKind.Error && e.Message.StartsWith("[resetlog]=", StringComparison.Ordinal))
            .Select(e => e.Message["[resetlog]=".Length..]).ToList();

    /// <summary>How many times the demo's main module has started.</summary>
    protected int MainStarts => Log.Count(LogKind.Log, "main: started");

    /// <summary>Boots from the first scene until the main module has started <paramref name="starts"/> times.</summary>
    protected bool RunUntilMain(int starts = 1) => RunUntil(() => MainStarts >= starts);

    /// <summary>A second process start over the same writable folder.</summary>
    protected HeadlessPlayer NewProcess(Dictionary<string, string>? settings = null, string? contentFolder = null)
    {
        // Bundles are process-wide; a new process starts without any.
        Bundle.UnloadAllBundles(true);
        var player = Restart(BootSettings(settings, contentFolder));
        ResetHostStatics();
        DeviceStandIns.Install(replace: true);
        Steps.Clear();
        StepFrames.Clear();
        Current = player;
        BuiltinResources.Uninstall();
        BuiltinResources.Install(Application.StreamingAssetsPath);
        return player;
    }

    protected static void ResetHostStatics() => HostProcessState.Reset();

    public override void Dispose()
    {
        if (Environment.GetEnvironmentVariable("QX_DUMP_LOG") is { } dump)
            File.AppendAllLines(dump, Log.Entries.Select(e => e.Kind + ": " + e.Message).Prepend("==== " + string.Join(",", Steps)));
        GameManagerCenter.StepObserver = null;
        GameManagerCenter.CopyWrittenObserver = null;
        GameManagerCenter.ResetForTests();
        BuiltinResources.Uninstall();
        Bundle.UnloadAllBundles(true);
        Host.Tests.Scripting.ScriptingFixture.CloseGameState();
        ResetHostStatics();
        NativeScriptingLibrary.Reset();
        base.Dispose();
    }
}
