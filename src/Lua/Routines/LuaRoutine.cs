// A Lua coroutine as an engine routine (IEnumerator): each MoveNext resumes it under the state's lock, and
// Current is the first value it yielded (a host yield value, nil for "next frame", or a nested routine).
// A Lua error inside the coroutine is raised from MoveNext as a LuaException with the coroutine's traceback.
using System.Collections;
using Lua.Binding;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua;

public sealed unsafe class LuaRoutine : LuaRef, IEnumerator
{
    private readonly IntPtr _thread;
    private bool _done;

    internal LuaRoutine(LuaState state, IntPtr L, int idx) : base(state, L, Prepare(L, idx))
    {
        if (lua_type(L, idx) == LUA_TFUNCTION) lua_settop(L, -2); // the thread Prepare pushed
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        _thread = lua_tothread(L, -1);
        lua_settop(L, -2);
    }

    /// <summary>A function becomes a fresh coroutine pushed on the stack; a thread is used as it is.</summary>
    private static int Prepare(IntPtr L, int idx)
    {
        idx = lua_absindex(L, idx);
        if (lua_type(L, idx) != LUA_TFUNCTION) return idx;
        var co = lua_newthread(L);
        lua_pushvalue(L, idx);
        lua_xmove(L, co, 1);
        return lua_gettop(L);
    }

    public object? Current { get; private set; }

    public bool IsDone => _done;

    public bool MoveNext()
    {
        if (_done) return false;
        using (_state.SyncRoot.EnterScope())
        {
            var L = _state.Enter();
            if (_ref == LUA_NOREF) throw new ObjectDisposedException(nameof(LuaRoutine), "The coroutine has been released.");
            var co = _thread;
            int status = lua_status(co);
            if (status != LUA_YIELD && !(status == LUA_OK && lua_gettop(co) > 0))
            {
                _done = true;
                Current = null;
                return false;
            }
            int nargs = status == LUA_OK ? lua_gettop(co) - 1 : 0;
            _state.LastHostException = null;
            var prev = _state.CurrentL;
            int result;
            try { result = _state.Resume(co, L, nargs); }
            finally { _state.CurrentL = prev; }
            if (result == LUA_YIELD)
            {
                int n = lua_gettop(co);
                Current = n > 0 ? ValueConversion.ToObject(_state, co, 1) : null;
                lua_settop(co, 0);
                return true;
            }
            _done = true;
            Current = null;
            if (result == LUA_OK)
            {
                lua_settop(co, 0);
                return false;
            }
            var message = ToUtf8(co, -1) ?? $"(error object is a {TypeName(lua_type(co, -1))} value)";
            int top = lua_gettop(L);
            luaL_traceback(L, co, null, 0);
            var traceback = ToUtf8(L, -1);
            lua_settop(L, top);
            lua_settop(co, 0);
            var inner = _state.LastHostException;
            _state.LastHostException = null;
            throw new LuaException(message, traceback, inner);
        }
    }

    /// <summary>Where the coroutine stands: its current line once started, else where its function was defined.</summary>
    internal string Where()
    {
        var co = _thread;
        LuaDebug ar;
        // A suspended coroutine stands in coroutine.yield (a C function); the Lua caller above it has the line.
        for (int level = 0; lua_status(co) == LUA_YIELD && level < 4 && lua_getstack(co, level, &ar) != 0; level++)
        {
            fixed (byte* what = "Sl"u8) lua_getinfo(co, what, &ar);
            if (ar.CurrentLine > 0) return $"{new string((sbyte*)ar.ShortSrc)}:{ar.CurrentLine}";
        }
        if (lua_gettop(co) > 0 && lua_type(co, 1) == LUA_TFUNCTION)
        {
            lua_pushvalue(co, 1);
            return LuaState.Describe(co);
        }
        return "a coroutine";
    }

    public void Reset() => throw new NotSupportedException("A Lua coroutine cannot be restarted.");

    public override string ToString() => "coroutine";
}
