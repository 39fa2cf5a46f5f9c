// The log console headless: what it records (the cap, the kinds, pausing) and its window driven with the mouse.
using Engine;
using Host.Tests.Support;
using HotUpdateScript;

namespace Host.Tests.Diagnostics.Console;

/// <summary>
/// Tests LogManager in two ways: by handing entries straight to HandleLog, and by logging through
/// EngineLog after Init has connected the console to the log stream. The window is worked as a user
/// would, with Click finding a drawn control by its text and moving the simulated mouse over it.
/// Each test starts from a fresh console made by the Console helper.
/// </summary>
public sealed class LogManagerTests : HostWorld
{
    /// <summary>
    /// Must equal the height given to Screen.SetSize, because Click uses it to turn GUI positions
    /// into mouse positions.
    /// </summary>
    private const float H = 640;

    public LogManagerTests() => Screen.SetSize(1136, 640);

    private static LogManager Console()
    {
        // Reading Instance after it was set to null makes a new console, so no entries carry over
        // between tests.
        LogManager.Instance = null;
        return LogManager.Instance;
    }

    /// <summary>
    /// Takes the last match when several controls share a text and throws when there is none, so a
    /// frame that draws the control must have run first.
    /// </summary>
    private static GuiControlInfo Control(string text) => Gui.Controls.Last(c => c.Text == text);

    private void Click(string text)
    {
        var at = Control(text).Visible.Center;
        var input = EngineModules.InputSource;
        // GUI y grows downwards and mouse y upwards, so a centre at y = 40 is pointed at with 640
        // - 40 = 600.
        input.MousePosition = new Vector2(at.x, H - at.y);
        // Moving, pressing and releasing each get their own frame, so the GUI sees the pointer
        // arrive before the button changes.
        Frames(1);
        input.MouseButtons[0] = true;
        Frames(1);
        input.MouseButtons[0] = false;
        Frames(1);
    }

    [Fact]
    public void A_full_list_drops_its_oldest_entry_first_even_for_a_message_it_then_does_not_keep()
    {
        var console = Console();
        for (int i = 0; i < LogManager.MaxEntries; i++) console.HandleLog("line " + i, "", LogKind.Log);
        console.HandleLog("warned", "", LogKind.Warning);
        Assert.Equal(LogManager.MaxEntries, console.logs_log.Count);
        Assert.Equal("line 1", console.logs_log[0].log);
        Assert.Equal((LogKind.Warning, "warned"), (console.logs_log[^1].type, console.logs_log[^1].log));

        console.HandleLog("asserted", "", LogKind.Assert);
        Assert.Equal(LogManager.MaxEntries - 1, console.logs_log.Count);
        Assert.Equal("line 2", console.logs_log[0].log);
    }

    [Fact]
    public void An_exception_is_one_error_entry_of_its_message_the_four_characters_and_its_stack_in_the_error_colour()
    {
        var console = Console();
        console.HandleLog("LuaException: main:4: unexpected symbol", "at main", LogKind.Exception);
        var entry = Assert.Single(console.logs_log);
        Assert.Equal(LogKind.Error, entry.type);
        // The separator is the literal characters slash, r, slash, n and not a line break; the
        // exception is stored under the Error kind.
        Assert.Equal("LuaException: main:4: unexpected symbol/r/nat main", entry.log);
        Assert.Equal("<color=#F70000FF>x</color>", LogManager.SetLogColor("x", LogKind.Exception));
        Assert.Equal("<color=#D2F300FF>x</color>", LogManager.SetLogColor("x", LogKind.Warning));
        Assert.Equal("<color=#FFFFFFFF>x</color>", LogManager.SetLogColor("x", LogKind.Assert));
        // A value outside the known kinds gets no colour tag.
        Assert.Equal("x", LogManager.SetLogColor("x", (LogKind)9));
    }

    [Fact]
    public void It_records_the_log_stream_only_after_Init_and_each_message_once_however_often_Init_runs()
    {
        var console = Console();
        EngineLog.Log("before");
        Assert.Empty(console.logs_log);
        console.Init();
        // A second subscription would record "after" twice, which the exact list below would show.
        console.Init();
        EngineLog.Log("after");
        Assert.Equal(["after"], console.logs_log.Select(e => e.log));
        Assert.Equal(18, console.gUIStyle.FontSize);
    }

    [Fact]
    public void The_window_opened_by_its_button_lists_one_kind_pauses_and_closes_as_its_buttons_are_clicked()
    {
        var console = Console();
        console.Init();
        EngineLog.Log("plain");
        EngineLog.Warning("careful");
        EngineLog.Error("broken");
        Frames(1);
        Assert.DoesNotContain(Gui.Controls, c => c.Kind == GuiControlKind.Window);
        Click("Log");
        Assert.True(console.isShowing);
        // The click only sets the flag in its last frame, so one more frame is run to have the
        // window's contents drawn.
        Frames(1);
        Assert.Contains(Gui.Labels, l => l.Contains("plain", StringComparison.Ordinal));
        Assert.DoesNotContain(Gui.Labels, l => l.Contains("careful", StringComparison.Ordinal));

        Click("Warning");
        Frames(1);
        Assert.Equal(LogKind.Warning, console.curSelectedLogType);
        Assert.Equal(["<color=#D2F300FF>careful</color>"], Gui.Labels.Where(l => l.StartsWith("<color", StringComparison.Ordinal)));
        // Choosing a kind filters what is drawn; the entries of the other kinds stay in the list.
        Assert.Equal(3, console.logs_log.Count(e => e.log is "plain" or "careful" or "broken"));

        Click(LogManager.PauseText);
        Assert.True(console.isPauseRecive);
        EngineLog.Error("lost while paused");
        Frames(1);
        Assert.DoesNotContain(console.logs_log, e => e.log == "lost while paused");
        Assert.Contains(Gui.Controls, c => c.Text == LogManager.ResumeText);

        Click(LogManager.CloseText);
        Assert.False(console.isShowing);
        // Closing also ends the pause, so the next message is recorded without pressing resume.
        Assert.False(console.isPauseRecive);
        EngineLog.Log("recorded again");
        Assert.Equal("recorded again", console.logs_log[^1].log);
    }

    [Fact]
    public void Reading_the_instance_after_its_object_was_destroyed_makes_a_new_console()
    {
        var first = Console();
        Assert.Equal("LogManager", first.SceneObject.Name);
        EngineObject.DestroyImmediate(first.SceneObject);
        // The first console is still referenced but dead, so the getter has to notice that and not
        // hand it back.
        var second = LogManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }
}
