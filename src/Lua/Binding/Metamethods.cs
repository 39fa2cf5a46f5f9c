// The metamethods of host values: __gc frees the object-table entry (never raising, never calling back into
// Lua), __tostring, __len, __pairs with its iterator, __call of delegates and __eq of structs.
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

/// <summary>
/// Answers Lua metamethods for host userdata: collection, text form, length, iteration, delegate
/// calls and struct equality. Apart from the collector's, the native entry points just hand over to
/// GuardedCall.Run with a matching Body method, which pushes its results on the Lua stack and
/// returns their count. Bodies report unusable operands by throwing LuaBindingException. Iteration
/// spans two callbacks: Pairs chooses the loop state, either the list itself or a Cursor around an
/// enumerator, and Next must recognise those same two shapes on each step.
/// </summary>
internal static unsafe class Metamethods
{
    /// <summary>
    /// Gc's address is taken directly and its body bypasses GuardedCall.Run, so its own catch-all
    /// is what keeps a managed exception from reaching native code.
    /// </summary>
    public static readonly IntPtr GcPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Gc;
    public static readonly IntPtr ToStringPtr = NativeCode.Gate(&ToStringCb);
    public static readonly IntPtr LenPtr = NativeCode.Gate(&Len);
    public static readonly IntPtr PairsPtr = NativeCode.Gate(&Pairs);
    public static readonly IntPtr NextPtr = NativeCode.Gate(&Next);
    public static readonly IntPtr DelegateCallPtr = NativeCode.Gate(&DelegateCall);
    public static readonly IntPtr ValueEqualsPtr = NativeCode.Gate(&ValueEquals);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Gc(IntPtr L)
    {
        try
        {
            var s = LuaState.FromL(L);
            if (s == null) return 0;
            var h = HostUserdata.TryGet(s, L, 1);
            // Free puts the index back on the table's free list, also when Bury has left a
            // tombstone there; a negative index has no entry to release.
            if (h != null && h->Index >= 0) s.Objects.Free(h->Index);
        }
        catch
        {
            // __gc must never raise.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ToStringCb(IntPtr L) => GuardedCall.Run(L, &ToStringBody);
    private static int ToStringBody(LuaState s, IntPtr L, int top)
    {
        var h = HostUserdata.TryGet(s, L, 1);
        if (h == null) throw new LuaBindingException("not a host object");
        // The type comes from the userdata's own TypeId, so a name is available even when the
        // object itself is gone.
        var ht = HostType.ById(h->TypeId)!;
        PushUtf8(L, Describe(HostUserdata.ValueOf(s, h), ht));
        return 1;
    }

    /// <summary>tostring of a host object: its type and name.</summary>
    internal static string Describe(object? o, HostType ht)
    {
        switch (o)
        {
            case null:
            case ObjectTable.Tombstone:
                return ht.Name + ": destroyed";
            case Type t:
                return "System.Type: " + (t.FullName ?? t.Name);
        }
        // Tracked objects are answered before ToString is tried, so a destroyed one never runs its
        // own ToString here.
        if (ObjectLiveness.Current is { } live && live.Tracks(o))
            return live.IsDead(o) ? $"{ht.Name}: {live.NameOf(o)} (destroyed)" : $"{ht.Name}: {live.NameOf(o)}";
        string? text;
        try { text = o.ToString(); }
        catch (Exception e) { text = "<" + e.GetType().Name + ">"; }
        var full = o.GetType().FullName;
        // Text equal to the full type name says nothing about the instance, so the identity hash,
        // as eight hex digits, tells objects apart instead.
        if (text == null || text == full) return $"{ht.Name}: {RuntimeHelpers.GetHashCode(o):x8}";
        return $"{ht.Name}: {text}";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Len(IntPtr L) => GuardedCall.Run(L, &LenBody);
    private static int LenBody(LuaState s, IntPtr L, int top)
    {
        var h = HostUserdata.TryGet(s, L, 1);
        if (h == null) throw new LuaBindingException("not a host object");
        lua_pushinteger(L, Collections.Count(StackRead.Self(s, L, 1, typeof(object))));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Pairs(IntPtr L) => GuardedCall.Run(L, &PairsBody);
    private static int PairsBody(LuaState s, IntPtr L, int top)
    {
        var o = StackRead.Self(s, L, 1, typeof(IEnumerable));
        // Generic for expects iterator, state and initial control value, in that order. A list can
        // be its own state because the control value holds the position; other sequences need a
        // Cursor to keep their enumerator between steps.
        s.PushIterator(L);
        if (o is IList) lua_pushvalue(L, 1);
        else StackPush.Ref(s, L, new Collections.Cursor(o is IDictionary d ? d.GetEnumerator() : ((IEnumerable)o).GetEnumerator(), o is IDictionary), HostType.Get(typeof(Collections.Cursor)), false);
        lua_pushnil(L);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Next(IntPtr L) => GuardedCall.Run(L, &NextBody);
    private static int NextBody(LuaState s, IntPtr L, int top)
    {
        var o = StackRead.Self(s, L, 1, typeof(object));
        if (o is IList list)
        {
            // Keys are zero-based: the initial nil gives 0, then each step adds one. With two
            // items the keys are 0 and 1, and at 2 the empty return ends the loop.
            long i = lua_type(L, 2) == LUA_TNUMBER ? lua_tointegerx(L, 2, null) + 1 : 0;
            if (i >= list.Count) return 0;
            lua_pushinteger(L, i);
            StackPush.Any(s, L, list[(int)i]);
            return 2;
        }
        if (o is Collections.Cursor c)
        {
            if (!c.Enumerator.MoveNext()) return 0;
            var current = c.Enumerator.Current;
            if (c.IsDictionary && current is DictionaryEntry de)
            {
                StackPush.Any(s, L, de.Key);
                StackPush.Any(s, L, de.Value);
            }
            else if (current != null && Collections.KeyValue(current) is var (k, v) && k != null)
            {
                StackPush.Any(s, L, k);
                StackPush.Any(s, L, v);
            }
            else
            {
                // Plain elements get a running position as key. As the key is not nil, a null
                // element does not end the loop.
                lua_pushinteger(L, c.Position++);
                StackPush.Any(s, L, current);
            }
            return 2;
        }
        throw new LuaBindingException("not a host collection");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DelegateCall(IntPtr L) => GuardedCall.Run(L, &DelegateCallBody);
    private static int DelegateCallBody(LuaState s, IntPtr L, int top)
    {
        var d = (Delegate)StackRead.Self(s, L, 1, typeof(Delegate));
        var ps = d.Method.GetParameters();
        // Parameters are read from the delegate type's Invoke, since the target method can have an
        // extra leading parameter bound to the delegate's target.
        var invoke = d.GetType().GetMethod("Invoke")!;
        ps = invoke.GetParameters();
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            // Slot 1 holds the delegate, so parameter i sits at slot i + 2. Calling a
            // two-parameter delegate with one argument gives top = 2: the first reads slot 2, the
            // second gets null, which DynamicInvoke turns into the default of a value type.
            try { args[i] = i + 2 <= top ? ValueConversion.ToType(s, L, i + 2, ps[i].ParameterType) : null; }
            catch (LuaArgException e) { throw new LuaBindingException($"bad argument #{i + 1} to delegate ({e.Message})"); }
        }
        object? result;
        // DynamicInvoke wraps whatever the delegate throws; unwrapping it lets the caller see the
        // delegate's own exception.
        try { result = d.DynamicInvoke(args); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        if (invoke.ReturnType == typeof(void)) return 0;
        StackPush.Any(s, L, result);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ValueEquals(IntPtr L) => GuardedCall.Run(L, &ValueEqualsBody);
    private static int ValueEqualsBody(LuaState s, IntPtr L, int top)
    {
        var a = ValueConversion.ToObject(s, L, 1);
        var b = ValueConversion.ToObject(s, L, 2);
        // The static Equals copes with nulls and otherwise calls the first operand's Equals
        // override on the boxed values.
        lua_pushboolean(L, Equals(a, b) ? 1 : 0);
        return 1;
    }
}
