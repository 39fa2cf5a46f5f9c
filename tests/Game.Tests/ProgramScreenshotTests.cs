// The executable in a real window under Xvfb: asked for a screenshot of frame N, it writes the demo scene's frame
// and exits.
using System.Diagnostics;
using Engine.WindowTests;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public class ProgramScreenshotTests
{
    [Fact]
    public void TheProgramWritesAScreenshotOfFrameNAndExits()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "QX.dll");
        var file = Path.Combine(Path.GetTempPath(), $"qx-shot-{Environment.ProcessId}.png");
        File.Delete(file);
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { exe, "--scene", "demo", "--frames", "5", "--screenshot", file }, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the program did not exit");
        Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + err);
        var d = CapturedFrame.Decode(File.ReadAllBytes(file));
        Assert.Equal((1136, 640), (d.Width, d.Height));
        // The demo scene's title text is drawn: the panel area is not one flat colour.
        var colours = new HashSet<int>();
        for (int x = 400; x < 736; x += 3)
        {
            var (r, g, b) = d.FromTop(x, 89);
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 3, "the title row has no text");
        File.Delete(file);
    }
}
