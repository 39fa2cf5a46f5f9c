// The binding's hot paths, each a million times per invocation, beside its floor made directly on the C API:
// (1) Lua calling a host static Add(int, int) against a raw C function of the same shape; (2) the host calling
// a Lua (int) -> int function through its delegate against the raw rawgeti/pushinteger/pcallk/tointegerx
// sequence; (3) Lua building host.Engine.Vector3(x, y, z) and reading x, y, z against a plain Lua table.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Lua;
using static Lua.Native.LuaApi;

namespace Bench.Lua;

public static class BenchHost
{
    public static int Add(int a, int b) => a + b;
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public unsafe class LuaBindingBenchmarks
{
    private const int N = 1_000_000;
    private LuaState _state = null!;
    private Action _hostAdd = null!, _rawAdd = null!, _vector = null!, _table = null!;
    private Func<int, int> _inc = null!;
    private int _incRef;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int RawAdd(IntPtr L)
    {
        lua_pushinteger(L, lua_tointegerx(L, 1, null) + lua_tointegerx(L, 2, null));
        return 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        LuaEngineHooks.Install();
        _state = new LuaState(new[] { typeof(BenchHost).Assembly });
        var L = _state.Handle;
        lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&RawAdd, 0);
        lua_pushglobaltable(L);
        lua_rotate(L, -2, 1);
        PushUtf8(L, "rawadd");
        lua_rotate(L, -2, 1);
        lua_rawset(L, -3);
        lua_settop(L, 0);
        _state.DoString(@"
            local add = host.Bench.Lua.BenchHost.Add
            local rawadd = rawadd
            local V = host.Engine.Vector3
            function hostAdd() local s = 0 for i = 1, 1000000 do s = add(i, 1) end return s end
            function rawAdd() local s = 0 for i = 1, 1000000 do s = rawadd(i, 1) end return s end
            function vector() local s = 0 for i = 1, 1000000 do local v = V(i, 2, 3) s = v.x + v.y + v.z end return s end
            function table_() local s = 0 for i = 1, 1000000 do local v = {x = i, y = 2, z = 3} s = v.x + v.y + v.z end return s end
            function inc(x) return x + 1 end");
        _hostAdd = _state.GetGlobal<Action>("hostAdd");
        _rawAdd = _state.GetGlobal<Action>("rawAdd");
        _vector = _state.GetGlobal<Action>("vector");
        _table = _state.GetGlobal<Action>("table_");
        _inc = _state.GetGlobal<Func<int, int>>("inc");
        lua_pushglobaltable(L);
        PushUtf8(L, "inc");
        lua_rawget(L, -2);
        _incRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _state.ForceDispose();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("1 Lua calls Add")]
    public void LuaCallsHostAdd() => _hostAdd();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("1 Lua calls Add")]
    public void LuaCallsRawCFunction() => _rawAdd();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("2 host calls Lua")]
    public int HostCallsLuaDelegate()
    {
        var f = _inc;
        int s = 0;
        for (int i = 0; i < N; i++) s = f(i);
        return s;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("2 host calls Lua")]
    public int HostCallsLuaRawApi()
    {
        var L = _state.Handle;
        int r = _incRef;
        int s = 0;
        for (int i = 0; i < N; i++)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, r);
            lua_pushinteger(L, i);
            if (lua_pcallk(L, 1, 1, 0, IntPtr.Zero, IntPtr.Zero) != LUA_OK) throw new InvalidOperationException();
            s = (int)lua_tointegerx(L, -1, null);
            lua_settop(L, -2);
        }
        return s;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("3 vectors")]
    public void LuaBuildsAndReadsVector3() => _vector();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("3 vectors")]
    public void LuaBuildsAndReadsTable() => _table();
}
