// The Lua manager: the start of the main module, the six Lua globals bound into the client and called by it, and
// the restart: a refused release, the forced close of the forgotten state, and a fresh state after it.
using Engine;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// The tests share one fixture per case, which supplies the state, the Main object and the player
/// that steps frames. Most start a main module with StartMain, drive Game.Client, and read back
/// what Lua recorded. What matters throughout is who still holds a Lua delegate, because that
/// decides whether the state can be released.
/// </summary>
public sealed class LuaManagerTests : IDisposable
{
    /// <summary>
    /// The six functions are global so that the manager can bind them, and each appends
    /// "name=value" to the global table calls. The functions without an argument pass nil, which
    /// tostring turns into "nil", hence "update=nil".
    /// </summary>
    private const string MainModule = """
        calls = {}
        local function note(name, value) calls[#calls + 1] = name .. '=' .. tostring(value) end
        function update() note('update', nil) end
        function onDestroy() note('onDestroy', nil) end
        function onApplicationQuit() note('onApplicationQuit', nil) end
        function onApplicationPause(p) note('onApplicationPause', p) end
        function onApplicationFocus(f) note('onApplicationFocus', f) end
        function onLevelWasLoaded(l) note('onLevelWasLoaded', l) end
        """;

    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private string[] Calls() =>
        _fx.State.GetGlobal<LuaTable>("calls").ToList<string>().ToArray();

    /// <summary>
    /// The module must be written before Init, which runs it. State is read for its effect and not
    /// its value, so that the state exists before the manager starts.
    /// </summary>
    private void StartMain(string source = MainModule)
    {
        _fx.WriteModule("main", source);
        _ = _fx.State;
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        Game.LuaManager.Instance.Init();
    }

    /// <summary>
    /// The client is called in a different order from the definitions in the module, so the
    /// recorded list proves both the binding and the order of the calls.
    /// </summary>
    [Fact]
    public void InitRunsMainAndBindsTheSixGlobalsThatTheClientCalls()
    {
        StartMain();
        var client = Game.Client.Instance;
        client.Update();
        client.OnApplicationPause(true);
        client.OnApplicationFocus(false);
        client.OnLevelWasLoaded(3);
        client.OnApplicationQuit();
        client.OnDestroy();
        Assert.Equal(new[]
        {
            "update=nil", "onApplicationPause=true", "onApplicationFocus=false", "onLevelWasLoaded=3",
            "onApplicationQuit=nil", "onDestroy=nil",
        }, Calls());
    }

    /// <summary>
    /// With only update defined, the delegate for onDestroy stays null and the client's OnDestroy
    /// must cope with that. A failing require asks the loader twice, so the "not exist" line is
    /// logged twice.
    /// </summary>
    [Fact]
    public void AMissingGlobalBindsNothingAndAMissingModuleIsSearchedTwice()
    {
        StartMain("function update() end");
        var client = Game.Client.Instance;
        Assert.NotNull(client.luaUpdator);
        Assert.Null(client.luaOnDestroy);
        client.OnDestroy();

        var error = Assert.Throws<LuaException>(() => _fx.State.DoString("require 'not.there'"));
        Assert.Contains("not.there", error.Message);
        Assert.Equal(2, _fx.Env.Messages(LogKind.Error).Count(e => e == "Lua file not exist : not/there.lua"));
    }

