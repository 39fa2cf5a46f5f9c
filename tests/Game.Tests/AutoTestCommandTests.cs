// The auto-test command as the README gives it: the built game run headless on the demo's case file exits 0 when
// every case passed, and 1, naming the case, when a case's event never comes.
using System.Diagnostics;
using Host.Tests.Support;

namespace Game.Tests;

/// <summary>
/// Starts the built game as a child process and judges it only from outside, by its exit code and
/// the text it prints. Each test hands a case file's path to RunGame, which launches the process,
/// waits for it and returns both results for the assertions. xUnit builds a new instance of the
/// class per test, so each run gets its own data folder, and Dispose removes it afterwards.
/// </summary>
public sealed class AutoTestCommandTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qx-autotest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is swallowed so
        // that cleanup can't fail a test.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private (int Code, string Output) RunGame(string cases)
    {
        Directory.CreateDirectory(_data);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The game's assembly is looked up beside the test assembly, so the build has to put it
        // there.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QX.dll"));
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--set");
        psi.ArgumentList.Add("AutoTest=" + cases);
        psi.Environment["QX_ContentPath"] = DemoContent.Folder;
        psi.Environment["QX_DataPath"] = _data;
        psi.Environment["QX_STORE_PASSWORD"] = DemoContent.Keys.StorePassword;
        using var process = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; reading them
        // one after the other could block the child on a full pipe.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        // A safety net against a hang only: the run itself ends on game time.
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the test run did not end");
        }
        // Standard error is appended after standard output, so the text doesn't show how lines of
        // the two streams interleaved.
        return (process.ExitCode, output + error.Result);
    }

    [Fact]
    public void The_demos_cases_pass_and_the_run_exits_0()
    {
        var (code, output) = RunGame("autotest/demo_cases.txt");
        // The whole output is the assertion's message, so a wrong exit code shows the game's own
        // log.
        Assert.True(code == 0, output);
        Assert.Contains("AutoTest: case demo#1 \"a tap on the skill icon opens the battle and its back button returns\" passed", output, StringComparison.Ordinal);
        Assert.Contains("battle: skill combo ended", output, StringComparison.Ordinal);
        Assert.Contains("AutoTest: case demo#2 \"the developer tools read the configuration tables and grant an item\" passed", output, StringComparison.Ordinal);
        Assert.Contains("AutoTest: all 2 cases passed", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_case_whose_event_never_comes_fails_the_run_with_exit_1_and_is_named()
    {
        // The case file is written before RunGame creates the folder; creating it twice is
        // harmless.
        Directory.CreateDirectory(_data);
        string cases = Path.Combine(_data, "cases.txt");
        // One case that passes and one that fails give the "1 of 2" expected below.
        File.WriteAllLines(cases, ["{\"testSuit\":\"demo\",\"testCaseIndex\":1}", "{\"testSuit\":\"selftest\",\"testCaseIndex\":1}"]);
        var (code, output) = RunGame(cases);
        Assert.True(code == 1, output);
        Assert.Contains("AutoTest: case selftest#1 \"an event that never comes fails its case\" failed: ", output, StringComparison.Ordinal);
        Assert.Contains("3 seconds timeout for event:autotest: an event that never comes", output, StringComparison.Ordinal);
        Assert.Contains("AutoTest: 1 of 2 cases failed: selftest#1", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_case_file_that_is_not_there_fails_the_run_at_once()
    {
        var (code, output) = RunGame("autotest/no_such_cases.txt");
        Assert.True(code == 1, output);
        Assert.Contains("AutoTest: the test cases cannot be read", output, StringComparison.Ordinal);
    }
}
