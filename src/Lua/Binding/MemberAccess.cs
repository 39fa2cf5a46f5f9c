// The entry points Lua calls to reach host members: method calls, field and property reads and writes on
// instances and types, and calling a type (constructors, closing generic types, delegates from functions).
// Each resolves the member once and hands Lua a closure it caches.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class MemberAccess
{
    public static readonly IntPtr MethodCallPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MethodCall;
    public static readonly IntPtr MemberGetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MemberGet;
    public static readonly IntPtr MemberSetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&MemberSet;
    public static readonly IntPtr InstanceGetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InstanceGet;
    public static readonly IntPtr InstanceSetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&InstanceSet;
    public static readonly IntPtr StaticGetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticGet;
    public static readonly IntPtr StaticSetPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticSet;
    public static readonly IntPtr StaticCallPtr = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticCall;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MethodCall(IntPtr L) => GuardedCall.Run(L, &MethodCallBody);
    private static int MethodCallBody(LuaState s, IntPtr L, int top) => s.Callable<MethodGroup>(GuardedCall.Upvalue(L)).Invoke(s, L, top);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MemberGet(IntPtr L) => GuardedCall.Run(L, &MemberGetBody);
    private static int MemberGetBody(LuaState s, IntPtr L, int top)
    {
        var a = s.Callable<Accessor>(GuardedCall.Upvalue(L));
        if (a.Get == null) throw new LuaBindingException($"'{a.Name}' cannot be read");
        a.Get(s, L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MemberSet(IntPtr L) => GuardedCall.Run(L, &MemberSetBody);
    private static int MemberSetBody(LuaState s, IntPtr L, int top)
    {
        var a = s.Callable<Accessor>(GuardedCall.Upvalue(L));
        SetAccessor(s, L, a, top);
        return 0;
    }

    private static void SetAccessor(LuaState s, IntPtr L, Accessor a, int valueIndex)
    {
        if (a.Set == null) throw new LuaBindingException($"'{a.Name}' is read-only");
        try { a.Set(s, L, valueIndex); }
        catch (LuaArgException e) { throw new LuaBindingException($"bad value for '{a.Name}' ({e.Message})"); }
    }

    private static void PushMember(LuaState s, IntPtr L, ResolvedMember m, IntPtr rawFn, bool isStatic)
    {
        lua_pushinteger(L, m.Id);
        lua_pushcclosure(L, rawFn, 1);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceGet(IntPtr L) => GuardedCall.Run(L, &InstanceGetBody);
    private static int InstanceGetBody(LuaState s, IntPtr L, int top)
    {
        var h = HostUserdata.TryGet(s, L, 1);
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
        Collections.Index(s, L, StackRead.Self(s, L, 1, b.Host.Type), 2);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceSet(IntPtr L) => GuardedCall.Run(L, &InstanceSetBody);
    private static int InstanceSetBody(LuaState s, IntPtr L, int top)
    {
        var h = HostUserdata.TryGet(s, L, 1);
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
        var self = StackRead.Self(s, L, 1, b.Host.Type);
        Collections.SetIndex(s, L, self, 2, 3);
        if (h->Index < 0) b.Host.WriteBoxed!((IntPtr)((byte*)h + HostUserdata.HeaderSize), self); // a struct's indexer changed the copy
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticGet(IntPtr L) => GuardedCall.Run(L, &StaticGetBody);
    private static int StaticGetBody(LuaState s, IntPtr L, int top)
    {
        var b = s.GetBinding(L, HostType.ById(GuardedCall.Upvalue(L))!);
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
                StackPush.Any(s, L, c.Value);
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
    private static int StaticSet(IntPtr L) => GuardedCall.Run(L, &StaticSetBody);
    private static int StaticSetBody(LuaState s, IntPtr L, int top)
    {
        var b = s.GetBinding(L, HostType.ById(GuardedCall.Upvalue(L))!);
        var name = lua_type(L, 1) == LUA_TSTRING ? ToUtf8(L, 1)! : "?";
        if (b.ResolveStatic(s, name) is not Accessor a) throw new LuaBindingException($"{b.Host.Name} has no static field or property '{name}'");
        SetAccessor(s, L, a, 2);
        PushMember(s, L, a, MemberSetPtr, true);
        lua_pushinteger(L, 2);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticCall(IntPtr L) => GuardedCall.Run(L, &StaticCallBody);
    private static int StaticCallBody(LuaState s, IntPtr L, int top)
    {
        var ht = HostType.ById(GuardedCall.Upvalue(L))!;
        var t = ht.Type;
        if (!t.IsGenericTypeDefinition && top > 0 && lua_type(L, 1) == LUA_TTABLE && ValueConversion.AsType(s, L, 1) != null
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
                args[i] = ValueConversion.AsType(s, L, i + 1) ?? throw new LuaBindingException($"type argument #{i + 1} of {ht.Name} is not a type");
            Type closed;
            try { closed = t.MakeGenericType(args); }
            catch (ArgumentException e) { throw new LuaBindingException($"cannot close {ht.Name}: {e.Message}"); }
            s.PushTypeProxy(L, closed, ht.IsPrivate);
            return 1;
        }
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            if (top != 1 || lua_type(L, 1) != LUA_TFUNCTION) throw new LuaBindingException($"{ht.Name}(fn) takes one Lua function");
            StackPush.Any(s, L, s.GetDelegate(L, 1, t));
            return 1;
        }
        var ctors = s.GetBinding(L, ht).Constructors(s) ?? throw new LuaBindingException($"{ht.Name} has no public constructor");
        return ctors.Invoke(s, L, top);
    }
}
