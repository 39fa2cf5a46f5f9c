// The display the window tests draw on: the one the test script provides, or an Xvfb started here when none is set.
// Shared by the engine's and the game's window tests, which run in two processes at once.
using System.Diagnostics;
using System.Runtime.InteropServices;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.WindowTests;

/// <summary>
/// A display given by DISPLAY is shared: the window tests of every process take turns on it, holding a lock
/// file named after it while their collection runs, so windows, focus and injected input of one project never
/// meet another's. Without DISPLAY each process starts an Xvfb of its own (on a free display it picks itself),
/// which needs no turns.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>How long to wait for the other process's turn: only a safety net against a hang.</summary>
    private static readonly TimeSpan TurnCap = TimeSpan.FromMinutes(10);

    private Process? _xvfb;
    private FileStream? _turn;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public VirtualDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            _turn = TakeTurn(display);
            return;
        }
        // Xvfb picks a free display itself and prints its number on the descriptor given (standard output here).
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        string? line = _xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, out int n)) throw new InvalidOperationException("Xvfb did not report its display");
        // The window library reads the C environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{n}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
    }

    /// <summary>
    /// Opens the display's lock file for this process alone (.NET locks a file opened without sharing for the
    /// whole system); while another process holds it, tries again until it is given up.
    /// </summary>
    private static FileStream TakeTurn(string display)
    {
        string name = "qx-display-" + string.Concat(display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_')) + ".lock";
        string path = Path.Combine(Path.GetTempPath(), name);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < TurnCap)
            {
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose()
    {
        _turn?.Dispose();
        if (_xvfb is null) return;
        try { _xvfb.Kill(); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
