// The display the windowed tests draw on: the one the test script provides, or an Xvfb started here when none is set.
using System.Diagnostics;
using System.Runtime.InteropServices;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

public sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public VirtualDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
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

    public void Dispose()
    {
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
