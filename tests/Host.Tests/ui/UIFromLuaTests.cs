// The interface components as the game's scripts reach them: by their script names, with Lua completions, and
// with hot patches that reach the host code calling them; a loop list filled by Lua through its item template.
using Engine;
using Host.Tests.Scripting;

namespace Host.Tests.UI;

/// <summary>
/// Runs Lua chunks against the interface components by the names that scripts use, and checks the
/// results through Lua globals and a few host properties. A chunk builds the scene objects and
/// leaves without "local" whatever a later chunk must reach; the test then steps frames so that
/// tweens, pointer input and scrolling take effect. Patches set with host.hotfix are tested through
/// the host code that calls the patched method, not by calling it from Lua.
/// </summary>
public sealed class UIFromLuaTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose()
    {
        // The manager is a static that ScriptingFixture does not reset, so it is cleared here to
        // keep it from the next test.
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
        // Two quarter-second frames leave the half-second fade at 0.5, so only one of them counted
        // as progress.
        _fx.Player.Run(2, 0.25f);
        _fx.State.DoString("tween:Puase()");
        // A full second passes while paused, twice the length of the fade; alpha must stay at 0.5
        // and the completion must not run.
        _fx.Player.Run(4, 0.25f);
        Assert.Equal((0L, 0.5), (_fx.State.GetGlobal<long>("done"), Math.Round(Convert.ToDouble(_fx.State.DoString("return group.Alpha")[0], System.Globalization.CultureInfo.InvariantCulture), 4)));

        _fx.State.DoString("tween:Resume()");
        // The remaining 0.25 s fits well inside these four frames, and the frames left over show
        // that the completion is not called again.
        _fx.Player.Run(4, 0.25f);
        Assert.Equal(1L, _fx.State.GetGlobal<long>("done"));
    }

    [Fact]
    public void A_patched_adaptor_scale_reaches_the_notch_manager_and_the_root_manager_is_patchable()
    {
        // A property is patched through its getter's method name, get_uiCamera. Both patches are
        // in place before the test reads either Instance.
        _fx.State.DoString("""
            host.hotfix("AutoCheckUIAdaptor", "GetAdaptorScale", function(self) return 4 end)
            host.hotfix("UIBaseManager", "get_uiCamera", function(self) return nil end)
            """);

        var manager = Pravik.Engine.UI.ScreenAdapterManager.Instance;
        // 4 is the value returned by the Lua function, so the manager's scale came through the
        // patched GetAdaptorScale.
        Assert.Equal(4f, manager.m_notchScale);
        Assert.NotNull(UIBaseManager.Instance.rootObject);
        Assert.Null(UIBaseManager.Instance.uiCamera);
    }

    [Fact]
    public void A_script_listens_to_a_button_through_the_listener_and_the_value_helper_keeps_only_its_last_function()
    {
        _fx.State.DoString("""
            local E = host.Engine
            local canvasObj = E.SceneObject("canvas")
            local canvas = canvasObj:AddComponent(host.typeof(E.Canvas))
            canvasObj:AddComponent(host.typeof(E.GraphicRaycaster))
            local b = E.SceneObject("button")
            b:AddComponent(host.typeof(E.RectNode)):SetParent(canvasObj.Node, false)
            b:AddComponent(host.typeof(E.Image))
            b.Node.SizeDelta = E.Vector2(200, 100)
            local l = host.EventTriggerListener.Get(b)
            seen = {}
            l.onClick = function(go) seen[#seen + 1] = "click " .. go.Name end
            l.onPress = function(go, state) seen[#seen + 1] = "press " .. tostring(state) end
            l.onClickEx = function(go, pos) seen[#seen + 1] = "ex " .. pos.x end
            slider = b:AddComponent(host.typeof(E.Slider))
            host.UIEventListenerHelper.SetValueChange(slider, function(v) seen[#seen + 1] = "first " .. v end)
            host.UIEventListenerHelper.SetValueChange(slider, function(v) seen[#seen + 1] = "second " .. v end)
            """);
        var input = EngineModules.InputSource;
        // The centre of a 1136 x 640 screen, where the 200 x 100 button lies, since it keeps its
        // place at the middle of the canvas.
        input.MousePosition = new Engine.Vector2(568, 320);
        // One frame with the pointer resting on the button comes before the click.
        _fx.Player.Step(0.05f);
        input.ClickMouse();
        _fx.Player.Step(0.05f);
        // The press also sets the slider on the same object (half way): only the second function hears it.
        Assert.Equal("press true|second 0.5|click button|press false|ex 568.0",
            (string)_fx.State.DoString("return table.concat(seen, '|')")[0]!);
        // The input source is shared by the whole process, so the pointer must not stay where this
        // test put it.
        input.Clear();
    }

    [Fact]
    public void A_script_fills_a_loop_lists_items_by_their_script_names_and_patches_its_scroll_change()
    {
        // The functions are registered on the inactive template, and the items made from it must
        // carry them. The patch is set on ScrollViewLoop although the view is a VScrollViewLoop.
        // With frame init off, ReLoad has to make and fill the items at once.
        _fx.State.DoString("""
            local E, Q = host.Engine, host.quelmgame
            local viewObj = E.SceneObject("view")
            viewObj:AddComponent(host.typeof(E.RectNode)).SizeDelta = E.Vector2(300, 300)
            local scroll = viewObj:AddComponent(host.typeof(E.ScrollView))
            local content = E.SceneObject("content"):AddComponent(host.typeof(E.RectNode))
            content:SetParent(viewObj.Node, false)
            scroll.Content = content
            content.SceneObject:AddComponent(host.typeof(Q.ScrollViewGrid))
            view = viewObj:AddComponent(host.typeof(Q.VScrollViewLoop))
            local template = E.SceneObject("template")
            template:AddComponent(host.typeof(E.RectNode))
            local item = template:AddComponent(host.typeof(Q.ScrollViewLuaItem))
            template:SetActive(false)
            shown, made = {}, 0
            item:RegisterInitFunction(function(it) made = made + 1 end)
            item:RegisterUpdataFunction(function(it, index) shown[#shown + 1] = it.SceneObject.Name .. "=" .. index end)
            moves = 0
            host.hotfix(Q.ScrollViewLoop, "OnScrollViewChange", function(self) moves = moves + 1 end)
            view:SetItemPrefab(template.Node)
            view:SetIsEnableFrameInit(false)
            view:SetCount(50)
            view:ReLoad()
            """);
        // Checked before any frame has run. The list counts 50 entries, but only six items are
        // made, each named after its index and updated once.
        Assert.Equal((6L, "0=0|1=1|2=2|3=3|4=4|5=5"), (_fx.State.GetGlobal<long>("made"), (string)_fx.State.DoString("return table.concat(shown, '|')")[0]!));
        _fx.Player.Step(0.05f);
        // The counter is reset because the first frame may already have reported a change; moving
        // the content by 40 must then count exactly once.
        _fx.State.DoString("moves = 0; view.scrollRect.Content.AnchoredPosition = host.Engine.Vector2(0, 40)");
        _fx.Player.Step(0.05f);
        Assert.Equal(1L, _fx.State.GetGlobal<long>("moves"));
        // Passing nil takes the patch off the class again.
        _fx.State.DoString("host.hotfix(host.quelmgame.ScrollViewLoop, 'OnScrollViewChange', nil)");
    }
}
