// The Lua state host: state creation, the late-frame tick and sweep cadence, the release and restart flags in
// their order, a refused release, and the test runner's log hook.
using Engine;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// Drives a LuaVM component through the frames of a headless player and checks what its flags,
/// timers and log hook leave behind. The fixture's State property reads luaEnv, and the first such
/// read makes the state, so anything that must be in place at creation has to be set before it.
/// Release and restart flags raised by a test are acted on in the next Player.Step; results are
/// then read back from the log, the Lua globals and the component. The classes further down put the
/// same fixture to work on module search, print and the memory limit.
/// </summary>
public sealed class LuaVMTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's component,
    /// state or log.
    /// </summary>
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private IEnumerable<string> Errors => _fx.Env.Messages(LogKind.Error);

    [Fact]
    public void TheStateIsMadeOnFirstReadAndKeptEvenWhenDisposed()
    {
        Assert.Same(_fx.VM, LuaVM.Instance);
        // Raised before luaEnv is first read: making the state clears a release request that was
        // already pending.
        _fx.VM.IsFlagRestartLuaVm = true;
        var state = _fx.State;
        Assert.False(_fx.VM.IsFlagRestartLuaVm);
        Assert.Same(state, _fx.VM.luaEnv);
        // Closing the state directly, without the release flag, must still show in
        // IstLuaDisposeComplete, and luaEnv must not answer with a new state.
        state.Dispose();
        Assert.Same(state, _fx.VM.luaEnv);
        Assert.True(_fx.VM.IstLuaDisposeComplete);
    }

    [Fact]
    public void TickEverySecondAndSweepEveryThirtySecondsOfRealTime()
    {
        var state = _fx.State;
        // Reading ten objects from Lua gives the state enough entries for the cursor to fall by
        // three at each of two sweeps.
        var objects = Enumerable.Range(0, 10).Select(i => new SceneObject("o" + i)).ToArray();
        state.SetGlobal("objs", objects);
        state.DoString("for i = 0, 9 do local _ = objs[i] end");
        state.ClearNullStart(2);
        int cursor = state.ClearNullCursor;
        Assert.True(cursor > 0);

        var ticks = new List<int>();
        var sweeps = new List<int>();
        // Both times start at 0, so a change from the remembered value marks a frame in which the
        // tick or the sweep ran.
        float lastTick = 0, lastSweep = 0;
        // Time is scaled down to show that the intervals run on real time.
        Engine.Time.TimeScale = 0.1f;
        // TimeScale is static and would slow later tests if a failed assertion left it at 0.1.
        try
        {
            for (int frame = 1; frame <= 260; frame++)
            {
                _fx.Player.Step(0.25f);
                if (_fx.VM.lastGCTime != lastTick) { ticks.Add(frame); lastTick = _fx.VM.lastGCTime; }
                if (_fx.VM.lastGCNullTime != lastSweep)
                {
                    sweeps.Add(frame);
                    lastSweep = _fx.VM.lastGCNullTime;
                    // One sweep moves the cursor down by exactly three entries; the else branch
                    // shows that a frame without a sweep leaves it where it was.
                    Assert.Equal(cursor - 3, state.ClearNullCursor);
                    cursor = state.ClearNullCursor;
                }
                else
                {
                    Assert.Equal(cursor, state.ClearNullCursor);
                }
            }
        }
        finally
        {
            Engine.Time.TimeScale = 1f;
        }
        // More than 1.0 s must have passed: 1.25 s is the first frame, then every fifth quarter.
        Assert.Equal(Enumerable.Range(0, 52).Select(i => 5 + 5 * i), ticks);
        // A sweep needs more than 30 s: frame 120 is at exactly 30.0 s and does not count, frame
        // 121 at 30.25 s does, and 121 frames later comes 242.
        Assert.Equal(new[] { 121, 242 }, sweeps);
    }

    [Fact]
    public void ASweepDropsDestroyedObjectsOnlyOnceArmed()
    {
        var state = _fx.State;
        var dead = new SceneObject("dead");
        state.SetGlobal("dead", dead);
        EngineObject.DestroyImmediate(dead);
        // The read goes through pcall, so a dropped entry gives false instead of an exception; the
        // inner parentheses cut pcall's results down to the first.
        bool Reachable() => (bool)state.DoString("return (pcall(function() return dead.InstanceId end))")[0]!;
        Assert.True(Reachable());

        // No ticks: only the sweep may drop the entry.
        _fx.VM.lastGCTime = float.MaxValue;
        // 125 frames are 31.25 s, so a sweep does come due here, yet without ClearNullStart it
        // leaves the destroyed object's entry alone.
        _fx.Player.Run(125, 0.25f);
        Assert.True(Reachable());

        state.ClearNullStart(5);
        // Another 121 frames span 30.25 s, enough for one more sweep wherever the last one fell.
        _fx.Player.Run(121, 0.25f);
        Assert.False(Reachable());
    }

    [Fact]
    public void ReleaseRunsBeforeTheRestartRequestAndCompletesInTheSameFrame()
    {
        var state = _fx.State;
        state.DoString("restarts = 0 function RestartLuaVm() restarts = restarts + 1 end");
        _fx.VM.IsFlagRestart = true;
        _fx.Player.Step(0.016f);
        Assert.Equal(1L, state.GetGlobal<long>("restarts"));
        // The script defined only RestartLuaVm, so a function under this name must have come from
        // the host's side.
        Assert.NotNull(state.GetGlobal<LuaFunction>("ResetLuaVm"));
        Assert.False(_fx.VM.IsFlagRestart);

        // Both flags are raised for one frame. The release goes first, so the restart finds a
        // closed state and ends in a warning; in the other order the script's RestartLuaVm would
        // have run and no warning would appear.
        _fx.VM.IsFlagRestartLuaVm = true;
        _fx.VM.IsFlagRestart = true;
        _fx.Player.Step(0.016f);
        Assert.True(state.IsDisposed);
        // The two lines mark the start and the end of the release, and both are logged as errors
        // although nothing failed.
        Assert.Equal(new[] { "开始释放", "释放完毕" }, Errors);
        Assert.Contains(_fx.Env.Messages(LogKind.Warning), w => w.Contains("restart asked for"));
        Assert.False(_fx.VM.IsFlagRestart || _fx.VM.IsFlagRestartLuaVm || _fx.VM.IstLuaDisposeComplete);
        Assert.DoesNotContain(_fx.Env.Log, l => l.Kind == LogKind.Exception);

        // The component keeps the closed state: ticks and sweeps skip it.
        _fx.Player.Run(200, 0.25f);
        Assert.Same(state, _fx.VM.luaEnv);
    }

    [Fact]
    public void ARefusedReleaseRaisesOnceAndIsNotReported()
    {
        var state = _fx.State;
        state.DoString("function f() end");
        // A delegate made from a Lua function ties host code to the state, and that is what makes
        // the state refuse to close.
        var held = state.GetGlobal<Action>("f");
        _fx.VM.IsFlagRestartLuaVm = true;
        _fx.Player.Step(0.016f);
        // The second frame shows that the flag was cleared although the release failed: a retry
        // would log the start line and the exception again.
        _fx.Player.Step(0.016f);
        Assert.False(state.IsDisposed);
        Assert.Equal(new[] { "开始释放" }, Errors);
        Assert.Single(_fx.Env.Messages(LogKind.Exception), e => e.Contains("cannot be disposed"));
        Assert.False(_fx.VM.IsFlagRestartLuaVm);
        // Without this use the delegate could be collected early, and the state would then have no
        // reason to refuse.
        GC.KeepAlive(held);
    }

    [Fact]
    public void ScriptsRunAsRequiresInTheGivenEnvironment()
    {
        _fx.WriteModule("a.b", "return 7");
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        // With no environment given, the script runs as a require in the globals, so its return
        // value 7 ends up in package.loaded.
        _fx.VM.ExecuteScript("a.b", null);
        Assert.Equal(7L, _fx.State.DoString("return package.loaded['a.b']")[0]);

        // Only the call to require is looked up in the sandbox. The function itself was created by
        // a chunk running in the globals, so its assignment to "asked" lands there and can be read
        // with GetGlobal.
        var sandbox = (LuaTable)_fx.State.DoString("return { require = function(n) asked = n end }")[0]!;
        _fx.VM.ExecuteScript("x.y", sandbox);
        Assert.Equal("x.y", _fx.State.GetGlobal<string>("asked"));
    }

    [Fact]
    public void RestartingTheCollectorKeepsGlobalsAndLoaders()
    {
        _fx.WriteModule("m", "return 5");
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        // The collector is stopped first, so that the last assertion can tell whether it was
        // started again.
        _fx.State.DoString("keep = 3 collectgarbage('stop')");
        _fx.VM.RestartLuaVM();
        _fx.VM.GC();
        Assert.Equal(3L, _fx.State.GetGlobal<long>("keep"));
        Assert.Equal(5L, _fx.State.DoString("return require 'm'")[0]);
        Assert.True((bool)_fx.State.DoString("return collectgarbage('isrunning')")[0]!);
    }

    [Fact]
    public void TheTestRunnerHookTakesErrorsOnlyAndDoesNotFeedItself()
    {
        _fx.WriteModule("dev.autotest.foundation.autotest.TestManager", """
            local M = {}
            calls = 0
            function M.OnException(text)
              calls = calls + 1
              last = text
              if text:find('boom') then error('hook failed') end
            end
            return M
            """);
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        var state = _fx.State;
        _fx.VM.SetAutoTestLogCallback();

        _fx.VM.LogCallBack("just a warning", "stack", LogKind.Warning);
        _fx.VM.LogCallBack("plain", "stack", LogKind.Log);
        // The module sets calls to 0 as it loads, so nil shows that a warning and a plain line did
        // not even load it.
        Assert.Null(state.GetGlobal<object>("calls"));

        _fx.VM.LogCallBack("it broke", "at x", LogKind.Exception);
        Assert.Equal("it broke\nat x", state.GetGlobal<string>("autotest_stackTrace"));
        Assert.Equal("it broke\nat x", state.GetGlobal<string>("last"));
        Assert.Contains("[condition] : it broke", _fx.Env.Messages(LogKind.Log));

        // Through the engine log: an error reaches the hook once; the hook's own failure does not come back.
        EngineLog.Error("boom");
        // The hook counts before it raises, so "boom" takes calls from 1 to 2. Had its own failure
        // been fed back as an error, the count would be higher.
        Assert.Equal(2L, state.GetGlobal<long>("calls"));
        EngineLog.Assert(false, "assert text");
        Assert.Equal(3L, state.GetGlobal<long>("calls"));

        // Called directly, the hook's failure reaches the caller, from the chunk "AutoTestError".
        var failure = Assert.Throws<LuaException>(() => _fx.VM.LogCallBack("boom again", "", LogKind.Error));
        Assert.Contains("hook failed", failure.Message);
        Assert.Contains("AutoTestError", failure.LuaTraceback);
    }

    [Fact]
    public void TheHookAndTheRestartSkipAClosedState()
    {
        var state = _fx.State;
        state.Dispose();
        _fx.VM.LogCallBack("error", "", LogKind.Error);
        _fx.VM.IsFlagRestart = true;
        _fx.Player.Step(0.016f);
        // The hook's warning comes first because it was called directly, the restart's only with
        // the frame.
        Assert.Equal(new[] { "LuaVM: no open Lua state for the test runner's hook", "LuaVM: restart asked for, but the Lua state is closed" },
            _fx.Env.Messages(LogKind.Warning).Where(w => w.StartsWith("LuaVM:")));
    }

    [Fact]
    public void QuittingWritesItsLine()
    {
        _fx.Player.Quit();
        _fx.Player.Step(0.016f);
        Assert.Contains("OnApplicationQuit\tGC->LuaEnv", _fx.Env.Messages(LogKind.Log));
    }

    [Fact]
    public void HolderRegistrationHasNoEffect()
    {
        var holder = new Holder();
        _fx.VM.AddRefUnloader(holder);
        _fx.VM.RemoveUnloader(holder);
        Assert.Equal(0, holder.Unloads);
    }

    [Fact]
    public void TheBuildFlagsReachLuaAsAnAndroidDeviceBuild()
    {
        var flags = _fx.State.DoString("""
            local m = host.LuaCallHostMacro
            return m.IsMobilePlatform(), m.IsAndroidPlatform(), m.IsIOSPlatform(), m.IsEditor()
            """);
        Assert.Equal(new object?[] { true, true, false, false }, flags);
    }

    private sealed class Holder : IUnloadCSRefLua
    {
        public int Unloads;
        public void UnloadFunction() => Unloads++;
    }
}

