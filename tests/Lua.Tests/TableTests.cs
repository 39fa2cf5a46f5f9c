namespace Lua.Tests;

public class TableTests : LuaTestBase
{
    [Fact]
    public void GetSetPathsLengthAndWalk()
    {
        var t = (LuaTable)Eval("return { 'a', 'b', 'c', name = 'n', nested = { deep = 5 } }")!;
        Assert.Equal("b", t.Get<string>(2L));
        Assert.Equal("n", t["name"]);
        Assert.Equal(5, t.GetPath<int>("nested.deep"));
        Assert.Null(t.GetPath<object>("nested.missing.deeper"));
        t.Set("name", "m");
        t.Set(4L, "d");
        t.SetPath("made.on.the.way", 1.5);
        Assert.Equal(4L, t.Length);
        Assert.Equal(new[] { "a", "b", "c", "d" }, t.ToList<string>());
        Assert.Equal(1.5, t.GetPath<double>("made.on.the.way"));
        var pairs = t.Pairs();
        Assert.Equal(7, pairs.Count);
        Assert.Contains(pairs, p => p.Key is long k && k == 1 && (string)p.Value! == "a");
        Assert.Contains(pairs, p => p.Key is "name" && (string)p.Value! == "m");
        Assert.Contains(pairs, p => p.Key is "nested" && p.Value is LuaTable);
    }

    [Fact]
    public void MetamethodsAreHonouredAndErrorsStayInLua()
    {
        var t = (LuaTable)Eval(@"return setmetatable({}, {
            __index = function(_, k) if k == 'bad' then error('no ' .. k) end return k .. '!' end,
            __len = function() return 42 end })")!;
        Assert.Equal("x!", t.Get<string>("x"));
        Assert.Equal(42L, t.Length);
        Assert.Contains("no bad", Assert.Throws<LuaException>(() => t.Get<object>("bad")).Message);
        Assert.Empty(t.Pairs()); // the walk is raw
        Assert.Throws<LuaException>(() => t.Set(double.NaN, 1)); // a NaN key is a Lua error, not a crash
    }

    [Fact]
    public void HandlesCompareByTheirLuaValue()
    {
        var a = (LuaTable)Eval("shared = {} return shared")!;
        var b = State.GetGlobal<LuaTable>("shared");
        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, State.NewTable());
    }

    [Fact]
    public void TablesBecomeHostArrays()
    {
        Assert.Equal("x-y", Eval("return host.System.String.Join('-', host.array(host.System.String, {'x', 'y'}))"));
        Assert.Equal(6L, Eval("return F.Calc.Sum({1, 2, 3})"));
    }
}
