// Finds Debian's liblua5.3.so.0 for the binding's imports and checks, once, that it is the 5.3 C build
// with 64-bit integers.
using System.Reflection;
using System.Runtime.InteropServices;

namespace Lua.Native;

internal static unsafe class LuaLibrary
{
    private static readonly string[] s_candidates = { "liblua5.3.so.0", "liblua5.3.so", "lua5.3", "liblua53.so", "lua53" };

    private static int s_installed;

    /// <summary>Installs the resolver once; LuaApi's static constructor calls it before any import binds.</summary>
    internal static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) != 0) return;
        NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != LuaApi.Library) return IntPtr.Zero;
        foreach (var candidate in s_candidates)
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        }
        throw new DllNotFoundException(
            "Lua 5.3 was not found (liblua5.3.so.0). Install it with: apt-get install liblua5.3-0");
    }

    /// <summary>The loaded Lua library (the same handle the imports bind to).</summary>
    internal static IntPtr Handle => Resolve(LuaApi.Library, typeof(LuaLibrary).Assembly, null);

    private static int s_checked;

    /// <summary>Checks the loaded library on a fresh state: version 503 and integers wider than 32 bits.</summary>
    internal static void Check(IntPtr L)
    {
        if (Volatile.Read(ref s_checked) != 0) return;
        double version = *LuaApi.lua_version(IntPtr.Zero);
        if (version != 503) throw new InvalidOperationException($"Lua 5.3 expected, the loaded library is version {version}.");
        const long probe = 1L << 40;
        LuaApi.lua_pushinteger(L, probe);
        long back = LuaApi.lua_tointegerx(L, -1, null);
        LuaApi.lua_pop(L, 1);
        if (back != probe) throw new InvalidOperationException("The loaded Lua library does not use 64-bit integers.");
        Volatile.Write(ref s_checked, 1);
    }
}
