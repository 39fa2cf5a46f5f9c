// The state's error hooks: the message handler of protected calls, which keeps the Lua traceback, and the panic
// function for an error outside any protected call.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class ErrorHandlers
{
    public static readonly IntPtr MessageHandlerPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MessageHandler;
    public static readonly IntPtr PanicPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Panic;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MessageHandler(IntPtr L)
    {
        try
        {
            var s = LuaState.FromL(L);
            if (s != null)
            {
                // The traceback is built from C#: its strings are always served.
                var heap = s.Heap;
                int luaRunning = heap->LuaRunning;
                heap->LuaRunning = 0;
                try
                {
                    luaL_traceback(L, L, null, 1);
                    s.LastTraceback = ToUtf8(L, -1);
                    lua_settop(L, -2);
                }
                finally
                {
                    heap->LuaRunning = luaRunning;
                }
            }
        }
        catch
        {
            // keep the original error value
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Panic(IntPtr L)
    {
        try
        {
            Console.Error.WriteLine("Lua panic (unprotected error): " + (ToUtf8(L, -1) ?? "?"));
            Console.Error.Flush();
        }
        catch
        {
            // nothing more can be done: Lua aborts after this
        }
        return 0;
    }
}
