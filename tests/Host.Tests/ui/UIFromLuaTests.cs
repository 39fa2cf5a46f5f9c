// The interface components as the game's scripts reach them: by their script names, with Lua completions, and
// with hot patches that reach the host code calling them.
using Engine;
using Host.Tests.Scripting;

namespace Host.Tests.UI;

public sealed class UIFromLuaTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose()
    {
        UIBaseManager.Instance = null;
        _fx.Dispose();
    }

    [Fact]
    public void A_script_fades_a_panel_pauses_it_and_gets_its_completion_once()
    {
        _fx.State.DoString("""
            local go = host.Engine.SceneObject("panel")
            group = go:AddComponent(host.typeof(host.Engine.CanvasGroup))
            tween = go:AddComponent(host.typeof(host.UITweenCanvasGroupAlpha))
            tween.from = 1
            tween.to = 0
            tween.time = 0.5
            done = 0
            tween:SetComplete(function() done = done + 1 end)
            tween:PlayForward()
            """);
        _fx.Player.Run(2, 0.25f);
        _fx.State.DoString("tween:Puase()");
        _fx.Player.Run(4, 0.25f);
        Assert.Equal((0L, 0.5), (_fx.State.GetGlobal<long>("done"), Math.Round(Convert.ToDouble(_fx.State.DoString("return group.Alpha")[0], System.Globalization.CultureInfo.InvariantCulture), 4)));

        _fx.State.DoString("tween:Resume()");
        _fx.Player.Run(4, 0.25f);
        Assert.Equal(1L, _fx.State.GetGlobal<long>("done"));
    }

    [Fact]
    public void A_patched_adaptor_scale_reaches_the_notch_manager_and_the_root_manager_is_patchable()
    {
        _fx.State.DoString("""
            host.hotfix("AutoCheckUIAdaptor", "GetAdaptorScale", function(self) return 4 end)
            host.hotfix("UIBaseManager", "get_uiCamera", function(self) return nil end)
            """);

        var manager = Pravik.Engine.UI.ScreenAdapterManager.Instance;
        Assert.Equal(4f, manager.m_notchScale);
        Assert.NotNull(UIBaseManager.Instance.rootObject);
        Assert.Null(UIBaseManager.Instance.uiCamera);
    }
}
