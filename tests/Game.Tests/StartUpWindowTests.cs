// The game's start-up in a real window under Xvfb over the built demo content: the composed frame at the splash,
// at the update dialog (its initialisation text drawn) and at the main module's first screen; then the window
// closes and the quit reaches the main module. The executable's headless run reaches the main module as well.
using System.Diagnostics;
using Engine;
using Engine.WindowTests;
using Host.Platform;
using Host.Tests.Support;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class StartUpWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qx-window-data-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogKind Kind, string Message)> _log = new();

    public StartUpWindowTests()
    {
        Directory.CreateDirectory(_data);
        // An earlier start in this test process left its managers behind; a player's start finds none.
        HostProcessState.Reset();
        Settings.Reset();
        Settings.Initialize([], new Dictionary<string, string>
        {
            ["QX_" + Application.ContentPathKey] = DemoContent.Folder,
            ["QX_" + Application.DataPathKey] = _data,
            ["QX_" + PCDBManager.StorePasswordSetting] = DemoContent.Keys.StorePassword,
        });
        Prefs.Reload();
        NativeScriptingLibrary.Current = new ManagedScriptingLibrary();
        EngineLog.MessageReceived += Record;
    }

    private void Record(string message, string stack, LogKind kind)
    {
        lock (_log) _log.Add((kind, message));
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= Record;
        BuiltinResources.Uninstall();
        Bundle.UnloadAllBundles(true);
        Settings.Reset();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static CapturedFrame Capture(WindowPlayer player) => CapturedFrame.Capture(player);

    // Pixels that pass the test in rows [top, bottom) from the top, every other column across the frame.
    private static int Count(CapturedFrame d, int top, int bottom, Func<(int r, int g, int b), bool> test) =>
        d.Count(0, top, d.Width, bottom, test, columnStep: 2);

    private static bool Until(WindowPlayer player, Func<bool> condition, double seconds = 120)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds || !player.Step()) return condition();
        }
        return true;
    }

    [Fact]
    public void The_splash_the_update_dialog_and_the_first_screen_show_in_the_window_and_closing_it_quits_the_game()
    {
        using (var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 60, VSync = false }))
        {
            Assert.True(BuiltinResources.Install(Application.StreamingAssetsPath));
            GameEntranceScene.Load();

            // The first card, faded in: its gradient picture with its title over it.
            Assert.True(Until(player, () => SceneObject.Find("UIFrontendCanvas(Clone)")?.Node.Find("Splash/step1Root/tweenApha")
                ?.SceneObject.GetComponent<CanvasGroup>() is { Alpha: > 0.97f }));
            player.Step();
            var splash = Capture(player);
            Assert.Equal((1136, 640), (splash.Width, splash.Height));
            var corner = splash.FromTop(40, 40);
            Assert.True(corner.b > corner.r + 20 && corner.b > 60, $"the card's picture is not drawn: {corner}");
            Assert.True(Count(splash, 290, 350, p => p.r > 200 && p.g > 200 && p.b > 200) > 150, "the card's title is not drawn");

            // The update dialog while the resources initialise; the text is the one that is drawn.
            Assert.True(Until(player, () => SceneObject.FindObjectOfType<Game.GSManager>()?.CurGameSate == Game.GameStateType.State_GameInit));
            var dialog = Game.DlgResourceUpdate.Instance!;
            Assert.Equal("游戏初始化(加载过程不消耗流量)", dialog.info!.Content);
            Assert.Null(SceneObject.Find("UIFrontendCanvas(Clone)"));
            var withText = Capture(player);
            dialog.SetProcessInfo("");
            player.Step();
            var withoutText = Capture(player);
            int textPixels = 0, elsewhere = 0;
            for (int y = 0; y < 640; y++)
            {
                for (int x = 0; x < 1136; x += 2)
                {
                    var a = withText.FromTop(x, y);
                    var b = withoutText.FromTop(x, y);
                    if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 120) continue;
                    if (y >= 480 && y < 570) textPixels++;
                    else elsewhere++;
                }
            }
            Assert.True(textPixels > 300, $"the initialisation text is not drawn above the bar ({textPixels} pixels)");
            Assert.True(elsewhere < textPixels / 10, $"the text is drawn elsewhere ({elsewhere} pixels)");
            dialog.SetProcessInfo("游戏初始化(加载过程不消耗流量)");

            // The main module's first screen: its title and its Chinese welcome on its own background.
            Assert.True(Until(player, () => Has("main: started")));
            player.Step();
            player.Step();
            var first = Capture(player);
            var background = first.FromTop(20, 20);
            Assert.True(Math.Abs(background.r - 20) < 10 && Math.Abs(background.g - 26) < 10 && Math.Abs(background.b - 41) < 10,
                $"the first screen's background is not drawn: {background}");
            // The title at the top of the middle, the welcome line below it (between the coins beside it).
            Assert.True(first.Count(470, 20, 670, 110, p => p.r > 200 && p.g > 150 && p.b < 120) > 300, "the gold title is not drawn");
            // The welcome is typed out a character at a time.
            Assert.True(Until(player, () => Has("demo: welcome written")));
            player.Step();
            Assert.True(Capture(player).Count(440, 118, 700, 164, p => p.r > 200 && p.g > 200 && p.b > 200) > 300, "the welcome text is not drawn");
        }

        // Closing the window runs the quit sequence, which reaches the main module.
        Assert.True(Has("main: onApplicationQuit"));
        Assert.DoesNotContain(Snapshot(), e => e.Kind == LogKind.Exception);
    }

    private List<(LogKind Kind, string Message)> Snapshot()
    {
        lock (_log) return _log.ToList();
    }

    private bool Has(string message) => Snapshot().Any(e => e.Message == message);

    [Fact]
    public async Task The_headless_run_of_the_executable_reaches_the_main_module_with_the_start_up_trace()
    {
        Directory.CreateDirectory(Path.Combine(_data, "DebugConfig"));
        File.WriteAllText(Path.Combine(_data, "DebugConfig", "debugconfig.txt"), "{\"IsEnableLog\": true}");
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "QX.dll"), "--headless", "--frames", "900" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["QX_ContentPath"] = DemoContent.Folder;
        psi.Environment["QX_DataPath"] = _data;
        psi.Environment["QX_STORE_PASSWORD"] = DemoContent.Keys.StorePassword;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the program did not exit");
        string all = stdout + await stderr;
        Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + all);
        foreach (var line in new[] { "[resetlog]=StartMain 1", "[resetlog]=client  awake 1", "[resetlog]=client  Start 2",
                     "[resetlog]= 启动 main.lua", "main: started", "main: onApplicationQuit" })
            Assert.Contains(line, all);
        Assert.True(all.IndexOf("main: started", StringComparison.Ordinal) < all.IndexOf("main: onApplicationQuit", StringComparison.Ordinal));
    }
}
