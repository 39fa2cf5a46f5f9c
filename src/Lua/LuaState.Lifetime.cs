// The state's housekeeping: references queued by finalisers, the tick that releases them and drops destroyed
// host objects from the object table, the object-table sweep (ClearNullStart / ClearNull), the cached
// collection iterator (ClearTranslator), collections, and disposal (refused while the host still holds Lua
// functions, or forced).
using Lua.Binding;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua;

public sealed unsafe partial class LuaState
{
    private readonly object _refsLock = new();
    private readonly Dictionary<int, WeakReference<LuaRef>> _refs = new();
    private readonly object _queueLock = new();
    private List<int> _released = new();
    private List<int> _releasing = new();

    /// <summary>Object-table entries the tick checks for destroyed host objects each time it runs.</summary>
    public int TickSliceWidth { get; set; } = 256;
    private int _tickCursor;

    // The sweep: pending indices, width (entries per step, 0 until armed) and cursor.
    private readonly List<int> tmpIndexs = new();
    private int cleanullnum;
    private int cleanullindex;

    public int ClearNullWidth => cleanullnum;
    public int ClearNullCursor => cleanullindex;
    public int ObjectCount => Objects.LiveCount;
    public bool HasCollectionIterator => IteratorRef != -1;

    internal void TrackRef(LuaRef r)
    {
        lock (_refsLock) _refs[r.Reference] = new WeakReference<LuaRef>(r);
    }

