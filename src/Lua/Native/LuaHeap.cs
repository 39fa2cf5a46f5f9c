// A state's memory: Lua allocates every block through this allocator, which counts the bytes in use and refuses a
// block that would take the state past its limit, so Lua raises its own "not enough memory" error (which pcall
// catches). It refuses only while Lua code runs: a C API call made by the binding's own C# code is always served,
// because a Lua error raised there would unwind through .NET frames. Blocks come from the C library's realloc and
// free, called directly; small ones without a GC transition, as the default allocator's are plain C calls. Where
// NativeCode could emit it, Lua calls a native form of the same allocator and never enters .NET for memory.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lua.Native;

[StructLayout(LayoutKind.Sequential)]
internal struct LuaHeap
{
    /// <summary>Bytes in blocks Lua holds now.</summary>
    public long Used;
    /// <summary>The most bytes Lua code may take.</summary>
    public long Limit;
    /// <summary>Blocks refused because of the limit.</summary>
    public long Refused;
    /// <summary>Nonzero while Lua code runs (inside a protected call or a resume), zero while C# code runs.</summary>
    public int LuaRunning;

    /// <summary>A heap in native memory, so the allocator reaches it without touching managed objects.</summary>
    public static unsafe LuaHeap* Create(long limit)
    {
        var heap = (LuaHeap*)NativeMemory.AllocZeroed((nuint)sizeof(LuaHeap));
        heap->Limit = limit;
        return heap;
    }

    public static unsafe void Destroy(LuaHeap* heap) => NativeMemory.Free(heap);
}

internal static unsafe class LuaAllocator
{
    /// <summary>The lua_Alloc function; its user data is the state's <see cref="LuaHeap"/>. Native code where it could be made.</summary>
    public static IntPtr Function => NativeCode.Allocator != IntPtr.Zero ? NativeCode.Allocator : Managed;

    /// <summary>The same allocator in .NET: each block costs a call from Lua into the runtime.</summary>
    public static readonly IntPtr Managed = (IntPtr)(delegate* unmanaged[Cdecl]<LuaHeap*, void*, nuint, nuint, void*>)&Allocate;

    // Blocks up to this size are served without a GC transition: their realloc and free are short. Larger ones may
    // map, copy or unmap megabytes, which must not hold the runtime up.
    private const nuint SmallBlock = 64 * 1024;

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, nuint, void*> s_reallocSmall;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void> s_freeSmall;
    private static readonly delegate* unmanaged[Cdecl]<void*, nuint, void*> s_realloc;
    private static readonly delegate* unmanaged[Cdecl]<void*, void> s_free;

    static LuaAllocator()
    {
        IntPtr libc = CLibrary;
        IntPtr realloc = NativeLibrary.GetExport(libc, "realloc");
        IntPtr free = NativeLibrary.GetExport(libc, "free");
        s_reallocSmall = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, nuint, void*>)realloc;
        s_freeSmall = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void>)free;
        s_realloc = (delegate* unmanaged[Cdecl]<void*, nuint, void*>)realloc;
        s_free = (delegate* unmanaged[Cdecl]<void*, void>)free;
    }

    /// <summary>The C library whose realloc and free serve Lua's blocks.</summary>
    internal static IntPtr CLibrary
    {
        get
        {
            foreach (var name in new[] { "libc.so.6", "libc" })
                if (NativeLibrary.TryLoad(name, out var handle)) return handle;
            throw new DllNotFoundException("The C library (libc.so.6) that Lua's allocator uses was not found.");
        }
    }

    /// <summary>Loads the C library before the first state needs it, so a failure is an exception there and not inside Lua.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void EnsureLoaded() => _ = s_realloc != null && NativeCode.Available;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void* Allocate(LuaHeap* heap, void* block, nuint oldSize, nuint newSize)
    {
        // Without a block, oldSize is the kind of object Lua is about to make, not a size.
        nuint old = block == null ? 0 : oldSize;
        if (newSize == 0)
        {
            if (block != null)
            {
                if (old <= SmallBlock) s_freeSmall(block);
                else s_free(block);
                heap->Used -= (long)old;
            }
            return null;
        }
        if (newSize > old && heap->LuaRunning != 0 && (long)(newSize - old) > heap->Limit - heap->Used)
        {
            heap->Refused++;
            return null;
        }
        void* result = newSize <= SmallBlock && old <= SmallBlock ? s_reallocSmall(block, newSize) : s_realloc(block, newSize);
        if (result != null) heap->Used += (long)newSize - (long)old;
        return result;
    }
}
