// Base of the host-side handles to Lua values (tables, functions): a registry reference of one state. A
// handle that the host drops is released by the state's next tick (finalisers only queue the reference),
// and every use checks that the state is still open.
using static Lua.Native.LuaApi;

namespace Lua;

public abstract class LuaRef : IDisposable
{
    private protected readonly LuaState _state;
    private protected int _ref;

    private protected LuaRef(LuaState state, IntPtr L, int idx)
    {
        _state = state;
        lua_pushvalue(L, idx);
        _ref = luaL_ref(L, LUA_REGISTRYINDEX);
        state.TrackRef(this);
    }

    public LuaState State => _state;

    /// <summary>The registry reference, or LUA_NOREF (-2) once released.</summary>
    internal int Reference => _ref;

    internal void PushOnto(LuaState s, IntPtr L)
    {
        if (s != _state) throw new InvalidOperationException("A Lua value of one state cannot be passed to another state.");
        if (_ref == LUA_NOREF || _state.IsDisposed) throw new ObjectDisposedException(GetType().Name, "The Lua value has been released.");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
    }

    /// <summary>Pushes the value on the state's current thread, checking the state is open.</summary>
    internal IntPtr Push()
    {
        var L = _state.Enter();
        if (_ref == LUA_NOREF) throw new ObjectDisposedException(GetType().Name, "The Lua value has been released.");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        return L;
    }

    /// <summary>Releases the reference now (under the state's lock); later uses throw.</summary>
    public void Dispose()
    {
        using (_state.SyncRoot.EnterScope())
        {
            int r = _ref;
            _ref = LUA_NOREF;
            if (r != LUA_NOREF) _state.ReleaseRef(r, this);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Called when the state closes: the reference is gone with it.</summary>
    internal void Detach() => _ref = LUA_NOREF;

    ~LuaRef()
    {
        int r = _ref;
        if (r != LUA_NOREF) _state.QueueRelease(r);
    }

    public override bool Equals(object? obj)
    {
        if (obj is not LuaRef other || other._state != _state) return false;
        if (ReferenceEquals(this, other)) return true;
        return _state.RawEqual(this, other);
    }

    public override int GetHashCode() => _state.ValuePointer(this).GetHashCode();
}
