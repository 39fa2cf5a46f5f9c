// The launch options the executable reads itself; every other "--key value" pair is left to the settings.
using System.Globalization;

namespace Launcher;

public sealed class LaunchOptions
{
    public const string Usage = "usage: QX [--headless [--frames N]] [--key value ...]";

    /// <summary>Run without a window, frames stepped at a fixed frame time.</summary>
    public bool Headless { get; private init; }

    /// <summary>Frames to run headless; null runs until the game quits.</summary>
    public int? Frames { get; private init; }

    /// <summary>The arguments as given (the settings read their "--key value" pairs from them).</summary>
    public IReadOnlyList<string> Arguments { get; private init; } = Array.Empty<string>();

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        bool headless = false;
        int? frames = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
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
            }
        }
        if (frames is not null && !headless)
        {
            error = "--frames applies to --headless runs";
            options = new LaunchOptions();
            return false;
        }
        options = new LaunchOptions { Headless = headless, Frames = frames, Arguments = args.ToArray() };
        return true;
    }
}
