/*
 * Checks the link between host objects and the Lua userdata that stand for them.
 * State.ObjectCount, the sweep cursor and the iterator flag expose the state's bookkeeping, and
 * the tests read them before and after a collection, a Tick or a ClearNull. Destroyed objects
 * follow a fixed pattern: the host calls Destroy, after which host.isnull turns true and ordinary
 * members raise an error.
 */
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public class IdentityTests : LuaTestBase
{
    /// <summary>
    /// Beyond ==, the value must be raw-equal and work as the same table key, so one object needs
    /// one userdata while it is in use.
    /// </summary>
    [Fact]
    public void TheSameHostObjectGivesTheSameLuaValue()
    {
        var p = new Probe();
        State.SetGlobal("a", p);
        State.SetGlobal("b", p);
        Assert.Equal(true, Eval("local t = {} t[a] = 1 return a == b and rawequal(a, b) and t[b] == 1 and a:Self() == a"));
        Assert.Same(p, Eval("return a"));
    }

    /// <summary>
    /// The probes are locals of a loop body, so nothing refers to them afterwards and a full
    /// collection brings the count back to the baseline. One kept in a global then adds exactly
    /// one.
    /// </summary>
    [Fact]
    public void CollectedUserdataFreesItsEntryAndIndicesAreReused()
    {
        int baseline = State.ObjectCount;
        Run("for i = 1, 100 do local p = F.Probe() end");
        Assert.True(State.ObjectCount >= baseline + 100);
        State.FullGc();
        Assert.Equal(baseline, State.ObjectCount);
        Run("keep = F.Probe('kept')");
        State.FullGc();
        Assert.Equal(baseline + 1, State.ObjectCount);
        Assert.Equal("kept", Eval("return keep.Name"));
    }

    /// <summary>
    /// IsAlive stays readable after destruction, while Value raises an error. nil counts as null,
    /// and a Probe, which has no liveness, never does here.
    /// </summary>
    [Fact]
    public void DestroyedHostObjectsReadAsMissing()
    {
        var m = new Marker("doomed");
        State.SetGlobal("m", m);
        Assert.Equal(false, Eval("return host.isnull(m)"));
        m.Destroy();
        Assert.Equal(true, Eval("return host.isnull(m)"));
        Assert.Equal(false, Eval("return m.IsAlive"));
        Assert.Contains("has been destroyed", Assert.Throws<LuaException>(() => Run("return m.Value")).Message);
        Assert.Equal(true, Eval("return host.isnull(nil)"));
        Assert.Equal(false, Eval("return host.isnull(F.Probe())"));
    }

    /// <summary>
    /// Tick lets go of the host object but must not free its index, because the old userdata would
    /// then point at whatever object came next. The fifty probes try to provoke that.
    /// </summary>
    [Fact]
    public void TickDropsDestroyedObjectsButKeepsTheirIndexUntilLuaCollects()
    {
        var m = new Marker("doomed");
        State.SetGlobal("m", m);
        int live = State.ObjectCount;
        m.Destroy();
        State.Tick();
        // The object has left the table (the host may collect it), the userdata still holds its index.
        Assert.Equal(live, State.ObjectCount);
        Assert.Equal(true, Eval("return host.isnull(m)"));
        Assert.Equal(false, Eval("return m.IsAlive"));
        Assert.Contains("destroyed", Assert.Throws<LuaException>(() => Run("return m.Value")).Message);
        // A new object never takes the tombstone's index while the old userdata lives.
        Run("fresh = {} for i = 1, 50 do fresh[i] = F.Probe('p' .. i) end");
        Assert.Contains("destroyed", Assert.Throws<LuaException>(() => Run("return m.Name")).Message);
        Assert.Equal("p7", Eval("return fresh[7].Name"));
        Run("m = nil");
        State.FullGc();
        // With m collected, its entry is gone as well: one fewer than before, plus the fifty
        // probes still held by fresh.
        Assert.Equal(live - 1 + 50, State.ObjectCount);
    }

    /// <summary>
    /// A width of 5 covers six entries per call. With last at 9, the first sweep visits 9 to 4 and
    /// leaves the cursor at 3; the second ends at entry 0 and starts over at 9. The expected
    /// positions rely on the table staying this small.
    /// </summary>
    [Fact]
    public void SweepIsIdleUntilArmedAndWalksDownwards()
    {
        State.ClearNull();
        Assert.Equal(0, State.ClearNullWidth);
        Run("objs = {} for i = 1, 10 do objs[i] = F.Marker('m' .. i) end");
        int last = State.ObjectCount - 1;
        State.ClearNullStart(5);
        Assert.Equal(5, State.ClearNullWidth);
        Assert.Equal(last, State.ClearNullCursor);
        var third = (Marker)Eval("return objs[3]")!;
        third.Destroy();
        State.ClearNull(); // visits 6 entries from the top
        Assert.Equal(last - 6, State.ClearNullCursor);
        State.ClearNull();
        Assert.Equal(last, State.ClearNullCursor); // wrapped after reaching entry 0
        Assert.Equal(true, Eval("return host.isnull(objs[3])"));
        Assert.Contains("destroyed", Assert.Throws<LuaException>(() => Run("return objs[3].Value")).Message);
        Assert.Equal(1L, Eval("return objs[4].Value"));
    }

    /// <summary>
    /// The iterator is built by the first pairs over a host collection and dropped by
    /// ClearTranslator, after which the next loop has to build it again.
    /// </summary>
    [Fact]
    public void CollectionIteratorIsReleasedAndRebuilt()
    {
        State.SetGlobal("list", new List<int> { 1, 2 });
        Assert.False(State.HasCollectionIterator);
        Assert.Equal(3L, Eval("local s = 0 for _, v in pairs(list) do s = s + v end return s"));
        Assert.True(State.HasCollectionIterator);
        State.ClearTranslator();
        Assert.False(State.HasCollectionIterator);
        Assert.Equal(3L, Eval("local s = 0 for _, v in pairs(list) do s = s + v end return s"));
        Assert.True(State.HasCollectionIterator);
    }

    /// <summary>
    /// The order matters: finalizers must have run before Tick can release the Lua references, and
    /// only then can FullGc reclaim the tables.
    /// </summary>
    [Fact]
    public void TickReleasesHandlesTheHostDropped()
    {
        MakeGarbageHandles();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double before = State.MemoryKB;
        State.Tick();
        State.FullGc();
        Assert.True(State.MemoryKB < before - 500, $"{State.MemoryKB} KB after, {before} KB before");
    }

    /// <summary>
    /// Kept out of line so that no reference to the returned tables lingers in the caller's stack
    /// frame, which would keep them from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void MakeGarbageHandles()
    {
        // Creates 20 tables with 2000 inner tables each, 40,000 in total, enough to stand well
        // clear of the 500 KB margin.
        for (int i = 0; i < 20; i++)
            State.DoString("local t = {} for i = 1, 2000 do t[i] = {i} end return t");
    }
}
