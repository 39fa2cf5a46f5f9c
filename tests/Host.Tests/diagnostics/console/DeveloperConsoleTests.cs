// The host's developer console: recording from the boot, opening by itself on failures, F1, and keys that run Lua.
using Engine;
using Host.Tests.Support;
using HotUpdateScript;
using Lua;

namespace Host.Tests.Diagnostics.Console;

/// <summary>
/// Tests DeveloperConsole together with the LogManager that records and shows its entries. The
/// constructor drops the static instances and installs a console, and the tests then log through
/// EngineLog or press keys and look at whether the console is showing. Bound keys are tested with a
/// real LuaVM whose modules come from an in-memory loader.
/// </summary>
public sealed class DeveloperConsoleTests : HostWorld
{
    public DeveloperConsoleTests()
    {
        // These instances are static, so they are cleared before Install to keep an earlier test's
        // console or client out of this one.
        LogManager.Instance = null;
        Game.Client.Instance = null;
        DeveloperConsole.Install();
    }

    private static LogManager Console => LogManager.Instance;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two calls with the same key
    /// are two separate presses.
    /// </summary>
    private void Key(KeyCode key)
    {
        EngineModules.InputSource.Keys.Add(key);
        Frames(1);
        EngineModules.InputSource.Keys.Remove(key);
        Frames(1);
    }

    [Fact]
    public void Installed_once_it_records_from_the_start_and_survives_scene_loads()
    {
        // The constructor has already installed one, so this second call must add nothing.
        DeveloperConsole.Install();
        EngineLog.Log("boot line");
        Assert.Single(SceneObject.FindObjectsOfType<DeveloperConsole>());
        Engine.SceneManager.Register("other", _ => new SceneObject("other"));
        Engine.SceneManager.LoadScene("other");
        Frames(2);
        Assert.True(Console.IsAlive);
        // Reading the instance would replace a destroyed console with a live one, so it is this
        // old entry that shows the first console survived.
        Assert.Contains(Console.logs_log, e => e.log == "boot line");
    }

    [Theory]
    [InlineData(LogKind.Exception, "LuaException: main:4: unexpected symbol near '='", true)]
    [InlineData(LogKind.Error, "Start-up stopped before the game starts: no manifest", true)]
    [InlineData(LogKind.Error, "[resetlog]=StartMain 1", false)]
    [InlineData(LogKind.Warning, "No FreeCoroutine find in scene", false)]
    [InlineData(LogKind.Error, "main:12: attempt to index a nil value\nstack traceback:\n\tmain:12: in function 'update'", true)]
    public void A_failure_before_the_game_starts_opens_the_console_on_its_error_list(LogKind kind, string message, bool opens)
    {
        Frames(1);
        // The message goes in as an argument, so braces inside it would not be read as format
        // items.
        EngineLog.LogFormat(kind, "{0}", message);
        Assert.Equal(opens, Console.isShowing);
        if (opens) Assert.Equal(LogKind.Error, Console.curSelectedLogType);
    }

    [Fact]
    public void Once_the_game_has_started_its_own_errors_leave_the_console_closed_but_a_lua_error_opens_it()
    {
        // Setting luaUpdator stands for a started game here; from then on a plain error is only
        // recorded, while one with a Lua traceback still opens the console.
        Game.Client.Instance.luaUpdator = () => { };
        Frames(1);
        EngineLog.Error("shop: the price list is empty");
        Assert.False(Console.isShowing);
        EngineLog.Error("main:12: attempt to index a nil value\nstack traceback:\n\tmain:12: in function 'update'");
        Assert.True(Console.isShowing);
        Game.Client.Instance = null;
    }

    [Fact]
    public void F1_opens_and_closes_the_console()
    {
        Frames(1);
        Key(KeyCode.F1);
        Assert.True(Console.isShowing);
        Key(KeyCode.F1);
        Assert.False(Console.isShowing);
    }

    [Fact]
    public void A_bound_key_runs_its_lua_modules_function_in_the_games_state_and_a_failure_is_logged()
    {
        var main = new SceneObject("Main");
        var vm = main.AddComponent<LuaVM>()!;
        var modules = new Dictionary<string, string>
        {
            ["devkeys"] = "local M = {} function M.hit() pressed = (pressed or 0) + 1 end function M.fail() error('bad key') end return M",
        };
        vm.AddLoader((ref string name, out int size) =>
        {
            // Null with size 0 tells the VM that this loader does not have the module.
            if (!modules.TryGetValue(name, out var source)) { size = 0; return null; }
            var bytes = System.Text.Encoding.UTF8.GetBytes(source);
            size = bytes.Length;
            return bytes;
        });
        try
        {
            DeveloperConsole.BindKey(KeyCode.F9, "devkeys", "hit");
            DeveloperConsole.BindKey(KeyCode.F10, "devkeys", "fail");
            Frames(1);
            Key(KeyCode.F9);
            Key(KeyCode.F9);
            // The global starts as nil, so two presses give 0 + 1 + 1 = 2, and finding it in this
            // state shows where the function ran.
            Assert.Equal(2L, vm.luaEnv.GetGlobal<long>("pressed"));
            Key(KeyCode.F10);
            // The Lua error must end up in the log and not escape from the frame that handled the
            // key.
            Assert.True(Log.Has(LogKind.Exception, "bad key"));
        }
        finally
        {
            // Runs even when an assertion fails, so that neither the state nor the static instance
            // reaches the next test.
            vm.luaEnv.ForceDispose();
            LuaVM.Instance = null;
        }
    }

    [Fact]
    public void The_frame_rate_overlay_comes_and_goes_with_its_toggle()
    {
        DeveloperConsole.ToggleFps();
        Frames(1);
        // The overlay is a component on the console's own object, which is why it is looked up
        // there.
        Assert.NotNull(Console.GetComponent<ShowFPS>());
        DeveloperConsole.ToggleFps();
        Frames(1);
        Assert.Null(Console.GetComponent<ShowFPS>());
    }
}
