// Calling a Lua function from the host. Delegates of up to six parameters without ref or out bind straight
// to the typed methods here (so calls with no argument, a bool or an int allocate nothing); other shapes and
// the untyped API go through the general call. Every call takes the state's lock; a Lua error is raised at
// the caller as a LuaException; a call after the state was disposed throws ObjectDisposedException.
// Each call holds the lock around a body of its own that is never inlined into the protected region: a native call
// that stands in a try block goes through a marshalling stub, while in the body the JIT inlines every one.
using System.Runtime.CompilerServices;
using Lua.Binding;
using static Lua.Native.LuaApi;

namespace Lua;

public partial class LuaFunction
{
    // The calls keep no count of the stack: everything they push sits on top of it, the message handler below the
    // function, so the handler is found and the stack restored relative to the top.
    private IntPtr Begin(int nargs)
    {
        var L = _state.CurrentL;
        if (_state.IsDisposed || _ref == LUA_NOREF)
            throw new ObjectDisposedException(nameof(LuaState), "The Lua state of this callback has been disposed.");
        // The typed calls push at most eight values, within the free slots Lua keeps at every level.
        if (nargs > 6) lua_checkstack(L, nargs + 3);
        lua_pushcfunction(L, ErrorHandlers.MessageHandlerPtr);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        return L;
    }

    private void Run(IntPtr L, int nargs, int nresults)
    {
        _state.LastTraceback = null;
        _state.LastHostException = null;
        int status = _state.PCall(L, nargs, nresults, -(nargs + 2));
        // On an error the handler and the error value are left.
        if (status != LUA_OK) throw _state.ErrorFrom(L, lua_gettop(L) - 2, status);
    }

    /// <summary>The one result on top of the handler, taken off with it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TR Result<TR>(IntPtr L)
    {
        if (!TypedRead<TR>.TryRead(L, -1, out TR result)) return ConvertResult<TR>(L);
        lua_settop(L, -3);
        return result;
    }

    private TR ConvertResult<TR>(IntPtr L)
    {
        int top = lua_gettop(L) - 2;
        try { return _state.Convert<TR>(L, top + 2); }
        finally { lua_settop(L, top); }
    }

    internal void CallAsAction()
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore(); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore()
    {
        var L = Begin(0);
        Run(L, 0, 0);
        lua_settop(L, -2);
    }

    internal void CallAsAction<T1>(T1 a1)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore<T1>(a1); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore<T1>(T1 a1)
    {
        var L = Begin(1);
        TypedPush<T1>.Push(_state, L, a1);
        Run(L, 1, 0);
        lua_settop(L, -2);
    }

    internal void CallAsAction<T1, T2>(T1 a1, T2 a2)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore<T1, T2>(a1, a2); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore<T1, T2>(T1 a1, T2 a2)
    {
        var L = Begin(2);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        Run(L, 2, 0);
        lua_settop(L, -2);
    }

    internal void CallAsAction<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore<T1, T2, T3>(a1, a2, a3); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin(3);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        Run(L, 3, 0);
        lua_settop(L, -2);
    }

    internal void CallAsAction<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore<T1, T2, T3, T4>(a1, a2, a3, a4); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Begin(4);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        TypedPush<T4>.Push(_state, L, a4);
        Run(L, 4, 0);
        lua_settop(L, -2);
    }

    internal void CallAsAction<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore<T1, T2, T3, T4, T5>(a1, a2, a3, a4, a5); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var L = Begin(5);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        TypedPush<T4>.Push(_state, L, a4);
        TypedPush<T5>.Push(_state, L, a5);
        Run(L, 5, 0);
        lua_settop(L, -2);
    }

    internal void CallAsAction<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { ActionCore<T1, T2, T3, T4, T5, T6>(a1, a2, a3, a4, a5, a6); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ActionCore<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var L = Begin(6);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        TypedPush<T4>.Push(_state, L, a4);
        TypedPush<T5>.Push(_state, L, a5);
        TypedPush<T6>.Push(_state, L, a6);
        Run(L, 6, 0);
        lua_settop(L, -2);
    }

    internal TR CallAsFunc<TR>()
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<TR>(); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<TR>()
    {
        var L = Begin(0);
        Run(L, 0, 1);
        return Result<TR>(L);
    }

    internal TR CallAsFunc<T1, TR>(T1 a1)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<T1, TR>(a1); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<T1, TR>(T1 a1)
    {
        var L = Begin(1);
        TypedPush<T1>.Push(_state, L, a1);
        Run(L, 1, 1);
        return Result<TR>(L);
    }

    internal TR CallAsFunc<T1, T2, TR>(T1 a1, T2 a2)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<T1, T2, TR>(a1, a2); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<T1, T2, TR>(T1 a1, T2 a2)
    {
        var L = Begin(2);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        Run(L, 2, 1);
        return Result<TR>(L);
    }

    internal TR CallAsFunc<T1, T2, T3, TR>(T1 a1, T2 a2, T3 a3)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<T1, T2, T3, TR>(a1, a2, a3); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<T1, T2, T3, TR>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin(3);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        Run(L, 3, 1);
        return Result<TR>(L);
    }

    internal TR CallAsFunc<T1, T2, T3, T4, TR>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<T1, T2, T3, T4, TR>(a1, a2, a3, a4); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<T1, T2, T3, T4, TR>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Begin(4);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        TypedPush<T4>.Push(_state, L, a4);
        Run(L, 4, 1);
        return Result<TR>(L);
    }

    internal TR CallAsFunc<T1, T2, T3, T4, T5, TR>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<T1, T2, T3, T4, T5, TR>(a1, a2, a3, a4, a5); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<T1, T2, T3, T4, T5, TR>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var L = Begin(5);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        TypedPush<T4>.Push(_state, L, a4);
        TypedPush<T5>.Push(_state, L, a5);
        Run(L, 5, 1);
        return Result<TR>(L);
    }

    internal TR CallAsFunc<T1, T2, T3, T4, T5, T6, TR>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var gate = _state.SyncRoot;
        gate.Enter();
        try { return FuncCore<T1, T2, T3, T4, T5, T6, TR>(a1, a2, a3, a4, a5, a6); }
        finally { gate.Leave(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TR FuncCore<T1, T2, T3, T4, T5, T6, TR>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var L = Begin(6);
        TypedPush<T1>.Push(_state, L, a1);
        TypedPush<T2>.Push(_state, L, a2);
        TypedPush<T3>.Push(_state, L, a3);
        TypedPush<T4>.Push(_state, L, a4);
        TypedPush<T5>.Push(_state, L, a5);
        TypedPush<T6>.Push(_state, L, a6);
        Run(L, 6, 1);
        return Result<TR>(L);
    }

    /// <summary>
    /// The general call: arguments boxed, every result converted to the type given at its position (results
    /// beyond the types are returned as Lua sees them; missing results are null or the type's default).
    /// </summary>
    public object?[] Call(object?[]? args, Type[]? resultTypes)
    {
        args ??= Array.Empty<object?>();
        using (_state.SyncRoot.EnterScope())
        {
            var L = Begin(args.Length);
            int top = lua_gettop(L) - 2;
            foreach (var a in args) StackPush.Any(_state, L, a);
            Run(L, args.Length, LUA_MULTRET);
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
