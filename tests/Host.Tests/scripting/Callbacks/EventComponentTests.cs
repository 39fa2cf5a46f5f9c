using Engine;

namespace Host.Tests.Scripting.Callbacks;

public sealed class EventComponentTests : CallbackWorld
{
    [Fact]
    public void ClipEventsFunction1To6CallTheirLuaFieldsWithTheComponent()
    {
        var go = new SceneObject("animated");
        var events = go.AddComponent<AnimationEventLua>();
        Lua.SetGlobal("ev", events);
        Run("""
            for i = 1, 6 do
                ev['EventF' .. i] = function(sender) log[#log + 1] = 'F' .. i .. (sender == ev and ' self' or ' other') end
            end
            """);
        foreach (var n in new[] { 3, 1, 6, 2, 5, 4 }) go.SendMessage("Function" + n);
        Assert.Equal("F3 self,F1 self,F6 self,F2 self,F5 self,F4 self", TakeLog());

        events.UnloadFunction();
        go.SendMessage("Function1");
        Assert.Equal("", TakeLog());
        AssertNothingHeld();
    }

    [Fact]
    public void DestroyingTheEventComponentReleasesItsFunctions()
    {
        var go = new SceneObject("animated");
        Lua.SetGlobal("ev", go.AddComponent<AnimationEventLua>());
        Run("ev.EventF2 = note('two') ev.EventF5 = note('five')");
        EngineObject.Destroy(go);
        Player.Step(0.1f);
        AssertNothingHeld();
    }

    [Fact]
    public void ALuaErrorInAnEventIsLoggedAndLeavesTheComponentAsItWas()
    {
        var go = new SceneObject("animated");
        Lua.SetGlobal("ev", go.AddComponent<AnimationEventLua>());
        Run("ev.EventF1 = function() error('event broke') end ev.EventF2 = note('two')");
        MessageQueue.Post("animated", "Function1", null);
        MessageQueue.Post("animated", "Function2", null);
        Player.Step(0.1f);
        Assert.True(Log.Has(LogKind.Exception, "event broke"));
        Assert.StartsWith("two ", TakeLog()); // the note carries the sender
    }

    [Fact]
    public void SomethingCallLuaCallsOnFinishAndOnDestroyThenLetsGo()
    {
        var go = new SceneObject("effect");
        var something = go.AddComponent<SomethingCallLua>();
        Lua.SetGlobal("s", something);
        Run("s.onFinish = note('finish') s.onDestroy = note('destroy')");
        go.SendMessage("OnFinish");
        go.SendMessage("OnFinish");
        EngineObject.Destroy(go);
        Player.Step(0.1f);
        Assert.Equal("finish,finish,destroy", TakeLog());
        Assert.Null(something.onFinish);
        Assert.Null(something.onDestroy);
        AssertNothingHeld();
    }

    [Fact]
    public void SomethingCallLuaLetsGoEvenWhenItsDestroyFunctionFails()
    {
        var go = new SceneObject("effect");
        Lua.SetGlobal("s", go.AddComponent<SomethingCallLua>());
        Run("s.onFinish = note('finish') s.onDestroy = function() error('gone wrong') end");
        EngineObject.Destroy(go);
        Player.Step(0.1f);
        Assert.True(Log.Has(LogKind.Exception, "gone wrong"));
        AssertNothingHeld();
    }
}
