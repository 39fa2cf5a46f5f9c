// Hot patches on the host's own classes: the state host's operations that only patches reach, the client's
// frame pump replaced and restored, and a restart leaving no slot set.
using Engine;
using Lua;
using Lua.HotPatch;

namespace Host.Tests.Scripting;

/// <summary>
/// Patches LuaVM, Game.LuaManager and Game.Client from Lua with host.hotfix, then calls the patched
/// methods from C# and checks what ran. xUnit makes a new instance for each test, so each starts
/// with its own ScriptingFixture and disposes it afterwards. The tests that need the client's pump
/// call StartMain first, so that the main module and its "update" are in place before the patch.
/// The last two follow HotPatches.Installed through the tear-down calls, whose order matters to
/// whether the state is released at once.
/// </summary>
public sealed class HotPatchedHostTests : IDisposable
{
    private readonly ScriptingFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Counts calls instead of setting a flag, so a second unload would show as 2.
    /// </summary>
    private sealed class Holder : IUnloadCSRefLua
    {
        public int Unloads;

        public void UnloadFunction() => Unloads++;
    }

    /// <summary>
    /// The module file has to be written before the manager starts, since that is when "main" is
    /// loaded. The state is read only for the effect of the read; its value is dropped.
    /// </summary>
    private void StartMain(string source)
    {
        _fx.WriteModule("main", source);
        _ = _fx.State;
        Game.LuaManager.Instance.InitHotUpdateEnv(_fx.Main);
        Game.LuaManager.Instance.Init();
    }

    /// <summary>
    /// Only RemoveUnloader is patched here, and its patch reaches the private ClearAllCSRefLua
    /// through host.private. AddRefUnloader keeps its own body, and the count of 0 shows that it
    /// leaves the holder out of what the clear unloads.
    /// </summary>
    [Fact]
    public void AddRefUnloader_then_ClearAllCSRefLua_through_a_patch_calls_no_UnloadFunction()
    {
        var holder = new Holder();
        _fx.State.DoString("""
            function RestartLuaVm() restarted = true end
            host.hotfix("LuaVM", "RemoveUnloader", function(self, h) host.private(self):ClearAllCSRefLua() end)
            """);

        _fx.VM.AddRefUnloader(holder);
        _fx.VM.RemoveUnloader(holder);
        _fx.Player.Step();

        Assert.Equal(0, holder.Unloads);
        Assert.True(_fx.State.GetGlobal<bool>("restarted"));
        Assert.Contains("Unload old luaEnv done!", _fx.Env.Messages(LogKind.Log));
    }

    [Fact]
    public void A_patched_AddRefUnloader_fills_the_registry_that_ClearAllCSRefLua_then_empties()
    {
        var holder = new Holder();
        _fx.State.DoString("""
            host.hotfix("LuaVM", "AddRefUnloader", function(self, h) host.private(self)._IUnloadCSRefLuaContainer:set_Item(h, true) end)
            host.hotfix("LuaVM", "RemoveUnloader", function(self, h) host.private(self):ClearAllCSRefLua() end)
            """);

        _fx.VM.AddRefUnloader(holder);
        _fx.VM.RemoveUnloader(holder);
        // If the first clear had left the holder in the registry, this second one would raise the
        // count to 2.
        _fx.VM.RemoveUnloader(holder);

        Assert.Equal(1, holder.Unloads);
    }

    [Fact]
    public void A_patched_client_pump_replaces_the_main_modules_update_until_the_patch_is_removed()
    {
        StartMain("updates = 0 function update() updates = updates + 1 end");
        _fx.State.DoString("""pumps = 0 host.hotfix(host.Game.Client, "Update", function(self) pumps = pumps + 1 end)""");
        var client = Game.Client.Instance;

        // The pump is called directly, without the player, so the counts equal the calls: three
        // give 3 pumps and 0 updates, and one more after the removal gives 3 and 1.
        for (int i = 0; i < 3; i++)
        {
            client.Update();
        }

        Assert.Equal((3L, 0L), (_fx.State.GetGlobal<long>("pumps"), _fx.State.GetGlobal<long>("updates")));

        _fx.State.DoString("""host.hotfix(host.Game.Client, "Update", nil)""");
        client.Update();
        Assert.Equal((3L, 1L), (_fx.State.GetGlobal<long>("pumps"), _fx.State.GetGlobal<long>("updates")));
    }

    [Fact]
    public void A_restart_leaves_no_slot_set()
    {
        StartMain("function update() end");
        _fx.State.DoString("""
            host.hotfix(host.Game.Client, "Update", function() end)
            host.hotfix("LuaVM", "AddRefUnloader", function() end)
            host.hotfix("Game.LuaManager", "Tick", function() end)
            """);
        // Shows that the patches were really in place, without which the empty list after the
        // tear-down would prove nothing.
        Assert.Equal(3, HotPatches.Installed.Count);

        // The tear-down unhooks the client before the manager releases the state and forgets it.
        Game.Client.Instance.UnloadFunction();
        Game.LuaManager.Instance.ResetLuaVm();
        Game.LuaManager.Instance.Gc();

        Assert.Empty(HotPatches.Installed);
        Assert.DoesNotContain(HotPatches.SlotsOf(typeof(Game.Client)), s => s.Patch is not null);
    }

    [Fact]
    public void A_refused_release_still_empties_the_slots_and_the_forced_close_finishes_the_state()
    {
        StartMain("function update() end");
        // Kept in a local so that IsDisposed is asked of this same state after the manager has let
        // it go.
        LuaState state = _fx.State;
        state.DoString("""host.hotfix(host.Game.Client, "Update", function() end)""");
        Game.LuaManager.Instance.SetIsAvoiderDispose(true);

        Game.LuaManager.Instance.ResetLuaVm(); // refused: the client still holds "update"
        Assert.Empty(HotPatches.Installed);
        Assert.False(state.IsDisposed);

        // The refused release emptied the slots but left the state open; it is checked as disposed
        // only after this call and one more frame.
        Game.LuaManager.Instance.Gc();
        _fx.Player.Step();
        Assert.True(state.IsDisposed);
        Assert.Empty(HotPatches.Installed);
    }
}
