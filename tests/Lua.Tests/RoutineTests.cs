using Engine;
using Lua.Tests.Fixtures;

namespace Lua.Tests;

[Collection(EngineWorld.Name)]
public class RoutineTests : LuaTestBase
{
    [Fact]
    public void ALuaCoroutineRunsAsAnEngineRoutine()
    {
        var player = new HeadlessPlayer();
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        State.SetGlobal("runner", runner);
        Run(@"
            runner:StartRoutine(function()
                runner:Note('start ' .. host.Engine.Time.FrameCount)
                coroutine.yield(nil)
                runner:Note('next ' .. host.Engine.Time.FrameCount)
                coroutine.yield(host.Engine.WaitForSeconds(0.5))
                runner:Note('waited ' .. host.Engine.Time.FrameCount)
                coroutine.yield(F.RoutineRunner.MakeRoutine(runner))
                runner:Note('after nested')
            end)");
        Assert.Equal(new[] { "start 0" }, runner.Log);
        player.Run(3, 0.1f);
        Assert.Equal("start 0,next 1", string.Join(",", runner.Log));
        player.Run(10, 0.1f);
        Assert.Equal("start 0,next 1,waited 6,host 1,host 2,after nested", string.Join(",", runner.Log));
        Assert.Equal(0, runner.RoutineCount);
    }

    [Fact]
    public void ALuaErrorEndsOnlyThatRoutine()
    {
        var player = new HeadlessPlayer();
        var logged = new List<string>();
        EngineLog.MessageReceived += OnLog;
        try
        {
            var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
            State.SetGlobal("runner", runner);
            Run(@"
                runner:StartRoutine(coroutine.create(function() coroutine.yield() error('routine broke') end))
                runner:StartRoutine(function() for i = 1, 3 do coroutine.yield() runner:Note('tick ' .. i) end end)");
            player.Run(5);
            Assert.Equal("tick 1,tick 2,tick 3", string.Join(",", runner.Log));
            Assert.Contains(logged, l => l.Contains("routine broke"));
            Assert.Equal(2L, Eval("return 1 + 1"));
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }
        void OnLog(string message, string stack, LogKind kind) => logged.Add(message + stack);
    }

    [Fact]
    public void HostRoutinesPassThroughLuaAndBack()
    {
        var log = new List<string>();
        var routine = RoutineRunner.HostRoutine(log);
        State.SetGlobal("r", routine);
        var back = Eval("return F.RoutineRunner.Through(r)");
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
