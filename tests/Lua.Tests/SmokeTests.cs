namespace Lua.Tests;

public static class Calc
{
    public static int Add(int a, int b) => a + b;
}

public class SmokeTests
{
    [Fact]
    public void Basics()
    {
        using var s = new LuaState(new[] { typeof(SmokeTests).Assembly });
        var r = s.DoString("return 1 + 2, 'x', 2.5");
        Assert.Equal(new object?[] { 3L, "x", 2.5 }, r);
        var r2 = s.DoString("return host.Lua.Tests.Calc.Add(2, 3)");
        Assert.Equal(5L, r2[0]);
        var e = Assert.Throws<LuaException>(() => s.DoString("error('boom')"));
        Assert.Contains("boom", e.Message);
        Assert.Contains("stack traceback", e.LuaTraceback);
    }
}
