/*
 * Pins down when a Lua state may close and what happens to host-held objects afterwards. Dispose
 * refuses while the host holds functions or an unfinished coroutine and names them in its message,
 * whereas ForceDispose closes despite them; held tables do not block. Using a held function or
 * table after closing raises ObjectDisposedException. ForceDispose is refused too while Lua code
 * is running.
 */
using System.Runtime.CompilerServices;
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class DisposeTests
{
    /// <summary>
    /// Not inlined, so temporaries made while filling the holder cannot linger in the calling
    /// test's frame and keep the functions reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Holder Hold(LuaState s)
    {
        var h = new Holder();
        s.SetGlobal("h", h);
        s.DoString("h.Callback = function() end\nh.Function = function() return 1 end", "holders");
        // Drops Lua's own reference to the holder, leaving the host's h.
        s.DoString("h = nil");
        return h;
    }

    [Fact]
    public void DisposeRefusesWhileTheHostHoldsFunctionsAndNamesThem()
    {
        var s = new LuaState(new[] { typeof(Holder).Assembly });
        var h = Hold(s);
        var e = Assert.Throws<InvalidOperationException>(() => s.Dispose());
        Assert.Contains("2 Lua function(s)", e.Message);
        Assert.Contains("[string \"holders\"]:1 as Action", e.Message);
        Assert.Contains("[string \"holders\"]:2", e.Message);
        Assert.False(s.IsDisposed);
        // The refused Dispose left the state open, so once both references are dropped the second
        // attempt must succeed and raise Disposed.
        h.Callback = null;
        h.Function = null;
        bool notified = false;
        s.Disposed += (_, _) => notified = true;
        s.Dispose();
        Assert.True(s.IsDisposed);
        Assert.True(notified);
        // Keeps the holder itself reachable to the end, so Dispose succeeds because its members
        // were cleared and not because the holder was collected.
        GC.KeepAlive(h);
    }

    [Fact]
    public void TablesTheHostHoldsDoNotKeepTheStateOpenAndFailCleanlyAfter()
    {
        var s = new LuaState(new[] { typeof(Holder).Assembly });
        s.DoString("config = { channel = 'demo', list = { 1, 2 } }", "config");
        var config = s.GetGlobal<LuaTable>("config");
        Assert.Equal("demo", config.Get<string>("channel"));
        s.Dispose();
        Assert.True(s.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => config.Get<string>("channel"));
    }

    [Fact]
    public void ForcedDisposeClosesAnywayAndHeldDelegatesFailCleanly()
    {
        var s = new LuaState(new[] { typeof(Holder).Assembly });
        var h = Hold(s);
        bool notified = false;
        s.Disposed += (_, _) => notified = true;
        s.ForceDispose();
        Assert.True(s.IsDisposed);
        Assert.True(notified);
        Assert.Throws<ObjectDisposedException>(() => h.Callback!());
        Assert.Throws<ObjectDisposedException>(() => h.Function!.Call());
    }

    [Fact]
    public void SeveralStatesLiveAtOnceAndCloseApart()
    {
        var states = Enumerable.Range(0, 5).Select(_ => new LuaState()).ToList();
        for (int i = 0; i < states.Count; i++) states[i].DoString($"n = {i}");
        states[2].Dispose();
        for (int i = 0; i < states.Count; i++)
            if (i != 2) Assert.Equal((long)i, states[i].GetGlobal<long>("n"));
        // This also disposes states[2] a second time, which must do no harm.
        foreach (var s in states) s.Dispose();
    }
}

public class DisposeRoutineTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LuaRoutine Start(LuaState s)
    {
        var r = (LuaRoutine)s.DoString("return coroutine.create(function()\n  coroutine.yield()\n  coroutine.yield()\nend)", "co")[0]!;
        r.MoveNext();
        return r;
    }

    [Fact]
    public void AnUnfinishedCoroutineHeldByTheHostBlocksDispose()
    {
        var s = new LuaState();
        var r = Start(s);
        var e = Assert.Throws<InvalidOperationException>(() => s.Dispose());
        Assert.True(e.Message.Contains("[string \"co\"]:2 as coroutine", StringComparison.Ordinal), e.Message);
        Assert.DoesNotContain("LuaFunction", e.Message);
        // Runs the coroutine to its end; once finished, it no longer blocks Dispose even though r
        // is still held.
        while (r.MoveNext()) { }
        s.Dispose();
        Assert.True(s.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => new LuaRoutineProbe(r).Step());
    }

    private sealed class LuaRoutineProbe(LuaRoutine r)
    {
        public bool Step() => r.IsDone ? throw new ObjectDisposedException("done") : r.MoveNext();
    }
}

/// <summary>What the script below calls: a host function that tries to close the state calling it.</summary>
public static class DisposeFromLuaHost
{
    /// <summary>
    /// The script calls DisposeMe without arguments, so the state to close has to be set here
    /// before the chunk runs.
    /// </summary>
    public static LuaState? Current;
    public static void DisposeMe() => Current!.ForceDispose();
}

public class DisposeFromLuaTests
{

    [Fact]
    public void DisposingFromInsideLuaIsRefusedAsALuaError()
    {
        var s = new LuaState(new[] { typeof(DisposeFromLuaTests).Assembly });
        DisposeFromLuaHost.Current = s;
        // The refusal has to arrive as an ordinary Lua error that pcall can catch. The state must
        // then still run code, and close once no Lua call is active.
        var r = s.DoString("return pcall(host.Lua.Tests.DisposeFromLuaHost.DisposeMe)");
        Assert.Equal(false, r[0]);
        Assert.Contains("cannot be disposed while Lua is running", (string)r[1]!);
        Assert.Equal(2L, s.DoString("return 1 + 1")[0]);
        s.ForceDispose();
        Assert.True(s.IsDisposed);
    }
}
