// The window run: opens the window player, builds the first scene and runs until the window closes, or for
// --frames N frames, writing --screenshot FILE of the last one.
using Engine;

namespace Launcher;

public static class WindowMode
{
    public static int Run(LaunchOptions options, QuitSignals? signals = null)
    {
        var windowOptions = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FrameWidth = options.FrameWidth,
            FrameHeight = options.FrameHeight,
            TargetFps = options.TargetFps,
            VSync = options.VSync,
            Hidden = options.Screenshot is not null,
        };
        WindowPlayer player;
        try
        {
            player = new WindowPlayer(windowOptions);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"QX: {ex.Message}");
            return 1;
        }
        bool shotFailed = false;
        using (player)
        {
            FirstScene.Load(options);
            int ran = GameRun.Drive(player, options.Frames, signals, beforeQuit: () => shotFailed = !WriteScreenshot(options, player));
            EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Window run: {ran} frames"));
        }
        if (shotFailed) return 1;
        return GameRun.ExitCode();
    }

    // The last frame, taken before the quit sequence takes the scene down.
    private static bool WriteScreenshot(LaunchOptions options, WindowPlayer player)
    {
        if (options.Screenshot is not { } file) return true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(file, player.CaptureFramePng());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"QX: cannot write the screenshot \"{file}\": {ex.Message}");
            return false;
        }
    }
}
