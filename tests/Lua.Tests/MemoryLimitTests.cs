// Every state allocates through a counting allocator with a limit: past it Lua raises its own "not enough memory"
// error (which pcall catches), the state stays usable, the host's own pushes are never refused, and closing the
// state gives every byte back.
namespace Lua.Tests;

public class MemoryLimitTests
{
    private const long Limit = 32L << 20;

    public static TheoryData<string> Runaways => new()
    {
        "local s = 'x' for i = 1, 60 do s = s .. s end",
        "local t = {} for i = 1, 1e9 do t[i] = i end",
        "local t = {} for i = 1, 1e9 do t[i] = {} end",
        "return string.rep('x', 1 << 30)",
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_runaway_script_gets_not_enough_memory_which_pcall_catches(string runaway)
    {
        using var s = new LuaState(null, Limit);
        s.SetGlobal("runaway", runaway);
        var r = s.DoString("local ok, e = pcall(load(runaway)) return ok, e");

        Assert.Equal(false, r[0]);
        Assert.Contains("not enough memory", (string)r[1]!);
        Assert.True(s.RefusedAllocations > 0);
        s.FullGc();
        Assert.True(s.MemoryKB * 1024 < Limit);
        Assert.Equal("still here", s.DoString("return ('still ' .. 'here')")[0]);
    }

    [Fact]
    public void Outside_pcall_the_error_reaches_the_host_once_and_the_state_goes_on()
    {
        using var s = new LuaState(null, Limit);
        var e = Assert.Throws<LuaException>(() => s.DoString("local s = 'x' for i = 1, 60 do s = s .. s end"));

        Assert.Equal("not enough memory", e.Message);
        Assert.Equal(3L, s.DoString("return #('a' .. 'bc')")[0]);
    }

    [Fact]
    public void The_hosts_own_values_pass_the_limit_and_Lua_goes_on_once_they_are_gone()
    {
        using var s = new LuaState(null, Limit);
        using var measure = (LuaFunction)s.DoString("return function(v) return #v end")[0]!;
        var big = new string('y', (int)Limit + (1 << 20));

        Assert.Equal((long)big.Length, measure.Call(big)[0]);

        s.FullGc();
        Assert.Equal("aaa", s.DoString("return ('a'):rep(3)")[0]);
    }

    [Fact]
    public void Closing_the_state_gives_back_every_byte()
    {
        var s = new LuaState(null, Limit);
        s.DoString("t = {} for i = 1, 1000 do t[i] = { tostring(i), coroutine.create(function() end) } end");
        s.SetGlobal("list", new List<int> { 1, 2, 3 });
        Assert.True(s.MemoryKB > 100);
        s.ForceDispose();

        Assert.Equal(0, s.BytesLeftAtClose);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    public void A_limit_must_be_positive(long limit)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LuaState(null, limit));
    }

    [Fact]
    public void States_have_a_limit_of_one_GiB_unless_given_one()
    {
        using var s = new LuaState();
        Assert.Equal(1L << 30, s.MemoryLimit);
        Assert.Equal(1L << 30, LuaState.DefaultMemoryLimit);
    }
}
