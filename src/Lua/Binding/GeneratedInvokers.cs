// Member invokers compiled with the host instead of built as expressions at run time. The host's build generates,
// for the plain members of the types Lua sees, static methods of the Invoker, Getter and Setter shapes and one
// lookup per assembly, registered from a module initializer; the binding asks the lookups before it builds an
// expression. The reads and pushes here are the ones the expressions call, so a generated invoker converts,
// checks and fails exactly as the built one does.
using System.Runtime.CompilerServices;

namespace Lua.Binding;

/// <summary>What a generated lookup is asked for.</summary>
public enum GeneratedMember
{
    /// <summary>A method or constructor (name ".ctor"): an <see cref="Invoker"/>.</summary>
    Method,
    /// <summary>The reader of a field or property: a <see cref="Getter"/>.</summary>
    Getter,
    /// <summary>The writer of a field or property: a <see cref="Setter"/>.</summary>
    Setter,
    /// <summary>The default value of a struct, for calling it with no arguments: an <see cref="Invoker"/>; name "".</summary>
    DefaultValue,
}

/// <summary>
/// Finds the generated delegate of a member by its declaring type, name and parameter types (none for fields and
/// properties); null when the member has none.
/// </summary>
public delegate Delegate? GeneratedLookup(Type declaring, string name, Type[] parameters, GeneratedMember kind);

/// <summary>The registration point and the stack reads and pushes for invokers generated with the host.</summary>
public static unsafe class GeneratedInvokers
{
    private static volatile GeneratedLookup[] s_lookups = Array.Empty<GeneratedLookup>();
    private static readonly object s_lock = new();
    private static bool s_disabled;

    /// <summary>Adds one assembly's lookup; called once from its module initializer.</summary>
    public static void Register(GeneratedLookup lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        lock (s_lock) s_lookups = [.. s_lookups, lookup];
    }

    /// <summary>Whether generated invokers are used; off, every member is built as an expression (compared in tests).</summary>
    internal static bool Enabled
    {
        get => !s_disabled;
        set
        {
            s_disabled = !value;
            Overload.ForgetInvokers();
        }
    }

    internal static T? Find<T>(Type? declaring, string name, Type[] parameters, GeneratedMember kind) where T : Delegate
    {
        if (s_disabled || declaring == null) return null;
        foreach (var lookup in s_lookups)
            if (lookup(declaring, name, parameters, kind) is T found) return found;
        return null;
    }

    // ---------------------------------------------------------------- the object a member runs on (index 1)

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object Self(LuaState s, IntPtr L, Type declaring) => StackRead.Self(s, L, 1, declaring);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T SelfInline<T>(LuaState s, IntPtr L) where T : unmanaged => StackRead.SelfInline<T>(s, L, 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteBackSelf<T>(LuaState s, IntPtr L, T value) where T : unmanaged => StackRead.WriteBackSelf(s, L, 1, value);

    // ---------------------------------------------------------------- reads

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ReadBool(LuaState s, IntPtr L, int idx) => StackRead.Bool(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ReadInt32(LuaState s, IntPtr L, int idx) => StackRead.Int32(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ReadDouble(LuaState s, IntPtr L, int idx) => StackRead.Double(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ReadSingle(LuaState s, IntPtr L, int idx) => StackRead.Single(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ReadUInt64(LuaState s, IntPtr L, int idx) => StackRead.UInt64(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static decimal ReadDecimal(LuaState s, IntPtr L, int idx) => StackRead.Decimal(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static char ReadChar(LuaState s, IntPtr L, int idx) => StackRead.Char(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string? ReadString(LuaState s, IntPtr L, int idx) => StackRead.String(s, L, idx);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte[]? ReadBytes(LuaState s, IntPtr L, int idx) => StackRead.Bytes(s, L, idx);

    /// <summary>An integer in [min, max] (the other integer types, long included).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ReadIntegral(LuaState s, IntPtr L, int idx, long min, long max) => StackRead.Integral(s, L, idx, min, max);

    /// <summary>An enum's value as a 64-bit integer, from its integer or its name.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ReadEnum(LuaState s, IntPtr L, int idx, Type enumType) => StackRead.EnumRaw(s, L, idx, enumType);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ReadInline<T>(LuaState s, IntPtr L, int idx) where T : unmanaged => StackRead.Inline<T>(s, L, idx);

    /// <summary>Any other type, through the general conversion.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaState s, IntPtr L, int idx) => ValueConversion.As<T>(s, L, idx);

    // ---------------------------------------------------------------- pushes

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBool(LuaState s, IntPtr L, bool v) => StackPush.Bool(s, L, v);
    /// <summary>Every integer type but ulong, and enums.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInt64(LuaState s, IntPtr L, long v) => StackPush.Int64(s, L, v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushDouble(LuaState s, IntPtr L, double v) => StackPush.Double(s, L, v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushUInt64(LuaState s, IntPtr L, ulong v) => StackPush.UInt64(s, L, v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushDecimal(LuaState s, IntPtr L, decimal v) => StackPush.Decimal(s, L, v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushString(LuaState s, IntPtr L, string? v) => StackPush.String(s, L, v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBytes(LuaState s, IntPtr L, byte[]? v) => StackPush.Bytes(s, L, v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInline<T>(LuaState s, IntPtr L, T v) where T : unmanaged => StackPush.Inline(s, L, v);
    /// <summary>Any other value, through the general push.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushAny(LuaState s, IntPtr L, object? v) => StackPush.Any(s, L, v);
}
