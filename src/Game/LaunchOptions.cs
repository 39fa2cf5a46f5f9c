// The executable's command line, parsed with System.CommandLine: the launch options, and settings given with
// --set KEY=VALUE. An unknown or misspelt option is an error (exit code 2, with the usage); --help prints the usage.
using System.CommandLine;
using System.Globalization;

namespace Launcher;

public sealed class LaunchOptions
{
    public const string BootScene = "boot";
    public const string DemoSceneName = "demo";

    /// <summary>Run without a window, frames stepped at a fixed frame time.</summary>
    public bool Headless { get; private init; }

    /// <summary>
    /// Headless frames run as fast as they can (game time moves only by their 1/60 s each, and videos decode in step
    /// with them); --realtime paces them to the wall clock, a frame of 1/60 s taking 1/60 s.
    /// </summary>
    public bool Realtime { get; private init; }

    /// <summary>Frames to run; null runs until the game quits (or the window closes).</summary>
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

    /// <summary>What marks the last argument as an automated test's parameter.</summary>
    public const string TestParameterKey = "autoTestParam#";

    /// <summary>The settings given with --set, as "--key value" pairs for the settings' command-line layer.</summary>
    public IReadOnlyList<string> SettingArguments { get; private init; } = Array.Empty<string>();

    private static readonly Option<bool> s_headless = new("--headless") { Description = "Run without a window, frames of 1/60 s of game time as fast as they run" };
    private static readonly Option<bool> s_realtime = new("--realtime") { Description = "With --headless: pace the frames to the wall clock" };
    private static readonly Option<bool> s_fast = new("--fast") { Description = "With --headless: full speed (the default)", Hidden = true };
    private static readonly Option<int?> s_frames = new("--frames") { Description = "Run N frames, then leave through the quit sequence", HelpName = "N" };
    private static readonly Option<string?> s_size = new("--size") { Description = "Window size (1136x640 by default)", HelpName = "WxH" };
    private static readonly Option<string?> s_frameSize = new("--frame-size") { Description = "Size of the composed frame the game sees as its screen (1136x640 by default)", HelpName = "WxH" };
    private static readonly Option<int> s_fps = new("--fps") { Description = "Frame cap of the window (0 for none)", HelpName = "N", DefaultValueFactory = _ => 60 };
    private static readonly Option<bool> s_noVsync = new("--no-vsync") { Description = "Do not wait for the display's refresh" };
    private static readonly Option<string?> s_screenshot = new("--screenshot") { Description = "Write a PNG of the last frame (with --frames N: frame N)", HelpName = "FILE.png" };
    private static readonly Option<string> s_scene = new("--scene") { Description = "What the first frame shows: the game's boot or a small built-in render demo", DefaultValueFactory = _ => BootScene };
    private static readonly Option<string[]> s_set = new("--set") { Description = "Set a setting (see the README's settings table); may be given again", HelpName = "KEY=VALUE", Arity = ArgumentArity.ZeroOrMore };

    private static RootCommand Command()
    {
        s_scene.AcceptOnlyFromAmong(BootScene, DemoSceneName);
        var root = new RootCommand("QX: the game host. Runs the game in a window, or headless.")
        {
            s_headless, s_realtime, s_fast, s_frames, s_size, s_frameSize, s_fps, s_noVsync, s_screenshot, s_scene, s_set,
        };
        return root;
    }

    /// <summary>Builds the command-line grammar on a pool thread, for <see cref="Parse"/> to take once it is made.</summary>
    public static Task<RootCommand> PrepareCommand() => Task.Run(Command);

    /// <summary>
    /// Parses the command line (with the grammar <paramref name="prepared"/> builds, if given). Null when the program
    /// should end at once with <paramref name="exitCode"/>: 0 after --help (the usage on <paramref name="stdout"/>), 2
    /// after an error (the error and the usage on <paramref name="stderr"/>).
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out int exitCode,
        Task<RootCommand>? prepared = null)
    {
        var root = prepared?.GetAwaiter().GetResult() ?? Command();
        // A launcher may end the line with an automated test's parameter (autoTestParam#<Base64>), which the test
        // runner reads from the last argument itself.
        if (args.Count > 0 && !args[^1].StartsWith('-') && args[^1].Contains(TestParameterKey, StringComparison.Ordinal)) args = args.Take(args.Count - 1).ToArray();
        var result = root.Parse(args.ToArray());
        exitCode = 0;
        var errors = result.Errors.Select(e => e.Message).ToList();
        LaunchOptions? options = null;
        if (errors.Count == 0)
        {
            if (result.Action is System.CommandLine.Help.HelpAction)
            {
                result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
                return null;
            }
            options = FromResult(result, errors);
        }
        if (errors.Count > 0)
        {
            foreach (var e in errors) stderr.WriteLine("QX: " + e);
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            exitCode = 2;
            return null;
        }
        return options;
    }

    private static LaunchOptions? FromResult(ParseResult r, List<string> errors)
    {
        int? frames = r.GetValue(s_frames);
        if (frames < 0) errors.Add("--frames needs a whole number of frames (0 or more)");
        int fps = r.GetValue(s_fps);
        if (fps is < 0 or > 1000) errors.Add("--fps needs a whole number from 0 (no cap) to 1000");
        int ww = 1136, wh = 640, fw = 1136, fh = 640;
        if (r.GetValue(s_size) is { } size && !TryParseSize(size, out ww, out wh)) errors.Add("--size needs a size such as 1136x640");
        if (r.GetValue(s_frameSize) is { } frame && !TryParseSize(frame, out fw, out fh)) errors.Add("--frame-size needs a size such as 1136x640");
        string? shot = r.GetValue(s_screenshot);
        bool headless = r.GetValue(s_headless);
        if (shot is not null && headless) errors.Add("--screenshot needs the window (drop --headless)");
        var settings = new List<string>();
        foreach (var pair in r.GetValue(s_set) ?? [])
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) { errors.Add($"--set needs KEY=VALUE, not \"{pair}\""); continue; }
            settings.Add("--" + pair[..eq].Trim());
            settings.Add(pair[(eq + 1)..]);
        }
        if (errors.Count > 0) return null;
        return new LaunchOptions
        {
            Headless = headless, Realtime = r.GetValue(s_realtime), Frames = frames, WindowWidth = ww, WindowHeight = wh,
            FrameWidth = fw, FrameHeight = fh, TargetFps = fps, VSync = !r.GetValue(s_noVsync), Screenshot = shot,
            Scene = r.GetValue(s_scene) ?? BootScene, SettingArguments = settings,
        };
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
