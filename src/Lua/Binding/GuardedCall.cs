// The discipline of every C function the binding gives Lua: an unmanaged entry point runs its body under a
// catch-all and reports a failure as (false, message) for its Lua wrapper to raise, so neither a Lua error nor a
// managed exception ever crosses a .NET frame.
using System.Runtime.CompilerServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class GuardedCall
{
    /// <summary>Runs a body that reads its arguments (1..top) and pushes its results; returns true + results, or false + message.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Run(IntPtr L, delegate*<LuaState, IntPtr, int, int> body)
    {
        var s = LuaState.FromL(L);
        if (s == null) return 0;
        var prev = s.CurrentL;
        s.CurrentL = L;
        s.CallDepth++;
        // The body is C# code: its C API calls are always served, a Lua error there would cross .NET frames.
        var heap = s.Heap;
        int luaRunning = heap->LuaRunning;
        heap->LuaRunning = 0;
        int top = lua_gettop(L);
        try
        {
            lua_pushboolean(L, 1);
            return body(s, L, top) + 1;
        }
        catch (Exception e)
        {
            try
            {
                lua_settop(L, top);
                lua_pushboolean(L, 0);
                PushUtf8(L, s.ErrorText(e));
                return 2;
            }
            catch
            {
                return 0;
            }
        }
        finally
        {
            heap->LuaRunning = luaRunning;
            s.CurrentL = prev;
            s.CallDepth--;
        }
    }

    internal static int Upvalue(IntPtr L) => (int)lua_tointegerx(L, lua_upvalueindex(1), null);
}