    [Fact]
    public void AnEmptyModuleNameRunsMain()
    {
        _fx.WriteModule("main", "ran = true");
        _ = _fx.State;
        // InitEnv is not public, so it is reached by reflection; the empty string must fall back
        // to the module main.
        typeof(Game.LuaManager).GetMethod("InitEnv", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(Game.LuaManager.Instance, new object[] { "" });
        Assert.True(_fx.State.GetGlobal<bool>("ran"));
    }

    [Fact]
    public void AFailureInMainRaisesToTheCaller()
    {
        _fx.WriteModule("main", "error('main broke')");
        _ = _fx.State;
        var e = Assert.Throws<LuaException>(() => Game.LuaManager.Instance.Init());
        Assert.Contains("main broke", e.Message);
    }

    [Fact]
    public void RestartGivesAFreshWorkingState()
    {
        StartMain();
        var old = _fx.State;
        var manager = Game.LuaManager.Instance;
        // The client lets go of its Lua delegates first; while it holds them, ResetLuaVm is
        // refused.
        Game.Client.Instance.Dispose();

        manager.ResetLuaVm();
        Assert.True(old.IsDisposed);
        _fx.Player.Step();
        // The line means "release complete". It is logged at error level although the release
        // succeeded.
        Assert.Contains("释放完毕", _fx.Env.Messages(LogKind.Error));
        // Gc finishes the restart: it clears LuaVM.Instance and drops the manager, so the next
        // access to Instance gives another one.
        manager.Gc();
        Assert.Null(LuaVM.Instance);
        Assert.NotSame(manager, Game.LuaManager.Instance);

        // The next start: a new component with a new state, the loader again, main again.
        EngineObject.DestroyImmediate(_fx.VM);
        // The new state did not come from the fixture, so it is handed over with Track.
        var vm = _fx.Track(_fx.Main.AddComponent<LuaVM>().luaEnv);
        Assert.NotSame(old, vm);
        Assert.Null(vm.GetGlobal<object>("calls"));
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        Game.LuaManager.Instance.Init();
        Game.Client.Instance.Update();
        // A single entry shows that the client now calls the new state and that nothing was
        // carried over from the old one.
        Assert.Equal(new[] { "update=nil" }, vm.GetGlobal<LuaTable>("calls").ToList<string>());
    }

    /// <summary>
    /// Unlike the restart above, the client is not disposed first, so its delegates block the
    /// release.
    /// </summary>
    [Fact]
    public void ARefusedDisposeRaisesThenTheForgottenStateIsClosedByForce()
    {
        StartMain();
        var old = _fx.State;
        var held = Game.Client.Instance.luaUpdator!;

        var refused = Assert.Throws<InvalidOperationException>(() => Game.LuaManager.Instance.ResetLuaVm());
        Assert.Contains("cannot be disposed", refused.Message);
        Assert.False(old.IsDisposed);
        // After the refusal the state must still work, so the held delegate can be called without
        // an error.
        held();

        // Gc only gives the state up; the forced close happens in the next frame step, which is
        // why the state is checked on both sides of it.
        Game.LuaManager.Instance.Gc();
        Assert.False(old.IsDisposed);
        _fx.Player.Step();
        Assert.True(old.IsDisposed);
        Assert.Contains(_fx.Env.Messages(LogKind.Warning), w => w.Contains("closing a forgotten Lua state by force"));

        // The delegate that was still held fails with a clear error, not a crash.
        var e = Assert.Throws<ObjectDisposedException>(() => held());
        Assert.Contains("disposed", e.Message);
    }

    /// <summary>
    /// With the avoider set, the refusal that would otherwise raise is written to the log, and the
    /// state stays open. The Chinese text says that there are unreleased Lua callbacks.
    /// </summary>
    [Fact]
    public void AnAvoidedRefusalIsLoggedWithItsLines()
    {
        StartMain();
        var manager = Game.LuaManager.Instance;
        manager.SetIsAvoiderDispose(true);
        manager.ResetLuaVm();
        Assert.Equal(new[]
        {
            " [resetlog]LuaVM.Instance.luaEnv.Dispose() >>>1",
            " [resetlog]LuaVM.Instance.luaEnv.Dispose() >>>2",
            " [resetlog]LuaVM.Instance.luaEnv.Dispose() >>> 有未释放的lua 回调",
            "有未释放的lua 回调",
        }, _fx.Env.Messages(LogKind.Error).Where(e => e.Contains("lua 回调") || e.Contains("resetlog")));
        Assert.False(_fx.State.IsDisposed);

        // Once the client lets go, the release goes through.
        Game.Client.Instance.Dispose();
        manager.ResetLuaVm();
        Assert.True(_fx.State.IsDisposed);
    }

    /// <summary>
    /// The state host is added to the object passed in, not to Main, and becomes LuaVM.Instance. A
    /// second call on the same object must reuse that component, so only one is found.
    /// </summary>
    [Fact]
    public void TheProfilerRunsOnTheGivenObject()
    {
        _fx.WriteModule("qx.Profilers.ProfilerMain", "profiled = true");
        var other = new SceneObject("Profiler");
        Game.LuaManager.Instance.InitProfilerEnv(other);
        var vm = other.GetComponent<LuaVM>()!;
        Assert.Same(vm, LuaVM.Instance);
        Assert.True(_fx.Track(vm.luaEnv).GetGlobal<bool>("profiled"));
        Game.LuaManager.Instance.InitProfilerEnv(other);
        Assert.Single(other.GetComponents<LuaVM>());
    }

    [Fact]
    public void TheManagerTheClientAndTheStateHostArePatchableFromLua()
    {
        _fx.WriteModule("main", "function update() end");
        var state = _fx.State;
        // The patches go in before the manager starts, because AddRefUnloader is reached during
        // that start; patched later, registered would stay unset.
        state.DoString("""
            host.hotfix('Game.Client', 'Update', function(self) patched_updates = (patched_updates or 0) + 1 end)
            host.hotfix('LuaVM', 'AddRefUnloader', function(self, holder) registered = true end)
            """);
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        Game.LuaManager.Instance.Init();
        Game.Client.Instance.Update();
        Assert.Equal(1L, state.GetGlobal<long>("patched_updates"));
        Assert.True(state.GetGlobal<bool>("registered"));
        // Passing nil in place of a function takes the patch off again, so that it does not
        // outlast this test's state.
        state.DoString("host.hotfix('Game.Client', 'Update', nil) host.hotfix('LuaVM', 'AddRefUnloader', nil)");
    }
}
