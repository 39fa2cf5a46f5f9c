// The launch options the executable reads itself; every other "--key value" pair is left to the settings.
using System.Globalization;

namespace Launcher;

public sealed class LaunchOptions
{
    public const string Usage = "usage: QX [--headless [--realtime]] [--frames N] [--size WxH] [--frame-size WxH] [--fps N] [--no-vsync] [--screenshot FILE.png] [--scene boot|demo] [--key value ...]";

    /// <summary>Run without a window, frames stepped at a fixed frame time.</summary>
    public bool Headless { get; private init; }

    /// <summary>
    /// Headless frames run as fast as they can (game time moves only by their 1/60 s each, and videos decode in step
    /// with them); --realtime paces them to the wall clock, a frame of 1/60 s taking 1/60 s.
    /// </summary>
    public bool Realtime { get; private init; }

    /// <summary>Frames to run headless; null runs until the game quits.</summary>
    public int? Frames { get; private init; }

    /// <summary>Window size in pixels.</summary>
    public int WindowWidth { get; private init; } = 1136;
    public int WindowHeight { get; private init; } = 640;

    /// <summary>Size of the composed frame (the screen the game sees).</summary>
    public int FrameWidth { get; private init; } = 1136;
    public int FrameHeight { get; private init; } = 640;

    /// <summary>Frame cap of the window (0: none).</summary>
    public int TargetFps { get; private init; } = 60;

    public bool VSync { get; private init; } = true;

    /// <summary>Write a PNG of the last frame (frame N with --frames N) here, then exit.</summary>
    public string? Screenshot { get; private init; }

    /// <summary>What the first frame shows: the game's boot ("boot", the default) or the built-in render demo ("demo").</summary>
    public string Scene { get; private init; } = BootScene;

    public const string BootScene = "boot";
    public const string DemoSceneName = "demo";

    /// <summary>The arguments as given (the settings read their "--key value" pairs from them).</summary>
    public IReadOnlyList<string> Arguments { get; private init; } = Array.Empty<string>();

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        bool headless = false;
        bool realtime = false;
        int? frames = null;
        int ww = 1136, wh = 640, fw = -1, fh = -1, fps = 60;
        bool vsync = true;
        string? shot = null;
        string scene = BootScene;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--realtime":
                    realtime = true;
                    break;
                case "--fast":
                    // Full speed is the default; the switch is kept for the scripts that give it.
                    break;
                case "--frames":
                    if (i + 1 >= args.Count
                        || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0)
                    {
                        error = "--frames needs a whole number of frames (0 or more)";
                        options = new LaunchOptions();
                        return false;
                    }
                    frames = n;
                    i++;
                    break;
                case "--size":
                case "--frame-size":
                    if (i + 1 >= args.Count || !TryParseSize(args[i + 1], out int w, out int h))
                    {
                        error = $"{args[i]} needs a size such as 1136x640";
                        options = new LaunchOptions();
                        return false;
                    }
                    if (args[i] == "--size") { ww = w; wh = h; } else { fw = w; fh = h; }
                    i++;
                    break;
                case "--fps":
                    if (i + 1 >= args.Count
                        || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out fps) || fps > 1000)
                    {
                        error = "--fps needs a whole number (0 for no cap)";
                        options = new LaunchOptions();
                        return false;
                    }
                    i++;
                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                case "--scene":
                    if (i + 1 >= args.Count || args[i + 1] is not (BootScene or DemoSceneName))
                    {
                        error = "--scene needs \"boot\" or \"demo\"";
                        options = new LaunchOptions();
                        return false;
                    }
                    scene = args[++i];
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--screenshot needs a file name";
                        options = new LaunchOptions();
                        return false;
                    }
                    shot = args[++i];
                    break;
            }
        }
        if (shot is not null && headless)
        {
            error = "--screenshot needs the window (drop --headless)";
            options = new LaunchOptions();
            return false;
        }
        if (fw < 0) { fw = 1136; fh = 640; }
        options = new LaunchOptions
        {
            Headless = headless, Realtime = realtime, Frames = frames, Arguments = args.ToArray(), WindowWidth = ww, WindowHeight = wh,
            FrameWidth = fw, FrameHeight = fh, TargetFps = fps, VSync = vsync, Screenshot = shot, Scene = scene,
        };
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is > 0 and <= 16384 && height is > 0 and <= 16384;
    }
}
