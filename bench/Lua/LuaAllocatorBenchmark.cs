// What the states' counting allocator with its memory limit costs: the same allocation-heavy Lua (a million
// small tables, a million short strings) in two bare states, one on the C library's default allocator
// (luaL_newstate), one on the binding's allocator with the limit checked on every block; run side by side by
// LuaBindingBenchmarks.
using System.Text;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Bench.Lua;

public sealed unsafe class LuaAllocatorBenchmark : IDisposable
{
    private const string Code = @"
        function tables() local s = 0 for i = 1, 1000000 do local t = { x = i, y = 2, z = 3 } s = s + t.x end return s end
        function strings() local n = 0 for i = 1, 1000000 do local s = 'k' .. i n = n + #s end return n end";

    private readonly IntPtr _default, _counting;
    private readonly LuaHeap* _heap;

    public LuaAllocatorBenchmark()
    {
        _default = Prepare(luaL_newstate());
        LuaAllocator.EnsureLoaded();
        _heap = LuaHeap.Create(1L << 30);
        // As inside the binding's protected calls: Lua code runs, so every block is checked against the limit.
        _heap->LuaRunning = 1;
        _counting = Prepare(lua_newstate(LuaAllocator.Function, _heap));
    }

    private static IntPtr Prepare(IntPtr L)
    {
        luaL_openlibs(L);
        var code = Encoding.UTF8.GetBytes(Code);
        fixed (byte* c = code)
        fixed (byte* name = "=bench"u8)
        fixed (byte* mode = "t"u8)
        {
            if (luaL_loadbufferx(L, c, (nuint)code.Length, name, mode) != LUA_OK || lua_pcall(L, 0, 0, 0) != LUA_OK)
                throw new InvalidOperationException("bench chunk: " + ToUtf8(L, -1));
        }
        return L;
    }

    private static long Run(IntPtr L, string function)
    {
        lua_pushglobaltable(L);
        PushUtf8(L, function);
        lua_rawget(L, -2);
        if (lua_pcall(L, 0, 0, 0) != LUA_OK) throw new InvalidOperationException(ToUtf8(L, -1));
        lua_settop(L, 0);
        return 0;
    }

    public void Dispose()
    {
        lua_close(_default);
        lua_close(_counting);
        LuaHeap.Destroy(_heap);
    }

    public long TablesDefault() => Run(_default, "tables");
    public long TablesCounting() => Run(_counting, "tables");
    public long StringsDefault() => Run(_default, "strings");
    public long StringsCounting() => Run(_counting, "strings");
}
