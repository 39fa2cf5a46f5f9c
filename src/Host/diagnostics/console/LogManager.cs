// The on-screen log console: records the engine's log messages up to a cap and shows them, one kind at a time and
// in colour, in a window opened by a small "Log" button, with buttons to pause recording and to close.
using System.Globalization;
using Engine;

namespace HotUpdateScript;

public class LogManager : Behaviour
{
    /// <summary>A full list drops its oldest entry before a message is looked at: the list never passes this.</summary>
    public const int MaxEntries = 10001;

    public const int WindowId = 123456;

    public const string PauseText = "暂停输出日志";
    public const string ResumeText = "继续输出日志";
    public const string CloseText = "关闭";

    /// <summary>One recorded entry: its kind (Error, Warning or Log) and the text shown.</summary>
    public class Log
    {
        public LogKind type;
        public string log;

        // The coloured text is made once: the window lists every entry of a kind in every frame it is open.
        private string? _colored;

        public Log(LogKind type, string log)
        {
            this.type = type;
            this.log = log ?? string.Empty;
        }

        internal string Colored => _colored ??= SetLogColor(log, type);
    }

    public List<Log> logs_log = new();
    public Vector2 sc = new(100, 0);
    public Rect windowRect;
    public Rect logRect;
    public bool isShowing;
    public bool isPauseRecive;
    private static LogManager? instance;
    public GuiStyle gUIStyle = new();
    public LogKind curSelectedLogType = LogKind.Log;

    private LogCallback? _handler;
    private Action<int>? _drawWindow;

    /// <summary>The console, made on a new scene object "LogManager" when none is recorded or it was destroyed.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static LogManager Instance
    {
        get
        {
            if (instance is not { IsAlive: true })
                instance = new SceneObject("LogManager").AddComponent<LogManager>();
            return instance;
        }
        set => instance = value;
    }

    protected override void Awake()
    {
        // The geometry follows the screen at the moment the console is made and is not recomputed.
        float w = Screen.Width, h = Screen.Height;
        windowRect = new Rect(0.1f * w, 0.1f * h, 0.8f * w, 0.85f * h);
        logRect = new Rect(0.8f * w, 0, 100, 40);
    }

    /// <summary>Sets the label size, empties the list and starts recording the engine's log messages.</summary>
    public void Init()
    {
        gUIStyle.FontSize = 18;
        logs_log.Clear();
        _handler ??= HandleLog;
        // Subscribed once however often Init runs: a second subscription would record every message twice.
        EngineLog.MessageReceived -= _handler;
        EngineLog.MessageReceived += _handler;
    }

    protected override void OnDestroy()
    {
        if (_handler is not null) EngineLog.MessageReceived -= _handler;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Records one message of the engine's log stream.</summary>
    public void HandleLog(string message, string stackTrace, LogKind type)
    {
        if (isPauseRecive) return;
        if (logs_log.Count >= MaxEntries) logs_log.RemoveAt(0);
        switch (type)
        {
            case LogKind.Error:
            case LogKind.Warning:
            case LogKind.Log:
                logs_log.Add(new Log(type, message));
                break;
            case LogKind.Exception:
                logs_log.Add(new Log(LogKind.Error, message + "/r/n" + stackTrace));
                break;
        }
    }

    protected override void OnGUI()
    {
        if (Gui.Button(logRect, "Log")) isShowing = true;
        if (isShowing) windowRect = Gui.Window(WindowId, windowRect, _drawWindow ??= DrawWindow, "log");
    }

    private void DrawWindow(int id)
    {
        Gui.BackgroundColor = Color.Red;
        if (GuiLayout.Button(isPauseRecive ? ResumeText : PauseText)) isPauseRecive = !isPauseRecive;

        Gui.BackgroundColor = Color.White;
        GuiLayout.BeginHorizontal();
        KindButton("Log", LogKind.Log);
        KindButton("Warning", LogKind.Warning);
        KindButton("Error", LogKind.Error);
        GuiLayout.EndHorizontal();

        Gui.BackgroundColor = Color.White;
        GuiLayout.BeginVertical("Box");
        Gui.BackgroundColor = Color.Black;
        sc = GuiLayout.BeginScrollView(sc, false, true);
        var kind = curSelectedLogType;
        for (int i = 0; i < logs_log.Count; i++)
        {
            var entry = logs_log[i];
            if (entry.type == kind) GuiLayout.Label(entry.Colored, gUIStyle);
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();

        Gui.BackgroundColor = Color.Green;
        if (GuiLayout.Button(CloseText))
        {
            isShowing = false;
            isPauseRecive = false;
        }
    }

    // Drawn green when selected, as the selection stands after the buttons to its left.
    private void KindButton(string text, LogKind kind)
    {
        Gui.BackgroundColor = curSelectedLogType == kind ? Color.Green : Color.White;
        if (GuiLayout.Button(text)) curSelectedLogType = kind;
    }

    /// <summary>The text in the GUI's colour markup for its kind; other kinds unchanged.</summary>
    public static string SetLogColor(string text, LogKind type)
    {
        string? color = type switch
        {
            LogKind.Error or LogKind.Exception => "F70000FF",
            LogKind.Warning => "D2F300FF",
            LogKind.Log or LogKind.Assert => "FFFFFFFF",
            _ => null,
        };
        return color is null ? text : string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", color, text);
    }
}
