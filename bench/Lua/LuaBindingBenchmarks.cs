// The binding's hot paths, each beside a floor of the same shape made directly on the Lua C API through plain
// P/Invoke (the normal GC transition on every call, as any C# program calling Lua would have), in alternating
// rounds in one process: (1) Lua calling a host static f(i) against a raw C function; (2) the host calling a Lua
// function through a typed delegate against getglobal/pushnumber/pcall/tonumber/settop; (3) Lua calling an
// instance method obj:Add(i) against a userdata whose metatable's __index is a table holding a raw C method; (4) Lua building a host
// vector and reading a field against a userdata made by a C function with a C __index; and the states' counting
// allocator against the C library's default one, on allocation-heavy Lua.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Lua;
using Lua.Native;

namespace Bench.Lua;

/// <summary>
/// Runs the same small workloads through the binding (Bound) and through hand-written C API calls
/// (Raw), and prints each pair together. LuaBindingBenchmarks.Run builds both Lua states up front
/// and passes their methods to SideBySide.Compare; it closes the raw state before it turns to the
/// allocator pairs. On the bound side Lua reaches BenchHost and Counter, on the raw side the
/// unmanaged callbacks at the end of Raw, which do the same arithmetic. The loops mostly live in
/// the Lua scripts; just the two HostCallsLua methods loop in C#.
/// </summary>
public static class BenchHost
{
    public static int Inc(int i) => i + 1;
}

public sealed class Counter
{
    /// <summary>
    /// Carries on from round to round without a reset. One round adds 1 to 1,000,000, which is
    /// 500,000,500,000 and already too large for an int.
    /// </summary>
    public long Total;
    public long Add(int i) => Total += i;
}

/// <summary>The C API as a plain C# program declares it: no suppressed GC transitions.</summary>
internal static unsafe partial class RawLua
{
    /// <summary>
    /// The Linux file name of the Lua 5.3 library, so the raw side needs that library where the
    /// loader can find it.
    /// </summary>
    private const string Lib = "liblua5.3.so.0";
    /// <summary>
    /// A macro in Lua's C header, so it can't be imported and is repeated here: minus the maximum
    /// stack size, minus 1000, giving -1001000. It has to agree with the library that is loaded.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -1000000 - 1000;

    [LibraryImport(Lib)] public static partial IntPtr luaL_newstate();
    [LibraryImport(Lib)] public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Lib)] public static partial void lua_close(IntPtr L);
    [LibraryImport(Lib)] public static partial int lua_getglobal(IntPtr L, byte* name);
    [LibraryImport(Lib)] public static partial void lua_setglobal(IntPtr L, byte* name);
    [LibraryImport(Lib)] public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Lib)] public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(Lib)] public static partial double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib)] public static partial long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [LibraryImport(Lib)] public static partial byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    [LibraryImport(Lib)] public static partial void* lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial void* lua_newuserdata(IntPtr L, nuint size);
    [LibraryImport(Lib)] public static partial int lua_setmetatable(IntPtr L, int idx);
    [LibraryImport(Lib)] public static partial int lua_rawgeti(IntPtr L, int idx, long n);
    [LibraryImport(Lib)] public static partial void lua_settop(IntPtr L, int idx);
    /// <summary>
    /// In C, lua_pcall is a macro over this function; callers here pass 0 for ctx and k to get the
    /// same plain protected call.
    /// </summary>
    [LibraryImport(Lib)] public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(Lib)] public static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [LibraryImport(Lib)] public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Lib)] public static partial void lua_setfield(IntPtr L, int idx, byte* k);
    [LibraryImport(Lib)] public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Lib)] public static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

}

public static unsafe class LuaBindingBenchmarks
{
    /// <summary>
    /// The operation count handed over with every case. The Lua scripts here and in
    /// LuaAllocatorBenchmark spell it out as 1000000, so a change has to be made in all of them or
    /// the per-call figures go wrong.
    /// </summary>
    private const int N = 1_000_000;

