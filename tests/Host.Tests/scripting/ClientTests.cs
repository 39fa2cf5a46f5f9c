// The client pump and its hooks: nothing before the hot-update framework registers, the framework's hooks until
// the main module starts, Lua's afterwards; the destroy handler only while registered; the dialog removal.
using Engine;

namespace Host.Tests.Scripting;

public sealed class ClientTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_pump_calls_what_is_bound_at_each_stage_of_the_start()
    {
        var client = Game.Client.Instance;
        client.Update();                                    // nothing bound: nothing happens, nothing fails

        _fx.WriteModule("framework.EventUpdate", "calls = {} function framework_update() calls[#calls + 1] = 'comm' end");
        _fx.WriteModule("QXHotUpdate.QX_HotUpdate", "");
        _fx.WriteModule("main", "function update() calls[#calls + 1] = 'lua' end function onDestroy() calls[#calls + 1] = 'destroy' end");
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        var framework = new PraVik_Framework("QX", _fx.State, "QXHotUpdate.QX_HotUpdate");
        client.RegisterMonoMethod(framework);
        framework.Init();
        Assert.Same(framework, client.m_frameCore);
        Assert.NotNull(client.m_frameworkUpdate);
        client.Update();
        client.OnDestroy();
        Assert.Equal(["comm"], _fx.State.GetGlobal<Lua.LuaTable>("calls").ToList<string>());

        Game.LuaManager.Instance.Init();
        Assert.Null(client.m_frameworkUpdate);
        Assert.Null(client.m_framework_onDestroy);
        client.Update();
        client.OnDestroy();
        Assert.Equal(["comm", "comm", "lua", "destroy"], _fx.State.GetGlobal<Lua.LuaTable>("calls").ToList<string>());

        client.UnRegisterMonoMethod();
        Assert.Null(client.luaUpdator);
        Assert.Null(client.m_communicationUpdate);
        Assert.NotSame(client, Game.Client.Instance);
    }

    [Fact]
    public void Removing_the_update_dialog_twice_does_nothing_the_second_time()
    {
        var client = Game.Client.Instance;
        var dialog = new SceneObject("DlgResourceUpdate");
        var view = dialog.AddComponent<Game.DlgResourceUpdate>();
        view.leftBtCallback = () => { };
        client.m_dlgResourceUpdate = dialog;
        client.assetResourceUpdate = dialog;

        client.onHideDlgResourceUpdate();
        Assert.False(dialog.IsAlive);
        Assert.Null(Game.DlgResourceUpdate.Instance);
        Assert.Null(view.leftBtCallback);
        Assert.Null(client.m_dlgResourceUpdate);
        Assert.Null(client.assetResourceUpdate);
        client.onHideDlgResourceUpdate();
    }

    [Fact]
    public void The_main_camera_is_cached_while_it_lives()
    {
        var client = Game.Client.Instance;
        Assert.Null(client.MainCamera);
        var first = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(first, client.MainCamera);
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = new SceneObject("cam2") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(second, client.MainCamera);
    }
}
