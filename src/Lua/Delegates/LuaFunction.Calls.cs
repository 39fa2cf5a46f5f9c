// Calling a Lua function from the host. Delegates of up to six parameters without ref or out bind straight
// to the typed methods here (so calls with no argument, a bool or an int allocate nothing); other shapes and
// the untyped API go through the general call. Every call takes the state's lock; a Lua error is raised at
// the caller as a LuaException; a call after the state was disposed throws ObjectDisposedException.
using Lua.Binding;
using static Lua.Native.LuaApi;

namespace Lua;

public partial class LuaFunction
{
    private IntPtr Begin(out int top, int nargs)
    {
        var L = _state.CurrentL;
        if (_state.IsDisposed || _ref == LUA_NOREF)
            throw new ObjectDisposedException(nameof(LuaState), "The Lua state of this callback has been disposed.");
        top = lua_gettop(L);
        // The typed calls push at most eight values, within the free slots Lua keeps at every level.
        if (nargs > 6) lua_checkstack(L, nargs + 3);
        lua_pushcfunction(L, ErrorHandlers.MessageHandlerPtr);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        return L;
    }

    private void Run(IntPtr L, int top, int nargs, int nresults)
    {
        _state.LastTraceback = null;
        _state.LastHostException = null;
        int status = _state.PCall(L, nargs, nresults, top + 1);
        if (status != LUA_OK) throw _state.ErrorFrom(L, top, status);
    }

    private TR Result<TR>(IntPtr L, int top)
    {
        try { return _state.Convert<TR>(L, top + 2); }
        finally { lua_settop(L, top); }
    }

    internal void CallAsAction()
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 0);
            Run(L, top, 0, 0);
            lua_settop(L, top);
        }
    }

    internal void CallAsAction<T1>(T1 a1)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 1);
            TypedPush<T1>.Push(_state, L, a1);
            Run(L, top, 1, 0);
            lua_settop(L, top);
        }
    }

    internal void CallAsAction<T1, T2>(T1 a1, T2 a2)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 2);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            Run(L, top, 2, 0);
            lua_settop(L, top);
        }
    }

    internal void CallAsAction<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 3);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            Run(L, top, 3, 0);
            lua_settop(L, top);
        }
    }

    internal void CallAsAction<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 4);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            TypedPush<T4>.Push(_state, L, a4);
            Run(L, top, 4, 0);
            lua_settop(L, top);
        }
    }

    internal void CallAsAction<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 5);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            TypedPush<T4>.Push(_state, L, a4);
            TypedPush<T5>.Push(_state, L, a5);
            Run(L, top, 5, 0);
            lua_settop(L, top);
        }
    }

    internal void CallAsAction<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 6);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            TypedPush<T4>.Push(_state, L, a4);
            TypedPush<T5>.Push(_state, L, a5);
            TypedPush<T6>.Push(_state, L, a6);
            Run(L, top, 6, 0);
            lua_settop(L, top);
        }
    }

    internal TR CallAsFunc<TR>()
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 0);
            Run(L, top, 0, 1);
            return Result<TR>(L, top);
        }
    }

    internal TR CallAsFunc<T1, TR>(T1 a1)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 1);
            TypedPush<T1>.Push(_state, L, a1);
            Run(L, top, 1, 1);
            return Result<TR>(L, top);
        }
    }

    internal TR CallAsFunc<T1, T2, TR>(T1 a1, T2 a2)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 2);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            Run(L, top, 2, 1);
            return Result<TR>(L, top);
        }
    }

    internal TR CallAsFunc<T1, T2, T3, TR>(T1 a1, T2 a2, T3 a3)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 3);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            Run(L, top, 3, 1);
            return Result<TR>(L, top);
        }
    }

    internal TR CallAsFunc<T1, T2, T3, T4, TR>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 4);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            TypedPush<T4>.Push(_state, L, a4);
            Run(L, top, 4, 1);
            return Result<TR>(L, top);
        }
    }

    internal TR CallAsFunc<T1, T2, T3, T4, T5, TR>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 5);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            TypedPush<T4>.Push(_state, L, a4);
            TypedPush<T5>.Push(_state, L, a5);
            Run(L, top, 5, 1);
            return Result<TR>(L, top);
        }
    }

    internal TR CallAsFunc<T1, T2, T3, T4, T5, T6, TR>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, 6);
            TypedPush<T1>.Push(_state, L, a1);
            TypedPush<T2>.Push(_state, L, a2);
            TypedPush<T3>.Push(_state, L, a3);
            TypedPush<T4>.Push(_state, L, a4);
            TypedPush<T5>.Push(_state, L, a5);
            TypedPush<T6>.Push(_state, L, a6);
            Run(L, top, 6, 1);
            return Result<TR>(L, top);
        }
    }

    /// <summary>
    /// The general call: arguments boxed, every result converted to the type given at its position (results
    /// beyond the types are returned as Lua sees them; missing results are null or the type's default).
    /// </summary>
    public object?[] Call(object?[]? args, Type[]? resultTypes)
    {
        args ??= Array.Empty<object?>();
        lock (_state.SyncRoot)
        {
            var L = Begin(out int top, args.Length);
            foreach (var a in args) StackPush.Any(_state, L, a);
            Run(L, top, args.Length, LUA_MULTRET);
            try
            {
                int first = top + 2;
                int n = lua_gettop(L) - first + 1;
                int count = resultTypes == null ? n : Math.Max(n, resultTypes.Length);
                var results = new object?[count];
                for (int i = 0; i < count; i++)
                {
                    var t = resultTypes != null && i < resultTypes.Length ? resultTypes[i] : null;
                    if (i >= n)
                    {
                        results[i] = t != null && t.IsValueType ? Activator.CreateInstance(t) : null;
                        continue;
                    }
                    try { results[i] = t == null ? ValueConversion.ToObject(_state, L, first + i) : ValueConversion.ToType(_state, L, first + i, t); }
                    catch (LuaArgException e) { throw new LuaException($"bad result #{i + 1} ({e.Message})"); }
                }
                return results;
            }
            finally { lua_settop(L, top); }
        }
    }

}