    public static void Run()
    {
        LuaEngineHooks.Install();
        using var bound = new Bound();
        var raw = new Raw();
        try
        {
            SideBySide.PrintHeader();
            // In each pair the raw floor comes first and the binding second.
            SideBySide.Print(SideBySide.Compare(new("raw C function f(i)", raw.LuaCallsC, N), new("Lua calls host static f(i)", bound.LuaCallsStatic, N)));
            SideBySide.Print(SideBySide.Compare(new("getglobal, pushnumber, pcall, tonumber, settop", raw.HostCallsLua, N),
                new("host calls Lua f(x) through Func<int, int>", bound.HostCallsLua, N)));
            SideBySide.Print(SideBySide.Compare(new("userdata, table __index, raw C method", raw.MethodCall, N), new("Lua calls obj:Add(i)", bound.MethodCall, N)));
            SideBySide.Print(SideBySide.Compare(new("C-made userdata, C __index", raw.Vector, N), new("Lua builds V(i, 2, 3), reads v.x", bound.Vector, N)));
        }
        finally
        {
            // Raw is not disposable, so it is closed by hand, also when a comparison throws. The
            // bound state lives until the method returns.
            raw.Close();
        }
        using var alloc = new LuaAllocatorBenchmark();
        SideBySide.PrintHeader();
        SideBySide.Print(SideBySide.Compare(new("tables, C library allocator", alloc.TablesDefault, N), new("tables, counting allocator", alloc.TablesCounting, N)));
        SideBySide.Print(SideBySide.Compare(new("strings, C library allocator", alloc.StringsDefault, N), new("strings, counting allocator", alloc.StringsCounting, N)));
    }

    private sealed class Bound : IDisposable
    {
        private readonly LuaState _state;
        /// <summary>
        /// Fetched once in the constructor, so the lookup by name stays out of the timed calls.
        /// </summary>
        private readonly Action _static, _method, _vector;
        private readonly Func<int, int> _inc;

        public Bound()
        {
            _state = new LuaState(new[] { typeof(BenchHost).Assembly });
            // Has to come before DoString: the chunk copies counter into a local as it loads, and
            // a nil there would make method() fail.
            _state.SetGlobal("counter", new Counter());
            // The locals are captured by the functions, so the loops don't search the host tables
            // or the globals again. The functions themselves stay global so that GetGlobal can
            // find them.
            _state.DoString(@"
                local f = host.Bench.Lua.BenchHost.Inc
                local V = host.Engine.Vector3
                local obj = counter
                function luaCallsStatic() local s = 0 for i = 1, 1000000 do s = f(i) end return s end
                function method() for i = 1, 1000000 do obj:Add(i) end end
                function vector() local s = 0 for i = 1, 1000000 do local v = V(i, 2, 3) s = s + v.x end return s end
                function inc(x) return x + 1 end");
            _static = _state.GetGlobal<Action>("luaCallsStatic");
            _method = _state.GetGlobal<Action>("method");
            _vector = _state.GetGlobal<Action>("vector");
            _inc = _state.GetGlobal<Func<int, int>>("inc");
        }

        /// <summary>
        /// Action discards what the Lua function returns; the 0 only fills the return type the
        /// measured methods share.
        /// </summary>
        public long LuaCallsStatic() { _static(); return 0; }
        public long MethodCall() { _method(); return 0; }
        public long Vector() { _vector(); return 0; }

        public long HostCallsLua()
        {
            var f = _inc;
            long s = 0;
            for (int i = 0; i < N; i++) s += f(i);
            return s;
        }

        public void Dispose() => _state.ForceDispose();
    }

    private sealed class Raw
    {
        private readonly IntPtr _L;
        /// <summary>
        /// Registry keys of the two metatables. They are static because the unmanaged callbacks
        /// must be static and can't see an instance; a second Raw would overwrite them, so they
        /// serve one state at a time.
        /// </summary>
        private static int s_vectorMeta, s_counterMeta;