    internal void ReleaseRef(int reference, LuaRef owner)
    {
        lock (_refsLock) _refs.Remove(reference);
        if (_main != IntPtr.Zero) luaL_unref(_main, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>Called by finalisers: never touches Lua, the next tick releases the reference.</summary>
    internal void QueueRelease(int reference)
    {
        if (_main == IntPtr.Zero) return;
        lock (_queueLock) _released.Add(reference);
    }

    private void DrainReleases(IntPtr L)
    {
        List<int> batch;
        lock (_queueLock)
        {
            if (_released.Count == 0) return;
            batch = _released;
            _released = _releasing;
            _releasing = batch;
        }
        lock (_refsLock)
        {
            foreach (var r in batch)
            {
                // A newer handle may own the number again only after this release, so it is still ours here.
                if (_refs.TryGetValue(r, out var w) && w.TryGetTarget(out _)) continue;
                _refs.Remove(r);
                luaL_unref(L, LUA_REGISTRYINDEX, r);
            }
        }
        batch.Clear();
        PruneDelegates();
    }

    /// <summary>
    /// Releases the references the host has dropped and checks the next slice of the object table for destroyed
    /// host objects, dropping them. Safe to call every frame.
    /// </summary>
    public void Tick()
    {
        using (SyncRoot.EnterScope())
        {
            if (_main == IntPtr.Zero) return;
            var L = CurrentL;
            DrainReleases(L);
            int count = Objects.Count;
            if (count == 0) return;
            int width = Math.Min(TickSliceWidth, count);
            for (int n = 0; n < width; n++)
            {
                if (_tickCursor >= count) _tickCursor = 0;
                int i = _tickCursor++;
                if (ObjectLiveness.IsDestroyed(Objects.Get(i))) Drop(L, i);
            }
        }
    }

    /// <summary>Drops an entry: the object leaves the table and the reverse map; its index stays reserved until Lua collects the userdata.</summary>
    private void Drop(IntPtr L, int index)
    {
        if (!Objects.Bury(index)) return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, CacheRef);
        lua_pushnil(L);
        lua_rawseti(L, -2, index);
        lua_settop(L, -2);
    }

    /// <summary>Arms the sweep: <paramref name="num"/> entries per step, starting from the table's last index.</summary>
    public void ClearNullStart(int num)
    {
        using (SyncRoot.EnterScope())
        {
            cleanullnum = num;
            cleanullindex = Objects.Count - 1;
        }
    }

    /// <summary>One sweep step over the object table; nothing happens on a closed state or before it is armed.</summary>
    public void ClearNull()
    {
        using (SyncRoot.EnterScope())
        {
            if (_main == IntPtr.Zero || cleanullnum < 1) return;
            var L = CurrentL;
            int top = lua_gettop(L);
            int i = cleanullindex;
            for (int visited = 0; visited <= cleanullnum && i >= 0; visited++, i--)
            {
                if (ObjectLiveness.IsDestroyed(Objects.Get(i))) tmpIndexs.Add(i);
            }
            cleanullindex = i < 0 ? Objects.Count - 1 : i;
            foreach (var index in tmpIndexs) Drop(L, index);
            tmpIndexs.Clear();
            if (cleanullindex <= 0) cleanullindex = Objects.Count - 1;
            lua_settop(L, top);
        }
    }

    /// <summary>Marks an object-table index for the next sweep step (the step drops it).</summary>
    internal void QueueSweep(int index)
    {
        using (SyncRoot.EnterScope()) tmpIndexs.Add(index);
    }

    /// <summary>Releases the cached iterator of host collections; it is built again on next use.</summary>
    public void ClearTranslator()
    {
        using (SyncRoot.EnterScope())
        {
            if (IteratorRef == -1) return;
            if (_main != IntPtr.Zero) luaL_unref(_main, LUA_REGISTRYINDEX, IteratorRef);
            IteratorRef = -1;
        }
    }

    /// <summary>One complete Lua garbage collection.</summary>
    public void FullGc()
    {
        using (SyncRoot.EnterScope())
        {
            var L = Enter();
            lua_gc(L, LUA_GCCOLLECT, 0);
        }
    }

    /// <summary>Resumes Lua's automatic collector.</summary>
    public void RestartGc()
    {
        using (SyncRoot.EnterScope())
        {
            var L = Enter();
            lua_gc(L, LUA_GCRESTART, 0);
        }
    }

    /// <summary>Memory in use by Lua, in KB.</summary>
    public double MemoryKB
    {
        get
        {
            using (SyncRoot.EnterScope())
            {
                var L = Enter();
                return lua_gc(L, LUA_GCCOUNT, 0) + lua_gc(L, LUA_GCCOUNTB, 0) / 1024.0;
            }
        }
    }

    /// <summary>Where each Lua function still held by the host was defined ("source:line", with the delegate type).</summary>
    public List<string> HeldFunctions()
    {
        var result = new List<string>();
        using (SyncRoot.EnterScope())
        {
            if (_main == IntPtr.Zero) return result;
            var L = CurrentL;
            foreach (var r in LiveRefs())
            {
                if (r is LuaRoutine { IsDone: false } routine)
                {
                    result.Add(routine.Where() + " as coroutine");
                    continue;
                }
                if (r is not (LuaFunction or DelegateBridge)) continue;
                lua_rawgeti(L, LUA_REGISTRYINDEX, r.Reference);
                var where = Describe(L);
                result.Add(r is DelegateBridge b && b.DelegateType != null ? $"{where} as {b.DelegateType.Name}" : where);
            }
        }
        return result;
    }

    /// <summary>"source:line" of the function on top of the stack (popped).</summary>
    internal static string Describe(IntPtr L)
    {
        LuaDebug ar;
        fixed (byte* what = ">S"u8) lua_getinfo(L, what, &ar);
        var src = new string((sbyte*)ar.ShortSrc);
        return ar.LineDefined > 0 ? $"{src}:{ar.LineDefined}" : src;
    }

    private List<LuaRef> LiveRefs()
    {
        var list = new List<LuaRef>();
        lock (_refsLock)
        {
            foreach (var (_, w) in _refs)
                if (w.TryGetTarget(out var r) && r.Reference != LUA_NOREF) list.Add(r);
        }
        return list;
    }

    private bool MayHoldFunctions()
    {
        foreach (var r in LiveRefs())
            if (r is LuaFunction or DelegateBridge or LuaRoutine { IsDone: false }) return true;
        return false;
    }

    /// <summary>
    /// Closes the state, after a full collection when host handles of its functions may still be alive. Refused with an <see cref="InvalidOperationException"/> naming
    /// them while host objects still hold Lua functions of this state.
    /// </summary>
    public void Dispose()
    {
        using (SyncRoot.EnterScope())
        {
            if (_main == IntPtr.Zero) return;
            RefuseInsideLua();
            // Installed hot patches never keep the state open: their slots are emptied first.
            HotPatch.LuaHotfix.Detach(this);
            // The full collection tells the handles the host still holds from garbage not yet collected; with no
            // function handle left at all there is nothing to tell apart (a state used only to run a chunk).
            if (MayHoldFunctions()) CollectHost();
            DrainReleases(_main);
            lua_gc(_main, LUA_GCCOLLECT, 0);
            var held = HeldFunctions();
            if (held.Count > 0)
                throw new InvalidOperationException(
                    $"The Lua state cannot be disposed: the host still holds {held.Count} Lua function(s):\n  " + string.Join("\n  ", held));
            Close();
        }
        Disposed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Closes the state whatever the host holds: every handle and delegate of it then fails with ObjectDisposedException.</summary>
    public void ForceDispose()
    {
        using (SyncRoot.EnterScope())
        {
            if (_main == IntPtr.Zero) return;
            RefuseInsideLua();
            // Installed hot patches never keep the state open: their slots are emptied first.
            HotPatch.LuaHotfix.Detach(this);
            lua_gc(_main, LUA_GCCOLLECT, 0);
            CollectHost();
            Close();
        }
        CollectHost();
        Disposed?.Invoke(this, EventArgs.Empty);
    }

    private void RefuseInsideLua()
    {
        if (CallDepth > 0 || CurrentL != _main)
            throw new InvalidOperationException("The Lua state cannot be disposed while Lua is running (from a call made by Lua); dispose it after the call returns.");
    }

    private static void CollectHost()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private void Close()
    {
        _closing = true;
        var L = _main;
        foreach (var r in LiveRefs()) r.Detach();
        lua_close(L);
        _main = IntPtr.Zero;
        FreeHeap();
        CurrentL = IntPtr.Zero;
        Objects.Clear();
        lock (_refsLock) _refs.Clear();
        lock (_queueLock) _released.Clear();
        _delegates.Clear();
        Unregister();
    }
}
