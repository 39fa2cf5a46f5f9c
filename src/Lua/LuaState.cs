// A Lua 5.3 state with the binding loaded: standard libraries, the global table "host", the object table and
// the per-type metatables, over a heap with a memory limit. Every entry from the host into Lua takes the state's
// lock and checks that the state is open; several states may live at once, each with its own objects, references,
// metatables and heap.
using System.Reflection;
using Lua.Binding;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua;

public sealed unsafe partial class LuaState : IDisposable
{
    private static readonly object s_statesLock = new();
    private static LuaState?[] s_states = new LuaState?[8];

    /// <summary>The memory limit of a state made without one: 1 GiB.</summary>
    public const long DefaultMemoryLimit = 1L << 30;

    internal readonly int Id;
    private IntPtr _main;
    /// <summary>The state's heap: its allocator's counts and limit; null once the state is closed.</summary>
    internal LuaHeap* Heap;
    private long _refusedAtClose;
    /// <summary>The thread whose C function is running now (a coroutine's, inside callbacks); the main thread otherwise.</summary>
    internal IntPtr CurrentL;
    internal readonly ObjectTable Objects = new();
    internal TypeBinding?[] Bindings = new TypeBinding?[64];
    internal readonly TypeRegistry Types;

    // Registry references of the binding's Lua-side pieces.
    internal int CacheRef;      // index -> userdata, weak values
    internal int HelpersRef;    // the table bootstrap.lua returned
    internal int GetRef, SetRef, LenRef, GetPathRef, SetPathRef, InstanceMetaRef, TypeProxyRef, NamespaceRef, WrapRef;
    internal int IteratorRef = -1; // the cached iterator of host collections

    internal string? LastTraceback;
    /// <summary>Host functions running now on behalf of Lua; the state cannot close under them.</summary>
    internal int CallDepth;
    internal Exception? LastHostException;
    private bool _closing;

    /// <summary>
    /// Lock taken by every call from the host into this state; re-entrant on one thread, and biased to the thread
    /// that uses the state, which enters it without atomic instructions.
    /// </summary>
    public StateLock SyncRoot { get; } = new();

    /// <summary>The native lua_State, zero once the state is closed.</summary>
    public IntPtr Handle => _main;

    public bool IsDisposed => _main == IntPtr.Zero;

    /// <summary>Raised once after the state has been closed successfully.</summary>
    public event EventHandler? Disposed;

    /// <summary>A fresh state exposing the default assemblies (see <see cref="RegisterDefaultAssembly"/>).</summary>
    public LuaState() : this(null) { }

    /// <summary>A fresh state exposing the default assemblies plus <paramref name="assemblies"/>, with the default memory limit.</summary>
    public LuaState(IEnumerable<Assembly>? assemblies) : this(assemblies, DefaultMemoryLimit) { }

    /// <summary>
    /// A fresh state exposing the default assemblies plus <paramref name="assemblies"/>, whose Lua code may hold at most
    /// <paramref name="memoryLimit"/> bytes: past it Lua raises "not enough memory".
    /// </summary>
    public LuaState(IEnumerable<Assembly>? assemblies, long memoryLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(memoryLimit);
        MemoryLimit = memoryLimit;
        LuaAllocator.EnsureLoaded();
        Types = new TypeRegistry(assemblies);
        lock (s_statesLock)
        {
            int id = Array.IndexOf(s_states, null, 1);
            if (id < 0)
            {
                id = Math.Max(1, s_states.Length);
                Array.Resize(ref s_states, s_states.Length * 2);
            }
            Id = id;
            s_states[id] = this;
        }
        Heap = LuaHeap.Create(memoryLimit);
        var L = lua_newstate(LuaAllocator.Function, Heap);
        if (L == IntPtr.Zero)
        {
            FreeHeap();
            Unregister();
            throw new OutOfMemoryException("Lua could not create a state.");
        }
        _main = L;
        CurrentL = L;
        *lua_getextraspace(L) = Id;
        try
        {
            LuaLibrary.Check(L);
            lua_atpanic(L, ErrorHandlers.PanicPtr);
            luaL_openlibs(L);
            Bootstrap(L);
        }
        catch
        {
            lua_close(L);
            _main = IntPtr.Zero;
            FreeHeap();
            Unregister();
            throw;
        }

        HotPatch.LuaHotfix.Attach(this);
    }

    /// <summary>Where Lua's <c>print</c> writes its lines: standard output unless the host gives another writer.</summary>
    public TextWriter Output
    {
        get => _output ?? Console.Out;
        set => _output = value;
    }

    private TextWriter? _output;

    /// <summary>The most bytes the state's Lua code may hold.</summary>
    public long MemoryLimit { get; }

    /// <summary>How many blocks the state has refused Lua because of its memory limit (each raised "not enough memory").</summary>
    public long RefusedAllocations => Heap != null ? Heap->Refused : _refusedAtClose;

    /// <summary>Bytes the heap still counted once the state had closed: 0 unless Lua leaked; -1 while it is open.</summary>
    internal long BytesLeftAtClose { get; private set; } = -1;

    private void FreeHeap()
    {
        if (Heap == null) return;
        BytesLeftAtClose = Heap->Used;
        _refusedAtClose = Heap->Refused;
        LuaHeap.Destroy(Heap);
        Heap = null;
    }

