// The C functions Lua calls: every one is an unmanaged entry point that catches everything and reports a
// failure as (false, message) for its Lua wrapper to raise, so neither a Lua error nor a managed exception
// ever crosses a .NET frame. __gc never raises and never calls back into Lua.
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class Callbacks
{
    public static readonly IntPtr MethodCallPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MethodCall;
    public static readonly IntPtr MemberGetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MemberGet;
    public static readonly IntPtr MemberSetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MemberSet;
    public static readonly IntPtr InstanceGetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InstanceGet;
    public static readonly IntPtr InstanceSetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InstanceSet;
    public static readonly IntPtr StaticGetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticGet;
    public static readonly IntPtr StaticSetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticSet;
    public static readonly IntPtr StaticCallPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticCall;
    public static readonly IntPtr GcPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Gc;
    public static readonly IntPtr ToStringPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ToStringCb;
    public static readonly IntPtr LenPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Len;
    public static readonly IntPtr PairsPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Pairs;
    public static readonly IntPtr NextPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Next;
    public static readonly IntPtr DelegateCallPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DelegateCall;
    public static readonly IntPtr ValueEqualsPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ValueEquals;
    public static readonly IntPtr ResolveNamespacePtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ResolveNamespace;
    public static readonly IntPtr HostTypeofPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostTypeof;
    public static readonly IntPtr HostTypePtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostTypeByName;
    public static readonly IntPtr HostPrivatePtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostPrivate;
    public static readonly IntPtr HostIsNullPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostIsNull;
    public static readonly IntPtr HostArrayPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostArray;
    public static readonly IntPtr SearchPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Search;
    public static readonly IntPtr MessageHandlerPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MessageHandler;
    public static readonly IntPtr PanicPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Panic;

    /// <summary>Runs a body that reads its arguments (1..top) and pushes its results; returns true + results, or false + message.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Guarded(IntPtr L, delegate*<LuaState, IntPtr, int, int> body)
    {
        var s = LuaState.FromL(L);
        if (s == null) return 0;
        var prev = s.CurrentL;
        s.CurrentL = L;
        s.CallDepth++;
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
            s.CurrentL = prev;
            s.CallDepth--;
        }
    }

    private static int Upvalue(IntPtr L) => (int)lua_tointegerx(L, lua_upvalueindex(1), null);

    // ---------------------------------------------------------------- members

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MethodCall(IntPtr L) => Guarded(L, &MethodCallBody);
    private static int MethodCallBody(LuaState s, IntPtr L, int top) => s.Callable<MethodGroup>(Upvalue(L)).Invoke(s, L, top);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MemberGet(IntPtr L) => Guarded(L, &MemberGetBody);
    private static int MemberGetBody(LuaState s, IntPtr L, int top)
    {
        var a = s.Callable<Accessor>(Upvalue(L));
        if (a.Get == null) throw new LuaBindingException($"'{a.Name}' cannot be read");
        a.Get(s, L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MemberSet(IntPtr L) => Guarded(L, &MemberSetBody);
    private static int MemberSetBody(LuaState s, IntPtr L, int top)
    {
        var a = s.Callable<Accessor>(Upvalue(L));
        SetAccessor(s, L, a, top);
        return 0;
    }

    private static void SetAccessor(LuaState s, IntPtr L, Accessor a, int valueIndex)
    {
        if (a.Set == null) throw new LuaBindingException($"'{a.Name}' is read-only");
        try { a.Set(s, L, valueIndex); }
        catch (LuaArgException e) { throw new LuaBindingException($"bad value for '{a.Name}' ({e.Message})"); }
    }

    private static void PushMember(LuaState s, IntPtr L, Member m, IntPtr rawFn, bool isStatic)
    {
        lua_pushinteger(L, m.Id);
        lua_pushcclosure(L, rawFn, 1);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceGet(IntPtr L) => Guarded(L, &InstanceGetBody);
    private static int InstanceGetBody(LuaState s, IntPtr L, int top)
    {
        var h = Values.TryGetUserdata(s, L, 1);
        if (h == null) throw new LuaBindingException("not a host object");
        var b = s.Bindings[h->TypeId]!;
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var name = ToUtf8(L, 2)!;
            var m = b.ResolveInstance(s, name);
            switch (m)
            {
                case MethodGroup g:
                    PushMember(s, L, g, MethodCallPtr, false);
                    lua_pushinteger(L, g.SingleResult ? 4 : 1);
                    return 2;
                case Accessor a:
                    if (a.Get == null) throw new LuaBindingException($"'{name}' of {b.Host.Name} cannot be read");
                    PushMember(s, L, a, MemberGetPtr, false);
                    lua_pushinteger(L, 2);
                    return 2;
            }
            if (!Collections.HasKeyedIndexer(b.Host.Type))
            {
                lua_pushnil(L);
                return 1;
            }
        }
        Collections.Index(s, L, Values.ReadSelf(s, L, 1, b.Host.Type), 2);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceSet(IntPtr L) => Guarded(L, &InstanceSetBody);
    private static int InstanceSetBody(LuaState s, IntPtr L, int top)
    {
        var h = Values.TryGetUserdata(s, L, 1);
        if (h == null) throw new LuaBindingException("not a host object");
        var b = s.Bindings[h->TypeId]!;
        if (lua_type(L, 2) == LUA_TSTRING)
        {
            var name = ToUtf8(L, 2)!;
            var m = b.ResolveInstance(s, name);
            if (m is Accessor a)
            {
                SetAccessor(s, L, a, 3);
                PushMember(s, L, a, MemberSetPtr, false);
                lua_pushinteger(L, 2);
                return 2;
            }
            if (m is MethodGroup) throw new LuaBindingException($"cannot assign to method '{name}' of {b.Host.Name}");
            if (!Collections.HasKeyedIndexer(b.Host.Type)) throw new LuaBindingException($"{b.Host.Name} has no member '{name}'");
        }
        var self = Values.ReadSelf(s, L, 1, b.Host.Type);
        Collections.SetIndex(s, L, self, 2, 3);
        if (h->Index < 0) b.Host.WriteBoxed!((IntPtr)((byte*)h + Values.HeaderSize), self); // a struct's indexer changed the copy
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticGet(IntPtr L) => Guarded(L, &StaticGetBody);
    private static int StaticGetBody(LuaState s, IntPtr L, int top)
    {
        var b = s.GetBinding(L, HostType.ById(Upvalue(L))!);
        if (lua_type(L, 1) != LUA_TSTRING)
        {
            lua_pushnil(L);
            return 1;
        }
        var name = ToUtf8(L, 1)!;
        switch (b.ResolveStatic(s, name))
        {
            case MethodGroup g:
                PushMember(s, L, g, MethodCallPtr, true);
                lua_pushinteger(L, g.SingleResult ? 4 : 1);
                return 2;
            case Accessor a:
                if (a.Get == null) throw new LuaBindingException($"'{name}' of {b.Host.Name} cannot be read");
                PushMember(s, L, a, MemberGetPtr, true);
                lua_pushinteger(L, 2);
                return 2;
            case ConstantMember c:
                Values.PushAny(s, L, c.Value);
                lua_pushinteger(L, 3);
                return 2;
            case NestedTypeMember n:
                s.PushTypeProxy(L, n.Type, b.Host.IsPrivate);
                lua_pushinteger(L, 3);
                return 2;
        }
        lua_pushnil(L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticSet(IntPtr L) => Guarded(L, &StaticSetBody);
    private static int StaticSetBody(LuaState s, IntPtr L, int top)
    {
        var b = s.GetBinding(L, HostType.ById(Upvalue(L))!);
        var name = lua_type(L, 1) == LUA_TSTRING ? ToUtf8(L, 1)! : "?";
        if (b.ResolveStatic(s, name) is not Accessor a) throw new LuaBindingException($"{b.Host.Name} has no static field or property '{name}'");
        SetAccessor(s, L, a, 2);
        PushMember(s, L, a, MemberSetPtr, true);
        lua_pushinteger(L, 2);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticCall(IntPtr L) => Guarded(L, &StaticCallBody);
    private static int StaticCallBody(LuaState s, IntPtr L, int top)
    {
        var ht = HostType.ById(Upvalue(L))!;
        var t = ht.Type;
        if (!t.IsGenericTypeDefinition && top > 0 && lua_type(L, 1) == LUA_TTABLE && Values.AsType(s, L, 1) != null
            && t.Assembly.GetType(t.FullName + "`" + top) is { IsGenericTypeDefinition: true } sibling)
            t = sibling;
        // A plain name stands for the generic definition of the fewest type arguments: the count given picks the
        // sibling (host.System.Func(A, R) is Func`2, not Func`1).
        if (t.IsGenericTypeDefinition && top > 0 && t.GetGenericArguments().Length != top && t.FullName is { } full
            && full.LastIndexOf('`') is var tick and > 0
            && t.Assembly.GetType(full[..tick] + "`" + top) is { IsGenericTypeDefinition: true } sized)
            t = sized;
        if (t.IsGenericTypeDefinition)
        {
            var args = new Type[top];
            for (int i = 0; i < top; i++)
                args[i] = Values.AsType(s, L, i + 1) ?? throw new LuaBindingException($"type argument #{i + 1} of {ht.Name} is not a type");
            Type closed;
            try { closed = t.MakeGenericType(args); }
            catch (ArgumentException e) { throw new LuaBindingException($"cannot close {ht.Name}: {e.Message}"); }
            s.PushTypeProxy(L, closed, ht.IsPrivate);
            return 1;
        }
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            if (top != 1 || lua_type(L, 1) != LUA_TFUNCTION) throw new LuaBindingException($"{ht.Name}(fn) takes one Lua function");
            Values.PushAny(s, L, s.GetDelegate(L, 1, t));
            return 1;
        }
        var ctors = s.GetBinding(L, ht).Constructors(s) ?? throw new LuaBindingException($"{ht.Name} has no public constructor");
        return ctors.Invoke(s, L, top);
    }

    // ---------------------------------------------------------------- metamethods

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Gc(IntPtr L)
    {
        try
        {
            var s = LuaState.FromL(L);
            if (s == null) return 0;
            var h = Values.TryGetUserdata(s, L, 1);
            if (h != null && h->Index >= 0) s.Objects.Free(h->Index);
        }
        catch
        {
            // __gc must never raise.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ToStringCb(IntPtr L) => Guarded(L, &ToStringBody);
    private static int ToStringBody(LuaState s, IntPtr L, int top)
    {
        var h = Values.TryGetUserdata(s, L, 1);
        if (h == null) throw new LuaBindingException("not a host object");
        var ht = HostType.ById(h->TypeId)!;
        PushUtf8(L, Describe(Values.UserdataValue(s, h), ht));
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
        if (ObjectLiveness.Current is { } live && live.Tracks(o))
            return live.IsDead(o) ? $"{ht.Name}: {live.NameOf(o)} (destroyed)" : $"{ht.Name}: {live.NameOf(o)}";
        string? text;
        try { text = o.ToString(); }
        catch (Exception e) { text = "<" + e.GetType().Name + ">"; }
        var full = o.GetType().FullName;
        if (text == null || text == full) return $"{ht.Name}: {RuntimeHelpers.GetHashCode(o):x8}";
        return $"{ht.Name}: {text}";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Len(IntPtr L) => Guarded(L, &LenBody);
    private static int LenBody(LuaState s, IntPtr L, int top)
    {
        var h = Values.TryGetUserdata(s, L, 1);
        if (h == null) throw new LuaBindingException("not a host object");
        lua_pushinteger(L, Collections.Count(Values.ReadSelf(s, L, 1, typeof(object))));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Pairs(IntPtr L) => Guarded(L, &PairsBody);
    private static int PairsBody(LuaState s, IntPtr L, int top)
    {
        var o = Values.ReadSelf(s, L, 1, typeof(IEnumerable));
        s.PushIterator(L);
        if (o is IList) lua_pushvalue(L, 1);
        else Values.PushRef(s, L, new Collections.Cursor(o is IDictionary d ? d.GetEnumerator() : ((IEnumerable)o).GetEnumerator(), o is IDictionary), HostType.Get(typeof(Collections.Cursor)), false);
        lua_pushnil(L);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Next(IntPtr L) => Guarded(L, &NextBody);
    private static int NextBody(LuaState s, IntPtr L, int top)
    {
        var o = Values.ReadSelf(s, L, 1, typeof(object));
        if (o is IList list)
        {
            long i = lua_type(L, 2) == LUA_TNUMBER ? lua_tointegerx(L, 2, null) + 1 : 0;
            if (i >= list.Count) return 0;
            lua_pushinteger(L, i);
            Values.PushAny(s, L, list[(int)i]);
            return 2;
        }
        if (o is Collections.Cursor c)
        {
            if (!c.Enumerator.MoveNext()) return 0;
            var current = c.Enumerator.Current;
            if (c.IsDictionary && current is DictionaryEntry de)
            {
                Values.PushAny(s, L, de.Key);
                Values.PushAny(s, L, de.Value);
            }
            else if (current != null && Collections.KeyValue(current) is var (k, v) && k != null)
            {
                Values.PushAny(s, L, k);
                Values.PushAny(s, L, v);
            }
            else
            {
                lua_pushinteger(L, c.Position++);
                Values.PushAny(s, L, current);
            }
            return 2;
        }
        throw new LuaBindingException("not a host collection");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DelegateCall(IntPtr L) => Guarded(L, &DelegateCallBody);
    private static int DelegateCallBody(LuaState s, IntPtr L, int top)
    {
        var d = (Delegate)Values.ReadSelf(s, L, 1, typeof(Delegate));
        var ps = d.Method.GetParameters();
        var invoke = d.GetType().GetMethod("Invoke")!;
        ps = invoke.GetParameters();
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            try { args[i] = i + 2 <= top ? Values.ToType(s, L, i + 2, ps[i].ParameterType) : null; }
            catch (LuaArgException e) { throw new LuaBindingException($"bad argument #{i + 1} to delegate ({e.Message})"); }
        }
        object? result;
        try { result = d.DynamicInvoke(args); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
        if (invoke.ReturnType == typeof(void)) return 0;
        Values.PushAny(s, L, result);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ValueEquals(IntPtr L) => Guarded(L, &ValueEqualsBody);
    private static int ValueEqualsBody(LuaState s, IntPtr L, int top)
    {
        var a = Values.ToObject(s, L, 1);
        var b = Values.ToObject(s, L, 2);
        lua_pushboolean(L, Equals(a, b) ? 1 : 0);
        return 1;
    }

    // ---------------------------------------------------------------- the host table

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ResolveNamespace(IntPtr L) => Guarded(L, &ResolveNamespaceBody);
    private static int ResolveNamespaceBody(LuaState s, IntPtr L, int top)
    {
        if (lua_type(L, 2) != LUA_TSTRING)
        {
            lua_pushnil(L);
            return 1;
        }
        var path = ToUtf8(L, 1)!;
        var name = ToUtf8(L, 2)!;
        var full = path.Length == 0 ? name : path + "." + name;
        var type = s.Types.Exposed(full);
        if (type == null && !s.Types.IsNamespace(full)) type = s.Types.ExposedGeneric(full);
        if (type != null)
        {
            s.PushTypeProxy(L, type, false);
            return 1;
        }
        if (s.Types.IsNamespace(full))
        {
            PushUtf8(L, full);
            lua_pushboolean(L, 1);
            return 2;
        }
        lua_pushnil(L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostTypeof(IntPtr L) => Guarded(L, &HostTypeofBody);
    private static int HostTypeofBody(LuaState s, IntPtr L, int top)
    {
        var t = Values.AsType(s, L, 1) ?? throw new LuaBindingException("host.typeof takes a host type (for example host.Engine.SceneObject)");
        Values.PushAny(s, L, t);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostTypeByName(IntPtr L) => Guarded(L, &HostTypeByNameBody);
    private static int HostTypeByNameBody(LuaState s, IntPtr L, int top)
    {
        if (lua_type(L, 1) != LUA_TSTRING) throw new LuaBindingException("host.type takes a full type name");
        var t = s.Types.Find(ToUtf8(L, 1)!);
        if (t == null) lua_pushnil(L);
        else s.PushTypeProxy(L, t, false);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostPrivate(IntPtr L) => Guarded(L, &HostPrivateBody);
    private static int HostPrivateBody(LuaState s, IntPtr L, int top)
    {
        var asType = Values.AsType(s, L, 1);
        if (asType != null && lua_type(L, 1) == LUA_TTABLE)
        {
            CheckPatchable(asType);
            s.PushTypeProxy(L, asType, true);
            return 1;
        }
        var o = Values.ReadSelf(s, L, 1, typeof(object));
        CheckPatchable(o.GetType());
        Values.PushRef(s, L, o, HostType.Get(o.GetType(), true), false);
        return 1;
    }

    private static void CheckPatchable(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(HotPatchableAttribute), true)) return;
        throw new LuaBindingException($"host.private: {Values.Describe(t)} is not hot-patchable");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostIsNull(IntPtr L) => Guarded(L, &HostIsNullBody);
    private static int HostIsNullBody(LuaState s, IntPtr L, int top)
    {
        bool isNull;
        int t = lua_type(L, 1);
        if (t <= LUA_TNIL) isNull = true;
        else if (t == LUA_TUSERDATA)
        {
            var h = Values.TryGetUserdata(s, L, 1);
            var o = h == null ? new object() : Values.UserdataValue(s, h);
            isNull = o is null or ObjectTable.Tombstone || ObjectLiveness.IsDestroyed(o);
        }
        else isNull = false;
        lua_pushboolean(L, isNull ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostArray(IntPtr L) => Guarded(L, &HostArrayBody);
    private static int HostArrayBody(LuaState s, IntPtr L, int top)
    {
        var element = Values.AsType(s, L, 1) ?? throw new LuaBindingException("host.array(type, n or table): a host type first");
        Array array;
        if (lua_type(L, 2) == LUA_TTABLE) array = (Array)Values.ToType(s, L, 2, element.MakeArrayType())!;
        else
        {
            long n = lua_type(L, 2) == LUA_TNUMBER ? lua_tointegerx(L, 2, null) : -1;
            if (n < 0 || n > int.MaxValue) throw new LuaBindingException("host.array(type, n): n must be a non-negative integer");
            array = Array.CreateInstance(element, (int)n);
        }
        Values.PushRef(s, L, array, HostType.Get(array.GetType()), true);
        return 1;
    }

    // ---------------------------------------------------------------- require, errors, panic

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Search(IntPtr L) => Guarded(L, &SearchBody);
    private static int SearchBody(LuaState s, IntPtr L, int top) => s.SearchModule(L);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MessageHandler(IntPtr L)
    {
        try
        {
            var s = LuaState.FromL(L);
            if (s != null)
            {
                luaL_traceback(L, L, null, 1);
                s.LastTraceback = ToUtf8(L, -1);
                lua_settop(L, -2);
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
