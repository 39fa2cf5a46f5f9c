// The hot-update framework object: its modules and "framework_update", failures that are logged and swallowed,
// the library's pump, and the client hooks it is registered with.
using Engine;
using Host.Platform;
using Lua;

namespace Host.Tests.Scripting;

/// <summary>
/// Runs the framework object from its modules up to the client's frame hooks. Tests write plain Lua
/// modules first and then call Start, which sets up the loaders, registers the framework with the
/// client and runs Init; Init runs framework.EventUpdate, binds the global framework_update and
/// then runs the hot-update module. After that a test calls the update methods itself, directly or
/// through Client.Update, since no player frame is stepped here. Failures are looked for in the
/// log, because the framework catches them instead of passing them on.
/// </summary>
public sealed class PraVikFrameworkTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Modules must be written before this call, because Init loads them at once. A null argument
    /// stands for the default hot-update module.
    /// </summary>
    private PraVik_Framework Start(string? hotUpdate = "QXHotUpdate.QX_HotUpdate")
    {
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        var fw = new PraVik_Framework("QX", _fx.State, hotUpdate ?? "QXHotUpdate.QX_HotUpdate");
        Game.Client.Instance.RegisterMonoMethod(fw);
        fw.Init();
        return fw;
    }

    [Fact]
    public void InitRunsTheEventModuleBindsTheUpdateAndRunsTheHotUpdate()
    {
        _fx.WriteModule("framework.EventUpdate", "order = 'event' fw = 0 function framework_update() fw = fw + 1 end");
        // The module appends to a global that the event module sets; run in the wrong order, it
        // would fail on joining a nil value.
        _fx.WriteModule("QXHotUpdate.QX_HotUpdate", "order = order .. ',hot'");
        var fw = Start();
        Assert.Equal("event,hot", _fx.State.GetGlobal<string>("order"));
        fw.CommunicationManagerUpdate();
        Assert.Equal(1L, _fx.State.GetGlobal<long>("fw"));
        Assert.Equal("QX", fw.GameName);

        // Unloading lets go of the bound Lua function, so the next update does nothing and the
        // counter stays at 1.
        fw.UnloadFunction();
        fw.CommunicationManagerUpdate();
        Assert.Equal(1L, _fx.State.GetGlobal<long>("fw"));
    }

    [Fact]
    public void WithoutFrameworkUpdateTheHotUpdateStillRuns()
    {
        _fx.WriteModule("framework.EventUpdate", "");
        _fx.WriteModule("QXHotUpdate.QX_HotUpdate", "hot = true");
        var fw = Start();
        // The event module is empty, so there is no function to bind; the update called next must
        // accept the null.
        Assert.Null(fw.luaUpdate);
        fw.CommunicationManagerUpdate();
        Assert.True(_fx.State.GetGlobal<bool>("hot"));
    }

    [Fact]
    public void AMissingHotUpdateModuleIsLoggedOnceAndSwallowed()
    {
        _fx.WriteModule("framework.EventUpdate", "");
        Start("QXHotUpdate.Missing");
        var errors = _fx.Env.Messages(LogKind.Error).ToArray();
        // One failure gives two lines: the loader's, with the module's dots turned into slashes,
        // and the framework's, naming the chunk that required it. Start returns normally.
        Assert.Equal(2, errors.Length);
        Assert.Equal("Lua file not exist : QXHotUpdate/Missing.lua", errors[0]);
        Assert.Contains("hotupdate_chunk", errors[1]);
        Assert.Contains("QXHotUpdate.Missing", errors[1]);
    }

    [Fact]
    public void AFailingEventModuleEndsInitBeforeTheHotUpdate()
    {
        _fx.WriteModule("framework.EventUpdate", "error('event failed')");
        _fx.WriteModule("QXHotUpdate.QX_HotUpdate", "hot = true");
        var fw = Start();
        Assert.Contains(_fx.Env.Messages(LogKind.Error), e => e.Contains("event failed"));
        // The hot-update module would have set this global, so nil shows that Init stopped at the
        // event module's error.
        Assert.Null(_fx.State.GetGlobal<object>("hot"));
        Assert.Null(fw.luaUpdate);
    }

    [Fact]
    public void ThePumpRunsTheLibraryQueueAndLogsItsFailuresEveryFrame()
    {
        var lib = new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = lib;
        int ran = 0;
        lib.PostToMainThread(() => ran++);
        var fw = new PraVik_Framework("QX", _fx.State, "x");
        fw.Update();
        Assert.Equal(1, ran);

        // Replaced after the framework was built, which works because Update goes to the library
        // that is current at the time of the call.
        NativeScriptingLibrary.Current = new NoPump();
        fw.Update();
        fw.Update();
        var errors = _fx.Env.Messages(LogKind.Error).ToArray();
        // Two updates give two errors: a failing pump is neither switched off nor reported only
        // the first time.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Contains("NativePerformFunctionInMainThread", e));
    }

    /// <summary>
    /// Implements only the logger registration and leaves the pump to the interface, which makes
    /// each pump call fail with an error naming the function.
    /// </summary>
    private sealed class NoPump : INativeScriptingLibrary
    {
        public void RegisteLoggerCB(EngineLogCB callback) { }
    }

    [Fact]
    public void OpeningTheStoreHandsTheLibraryTheLogCallback()
    {
        var lib = new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = lib;
        // A password that does not open the store makes the library write a log line, and that
        // line can reach the engine log only if the callback was registered before the store was
        // opened.
        _fx.Env.Set(PCDBManager.StorePasswordSetting, "wrongwrongAB");
        _fx.Store.WriteConf(_fx.Store.DefaultConf());
        _fx.Store.WriteStore(StoreFixture.NewStore());
        PraVik_Framework.InitPCDBManager();
        Assert.Contains(_fx.Env.Messages(LogKind.Log), l => l.StartsWith("[pcdb] reslib: sealed file: authentication failed"));
        Assert.True(PCDBManager.UseReslib);
        Assert.Equal("", PCDBManager.GetGameConfInfo("encrypt_lua"));

        // The parameterless form registers the callback too.
        var other = new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = other;
        _ = new PraVik_Framework();
        ((INativeScriptingLibrary)other).NativeDecryptLua(new byte[1], 1, new byte[1], 1, 1);
        Assert.Contains(_fx.Env.Messages(LogKind.Log), l => l.Contains("no valid key pair"));
    }

    [Fact]
    public void TheClientPumpsInOrderAndLetsGoOfTheFrameworkWhenMainStarts()
    {
        var order = new List<string>();
        var client = Game.Client.Instance;
        // With no hook registered, a frame of the client must pass without doing anything.
        client.Update();
        Assert.Empty(order);

        _fx.WriteModule("framework.EventUpdate", "function framework_update() note('comm') end");
        _fx.WriteModule("QXHotUpdate.QX_HotUpdate", "");
        _fx.WriteModule("main", "function update() note('lua') end function onDestroy() note('destroy') end");
        // The delegate becomes a Lua global, so Lua hooks and host callbacks write to one list and
        // their order can be compared.
        _fx.State.SetGlobal("note", new Action<string>(order.Add));
        var lib = new ManagedScriptingLibrary();
        NativeScriptingLibrary.Current = lib;
        lib.PostToMainThread(() => order.Add("pump"));
        var fw = Start();

        client.Update();
        Assert.Equal(new[] { "comm", "pump" }, order);
        Assert.Same(fw, client.m_frameCore);

        order.Clear();
        // Starting main binds its update and onDestroy and drops the framework's pump. The
        // framework_update hook stays, so "comm" still comes before "lua", while the "pump" posted
        // next is never run.
        Game.LuaManager.Instance.Init();
        lib.PostToMainThread(() => order.Add("pump"));
        client.Update();
        client.OnDestroy();
        Assert.Equal(new[] { "comm", "lua", "destroy" }, order);

        client.Dispose();
        Assert.Null(client.m_communicationUpdate);
        Assert.Null(client.luaUpdator);
        // Dispose also gives up the singleton, so the next read of Instance makes a new client.
        Assert.NotSame(client, Game.Client.Instance);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheLaterHooksOfTheFrameStillRun()
    {
        var client = Game.Client.Instance;
        var calls = new List<string>();
        // Hooks are set directly on the client, so that two of the three throw ahead of the last
        // one.
        client.m_communicationUpdate = () => { calls.Add("comm"); throw new InvalidOperationException("broken framework_update"); };
        client.m_frameworkUpdate = () => { calls.Add("pump"); throw new InvalidOperationException("broken pump"); };
        client.luaUpdator = () => calls.Add("lua");
        client.Update();
        client.Update();
        // The second frame repeats the first in full: a hook that threw stays registered, and its
        // failure is logged again.
        Assert.Equal(new[] { "comm", "pump", "lua", "comm", "pump", "lua" }, calls);
        Assert.Equal(2, _fx.Env.Messages(LogKind.Error).Count(m => m.Contains("broken framework_update")));
        Assert.Equal(2, _fx.Env.Messages(LogKind.Error).Count(m => m.Contains("broken pump")));
    }
}
