// The demo test host: its own Lua state from "LuaCode", restarts asked for through the manager, the error
// forwarding to the Lua test manager, and its button that opens the case panel.
using Engine;
using Host.Tests.Support;
using Test;
using Yrn.AutoTest;

namespace Host.Tests.Diagnostics.Demo;

/// <summary>
/// Tests the Demo component, which runs Lua code from the writable folder and passes logged errors
/// to a Lua test manager. The constructor writes both scripts to disk before adding the component,
/// because the state is created and main.lua run at that moment. The scripts leave their traces in
/// the globals mains and received, which the tests read from whichever state is current.
/// </summary>
public sealed class DemoTests : HostWorld
{
    /// <summary>
    /// mains counts runs within one state, so it reads 1 again after a restart only if the state is
    /// new.
    /// </summary>
    private const string Main = "mains = (mains or 0) + 1\nreceived = received or {}";

    /// <summary>
    /// Records each call as kind|text and, when the text contains "echo", logs an error from inside
    /// the handler to provoke re-entry.
    /// </summary>
    private const string Manager =
        "local M = {}\n" +
        "function M.OnException(kind, text) received[#received + 1] = kind .. '|' .. text\n" +
        "  if text:find('echo') then host.Engine.EngineLog.Error('handler logged an error') end end\n" +
        "return M";

    private readonly Test.Demo _demo;

    public DemoTests()
    {
        Screen.SetSize(1136, 640);
        AutoTestManger.ResetInstance();
        string code = Path.Combine(Folders.DataPath, "LuaCode");
        Directory.CreateDirectory(Path.Combine(code, "foundation", "autotest"));
        File.WriteAllText(Path.Combine(code, "main.lua"), Main);
        File.WriteAllText(Path.Combine(code, "foundation", "autotest", "TestManager.lua"), Manager);
        _demo = new SceneObject(DemoCustom.GameAppName).AddComponent<Test.Demo>()!;
    }

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(_demo.SceneObject);
        AutoTestManger.ResetInstance();
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the state.
    /// </summary>
    private Lua.LuaState State => _demo.GetLuaEnv()!.State;

    [Fact]
    public void Its_state_runs_main_from_the_writable_folders_LuaCode_and_two_restart_requests_in_a_frame_make_one_restart()
    {
        Assert.Equal(1L, State.GetGlobal<long>("mains"));
        var first = _demo.GetLuaEnv()!;
        // One request goes through the static method and the other through the manager's delegate;
        // both are carried out in the next frame as one restart.
        DemoCustom.RestartLuaVm();
        AutoTestManger.instance.restartLuaVm!();
        Frames(1);
        Assert.True(first.IsDisposed);
        Assert.NotSame(first, _demo.GetLuaEnv());
        Assert.Equal(1L, State.GetGlobal<long>("mains"));
        Assert.Equal(1, Log.Count(LogKind.Log, "重启lua虚拟机"));
        // Further frames show that no second request was left waiting.
        Frames(2);
        Assert.Equal(1, Log.Count(LogKind.Log, "重启lua虚拟机"));
    }

    [Fact]
    public void Only_errors_asserts_and_exceptions_reach_the_test_manager_as_text_that_never_becomes_code()
    {
        EngineLog.Warning("a warning");
        EngineLog.Log("a line");
        // If this text were pasted into a quoted Lua call, it would close the string and set
        // received to nil.
        EngineLog.Error("broken') received = nil --");
        EngineLog.Exception(new InvalidOperationException("thrown"));
        var received = State.GetGlobal<Lua.LuaTable>("received");
        Assert.Equal(2L, received.Length);
        // More text follows the message after a line break, so only the start is compared. The
        // exception below arrives under the kind "error" as well.
        Assert.StartsWith("error|broken') received = nil --\n", received.Get<string>(1L), StringComparison.Ordinal);
        Assert.StartsWith("error|InvalidOperationException: thrown\n", received.Get<string>(2L), StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_the_test_manager_logs_itself_is_not_handed_back_to_it()
    {
        EngineLog.Error("echo");
        EngineLog.Error("echo again");
        // Passing the handler's own errors back would give four entries; the second one shows that
        // forwarding works again after the first call.
        Assert.Equal(2L, State.GetGlobal<Lua.LuaTable>("received").Length);
    }

    [Fact]
    public void Its_button_opens_the_case_panel()
    {
        Frames(1);
        var button = Gui.Controls.Single(c => c.Text == Test.Demo.OpenPanelText);
        var input = EngineModules.InputSource;
        // Mouse y is measured from the bottom and GUI y from the top, hence the subtraction from
        // the screen height.
        input.MousePosition = new Vector2(button.Visible.Center.x, 640 - button.Visible.Center.y);
        Frames(1);
        input.MouseButtons[0] = true;
        Frames(1);
        input.MouseButtons[0] = false;
        Frames(1);
        // The panel asset does not exist here, so the error about it is the evidence that the
        // click tried to open it.
        Assert.True(Log.Has(LogKind.Error, "\"AutoTestPanel\" is missing"));
    }
}
