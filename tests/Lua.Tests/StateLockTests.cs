// The state's lock: one holder at a time whichever threads take it, re-entry on one thread, and a bias that follows
// the thread using the state.
namespace Lua.Tests;

public class StateLockTests
{
    private static void RunOn(int threads, Action<int> body)
    {
        var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => Started(() =>
        {
            start.SignalAndWait();
            body(i);
        })).ToArray();
        foreach (var t in workers) Finish(t);
    }

    private sealed record Worker(Thread Thread)
    {
        public Exception? Failure;
    }

    private static Worker Started(Action body)
    {
        Worker? w = null;
        w = new Worker(new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { w!.Failure = e; }
        }) { IsBackground = true });
        w.Thread.Start();
        return w;
    }

    // A broken lock tends to hang or to be left by the wrong thread rather than miscount: fail the test, not the run.
    private static void Finish(Worker w)
    {
        Assert.True(w.Thread.Join(TimeSpan.FromMinutes(2)), "a thread never got out: the lock deadlocked");
        if (w.Failure != null) throw new Xunit.Sdk.XunitException("a thread failed: " + w.Failure);
    }

    // The last column keeps the bias on the first thread for good, so every entry of the others meets it.
    [Theory]
    [InlineData(2, 200_000, StateLock.RevokeAfter)]
    [InlineData(6, 50_000, StateLock.RevokeAfter)]
    [InlineData(2, 200_000, int.MaxValue)]
    [InlineData(4, 50_000, int.MaxValue)]
    public void OnlyOneThreadHoldsTheLockAtATime(int threads, int rounds, int revokeAfter)
    {
        StateLock? gate = null;
        long counter = 0;
        int inside = 0, overlaps = 0;
        bool biasKept = false;
        void Work()
        {
            gate!.Enter();
            try
            {
                if (++inside != 1) overlaps++;
                counter++;
                gate.Enter();
                counter++;
                gate.Exit();
                inside--;
            }
            finally { gate.Exit(); }
        }
        // The thread that makes the lock is its biased owner and works alongside the others.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(n => Started(() =>
        {
            if (n == 0) gate = new StateLock(revokeAfter);
            start.SignalAndWait();
            for (int i = 0; i < rounds; i++) Work();
            if (n == 0) biasKept = gate!.IsBiasedToCurrentThread;
        })).ToArray();
        foreach (var t in workers) Finish(t);
        if (revokeAfter == int.MaxValue) Assert.True(biasKept);
        Assert.Equal(0, overlaps);
        Assert.Equal(2L * threads * rounds, counter);
    }

    [Fact]
    public void AStateCalledFromManyThreadsAtOnceCountsEveryCall()
    {
        using var state = new LuaState();
        state.DoString("n = 0 function bump(k) n = n + k return n end");
        var bump = state.GetGlobal<Func<int, long>>("bump")!;
        const int threads = 4, calls = 20_000;
        var other = Started(() => RunOn(threads - 1, _ => { for (int i = 0; i < calls; i++) bump(1); }));
        for (int i = 0; i < calls; i++) bump(1);
        Finish(other);
        Assert.Equal((long)threads * calls, state.GetGlobal<long>("n"));
        Assert.Equal(0, Native.LuaApi.lua_gettop(state.Handle));
    }

    [Fact]
    public void LeavingALockThisThreadDoesNotHoldFails()
    {
        var gate = new StateLock();
        Assert.Throws<SynchronizationLockException>(gate.Exit);
        gate.Enter();
        Exception? seen = null;
        var t = new Thread(() => { try { gate.Exit(); } catch (Exception e) { seen = e; } });
        t.Start();
        t.Join();
        Assert.IsType<SynchronizationLockException>(seen);
        Assert.True(gate.IsHeldByCurrentThread);
        gate.Exit();
        Assert.False(gate.IsHeldByCurrentThread);
    }

    [Fact]
    public void TheBiasMovesToTheThreadThatUsesTheLock()
    {
        var gate = new StateLock();
        Assert.True(gate.IsBiasedToCurrentThread);
        bool biasedThere = false, biasedAfter = true;
        var t = new Thread(() =>
        {
            for (int i = 0; i < StateLock.RevokeAfter + StateLock.BiasAfter; i++) { gate.Enter(); gate.Exit(); }
            biasedThere = gate.IsBiasedToCurrentThread;
        });
        t.Start();
        t.Join();
        Assert.True(biasedThere);
        Assert.False(gate.IsBiasedToCurrentThread);
        // The first thread still gets in, the slow way, and the lock still counts.
        gate.Enter();
        Assert.True(gate.IsHeldByCurrentThread);
        gate.Exit();
        biasedAfter = gate.IsBiasedToCurrentThread;
        Assert.False(biasedAfter);
    }

    [Fact]
    public void AnOccasionalCallFromAnotherThreadKeepsTheBias()
    {
        var gate = new StateLock();
        for (int round = 0; round < 3 * StateLock.RevokeAfter; round++)
        {
            for (int i = 0; i < StateLock.CloseEntries; i++) { gate.Enter(); gate.Exit(); }
            var t = new Thread(() => { gate.Enter(); gate.Exit(); });
            t.Start();
            t.Join();
        }
        Assert.True(gate.IsBiasedToCurrentThread);
    }

    [Fact]
    public void ALockThatKeepsChangingHandsStopsBiasing()
    {
        var gate = new StateLock();
        for (int round = 0; round < StateLock.MaxRevocations + 2; round++)
        {
            var t = new Thread(() =>
            {
                for (int i = 0; i < StateLock.RevokeAfter + StateLock.BiasAfter; i++) { gate.Enter(); gate.Exit(); }
            });
            t.Start();
            t.Join();
            for (int i = 0; i < StateLock.RevokeAfter + StateLock.BiasAfter; i++) { gate.Enter(); gate.Exit(); }
        }
        Assert.False(gate.IsBiased);
        gate.Enter();
        Assert.True(gate.IsHeldByCurrentThread);
        gate.Exit();
    }
}
