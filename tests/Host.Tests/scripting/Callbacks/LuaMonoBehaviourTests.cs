using Engine;

namespace Host.Tests.Scripting.Callbacks;

public sealed class LuaMonoBehaviourTests : CallbackWorld
{
    private readonly SceneObject _go;
    private readonly LuaMonoBehaviour _lmb;

    public LuaMonoBehaviourTests()
    {
        _go = new SceneObject("scripted"); // made after the base class made the world
        _go.SetActive(false); // created asleep, so the script registers before the object wakes
        _lmb = _go.AddComponent<LuaMonoBehaviour>();
        Lua.SetGlobal("lmb", _lmb);
    }

    private void RegisterAll() => Run("""
        lmb:RegistAwake(note('awake'))
        lmb:RegistOnEnable(note('enable'))
        lmb:RegistStart(note('start'))
        lmb:RegistStartLate(note('late'))
        lmb:RegistUpdate(note('update'))
        lmb:RegistLateUpdate(note('lateUpdate'))
        lmb:RegistOnDisable(note('disable'))
        lmb:RegistDestroy(note('destroy'))
        lmb:RegistOnApplicationPause(note('pause'))
        """);

    [Fact]
    public void EveryLifecycleEventCallsItsLuaFunction()
    {
        RegisterAll();
        _go.SetActive(true);
        Assert.Equal("awake,enable", TakeLog());
        Player.Step(0.1f);
        Assert.Equal("start,update,lateUpdate", TakeLog());
        Player.Step(0.1f);
        Assert.Equal("update,late,lateUpdate", TakeLog());
        Player.Step(0.1f);
        Assert.Equal("update,lateUpdate", TakeLog());

        Player.Pause(true);
        Player.Pause(false);
        Assert.Equal("pause true,pause false", TakeLog());

        _lmb.Enabled = false;
        Player.Step(0.1f);
        _lmb.Enabled = true;
        Assert.Equal("disable,enable", TakeLog());

        EngineObject.Destroy(_go);
        Player.Step(0.1f);
        Assert.Equal("update,lateUpdate,disable,destroy", TakeLog());
        AssertNothingHeld(); // destruction cleared all nine functions
    }

    [Fact]
    public void ReStartRunsTheStartAndTheLateStartAgain()
    {
        Run("lmb:RegistStart(note('start')) lmb:RegistStartLate(note('late'))");
        _go.SetActive(true);
        Frames(3);
        Assert.Equal("start,late", TakeLog());
        _lmb.ReStart();
        Assert.Equal("start", TakeLog());
        Player.Step(0.1f);
        Assert.Equal("late", TakeLog());
    }

    [Fact]
    public void ALateStartRegisteredAfterTheStartWaitsForReStartOrStartLateLua()
    {
        _go.SetActive(true);
        Frames(2);
        Run("lmb:RegistStartLate(note('late'))");
        Frames(3);
        Assert.Equal("", TakeLog());
        _lmb.StartLateLua();
        Assert.Equal("", TakeLog()); // one frame late
        Player.Step(0.1f);
        Assert.Equal("late", TakeLog());
    }

    [Fact]
    public void TheLateStartCallsWhatIsRegisteredWhenTheFrameHasPassed()
    {
        Run("lmb:RegistStartLate(note('first'))");
        _go.SetActive(true);
        Player.Step(0.1f);
        Run("lmb:RegistStartLate(note('second'))");
        Player.Step(0.1f);
        Assert.Equal("second", TakeLog());

        _lmb.StartLateLua();
        _lmb.RegistStartLate(null);
        Frames(2);
        Assert.Equal("", TakeLog());
        _lmb.StartLateLua(); // whatever is registered: nothing, and nothing fails
        Frames(2);
        Assert.False(Log.Has(LogKind.Exception, ""));
    }

    [Fact]
    public void RegisteringReplacesAndNoneClears()
    {
        Run("lmb:RegistUpdate(note('a')) lmb:RegistUpdate(note('b'))");
        _go.SetActive(true);
        Player.Step(0.1f);
        Run("lmb:RegistUpdate(nil)");
        Player.Step(0.1f);
        Assert.Equal("b", TakeLog());
    }

    [Fact]
    public void ALuaErrorIsLoggedAndTheComponentAndTheHostGoOn()
    {
        Run("""
            n = 0
            lmb:RegistUpdate(function() n = n + 1 if n == 2 then error('update broke') end log[#log + 1] = 'u' .. n end)
            lmb:RegistLateUpdate(note('late'))
            """);
        var other = new SceneObject("other").AddComponent<LuaMonoBehaviour>();
        Lua.SetGlobal("other", other);
        Run("other:RegistUpdate(note('other'))");
        _go.SetActive(true);
        Frames(3);
        Assert.Equal("u1,other,late,other,late,u3,other,late", TakeLog());
        Assert.Equal(1, Log.Entries.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("update broke")));
    }

    [Fact]
    public void AFailingDestroyFunctionStillReleasesEveryFunction()
    {
        RegisterAll();
        Run("lmb:RegistDestroy(function() error('destroy broke') end)");
        _go.SetActive(true);
        Player.Step(0.1f);
        EngineObject.Destroy(_go);
        Player.Step(0.1f);
        Assert.True(Log.Has(LogKind.Exception, "destroy broke"));
        AssertNothingHeld();
    }

    [Theory]
    [InlineData(nameof(LuaMonoBehaviour.LuaDispose))]
    [InlineData(nameof(LuaMonoBehaviour.UnloadFunction))]
    public void UnloadingClearsAllNine(string how)
    {
        RegisterAll();
        _go.SetActive(true);
        Player.Step(0.1f);
        TakeLog();
        if (how == nameof(LuaMonoBehaviour.LuaDispose)) _lmb.LuaDispose();
        else ((IUnloadCSRefLua)_lmb).UnloadFunction();
        Frames(2);
        Player.Pause(true);
        EngineObject.Destroy(_go);
        Player.Step(0.1f);
        Assert.Equal("", TakeLog());
        AssertNothingHeld();
    }
}
