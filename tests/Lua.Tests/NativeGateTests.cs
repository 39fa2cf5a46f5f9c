// How failures of host calls reach Lua through the binding's C functions (behind native gates where they exist):
// catchable by pcall, with the position of the calling Lua line, from methods, getters, setters, constructors and
// the type's own members alike; and the per-type member caches, which must never hand one key's member to another.
using System.Diagnostics;
using Lua.Native;
using Xunit;

namespace Lua.Tests;

public class NativeGateTests : LuaTestBase
{
    [Theory]
    [InlineData("local p = F.Probe() p:Describe(1, 2, 3)", "'Describe'")]
    [InlineData("local p = F.Probe() p.Level = 'high'", "bad value for 'Level'")]
    [InlineData("local p = F.Probe() p.Missing = 1", "has no member 'Missing'")]
    [InlineData("F.Probe(1, 2, 3, 4)", "Probe")]
    [InlineData("F.Calc.Add('x', 1)", "bad argument #1 'a' to 'Add'")]
    [InlineData("local v = F.Vector3(1, 2, 3) v.x = {}", "bad value for 'x'")]
    [InlineData("F.Calc.NoSuch = 1", "has no static field or property 'NoSuch'")]
    public void FailuresAreLuaErrorsAtTheCallingLine(string line, string expected)
    {
        var results = Run("local ok, e = pcall(function()\n" + line + "\nend) return ok, e");
        Assert.Equal(false, results[0]);
        var message = Assert.IsType<string>(results[1]);
        Assert.StartsWith("[string \"chunk\"]:2:", message);
        Assert.Contains(expected, message);
    }

    [Fact]
    public void AnUncaughtFailureReachesTheHostWithItsTraceback()
    {
        var e = Assert.Throws<LuaException>(() => Run("local p = F.Probe()\nlocal function f() local r = p:Describe(1, 2, 3) return r end\nf()"));
        Assert.StartsWith("[string \"chunk\"]:2:", e.Message);
        Assert.Contains("in local 'f'", e.LuaTraceback);
    }

    [Fact]
    public void CachedMembersStayApartPerKeyAndPerType()
    {
        // Methods and accessors of two types with the same names, read many times in turns: each key keeps its own member.
        var r = Run(@"
            local a, b = F.Probe('a', 1), F.DerivedProbe()
            b.Name = 'b'
            local out = {}
            for i = 1, 3 do
                out[#out + 1] = a:Describe() .. '|' .. b:Describe() .. '|' .. b:Extra() .. '|' .. a.Name .. '|' .. tostring(a.Level)
                a.Level = a.Level + 1
            end
            return table.concat(out, ' '), a.Extra")!;
        Assert.Equal("a#1|b#0|extra|a|1 a#2|b#0|extra|a|2 a#3|b#0|extra|a|3", r[0]);
        Assert.Null(r[1]);
    }

    [Fact]
    public void AMethodTakenFromOneObjectRefusesAnotherKindAsSelf()
    {
        var e = Assert.Throws<LuaException>(() => Run("local d = F.Probe().Describe d(F.Vector3(1, 2, 3))"));
        Assert.Contains("Lua.Tests.Fixtures.Probe expected as self", e.Message);
        e = Assert.Throws<LuaException>(() => Run("local v = F.Vector3(1, 2, 3) local m = getmetatable(v).__index return m(io.stdout, 'x')"));
        Assert.Contains("not a host object", e.Message);
    }

    [Fact]
    public void ManyErrorsInARowLeaveTheStateUsable()
    {
        var r = Run(@"
            local n = 0
            for i = 1, 10000 do if not pcall(F.Calc.Add, 'x', i) then n = n + 1 end end
            return n, F.Calc.Add(2, 3)");
        Assert.Equal(10000L, r[0]);
        Assert.Equal(5L, r[1]);
    }
}

/// <summary>The binding without native code (as on other architectures), run in a child process of the test host.</summary>
public class ManagedOnlyBindingTests
{
    [Fact]
    public async Task TheWholeSurfaceWorksWithoutNativeCode()
    {
        if (Environment.GetEnvironmentVariable(NativeCode.ManagedOnlyVariable) == "1")
        {
            Assert.False(NativeCode.Available);
            return;
        }
        var self = typeof(ManagedOnlyBindingTests).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "vstest", self, "--TestCaseFilter:FullyQualifiedName~Lua.Tests&FullyQualifiedName!~ManagedOnlyBindingTests" })
            psi.ArgumentList.Add(a);
        psi.Environment[NativeCode.ManagedOnlyVariable] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        using var cap = new CancellationTokenSource(TimeSpan.FromMinutes(5)); // a safety net against a hang
        await p.WaitForExitAsync(cap.Token);
        Assert.True(p.ExitCode == 0, output + await err);
        Assert.Contains("Passed!", output);
    }
}
