// The executable's honest ends: a headless run whose start-up stops before the main module (a syntax error in
// main.lua) runs its frames and exits 1 with the reason on its last line; SIGTERM runs the quit sequence, which
// reaches the main module's quit call, and a second signal is not needed for that.
using System.Diagnostics;
using ContentTool;
using Engine.WindowTests;
using Host.Tests.Support;

namespace Game.Tests;

/// <summary>
/// Starts QX.dll as a child process through the dotnet command and judges it from outside, by its
/// exit code and its two output streams. Start hands over the content folder, data folder and store
/// password as environment variables, so each test varies just these and the arguments. The
/// constructor makes a data folder under a unique temp root, and Dispose removes that root after
/// the test.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ExecutableExitTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qx-exit-" + Guid.NewGuid().ToString("N"));

    public ExecutableExitTests() => Directory.CreateDirectory(Path.Combine(_root, "data"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private Process Start(string content, string password, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QX.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QX_ContentPath"] = content;
        psi.Environment["QX_DataPath"] = Path.Combine(_root, "data");
        psi.Environment["QX_STORE_PASSWORD"] = password;
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task A_syntax_error_in_the_main_module_runs_the_frames_and_exits_1_saying_why_last()
    {
        // The demo's own sources with one broken line in main.lua, built as the content tool builds the demo.
        string source = Path.Combine(_root, "source");
        foreach (var file in Directory.EnumerateFiles(DemoContent.SourceFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(DemoContent.SourceFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string main = Path.Combine(source, "lua", "main.lua");
        File.WriteAllText(main, "local broken = = 1\n" + File.ReadAllText(main));
        // The password given to Start must come from the same keys the content is built with.
        var keys = ContentKeys.Generate();
        string content = Path.Combine(_root, "content");
        ContentBuilder.Build(source, content, new ContentBuildOptions { Keys = keys });

        using var p = Start(content, keys.StorePassword, "--headless", "--frames", "900");
        // Reading stderr starts before stdout is awaited, because a child that fills an undrained
        // pipe blocks and never exits.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not exit");
        string err = await stderr;
        Assert.True(p.ExitCode == 1, $"exit code {p.ExitCode}:\n{stdout}\n{err}");
        Assert.Contains("Headless run: 900 frames", stdout);
        // The trailing newline is trimmed first, otherwise "a\nb\n" would split to an empty last
        // element instead of "b".
        string last = err.TrimEnd('\n').Split('\n')[^1];
        Assert.StartsWith("[Error] Start-up stopped before the main module ran: the main module failed:", last);
        Assert.Contains("main:1: unexpected symbol near '='", last);
    }

    [Fact]
    public async Task SIGTERM_runs_the_quit_sequence_as_closing_the_window_does()
    {
        using var p = Start(DemoContent.Folder, DemoContent.Keys.StorePassword, "--headless", "--realtime");
        var stderr = p.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var started = new TaskCompletionSource();
        var reading = Task.Run(async () =>
        {
            while (await p.StandardOutput.ReadLineAsync() is { } line)
            {
                // The reader task appends while Snapshot may read from the test's own flow, and
                // StringBuilder is not thread-safe, so both take this lock.
                lock (output) output.AppendLine(line);
                if (line.Contains("main: started", StringComparison.Ordinal)) started.TrySetResult();
            }
        });
        string Snapshot()
        {
            lock (output) return output.ToString();
        }
        var waited = await Task.WhenAny(started.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        // Disposing a Process does not end it, so a child that never got started is killed before
        // the assertion fails.
        if (waited != started.Task) p.Kill();
        Assert.True(waited == started.Task, "the main module did not start: " + Snapshot());
        // Process.Kill would send SIGKILL, which no program can handle, so the kill command
        // delivers the TERM signal.
        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(p.WaitForExit(60_000), "the program did not end after SIGTERM");
        // The process can exit before its last lines are read; awaiting the reader makes the
        // output complete before it is searched.
        await reading;
        string all;
        lock (output) all = output.ToString();
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("main: onApplicationQuit", all);
        Assert.Contains("SIGTERM received: quitting", await stderr);
    }
}
