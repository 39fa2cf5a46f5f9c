// Closes Lua states that the host has forgotten while host objects still held their functions, so that their
// heaps do not leak. The close waits for the end of the frame: the request may come from inside a call into the
// very state being closed.
using Engine;
using Lua;

internal static class ForcedDisposal
{
    private static readonly List<LuaState> s_pending = new();
    private static PlayerLoopHook? s_hook;

    public static void Schedule(LuaState state)
    {
        if (state.IsDisposed || s_pending.Contains(state)) return;
        s_pending.Add(state);
        s_hook ??= PlayerLoop.AddHook(PlayerLoopStage.FrameEnd, "forced Lua disposal", RunPending);
    }

    internal static int PendingCount => s_pending.Count;

    /// <summary>Closes every scheduled state by force, naming the functions the host still held.</summary>
    internal static void RunPending()
    {
        if (s_pending.Count == 0) return;
        var states = s_pending.ToArray();
        s_pending.Clear();
        foreach (var state in states)
        {
            if (state.IsDisposed) continue;
            var held = state.HeldFunctions();
            EngineLog.Warning(held.Count == 0
                ? "LuaVM: closing a forgotten Lua state"
                : $"LuaVM: closing a forgotten Lua state by force; the host still held {held.Count} Lua function(s):\n  " +
                  string.Join("\n  ", held));
            state.ForceDispose();
        }
    }
}
