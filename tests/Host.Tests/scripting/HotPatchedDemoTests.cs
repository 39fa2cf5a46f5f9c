// The demo game booted headless to its main module, then its frame pump hot-patched from Lua on the game's own
// state: the patch runs once per frame in place of the pump (so the main module's "update" is not called), the
// pump comes back when the patch is removed, and the scripts' restart leaves no slot set.
using Engine;
using Game;
using Host.Tests.Core.Boot;
using Lua;
using Lua.HotPatch;

namespace Host.Tests.Scripting;

public sealed class HotPatchedDemoTests : BootWorld
{
    // The demo's main module counts its frames in a local of its chunk; "update" keeps it as an upvalue, so the
    // test reads how often "update" ran without changing the demo.
    internal const string MainFramesChunk = """
        local i = 1
        while true do
          local name, value = debug.getupvalue(update, i)
          if name == nil then error('update has no upvalue "frames"') end
          if name == 'frames' then return value end
          i = i + 1
        end
        """;

    private static LuaState GameState => LuaVM.Instance!.luaEnv;

    private static long MainUpdates() => Convert.ToInt64(GameState.DoString(MainFramesChunk, "chunk")[0]);

    private static long Pumps() => GameState.GetGlobal<long>("pumps");

    private static bool AnySlotSet() => HotPatches.SlotsOf(typeof(Client)).Any(s => s.Patch is not null);

    private const string PatchPump = """
        pumps = 0
        return host.hotfix(host.Game.Client, "Update", function(self) pumps = pumps + 1 end)
        """;

    [Fact]
    public void A_patched_client_pump_runs_once_per_frame_instead_of_the_main_modules_update_until_removed_and_a_restart_drops_it()
    {
        LoadFirstScene();
        Assert.True(RunUntilMain());
        Current.Run(2);
        long before = MainUpdates();
        Assert.True(before > 0);

        Assert.Equal(1L, Convert.ToInt64(GameState.DoString(PatchPump, "chunk")[0]));
        Assert.True(AnySlotSet());
        for (int frame = 1; frame <= 30; frame++)
        {
            Current.Step();
            Assert.Equal((frame, before), (Pumps(), MainUpdates()));
        }

        GameState.DoString("""host.hotfix(host.Game.Client, "Update", nil)""", "chunk");
        Assert.False(AnySlotSet());
        Current.Run(5);
        Assert.Equal((30L, before + 5), (Pumps(), MainUpdates()));

        // Patched again, then the scripts restart the host: the old state goes down and takes its patch with it.
        GameState.DoString(PatchPump, "chunk");
        var oldState = GameState;
        GameState.DoString("""
            local controller = host.GameController.Instance
            controller:DisposeHostCallback()
            controller:RestartGame(false)
            """, "chunk");
        Assert.True(RunUntil(() => MainStarts == 2));

        Assert.True(oldState.IsDisposed);
        Assert.False(AnySlotSet());
        Assert.Empty(HotPatches.Installed);
        Assert.NotSame(oldState, GameState);
        long restarted = MainUpdates();
        Current.Run(10);
        Assert.Equal(restarted + 10, MainUpdates());
        Assert.Null(GameState.GetGlobal<object?>("pumps"));
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }
}
