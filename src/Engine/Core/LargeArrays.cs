// Large arrays for the threads that decode assets, made one at a time. When many threads allocate large objects at
// once, the runtime's allocator has them spin against each other and against its background collection (which such
// an allocation may have to wait for); taken in turn, the threads that wait sleep and leave the cores to the work.
namespace Engine;

internal static class LargeArrays
{
    // Arrays of at least this many bytes live in the large-object heap.
    private const int LargeBytes = 85_000;
    private static readonly object s_gate = new();

    /// <summary>An array whose elements the caller writes before it reads them.</summary>
    public static T[] Uninitialized<T>(int length) where T : unmanaged
    {
        if ((long)length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>() < LargeBytes) return GC.AllocateUninitializedArray<T>(length);
        lock (s_gate) return GC.AllocateUninitializedArray<T>(length);
    }
}
