// The discipline of every C function the binding gives Lua: an unmanaged entry point runs its body under a
// catch-all, so neither a Lua error nor a managed exception ever crosses a .NET frame. Behind a native gate (see
// NativeCode) the body's results go straight back to Lua and a failure returns -1 with its message on the stack,
// which the gate raises once the .NET frame is gone. Without gates a failure comes back as (false, message), and
// a small Lua wrapper around the C function raises it.
using System.Runtime.CompilerServices;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class GuardedCall
{
    /// <summary>Whether the binding's C functions sit behind native gates.</summary>
    internal static readonly bool Gated = NativeCode.Available;

    /// <summary>Runs a body that reads its arguments (1..top) and pushes its results; a failure is raised in Lua.</summary>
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
            if (Gated) return body(s, L, top);
            lua_pushboolean(L, 1);
            return body(s, L, top) + 1;
        }
        catch (Exception e)
        {
            return Fail(s, L, top, e);
        }
        finally
        {
            heap->LuaRunning = luaRunning;
            s.CurrentL = prev;
            s.CallDepth--;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Fail(LuaState s, IntPtr L, int top, Exception e)
    {
        try
        {
            lua_settop(L, top);
            if (Gated)
            {
                // As error(message, 2) from a Lua wrapper would: the position of the Lua code that called.
                luaL_where(L, 1);
                PushUtf8(L, s.ErrorText(e));
                lua_concat(L, 2);
                return -1;
            }
            lua_pushboolean(L, 0);
            PushUtf8(L, s.ErrorText(e));
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    internal static int Upvalue(IntPtr L) => (int)lua_tointegerx(L, lua_upvalueindex(1), null);

    /// <summary>
    /// Pushes one of the binding's C functions (a gate from <see cref="NativeCode.Gate"/>) with the
    /// <paramref name="upvalues"/> on the stack top as its upvalues; without gates, wrapped in the Lua function that
    /// raises its failures.
    /// </summary>
    internal static void Push(LuaState s, IntPtr L, IntPtr function, int upvalues = 0)
    {
        lua_pushcclosure(L, function, upvalues);
        if (Gated) return;
        s.PushHelper(L, s.WrapRef);
        lua_rotate(L, -2, 1);
        if (s.PCall(L, 1, 1, 0) != LUA_OK) throw new InvalidOperationException("wrapping a host function: " + ToUtf8(L, -1));
    }
}
