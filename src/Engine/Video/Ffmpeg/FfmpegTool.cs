// Finding and running the ffmpeg tools: a fixed argument list handed to the process directly (never a shell),
// the input always given as "file:" plus an absolute path so no name can read as an option, and only the file
// protocol allowed, so a crafted file cannot make the tools reach further.
using System.Diagnostics;
using System.Text;

namespace Engine;

internal static class FfmpegTool
{
    /// <summary>Setting with the ffmpeg executable (a name looked up on PATH, or a path).</summary>
    public const string FfmpegKey = "FfmpegPath";

    /// <summary>Setting with the ffprobe executable; by default the one beside ffmpeg.</summary>
    public const string FfprobeKey = "FfprobePath";

    /// <summary>Overrides the settings (tests).</summary>
    internal static string? FfmpegOverride { get; set; }
    internal static string? FfprobeOverride { get; set; }

    public static string? FindFfmpeg() => Find(FfmpegOverride ?? Settings.Get(FfmpegKey, "ffmpeg"));

    public static string? FindFfprobe()
    {
        string? configured = FfprobeOverride ?? Settings.Get(FfprobeKey);
        if (configured is not null) return Find(configured);
        // Beside the ffmpeg in use (the two ship together), else on PATH.
        string? ffmpeg = FindFfmpeg();
        if (ffmpeg is not null)
        {
            string sibling = Path.Combine(Path.GetDirectoryName(ffmpeg) ?? "", OperatingSystem.IsWindows() ? "ffprobe.exe" : "ffprobe");
            if (IsExecutable(sibling)) return sibling;
        }
        return Find("ffprobe");
    }

    /// <summary>The full path of an executable: as given when it contains a directory, else looked up on PATH.</summary>
    public static string? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (name.Contains(Path.DirectorySeparatorChar) || name.Contains(Path.AltDirectorySeparatorChar))
            return IsExecutable(name) ? Path.GetFullPath(name) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                string candidate = Path.Combine(dir, name);
                if (IsExecutable(candidate)) return candidate;
                if (OperatingSystem.IsWindows() && IsExecutable(candidate + ".exe")) return candidate + ".exe";
            }
            catch (ArgumentException)
            {
                // A malformed PATH entry: skip it.
            }
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            var mode = File.GetUnixFileMode(path);
            return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The input argument for a file: the file protocol and the absolute path, taken literally.</summary>
    public static string InputArgument(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>ffprobe's arguments for the streams and container of a file, as JSON.</summary>
    public static List<string> ProbeArguments(string path) =>
    [
        "-v", "error", "-protocol_whitelist", "file", "-print_format", "json", "-show_streams", "-show_format",
        InputArgument(path),
    ];

    /// <summary>ffmpeg's arguments for a file's first video stream as raw RGBA frames (bottom row first) at a
    /// constant rate, on standard output.</summary>
    public static List<string> VideoArguments(string path, string frameRate) =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-i", InputArgument(path),
        "-map", "0:v:0", "-an", "-sn", "-dn", "-vf", "vflip", "-fps_mode", "cfr", "-r", frameRate,
        "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
    ];

    /// <summary>ffmpeg's arguments for a file's first audio stream as interleaved 32-bit floats on standard output.</summary>
    public static List<string> AudioArguments(string path, int channels, int frequency) =>
    [
        "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-i", InputArgument(path),
        "-map", "0:a:0", "-vn", "-sn", "-dn", "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "-ar", frequency.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1",
    ];

    /// <summary>Starts a tool with its arguments as a list (no shell) and standard output piped; its error output is
    /// kept (the last few kilobytes) in <paramref name="errors"/>.</summary>
    public static Process Start(string executable, IEnumerable<string> arguments, StringBuilder errors)
    {
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info, EnableRaisingEvents = false };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors)
            {
                if (errors.Length > 4096) errors.Remove(0, errors.Length - 2048);
                errors.Append(e.Data).Append('\n');
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Ends a tool's process (and anything it started); never throws.</summary>
    public static void Kill(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
        try { process.Dispose(); }
        catch (Exception) { /* nothing left to free */ }
    }
}
