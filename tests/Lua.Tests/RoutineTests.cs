using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class RoutineTests : LuaTestBase
{
    [Fact]
    public void HostRoutinesPassThroughLuaAndBack()
    {
        var log = new List<string>();
        var routine = Routines.HostRoutine(log);
        State.SetGlobal("r", routine);
        var back = Eval("return F.Routines.Through(r)");
        Assert.Same(routine, back);
    }

    [Fact]
    public void CoroutineDrivenByHandYieldsValues()
    {
        var co = Assert.IsType<LuaRoutine>(Eval("return coroutine.create(function() coroutine.yield(1) coroutine.yield('two') end)"));
        Assert.True(co.MoveNext());
        Assert.Equal(1L, co.Current);
        Assert.True(co.MoveNext());
        Assert.Equal("two", co.Current);
        Assert.False(co.MoveNext());
        Assert.False(co.MoveNext());
    }
}
