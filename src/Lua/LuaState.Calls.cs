// Running Lua from the host: chunks with a chunk name and an optional environment table, protected calls
// with a traceback handler, the global table and dotted paths, and the conversion of Lua errors into host
// exceptions (and of host exceptions into Lua error messages).
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Lua.Binding;
using static Lua.Native.LuaApi;

namespace Lua;

public sealed unsafe partial class LuaState
{
    private LuaTable? _global;
    private readonly List<object> _callables = new();

    internal void Register(ResolvedMember m)
    {
        m.Id = _callables.Count;
        _callables.Add(m);
    }

    internal T Callable<T>(int id) where T : class => (T)_callables[id];

    internal void PushHelper(IntPtr L, int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    internal void PushTypeProxy(IntPtr L, Type t, bool isPrivate) =>
        GetBinding(L, HostType.Get(t, isPrivate)).PushProxy(this, L);

    /// <summary>The cached iterator of host collections, made again after <see cref="ClearTranslator"/>.</summary>
    internal void PushIterator(IntPtr L)
    {
        if (IteratorRef == -1)
        {
            GuardedCall.Push(this, L, Metamethods.NextPtr);
            IteratorRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, IteratorRef);
    }

    /// <summary>Calls the function at top+1 with its arguments above it under a traceback handler; returns the index of the first result.</summary>
    internal int ProtectedCall(IntPtr L, int top, int nargs, int nresults)
    {
        lua_pushcfunction(L, ErrorHandlers.MessageHandlerPtr);
        lua_rotate(L, top + 1, 1);
        LastTraceback = null;
        LastHostException = null;
        int status = PCall(L, nargs, nresults, top + 1);
        if (status != LUA_OK) throw ErrorFrom(L, top, status);
        return top + 2;
    }

    /// <summary>Builds the host exception for the error value on top of the stack, and restores the stack to <paramref name="top"/>.</summary>
    internal LuaException ErrorFrom(IntPtr L, int top, int status)
    {
        string message = lua_type(L, -1) switch
        {
            LUA_TSTRING or LUA_TNUMBER => ToUtf8(L, -1)!,
            LUA_TNIL => "nil",
            LUA_TUSERDATA => HostUserdata.TryGet(this, L, -1) is var h && h != null
                ? Metamethods.Describe(HostUserdata.ValueOf(this, h), HostType.ById(h->TypeId)!)
                : "(error object is a userdata value)",
            var t => $"(error object is a {TypeName(t)} value)",
        };
        // Lua's own memory error already says so; anything else raised as one gets the reason in front.
        if (status == LUA_ERRMEM && message != "not enough memory") message = "not enough memory: " + message;
        var tb = LastTraceback;
        var inner = LastHostException;
        LastTraceback = null;
        LastHostException = null;
        lua_settop(L, top);
        return new LuaException(message, tb, inner);
    }

    /// <summary>The Lua error message for a host exception raised inside a call from Lua.</summary>
    internal string ErrorText(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        LastHostException = e;
        return e switch
        {
            LuaBindingException => e.Message,
            LuaException le => le.LuaTraceback != null ? le.Message + "\n" + le.LuaTraceback : le.Message,
            _ => e.GetType().FullName + ": " + e.Message,
        };
    }

    internal T Convert<T>(IntPtr L, int idx)
    {
        try { return Read<T>(L, idx); }
        catch (LuaArgException e) { throw new LuaException($"cannot convert the Lua value to {StackRead.Describe(typeof(T))}: {e.Message}"); }
        catch (LuaBindingException e) { throw new LuaException(e.Message); }
    }

    // Kept out of the try above: a native call that stands in a protected region goes through a marshalling stub,
    // while anywhere else the JIT inlines it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Read<T>(IntPtr L, int idx) => TypedRead<T>.Read(this, L, idx);

    private void Load(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        int max = Encoding.UTF8.GetMaxByteCount(chunkName.Length) + 1;
        Span<byte> name = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(chunkName, name);
        name[n] = 0;
        int status;
        fixed (byte* c = code)
        fixed (byte* nm = name)
        fixed (byte* mode = "t"u8)
            status = luaL_loadbufferx(L, c, (nuint)code.Length, nm, mode);
        if (status != LUA_OK)
        {
            var msg = ToUtf8(L, -1) ?? "load failed";
            lua_settop(L, -2);
            throw new LuaException(msg);
        }
    }

    /// <summary>Compiles and runs a chunk of Lua source; returns all its results. A Lua error becomes a <see cref="LuaException"/>.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? env = null) =>
        DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    public object?[] DoString(ReadOnlySpan<byte> chunk, string chunkName = "chunk", LuaTable? env = null)
    {
        using (SyncRoot.EnterScope())
        {
            var L = Enter();
            int top = lua_gettop(L);
            try
            {
                Load(L, chunk, chunkName);
                if (env != null)
                {
                    env.PushOnto(this, L);
                    if (lua_setupvalue(L, -2, 1) == null) lua_settop(L, -2);
                }
                int first = ProtectedCall(L, top, 0, LUA_MULTRET);
                int n = lua_gettop(L) - first + 1;
                var results = new object?[n];
                for (int i = 0; i < n; i++) results[i] = ValueConversion.ToObject(this, L, first + i);
                return results;
            }
            finally
            {
                if (_main != IntPtr.Zero) lua_settop(L, top);
            }
        }
    }

    /// <summary>Runs a chunk of the binding's own with a host type as its argument (<c>...</c>), found without a name lookup.</summary>
    internal void RunWithType(string chunk, string chunkName, Type argument)
    {
        using (SyncRoot.EnterScope())
        {
            var L = Enter();
            int top = lua_gettop(L);
            try
            {
                Load(L, Encoding.UTF8.GetBytes(chunk), chunkName);
                PushTypeProxy(L, argument, false);
                ProtectedCall(L, top, 1, 0);
            }
            finally
            {
                if (_main != IntPtr.Zero) lua_settop(L, top);
            }
        }
    }

    /// <summary>The global table.</summary>
    public LuaTable Global
    {
        get
        {
            using (SyncRoot.EnterScope())
            {
                if (_global != null) return _global;
                var L = Enter();
                lua_pushglobaltable(L);
                _global = new LuaTable(this, L, -1);
                lua_settop(L, -2);
                return _global;
            }
        }
    }

    /// <summary>Reads a global or a dotted path of globals ("package.path"), converted to <typeparamref name="T"/> (a delegate type gives a typed callback).</summary>
    public T GetGlobal<T>(string path) => Global.GetPath<T>(path);

    public void SetGlobal(string path, object? value) => Global.SetPath(path, value);

    public LuaTable NewTable()
    {
        using (SyncRoot.EnterScope())
        {
            var L = Enter();
            lua_createtable(L, 0, 0);
            var t = new LuaTable(this, L, -1);
            lua_settop(L, -2);
            return t;
        }
    }

    internal bool RawEqual(LuaRef a, LuaRef b)
    {
        using (SyncRoot.EnterScope())
        {
            if (IsDisposed || a.Reference == LUA_NOREF || b.Reference == LUA_NOREF) return false;
            var L = CurrentL;
            lua_rawgeti(L, LUA_REGISTRYINDEX, a.Reference);
            lua_rawgeti(L, LUA_REGISTRYINDEX, b.Reference);
            bool eq = lua_rawequal(L, -1, -2) != 0;
            lua_settop(L, -3);
            return eq;
        }
    }

    internal IntPtr ValuePointer(LuaRef r)
    {
        using (SyncRoot.EnterScope())
        {
            if (IsDisposed || r.Reference == LUA_NOREF) return IntPtr.Zero;
            var L = CurrentL;
            lua_rawgeti(L, LUA_REGISTRYINDEX, r.Reference);
            var p = lua_topointer(L, -1);
            lua_settop(L, -2);
            return p;
        }
    }
}
