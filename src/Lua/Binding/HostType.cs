// Process-wide facts about a host type as the binding sees it: an id (the userdata header carries it), whether
// its values live inside the userdata (unmanaged structs, copied per push, no object-table entry), and the
// typed helpers that move such values in and out of Lua without boxing.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lua.Binding;

internal sealed class HostType
{
    private static readonly object s_lock = new();
    private static HostType[] s_byId = new HostType[64];
    private static int s_count;
    private static readonly Dictionary<Type, HostType> s_public = new();
    private static readonly Dictionary<Type, HostType> s_private = new();

    public readonly int Id;
    public readonly Type Type;
    /// <summary>A view that reaches non-public members (host.private), for hot-patchable classes.</summary>
    public readonly bool IsPrivate;
    /// <summary>An unmanaged struct stored by value inside its userdata.</summary>
    public readonly bool IsInline;
    public readonly int InlineSize;
    public readonly string Name;
    /// <summary>For inline types: pushes a boxed value as a new userdata.</summary>
    public readonly Action<LuaState, IntPtr, object>? PushBoxed;
    /// <summary>For inline types: boxes the value stored at a payload pointer.</summary>
    public readonly Func<IntPtr, object>? ReadBoxed;
    /// <summary>For inline types: stores a boxed value at a payload pointer.</summary>
    public readonly Action<IntPtr, object>? WriteBoxed;

    private HostType(int id, Type type, bool isPrivate)
    {
        Id = id;
        Type = type;
        IsPrivate = isPrivate;
        Name = (type.FullName ?? type.Name).Replace('+', '.');
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum && !type.ContainsGenericParameters && Nullable.GetUnderlyingType(type) == null && !IsReferenceOrContainsReferences(type))
        {
            IsInline = true;
            InlineSize = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;
            PushBoxed = (Action<LuaState, IntPtr, object>)typeof(StackPush).GetMethod(nameof(StackPush.BoxedInline), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).CreateDelegate(typeof(Action<LuaState, IntPtr, object>));
            ReadBoxed = (Func<IntPtr, object>)typeof(HostUserdata).GetMethod(nameof(HostUserdata.ReadBoxed), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).CreateDelegate(typeof(Func<IntPtr, object>));
            WriteBoxed = (Action<IntPtr, object>)typeof(HostUserdata).GetMethod(nameof(HostUserdata.WriteBoxed), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).CreateDelegate(typeof(Action<IntPtr, object>));
        }
    }

    private static bool IsReferenceOrContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;

    public static HostType Get(Type type, bool isPrivate = false)
    {
        var map = isPrivate ? s_private : s_public;
        lock (s_lock)
        {
            if (map.TryGetValue(type, out var ht)) return ht;
            if (s_count == s_byId.Length) Array.Resize(ref s_byId, s_byId.Length * 2);
            ht = new HostType(s_count, type, isPrivate);
            s_byId[s_count++] = ht;
            map[type] = ht;
            return ht;
        }
    }

    public static HostType? ById(int id)
    {
        var arr = s_byId;
        return (uint)id < (uint)arr.Length ? arr[id] : null;
    }

    public override string ToString() => Name;
}

/// <summary>Per-type id used by the typed (non-boxing) paths for inline structs.</summary>
internal static class InlineType<T> where T : unmanaged
{
    public static readonly HostType Host = HostType.Get(typeof(T));
}
