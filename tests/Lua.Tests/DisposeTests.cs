using System.Runtime.CompilerServices;
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class DisposeTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Holder Hold(LuaState s)
    {
        var h = new Holder();
        s.SetGlobal("h", h);
        s.DoString("h.Callback = function() end\nh.Function = function() return 1 end", "holders");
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
        h.Callback = null;
        h.Function = null;
        bool notified = false;
        s.Disposed += (_, _) => notified = true;
        s.Dispose();
        Assert.True(s.IsDisposed);
        Assert.True(notified);
        GC.KeepAlive(h);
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
        foreach (var s in states) s.Dispose();
    }
}
