// The window run: opens the window player, builds the first scene and runs until the window closes, or for
// --frames N frames, writing --screenshot FILE of the last one.
using Engine;

namespace Launcher;

public static class WindowMode
{
    public static int Run(LaunchOptions options)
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
        using (player)
        {
            FirstScene.Load(options);
            int ran = player.Run(options.Frames);
            if (options.Screenshot is { } file)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    File.WriteAllBytes(file, player.CaptureFramePng());
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"QX: cannot write the screenshot \"{file}\": {ex.Message}");
                    return 1;
                }
            }
            EngineLog.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Window run: {ran} frames"));
        }
        return 0;
    }
}
