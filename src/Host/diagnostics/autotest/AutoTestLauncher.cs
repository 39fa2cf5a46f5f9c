// Starts an automated test run when the game is launched for one: the setting "AutoTest" names a case file (one
// case's JSON per line; relative to the read-only content), or the last command-line argument carries
// "autoTestParam#<Base64>". The first case becomes the current one and the others queue up; the test scripts run
// them and quit with the run's exit code. Meanwhile the game's logged lines are its events for the test waits, and
// a run that does not end within the time limit (setting "AutoTestTimeLimit", seconds) fails.
using System.Globalization;
using Engine;
using Yrn.AutoTest;

public sealed class AutoTestLauncher : Behaviour
{
    public const string CasesSetting = "AutoTest";
    public const string TimeLimitSetting = "AutoTestTimeLimit";
    public const float DefaultTimeLimit = 300;
    public const string ObjectName = "AutoTestLauncher";

    private static bool s_started;

    private LogCallback? _events;
    private float _limit = DefaultTimeLimit;
    private float _deadline;

    /// <summary>Whether this process started a test run.</summary>
    public static bool Started => s_started;

    /// <summary>Starts the run the launch asks for, once per process; nothing when it asks for none.</summary>
    public static void Launch()
    {
        if (s_started) return;
        List<string> cases;
        try
        {
            cases = Cases();
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("AutoTest: the test cases cannot be read: " + ex.Message);
            Application.Quit(1);
            return;
        }
        if (cases.Count == 0) return;
        s_started = true;
        var manager = AutoTestManger.instance;
        manager.Init(RestartLua);
        manager.shouldQuitEditor = true;
        if (cases.Count > 1) manager.fileUtil.ReplaceLines(manager.autoTestLeftCasesFile, cases.GetRange(1, cases.Count - 1));
        else manager.fileUtil.DeleteFile(manager.autoTestLeftCasesFile);
        var launcher = new SceneObject(ObjectName);
        DontDestroyOnLoad(launcher);
        launcher.AddComponent<AutoTestLauncher>();
        AutoTestRunner.instance.StartGameWithAutoTestParam(cases[0], string.Empty);
    }

    // The case file's non-empty lines, or the one case of the command line; none when neither is given.
    private static List<string> Cases()
    {
        var cases = new List<string>();
        string? file = Settings.Get(CasesSetting);
        if (!string.IsNullOrWhiteSpace(file))
        {
            string path = Path.IsPathRooted(file) ? file : Path.Combine(Application.StreamingAssetsPath, file);
            if (!File.Exists(path)) throw new FileNotFoundException("no case file " + path);
            foreach (var line in File.ReadAllLines(path, FileUtil.UTF8))
                if (line.Trim().Length > 0) cases.Add(line.Trim());
            if (cases.Count == 0) throw new FormatException("the case file " + path + " holds no case");
            return cases;
        }
        string param = AutoTestUtil.GetTestParamFromCMD();
        if (param.Length > 0) cases.Add(param);
        return cases;
    }

    private static void RestartLua()
    {
        GameController.Instance.DisposeHostCallback();
        GameController.Instance.RestartGame(false);
    }

    protected override void Awake()
    {
        if (Settings.Get(TimeLimitSetting) is { } text
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds > 0)
            _limit = seconds;
        _deadline = Time.RealtimeSinceStartup + _limit;
    }

    protected override void OnEnable()
    {
        _events ??= OnLogged;
        EngineLog.MessageReceived += _events;
    }

    protected override void OnDisable()
    {
        if (_events is not null) EngineLog.MessageReceived -= _events;
    }

    // What the game logs while a test runs are the events test waits wait for.
    private static void OnLogged(string message, string stackTrace, LogKind kind)
    {
        if (kind != LogKind.Log || AutoTestManger.GetCoroutineRunner() is null) return;
        WaitEvent.CacheEvent(message);
        WaitAnyEvent.CacheEvent(message);
    }

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup <= _deadline || Application.IsQuitting) return;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "AutoTest: the test run did not end within {0:0} s; the case running was {1}",
            _limit, AutoTestManger.GetTestModule()));
        Application.Quit(1);
    }
}
