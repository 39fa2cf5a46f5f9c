// Lua functions as host delegates: one delegate per (function, delegate type) while it lives, so a handler
// added with add_Name can be removed with remove_Name; a delegate made here goes back to Lua as its function.
using System.Runtime.CompilerServices;
using static Lua.Native.LuaApi;

namespace Lua;

public sealed unsafe partial class LuaState
{
    private readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> _delegates = new();
    private readonly ConditionalWeakTable<Delegate, DelegateBridge> _adapters = new();

    internal Delegate GetDelegate(IntPtr L, int idx, Type delegateType)
    {
        var key = (lua_topointer(L, idx), delegateType);
        if (_delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)) return existing;
        var bridge = new DelegateBridge(this, L, idx, delegateType);
        var d = DelegateFactory.Create(bridge, delegateType);
        if (d.Target != bridge) _adapters.AddOrUpdate(d, bridge);
        _delegates[key] = new WeakReference<Delegate>(d);
        return d;
    }

    /// <summary>Pushes the Lua function behind a delegate made by this state; false for other delegates.</summary>
    internal bool TryPushDelegateFunction(IntPtr L, Delegate d)
    {
        var bridge = d.Target as DelegateBridge;
        if (bridge == null && !_adapters.TryGetValue(d, out bridge)) return false;
        if (bridge.State != this || bridge.Reference == LUA_NOREF) return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, bridge.Reference);
        return true;
    }

    private void PruneDelegates()
    {
        if (_delegates.Count < 64) return;
        List<(IntPtr, Type)>? dead = null;
        foreach (var (k, w) in _delegates)
            if (!w.TryGetTarget(out _)) (dead ??= new()).Add(k);
        if (dead != null) foreach (var k in dead) _delegates.Remove(k);
    }
}
