// The developer overlays in the demo's real window, driven by the X server's mouse and keyboard: the log console
// over the game (F1, its buttons, its scroll view), the console opening on a Lua error at start-up, the frame-rate
// overlay, the screen fade and a rich-text link.
using Engine;
using Engine.WindowTests;
using Game.Tests.Support;
using Host.Tests.Support;
using HotUpdateScript;

namespace Game.Tests;

/// <summary>
/// These tests drive the developer overlays with real keys and clicks, then check each effect in
/// the overlay's own state, in the pixels of a captured frame, or in the log. Each test starts its
/// own DemoWindow and disposes it at the end. Controls are found through what the GUI last drew
/// (Gui.Controls and Gui.Labels), so a test lets frames pass after a change before it looks up a
/// rectangle or captures. Pixel checks mostly compare with a capture from before the action, or
/// expect a colour that the screen beneath lacks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DeveloperConsoleWindowTests
{
    // The console's window: 0.1 W, 0.1 H, 0.8 W, 0.85 H of the 1136 x 640 frame.
    private const int Left = 114, Top = 64, Right = 1022, Bottom = 608;

    /// <summary>
    /// The four colour tests exclude one another: red needs green below 60, green needs red below
    /// 60, and yellowish needs blue below 60 where white needs it above 200. A pixel therefore
    /// never counts for two of them.
    /// </summary>
    private static bool Red((int r, int g, int b) p) => p.r > 170 && p.g < 60 && p.b < 60;
    private static bool Green((int r, int g, int b) p) => p.g > 170 && p.r < 60 && p.b < 60;
    private static bool White((int r, int g, int b) p) => p.r > 200 && p.g > 200 && p.b > 200;
    private static bool Yellowish((int r, int g, int b) p) => p.r > 150 && p.g > 180 && p.b < 60;

    /// <summary>
    /// The last match wins when several controls share a text. No match throws, so a missing
    /// control fails the test here.
    /// </summary>
    private static Rect Where(string text, GuiControlKind kind = GuiControlKind.Button) =>
        Gui.Controls.Last(c => c.Kind == kind && c.Text == text).Visible;

    /// <summary>
    /// Callers assert the console's state right after this, so ClickAt must not return before the
    /// click has been handled.
    /// </summary>
    private static void Click(DemoWindow demo, Rect r) => demo.ClickAt(r.Center.x, r.Center.y);

    // The list inside the window: below the kind buttons, above the close button.
    private static Rect List() => Gui.Controls.Single(c => c.Kind == GuiControlKind.ScrollView).Visible;

    [Fact]
    public void F1_opens_the_console_over_the_game_with_its_coloured_controls_and_lines_and_closes_it_again()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        var before = demo.Capture();
        // With no red here beforehand, red found later belongs to the console, and a count of zero
        // proves it closed.
        Assert.Equal(0, before.Count(Left, Top, Right, Bottom, Red));

        demo.PressKey("F1");
        demo.Until(() => LogManager.Instance.isShowing, 120, "F1 did not open the console");
        demo.Frames(3);
        var open = demo.Capture();
        // The red pause button across the window's top, the selected kind in green, white lines on the black list.
        Assert.True(open.Count(Left, Top, Right, Top + 60, Red) > 5000, "no red pause button");
        Assert.True(open.Count(Left, Top, Right, Top + 90, Green) > 2000, "no green selected kind");
        var list = List();
        Assert.True(open.Count((int)list.x, (int)list.y, (int)list.XMax, (int)list.YMax, p => p.r < 20 && p.g < 20 && p.b < 20) > 50_000, "no black list");
        Assert.True(open.Count((int)list.x, (int)list.y, (int)list.XMax, (int)list.YMax, White) > 200, "no lines in the list");
        // This line was logged before F1 was pressed, so the console records while it is hidden.
        Assert.Contains(Gui.Labels, l => l.Contains("main: started", StringComparison.Ordinal));

        demo.PressKey("F1");
        demo.Until(() => !LogManager.Instance.isShowing, 120, "F1 did not close the console");
        demo.Frames(3);
        Assert.Equal(0, demo.Capture().Count(Left, Top, Right, Bottom, Red));
    }

    [Fact]
    public void The_consoles_button_kinds_pause_scroll_and_close_answer_real_clicks_and_the_wheel()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        var console = LogManager.Instance;
        EngineLog.Warning("a warning for the console");
        // Eighty lines make the list taller than its view; without them the wheel would have
        // nothing to scroll.
        for (int i = 0; i < 80; i++) EngineLog.Log("line " + i + " of a long list to scroll");

        // While the console is closed, "Log" is the button that opens it. Once it is open, the
        // same lookup finds the kind button, as used further down.
        Click(demo, Where("Log"));
        demo.Until(() => console.isShowing, 60, "the Log button did not open the console");
        demo.Frames(2);

        Click(demo, Where("Warning"));
        Assert.Equal(LogKind.Warning, console.curSelectedLogType);
        demo.Frames(2);
        var list = List();
        var warnings = demo.Capture();
        Assert.True(warnings.Count((int)list.x, (int)list.y, (int)list.XMax, (int)list.YMax, Yellowish) > 50, "the warning is not in its colour");
        Assert.True(warnings.Count((int)Where("Warning").x, (int)Where("Warning").y, (int)Where("Warning").XMax, (int)Where("Warning").YMax, Green) > 500);

        Click(demo, Where("Log"));
        Assert.Equal(LogKind.Log, console.curSelectedLogType);
        demo.Frames(2);
        list = List();
        // The offset is compared with this reading, not with zero, because the list need not start
        // at its top.
        float scrolled = console.sc.y;
        var top = demo.Capture();
        // The pointer has to rest over the list for the wheel to reach it. Negative notches
        // increase sc.y.
        demo.Input.MoveTo(list.Center.x, list.Center.y);
        demo.Frames(2);
        demo.Input.Wheel(-3);
        demo.Until(() => console.sc.y > scrolled, 60, "the wheel did not scroll the list");
        demo.Frames(3);
        var down = demo.Capture();
        int changed = 0;
        // Every second pixel in both directions is compared, a quarter of the list, so 500
        // differences stand for roughly 2000 pixels.
        for (int y = (int)list.y; y < (int)list.YMax; y += 2)
            for (int x = (int)list.x; x < (int)list.XMax; x += 2)
                if (top.FromTop(x, y) != down.FromTop(x, y)) changed++;
        Assert.True(changed > 500, "the list did not move");

        Click(demo, Where(LogManager.PauseText));
        Assert.True(console.isPauseRecive);
        demo.Frames(2);
        Assert.Contains(Gui.Controls, c => c.Text == LogManager.ResumeText);
        EngineLog.Log("not recorded while paused");
        Assert.DoesNotContain(console.logs_log, e => e.log == "not recorded while paused");

        // Closing while paused must also lift the pause, or later messages would go unrecorded.
        Click(demo, Where(LogManager.CloseText));
        Assert.False(console.isShowing);
        Assert.False(console.isPauseRecive);
        demo.Frames(3);
        Assert.Equal(0, demo.Capture().Count(Left, Top, Right, Bottom, Red));
    }

    [Fact]
    public void A_lua_syntax_error_in_the_main_module_shows_in_the_console_over_the_window()
    {
        string broken = DemoContent.BuildVariant(source =>
        {
            string main = Path.Combine(source, "lua", "main.lua");
            // Lua compiles a whole chunk before running it, so a bad first line keeps the entire
            // module from running. That is why "main: started" must be missing from the log below.
            File.WriteAllText(main, "local x = = 1\n" + File.ReadAllText(main));
        });
        // Plain Start is used because the main screen is not reached with a broken main module.
        using var demo = new DemoWindow(contentFolder: broken).Start();
        demo.Until(() => LogManager.Instance.isShowing, because: "the console did not open on the error");
        demo.Frames(3);
        Assert.Equal(LogKind.Error, LogManager.Instance.curSelectedLogType);
        Assert.Contains(Gui.Labels, l => l.Contains("unexpected symbol near", StringComparison.Ordinal));
        var frame = demo.Capture();
        var list = List();
        Assert.True(frame.Count((int)list.x, (int)list.y, (int)list.XMax, (int)list.YMax, Red) > 100, "the error is not drawn in red");
        Assert.False(demo.Logged("main: started"));
    }

    [Fact]
    public void F2_shows_the_frame_rate_overlay_at_the_bottom_left()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        var before = demo.Capture();
        demo.PressKey("F2");
        // The suffix " FPS" is itself four characters long, so a longer label has a number in
        // front of it.
        demo.Until(() => Gui.Labels.Any(l => l.EndsWith(" FPS", StringComparison.Ordinal) && l.Length > 4), 120, "no frame-rate reading");
        demo.Frames(30);
        var label = Gui.Controls.First(c => c.Text.EndsWith(" FPS", StringComparison.Ordinal)).Rect;
        Assert.Equal(new Rect(60, 590, 120, 50), label);
        var after = demo.Capture();
        // Green, red and yellow all count, so the check does not depend on how fast the machine
        // runs.
        bool Coloured((int r, int g, int b) p) => Green(p) || Red(p) || (p.r > 200 && p.g > 200 && p.b < 80);
        Assert.True(after.Count(60, 590, 400, 640, Coloured) > 40, "the reading is not drawn");
        Assert.Equal(0, before.Count(60, 590, 400, 640, Coloured));
    }

    [Fact]
    public void F5_fades_the_screen_in_from_black_over_a_second()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        static bool Gold((int r, int g, int b) p) => p.r > 200 && p.g > 150 && p.b < 120;
        // The gold title "群侠" at the top of the main screen's middle.
        var before = demo.Capture();
        // The title's own pixel count is the yardstick: with 2000 gold pixels, fewer than 500 may
        // remain when covered and more than 1800 must return.
        int title = before.Count(470, 20, 670, 110, Gold);
        Assert.True(title > 1000);

        demo.PressKey("F5");
        demo.Until(() => CameraFade.Current is not null, 120, "F5 started no fade");
        demo.Frames(1);
        Assert.True(demo.Capture().Count(470, 20, 670, 110, Gold) < title / 4, "the screen is not covered");
        // The clock starts a few frames into the fade, hence a lower bound under one second.
        float started = Time.GameTime;
        demo.Until(() => CameraFade.Current is null, 600, "the fade did not end");
        Assert.InRange(Time.GameTime - started, 0.8f, 1.6f);
        demo.Frames(2);
        Assert.True(demo.Capture().Count(470, 20, 670, 110, Gold) > title * 9 / 10, "the screen did not clear");
    }

    [Fact]
    public void A_click_on_the_hints_link_is_logged()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        var hint = SceneObject.Find("UICanvasRoot/UI_Root/DlgFirstScreen/DevHint")!.GetComponent<InlineText>()!;
        var link = Assert.Single(hint.Links);
        var stream = hint.GetTriangleStream();
        // Each character takes six vertices, two triangles. A link starting at character 4 with 2
        // characters has its middle at character 5, so its vertices start at 30.
        int middle = (link.FirstCharacter + link.CharacterCount / 2) * 6;
        // Vertices 0 and 2 of the character are opposite corners, so their midpoint is its centre.
        var local = (stream[middle].position + stream[middle + 2].position) * 0.5f;
        var canvas = hint.Canvas!;
        var screen = RectNodeUtility.WorldToScreenPoint(canvas.EventCamera, hint.RectNode.TransformPoint(local));
        // Screen points count y from the bottom and clicks from the top: 100 in a 640-pixel window
        // becomes 540.
        demo.ClickAt(screen.x, Screen.Height - screen.y);
        demo.UntilLogged("点击了 help  id:0", 60);
    }
}
