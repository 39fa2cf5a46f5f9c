// Small entry points the woven code calls on the patched path, one per arity, so that each woven member
// carries only a few instructions for it and stays as cheap to inline as before.
using System.Runtime.CompilerServices;

namespace Lua.HotPatch;

/// <summary>
/// Used by woven members of non-generic classes whose parameters are all passed by value (up to six of them):
/// they hand their instance and arguments over unboxed and get their result back typed. Other members build the
/// argument array themselves and call <see cref="SlotPatch.Invoke(object?[], RuntimeMethodHandle, RuntimeTypeHandle)"/>.
/// They are never inlined, so the patched path stays out of line wherever a woven member is.
/// </summary>
public static class HotPatchCall
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult>(SlotPatch patch, object? self) => (TResult)patch.Invoke([self])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void(SlotPatch patch, object? self) => patch.Invoke([self]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult, T1>(SlotPatch patch, object? self, T1 a1) => (TResult)patch.Invoke([self, a1])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void<T1>(SlotPatch patch, object? self, T1 a1) => patch.Invoke([self, a1]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult, T1, T2>(SlotPatch patch, object? self, T1 a1, T2 a2) => (TResult)patch.Invoke([self, a1, a2])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void<T1, T2>(SlotPatch patch, object? self, T1 a1, T2 a2) => patch.Invoke([self, a1, a2]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult, T1, T2, T3>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3) => (TResult)patch.Invoke([self, a1, a2, a3])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void<T1, T2, T3>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3) => patch.Invoke([self, a1, a2, a3]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult, T1, T2, T3, T4>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3, T4 a4) => (TResult)patch.Invoke([self, a1, a2, a3, a4])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void<T1, T2, T3, T4>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3, T4 a4) => patch.Invoke([self, a1, a2, a3, a4]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult, T1, T2, T3, T4, T5>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => (TResult)patch.Invoke([self, a1, a2, a3, a4, a5])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void<T1, T2, T3, T4, T5>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => patch.Invoke([self, a1, a2, a3, a4, a5]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TResult Return<TResult, T1, T2, T3, T4, T5, T6>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => (TResult)patch.Invoke([self, a1, a2, a3, a4, a5, a6])[0]!;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Void<T1, T2, T3, T4, T5, T6>(SlotPatch patch, object? self, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => patch.Invoke([self, a1, a2, a3, a4, a5, a6]);

}