    /// <summary>
    /// lua_pcall with the heap told that Lua code runs, so the limit applies to it (an error raised inside a
    /// protected call stays inside it). Every protected call the binding makes goes through here.
    /// </summary>
    internal int PCall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        var heap = Heap;
        int saved = heap->LuaRunning;
        heap->LuaRunning = 1;
        int status = lua_pcall(L, nargs, nresults, errfunc);
        heap->LuaRunning = saved;
        return status;
    }

    /// <summary>lua_resume under the same rule as <see cref="PCall"/>.</summary>
    internal int Resume(IntPtr co, IntPtr from, int nargs)
    {
        var heap = Heap;
        int saved = heap->LuaRunning;
        heap->LuaRunning = 1;
        int status = lua_resume(co, from, nargs);
        heap->LuaRunning = saved;
        return status;
    }

    private void Unregister()
    {
        lock (s_statesLock) s_states[Id] = null;
    }

    /// <summary>The state that owns a lua_State (its main thread or any coroutine of it).</summary>
    internal static LuaState FromL(IntPtr L) => s_states[(int)*lua_getextraspace(L)]!;

    /// <summary>Makes <paramref name="assembly"/>'s public types reachable through <c>host</c> in states created from now on.</summary>
    public static void RegisterDefaultAssembly(Assembly assembly) => TypeRegistry.AddDefault(assembly);

    /// <summary>
    /// Reads now, on the calling thread, the type-name indexes of <paramref name="assemblies"/> and of the default
    /// assemblies, which are otherwise read when a script first names a type: a host can do it on a background
    /// thread while it starts. The indexes are per process and read once whoever asks first.
    /// </summary>
    public static void IndexAhead(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in TypeRegistry.Defaults().Concat(assemblies)) AssemblyIndex.For(assembly);
    }

    /// <summary>Makes <paramref name="assembly"/>'s public types reachable through <c>host</c> in this state.</summary>
    public void RegisterAssembly(Assembly assembly) => Types.Add(assembly);

    /// <summary>Finds a type by full name in the registered assemblies, then through the host's resolver (<see cref="LuaHostHooks"/>).</summary>
    public Type? FindType(string fullName) => Types.Find(fullName);

    internal void CheckOpen()
    {
        if (_main == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaState), "The Lua state has been disposed.");
    }

    /// <summary>The thread to use for a call from the host: the running coroutine inside a callback, else the main thread.</summary>
    internal IntPtr Enter()
    {
        if (_main == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaState), "The Lua state has been disposed.");
        return CurrentL;
    }

    private static readonly byte[] s_bootstrap = LoadBootstrap();

    private static byte[] LoadBootstrap()
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Lua.Binding.bootstrap.lua")
            ?? throw new InvalidOperationException("The binding's bootstrap.lua is not embedded.");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    private void Bootstrap(IntPtr L)
    {
        // Object cache: index -> userdata with weak values, so Lua alone decides when a userdata dies.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushUtf8(L, "__mode");
        PushUtf8(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        CacheRef = luaL_ref(L, LUA_REGISTRYINDEX);

        int top = lua_gettop(L);
        lua_pushcclosure(L, ErrorHandlers.MessageHandlerPtr, 0);
        fixed (byte* code = s_bootstrap)
        fixed (byte* name = "=bootstrap"u8)
        fixed (byte* mode = "t"u8)
        {
            if (luaL_loadbufferx(L, code, (nuint)s_bootstrap.Length, name, mode) != LUA_OK)
                throw new InvalidOperationException("bootstrap.lua: " + ToUtf8(L, -1));
        }
        // raw functions
        lua_createtable(L, 0, 8);
        SetRaw(L, "resolvens", HostLibrary.ResolveNamespacePtr);
        SetRaw(L, "typeof", HostLibrary.HostTypeofPtr);
        SetRaw(L, "type", HostLibrary.HostTypePtr);
        SetRaw(L, "private", HostLibrary.HostPrivatePtr);
        SetRaw(L, "isnull", HostLibrary.HostIsNullPtr);
        SetRaw(L, "array", HostLibrary.HostArrayPtr);
        SetRaw(L, "search", HostLibrary.SearchPtr);
        SetRaw(L, "printline", HostLibrary.PrintLinePtr);
        lua_pushlightuserdata(L, TypeBinding.TypeKey);
        lua_pushboolean(L, GuardedCall.Gated ? 1 : 0);
        if (PCall(L, 3, 1, top + 1) != LUA_OK)
            throw new InvalidOperationException("bootstrap.lua: " + ToUtf8(L, -1));
        lua_pushvalue(L, -1);
        HelpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
        GetRef = RefField(L, "get");
        SetRef = RefField(L, "set");
        LenRef = RefField(L, "len");
        GetPathRef = RefField(L, "getpath");
        SetPathRef = RefField(L, "setpath");
        InstanceMetaRef = RefField(L, "instancemeta");
        TypeProxyRef = RefField(L, "typeproxy");
        NamespaceRef = RefField(L, "namespace");
        WrapRef = RefField(L, "wrap");
        lua_pushglobaltable(L);
        PushUtf8(L, "host");
        PushUtf8(L, "host");
        lua_rawget(L, top + 2);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    // The bootstrap wraps these itself where the host has no gates.
    private static void SetRaw(IntPtr L, string name, IntPtr fn)
    {
        PushUtf8(L, name);
        lua_pushcclosure(L, fn, 0);
        lua_rawset(L, -3);
    }

    private static int RefField(IntPtr L, string name)
    {
        PushUtf8(L, name);
        lua_rawget(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Per-state binding of a host type: its metatable (created on first use).</summary>
    internal TypeBinding GetBinding(IntPtr L, HostType type)
    {
        var bindings = Bindings;
        if (type.Id < bindings.Length && bindings[type.Id] is { } b) return b;
        return CreateBinding(L, type);
    }

    private TypeBinding CreateBinding(IntPtr L, HostType type)
    {
        if (type.Id >= Bindings.Length) Array.Resize(ref Bindings, Math.Max(Bindings.Length * 2, type.Id + 16));
        var b = TypeBinding.Create(this, L, type);
        Bindings[type.Id] = b;
        return b;
    }

    internal bool Closing => _closing;
}
