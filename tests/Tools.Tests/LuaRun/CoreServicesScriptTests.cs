// LuaRun over the core services: a routine request by id, a delayed callback and an interval timer from Lua.
using System.Globalization;
using LuaRun;

namespace Tools.Tests.LuaRun;

[Collection("engine world")]
public class CoreServicesScriptTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    [Fact]
    public void Requests_delayed_callbacks_and_interval_timers_run_from_Lua_over_300_frames()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // 1/64 s frames: 300 of them are 4.6875 s, and every time below is exact.
        int code = ScriptRunner.Run(new[] { Fixture("core_services.lua"), "--frames", "300", "--dt", "0.015625" }, output, errors);

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, code);
        var lines = output.ToString().Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("md5\td41d8cd98f00b204e9800998ecf8427e", lines[0]);
        // The wait started before the first frame (frame time 0) and ends in the frame after 1 s has passed.
        Assert.Single(lines, l => l.StartsWith("request waited until\t", StringComparison.Ordinal));
        var completions = lines.Where(l => l.StartsWith("request complete\t", StringComparison.Ordinal)).ToArray();
        Assert.Single(completions);
        Assert.EndsWith("\t1.016", completions[0]);
        Assert.Equal(new[] { "delayed callback\t0.266" }, lines.Where(l => l.StartsWith("delayed callback", StringComparison.Ordinal)));

        var timerCalls = lines.Where(l => l.StartsWith("timer call", StringComparison.Ordinal)).ToArray();
        var expected = Enumerable.Range(1, 9).Select(i => string.Create(CultureInfo.InvariantCulture, $"timer call\t{i}\t{i * 0.5:0.000}")).ToArray();
        Assert.Equal(expected, timerCalls);
    }
}
