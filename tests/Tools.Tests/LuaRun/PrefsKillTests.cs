// Stored preferences survive a process killed while it writes them: a LuaRun child sets a large value over and over
// and is killed at varying moments; a second child then reads back one whole value, never a torn or empty one.
using System.Diagnostics;

namespace Tools.Tests.LuaRun;

public class PrefsKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-prefs-kill-" + Guid.NewGuid().ToString("N"));

    public PrefsKillTests() => Directory.CreateDirectory(Path.Combine(_dir, "data"));

    public void Dispose() => Directory.Delete(_dir, true);

    private Process Start(string script)
    {
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".lua");
        File.WriteAllText(path, script);
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "LuaRun.dll"), path },
        };
        info.Environment["QX_DataPath"] = Path.Combine(_dir, "data");
        info.Environment["QX_ContentPath"] = Path.Combine(_dir, "content");
        var p = Process.Start(info)!;
        return p;
    }

    [Fact]
    public async Task AValueSetOverAndOverIsWholeAfterAKill()
    {
        // 2 MB per write, so a kill lands inside one. Writing in place instead of through a renamed temporary file
        // fails this test nearly every run.
        const string writer = """
            local Prefs = host.Engine.Prefs
            local i = 0
            while true do
              i = i + 1
              print(i)
              Prefs.SetString("big", string.rep(tostring(i % 10), 2000000))
              Prefs.SetInt("round", i)
            end
            """;
        const string reader = """
            local s = host.Engine.Prefs.GetString("big")
            local c = s:sub(1, 1)
            print(#s, c ~= "" and s == string.rep(c, #s), host.Engine.Prefs.GetInt("round", -1))
            """;
        var random = new Random(7);
        for (int kill = 0; kill < 8; kill++)
        {
            using (var w = Start(writer))
            {
                // Killed a few milliseconds after it announces a write, so the kill lands in or near one.
                int announced = 0, target = random.Next(2, 5);
                using var due = new ManualResetEventSlim();
                w.OutputDataReceived += (_, e) => { if (e.Data is not null && Interlocked.Increment(ref announced) == target) due.Set(); };
                w.ErrorDataReceived += (_, _) => { };
                w.BeginOutputReadLine();
                w.BeginErrorReadLine();
                Assert.True(due.Wait(TimeSpan.FromSeconds(60)), "the writer did not start writing");
                Thread.Sleep(random.Next(0, 12));
                w.Kill();
                w.WaitForExit();
            }
            using var r = Start(reader);
            var errorsRead = r.StandardError.ReadToEndAsync();
            string output = r.StandardOutput.ReadToEnd();
            Assert.True(r.WaitForExit(60_000), "the reader did not finish");
            string errors = await errorsRead;
            Assert.True(r.ExitCode == 0, errors);
            Assert.DoesNotContain("Preferences file", errors); // read cleanly, not set aside as corrupt
            var fields = output.Trim().Split('\t');
            Assert.Equal(new[] { "2000000", "true" }, fields[..2]);
            // The round written with it may be the one before (two sets, two writes), never missing.
            Assert.True(int.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture) >= 1, output);
        }
    }
}