public sealed class LuaVMModuleSearchTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();
    /// <summary>
    /// The file name without its extension is the module name that the test requires.
    /// </summary>
    private readonly string _stray = Path.Combine(Directory.GetCurrentDirectory(), "qx_stray_module.lua");

    public void Dispose()
    {
        // File.Delete does nothing when the file is absent, so this also holds if the test failed
        // before writing it.
        File.Delete(_stray);
        _fx.Dispose();
    }

    [Fact]
    public void ALuaFileInTheWorkingFolderIsNotAModule()
    {
        // Modules reach the game only through the host's loaders, which verify them; a stray file beside the
        // process must not load just because Lua's own search would find it.
        File.WriteAllText(_stray, "return 'unchecked'");
        var state = _fx.State;
        var error = Assert.Throws<LuaException>(() => state.DoString("return require('qx_stray_module')"));
        Assert.Contains("qx_stray_module", error.Message);
        Assert.Equal(string.Empty, state.GetGlobal<string>("package.path"));
    }
}

public sealed class LuaVMPrintTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void ThePrintOfTheGamesStateCallsTheTostringOfTheCallersEnvironment()
    {
        var state = _fx.State;
        var printed = new StringWriter();
        state.Output = printed;
        var env = state.NewTable();
        // The sandbox gets the very print of the globals, so the different output can only come
        // from where print looks up tostring: in the environment of the chunk that calls it.
        env["print"] = state.GetGlobal<LuaFunction>("print");
        env["tostring"] = state.DoString("return function(v) return 'env ' .. v end")[0];

        state.DoString("print(1, 'a')", "chunk", env);
        state.DoString("print(2)");

        // The writer ends lines as the platform does, so they are brought to a single form before
        // comparing.
        Assert.Equal("env 1\tenv a\n2\n", printed.ToString().Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData("tostring = nil", "attempt to call a nil value")]
    [InlineData("tostring = function() return {} end", "'tostring' must return a string to 'print'")]
    public void ThePrintOfTheGamesStateRaisesWithoutATostringThatGivesStrings(string setup, string message)
    {
        var state = _fx.State;
        state.Output = TextWriter.Null;
        var r = state.DoString(setup + " return pcall(print, 1)");
        Assert.Equal(false, r[0]);
        Assert.Equal(message, r[1]);
    }
}

public sealed class LuaVMMemoryLimitTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private IEnumerable<string> Errors => _fx.Env.Messages(LogKind.Error);

    /// <summary>
    /// Settings are in MiB: "16" becomes 16 &lt;&lt; 20 = 16777216 bytes. Surrounding spaces are
    /// accepted. An absent setting gives 1024 MiB silently, while text, zero and negative numbers
    /// give the same 1024 MiB with an error line.
    /// </summary>
    [Theory]
    [InlineData("16", 16L << 20, false)]
    [InlineData(" 2048 ", 2048L << 20, false)]
    [InlineData(null, 1024L << 20, false)]
    [InlineData("lots", 1024L << 20, true)]
    [InlineData("0", 1024L << 20, true)]
    [InlineData("-5", 1024L << 20, true)]
    public void TheStateGetsTheLimitItsSettingNames(string? setting, long limit, bool complains)
    {
        // Must come before State is read, since the state takes its limit when it is made.
        _fx.Env.Set(LuaMemoryLimit.Setting, setting);
        Assert.Equal(limit, _fx.State.MemoryLimit);
        Assert.Equal(complains, Errors.Any(e => e.StartsWith("LuaMemoryLimitMiB: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AScriptPastTheLimitGetsNotEnoughMemoryAndTheNextTickLogsItOnce()
    {
        _fx.Env.Set(LuaMemoryLimit.Setting, "16");
        var state = _fx.State;
        // Each pass doubles the string: after 24 passes it alone would hold 2^24 bytes, the whole
        // 16 MiB, so the script fails long before pass 60.
        var r = state.DoString("return pcall(function() local s = 'x' for i = 1, 60 do s = s .. s end end)");
        Assert.Equal(false, r[0]);
        Assert.Contains("not enough memory", (string)r[1]!);

        // Twelve quarter seconds hold two ticks, at 1.25 s and 2.5 s, so a single line shows that
        // the second tick does not repeat it.
        for (int i = 0; i < 12; i++) _fx.Player.Step(0.25f);

        var logged = Errors.Where(e => e.Contains("memory limit", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(logged);
        Assert.StartsWith("Lua: the state reached its memory limit of 16 MiB", line);
        // Running out of memory fails the script but leaves the state usable.
        Assert.Equal(2L, state.DoString("return 1 + 1")[0]);
    }
}