        public Raw()
        {
            var L = _L = RawLua.luaL_newstate();
            RawLua.luaL_openlibs(L);
            // f(i)
            RawLua.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Inc, 0);
            // Takes the closure off the stack, as each SetGlobal call here does, so the next block
            // starts with an empty stack.
            SetGlobal(L, "rawf");
            // The vector: a constructor, and a metatable whose __index reads the field the key names.
            RawLua.lua_createtable(L, 0, 1);
            RawLua.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&VectorIndex, 0);
            // The closure is on top and the metatable below it at -2; setting the field pops the
            // closure.
            fixed (byte* k = "__index\0"u8) RawLua.lua_setfield(L, -2, k);
            // Pops the metatable and keeps it in the registry, where the collector can't take it
            // and NewVector can fetch it by number.
            s_vectorMeta = RawLua.luaL_ref(L, RawLua.LUA_REGISTRYINDEX);
            RawLua.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NewVector, 0);
            SetGlobal(L, "rawV");
            // The counter: a userdata whose metatable's __index is a table of C functions.
            RawLua.lua_createtable(L, 0, 1);
            RawLua.lua_createtable(L, 0, 1);
            RawLua.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&CounterAdd, 0);
            // The stack holds metatable, method table, function. This line stores the function in
            // the method table, and the next stores that table in the metatable, which is left
            // alone on top for luaL_ref.
            fixed (byte* k = "Add\0"u8) RawLua.lua_setfield(L, -2, k);
            fixed (byte* k = "__index\0"u8) RawLua.lua_setfield(L, -2, k);
            s_counterMeta = RawLua.luaL_ref(L, RawLua.LUA_REGISTRYINDEX);
            *(long*)RawLua.lua_newuserdata(L, 8) = 0;
            // luaL_ref popped the metatable, so it is fetched again, now above the new userdata;
            // lua_setmetatable then pops it.
            RawLua.lua_rawgeti(L, RawLua.LUA_REGISTRYINDEX, s_counterMeta);
            RawLua.lua_setmetatable(L, -2);
            SetGlobal(L, "rawcounter");
            // The loops match those in Bound, so the Lua interpreter's own share is alike on both
            // sides. The three raw globals must exist by now, because the chunk copies them into
            // locals.
            Load(L, @"
                local f, V, obj = rawf, rawV, rawcounter
                function luaCallsC() local s = 0 for i = 1, 1000000 do s = f(i) end return s end
                function method() for i = 1, 1000000 do obj:Add(i) end end
                function vector() local s = 0 for i = 1, 1000000 do local v = V(i, 2, 3) s = s + v.x end return s end
                function inc(x) return x + 1 end");
        }

        private static void SetGlobal(IntPtr L, string name)
        {
            // Lua reads the name as a C string, hence the added zero byte.
            var bytes = Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* p = bytes) RawLua.lua_setglobal(L, p);
        }

        private static void Load(IntPtr L, string code)
        {
            var bytes = Encoding.UTF8.GetBytes(code);
            fixed (byte* c = bytes)
            fixed (byte* name = "=raw\0"u8)
            fixed (byte* mode = "t\0"u8)
            {
                // The chunk is called only if it loaded. Mode "t" accepts source text and refuses
                // precompiled chunks.
                if (RawLua.luaL_loadbufferx(L, c, (nuint)bytes.Length, name, mode) != 0 || RawLua.lua_pcallk(L, 0, 0, 0, 0, 0) != 0)
                    throw new InvalidOperationException("raw chunk failed");
            }
        }

        /// <summary>
        /// The name must end in a zero byte. Asking for no results leaves the stack level after
        /// each round; an unknown name pushes nil, and calling that fails and throws.
        /// </summary>
        private long CallGlobal(ReadOnlySpan<byte> name)
        {
            fixed (byte* n = name) RawLua.lua_getglobal(_L, n);
            if (RawLua.lua_pcallk(_L, 0, 0, 0, 0, 0) != 0) throw new InvalidOperationException("raw call failed");
            return 0;
        }

        public long LuaCallsC() => CallGlobal("luaCallsC\0"u8);
        public long MethodCall() => CallGlobal("method\0"u8);
        public long Vector() => CallGlobal("vector\0"u8);

        public long HostCallsLua()
        {
            var L = _L;
            // A double holds this sum exactly: i + 1 over all rounds comes to 500,000,500,000, far
            // below 2^53.
            double s = 0;
            fixed (byte* name = "inc\0"u8)
            {
                for (int i = 0; i < N; i++)
                {
                    // The function is looked up by name on every call, which is part of the floor;
                    // the bound side calls a delegate it already holds.
                    RawLua.lua_getglobal(L, name);
                    RawLua.lua_pushnumber(L, i);
                    if (RawLua.lua_pcallk(L, 1, 1, 0, 0, 0) != 0) throw new InvalidOperationException("raw call failed");
                    s += RawLua.lua_tonumberx(L, -1, null);
                    // Pops the one result. Without it the stack would grow by a slot per call, a
                    // million in one round.
                    RawLua.lua_settop(L, -2);
                }
            }
            return (long)s;
        }

        /// <summary>
        /// To be called once, after the last measurement, since the state pointer is invalid
        /// afterwards.
        /// </summary>
        public void Close() => RawLua.lua_close(_L);

        /// <summary>
        /// The attribute lets Lua call the method through a plain function pointer, with no
        /// delegate to keep alive. No exception may leave such a method. The return value tells Lua
        /// how many results are on the stack.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int Inc(IntPtr L)
        {
            RawLua.lua_pushinteger(L, RawLua.lua_tointegerx(L, 1, null) + 1);
            return 1;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int NewVector(IntPtr L)
        {
            // Twelve bytes hold three floats. The loop's largest x, 1,000,000, is still exact in a
            // float, which holds whole numbers up to 16,777,216.
            var v = (float*)RawLua.lua_newuserdata(L, 12);
            v[0] = (float)RawLua.lua_tonumberx(L, 1, null);
            v[1] = (float)RawLua.lua_tonumberx(L, 2, null);
            v[2] = (float)RawLua.lua_tonumberx(L, 3, null);
            RawLua.lua_rawgeti(L, RawLua.LUA_REGISTRYINDEX, s_vectorMeta);
            // Pops the metatable, leaving the userdata on top as the single result.
            RawLua.lua_setmetatable(L, -2);
            return 1;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int VectorIndex(IntPtr L)
        {
            var v = (float*)RawLua.lua_touserdata(L, 1);
            nuint len;
            byte* k = RawLua.lua_tolstring(L, 2, &len);
            // The unsigned cast checks both ends at once: 'x', 'y' and 'z' give 0, 1 and 2, while
            // 'w' gives -1, which wraps to a huge value and is refused.
            if (k == null || len != 1 || (uint)(k[0] - 'x') > 2)
            {
                // Emptying the stack and growing it to one slot leaves a nil, so an unknown key
                // reads as nil.
                RawLua.lua_settop(L, 0);
                RawLua.lua_settop(L, 1);
                return 1;
            }
            RawLua.lua_pushnumber(L, v[k[0] - 'x']);
            return 1;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int CounterAdd(IntPtr L)
        {
            // The colon call passes the userdata as argument 1 and i as argument 2. Lua doesn't
            // move userdata, so the total is updated in place.
            var total = (long*)RawLua.lua_touserdata(L, 1);
            *total += RawLua.lua_tointegerx(L, 2, null);
            RawLua.lua_pushinteger(L, *total);
            return 1;
        }
    }
}
