// LuaRun end to end, in process: print, modules beside the script, frames with routines and update, the memory
// limit, and the exit codes for Lua errors and bad usage.
using LuaRun;

namespace Tools.Tests.LuaRun;

/// <summary>
/// Calls ScriptRunner.Run inside the test process and checks its exit code, output and error text.
/// xUnit makes a new instance for each test case: the constructor creates a private folder, Write
/// puts scripts into it, Run captures the results and Dispose removes the folder with its contents.
/// The engine's settings are static and outlive a run, so the class joins a collection that does
/// not run beside others, and tests that change a setting clear it again.
/// </summary>
[Collection("engine world")]
public class ScriptRunnerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qx-luarun-" + Guid.NewGuid().ToString("N"));

    public ScriptRunnerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string rel, string text)
    {
        var path = Path.Combine(_dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Only the output has its line ends normalised, so tests can compare it exactly on every
    /// platform; error text is compared with the empty string or searched for a fragment.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ScriptRunner.Run(args, o, e);
        return (code, o.ToString().Replace("\r\n", "\n"), e.ToString());
    }

    /// <summary>
    /// With a step of 0.02 the routine's 0.05 second wait has passed at frame 3 (0.06), not at
    /// frame 2 (0.04). The vector's components are floats, so their sum prints as 6.0 rather than
    /// 6.
    /// </summary>
    [Fact]
    public void RunsAScriptWithModulesRoutinesAndFrames()
    {
        Write("lib/greet.lua", "return function(n) return 'hello ' .. n end");
        var script = Write("main.lua", @"
            local greet = require 'lib.greet'
            print(greet('中文'), 1, nil, true)
            local v = host.Engine.Vector3(1, 2, 3)
            print(v.x + v.y + v.z)
            runner:StartRoutine(function()
                coroutine.yield(host.Engine.WaitForSeconds(0.05))
                print('routine at frame', host.Engine.Time.FrameCount)
            end)
            frames = 0
            function update() frames = frames + 1 if frames == 5 then print('updates', frames) end end
            ");
        var (code, output, err) = Run(script, "--frames", "5", "--dt", "0.02");
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal("hello 中文\t1\tnil\ttrue\n6.0\nroutine at frame\t3\nupdates\t5\n", output);
    }

    /// <summary>
    /// The cases fail at different moments: in print, in the main chunk, in a routine and in
    /// update. The routine yields once first, so its error arises in a later resume, which is why
    /// the run is given frames.
    /// </summary>
    [Theory]
    [InlineData("tostring = nil print(1)", "attempt to call a nil value")]
    [InlineData("tostring = function() return {} end print(1)", "'tostring' must return a string to 'print'")]
    [InlineData("error('top level')", "main.lua:1: top level")]
    [InlineData("runner:StartRoutine(function() coroutine.yield() error('in routine') end)", "in routine")]
    [InlineData("function update() error('in update') end", "in update")]
    public void LuaErrorsExitWithOne(string body, string message)
    {
        var (code, _, err) = Run(Write("main.lua", body), "--frames", "3");
        Assert.Equal(1, code);
        Assert.Contains(message, err);
    }

    /// <summary>
    /// The handler removes itself while it is being called, and the exact output shows that it ran
    /// once, at the last of the two frames.
    /// </summary>
    [Fact]
    public void TheRunEndsWithTheApplicationsQuit()
    {
        var script = Write("main.lua", @"
            local Application = host.Engine.Application
            local function onQuit()
                print('quitting at frame', host.Engine.Time.FrameCount)
                Application.remove_Quitting(onQuit)
            end
            Application.add_Quitting(onQuit)");
        var (code, output, err) = Run(script, "--frames", "2");
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal("quitting at frame\t2\n", output);
    }

    /// <summary>
    /// The script takes the listing first, then clears both settings, and prints last, so the
    /// values do not stay behind in the process. Output and errors are searched together, since a
    /// value must appear in neither.
    /// </summary>
    [Fact]
    public void AScriptListingTheSettingsSeesTheHostsSecretsMasked()
    {
        var script = Write("main.lua", @"
            local Settings = host.Engine.Settings
            Settings.Set('HttpAesKey', 'k-7f3a9c1e5b2d8f40')
            Settings.Set('STORE_PASSWORD', 'pw-QwErTyAsDfGh')
            local listed = Settings.Describe()
            Settings.Set('HttpAesKey', nil)
            Settings.Set('STORE_PASSWORD', nil)
            print(listed)");
        var (code, output, err) = Run(script);
        Assert.Equal(0, code);
        Assert.Contains("HttpAesKey = ******", output);
        Assert.Contains("STORE_PASSWORD = ******", output);
        Assert.DoesNotContain("7f3a9c1e5b2d8f40", output + err);
        Assert.DoesNotContain("QwErTyAsDfGh", output + err);
    }

    /// <summary>
    /// The alias p still sees the replaced global tostring, so print looks it up at each call. The
    /// loaded chunk finds print through __index but has its own tostring, which gives "env 2".
    /// </summary>
    [Fact]
    public void PrintCallsTheTostringOfTheMomentAndOfTheCallersEnvironment()
    {
        var script = Write("main.lua", @"
            local p = print
            tostring = function(v) return '<' .. v .. '>' end
            p(1, 'a')
            local env = setmetatable({ tostring = function(v) return 'env ' .. v end }, { __index = _G })
            load('print(2)', 'chunk', 't', env)()");
        var (code, output, err) = Run(script);
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal("<1>\t<a>\nenv 2\n", output);
    }

    /// <summary>
    /// Sixty doublings would need 2^60 bytes, so the loop must hit the limit. The second print
    /// proves that pcall catches the failure and the state remains usable.
    /// </summary>
    [Fact]
    public void TheStateHasTheMemoryLimitOfTheHostsSetting()
    {
        var script = Write("main.lua", @"
            print(pcall(function() local s = 'x' for i = 1, 60 do s = s .. s end end))
            print('still running')");
        Engine.Settings.Set(LuaMemoryLimit.Setting, "16");
        try
        {
            var (code, output, err) = Run(script);
            Assert.Equal("", err);
            Assert.Equal(0, code);
            Assert.Equal("false\tnot enough memory\nstill running\n", output);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit the small limit.
            Engine.Settings.Set(LuaMemoryLimit.Setting, null);
        }
    }

    [Fact]
    public void BadUsageExitsWithTwo()
    {
        Assert.Equal(2, Run().Code);
        Assert.Equal(2, Run(Path.Combine(_dir, "missing.lua")).Code);
        Assert.Equal(2, Run(Write("a.lua", ""), "--frames", "x").Code);
        // Option names are case-sensitive. Assert.Contains is too, so the two checks below look
        // for different texts: the rejected option and the usage.
        var misspelt = Run(Write("b.lua", ""), "--Frames", "3");
        Assert.Equal(2, misspelt.Code);
        Assert.Contains("--Frames", misspelt.Err);
        Assert.Contains("--frames", misspelt.Err); // the usage follows the error
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--frames", "--dt", "--path" }) Assert.Contains(option, output);
    }
}

/// <summary>
/// Carries only the attribute; its name must equal the one in the Collection attribute of the test
/// class.
/// </summary>
[CollectionDefinition("engine world", DisableParallelization = true)]
public sealed class EngineWorldCollection
{
}
