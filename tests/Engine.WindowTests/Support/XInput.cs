// Real pointer and keyboard input for the windowed tests: xdotool sends X events (through the XTEST extension) to
// the game's own window, found by this process's id, exactly as a person's mouse and keyboard would. Positions are
// given in the composed frame's pixels from the top left, and turned into the window's through the letterbox fit.
// Shared by the engine's and the game's window tests.
using System.Diagnostics;
using Engine;

namespace Engine.WindowTests;

public sealed class XInput
{
    private readonly WindowPlayer _player;
    private string? _window;

    public XInput(WindowPlayer player) => _player = player;

    /// <summary>The X window id of this process's game window (searched once, then kept).</summary>
    public string Window => _window ??= FindWindow();

    private static string FindWindow()
    {
        int pid = Environment.ProcessId;
        // The window manager hint with the pid may take a moment to appear after the window opens.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            string? id = VisibleWindows().LastOrDefault();
            if (id is not null) return id;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"xdotool found no visible window of process {pid}");
    }

    /// <summary>The X ids of this process's windows that are shown (mapped) now; none while they are hidden.</summary>
    public static IReadOnlyList<string> VisibleWindows()
    {
        var (code, output) = Run("search", "--onlyvisible", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return code == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
    }

    /// <summary>Moves the pointer over the frame pixel (x from the left, y from the top).</summary>
    public void MoveTo(float frameX, float frameY)
    {
        var o = _player.Options;
        var fit = FrameFit.Fit(o.FrameWidth, o.FrameHeight, _player.WindowWidth, _player.WindowHeight);
        int wx = (int)MathF.Round(fit.X + frameX / o.FrameWidth * fit.Width);
        int wy = (int)MathF.Round(fit.Y + frameY / o.FrameHeight * fit.Height);
        Check(Run("mousemove", "--window", Window, wx.ToString(System.Globalization.CultureInfo.InvariantCulture),
            wy.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Presses a mouse button (1 left, 2 middle, 3 right) where the pointer is.</summary>
    public void Down(int button = 1) => Check(Run("mousedown", button.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void Up(int button = 1) => Check(Run("mouseup", button.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A press and release sent together: they can land between two frames.</summary>
    public void Click(int button = 1) => Check(Run("click", button.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Turns the mouse wheel: positive notches scroll up, negative down.</summary>
    public void Wheel(int notches)
    {
        string button = notches > 0 ? "4" : "5";
        for (int i = 0; i < Math.Abs(notches); i++) Check(Run("click", button));
    }

    /// <summary>Presses and releases keys by their X names ("Return", "F1", "ctrl+v", "BackSpace").</summary>
    public void Key(params string[] keys)
    {
        Focus();
        Check(Run(["key", "--clearmodifiers", .. keys]));
    }

    public void KeyDown(string key)
    {
        Focus();
        Check(Run("keydown", key));
    }

    public void KeyUp(string key) => Check(Run("keyup", key));

    /// <summary>Types text as keystrokes (any Unicode text: xdotool maps each character to a key for the moment).</summary>
    public void Type(string text)
    {
        Focus();
        Check(Run("type", "--delay", "20", "--", text));
    }

    /// <summary>
    /// Types text while <paramref name="pumpFrame"/> keeps running frames, until xdotool is done. Characters that the
    /// keyboard map lacks (Chinese) are bound to a spare key only while xdotool sends them, so the game must read
    /// each key before the binding is undone: it reads only when a frame runs.
    /// </summary>
    public void TypeWhileRunning(string text, Action pumpFrame)
    {
        Focus();
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "type", "--delay", "200", "--", text }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        var cap = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            pumpFrame();
            if (cap.Elapsed > TimeSpan.FromSeconds(30))
            {
                p.Kill();
                throw new TimeoutException("xdotool did not finish typing");
            }
        }
        Check((p.ExitCode, output.Result + err.Result));
    }

    // Without a window manager the keyboard goes where the X focus is; give it to the game's window.
    private void Focus() => Run("windowfocus", "--sync", Window);

    private static void Check((int Code, string Output) result)
    {
        if (result.Code != 0) throw new InvalidOperationException("xdotool failed: " + result.Output);
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool did not finish: " + string.Join(' ', args));
        }
        return (p.ExitCode, output + err.Result);
    }
}
