// The entry points Lua calls to reach host members: the __index and __newindex of host objects and of type proxies,
// method calls, and calling a type (constructors, closing generic types, delegates from functions). A member is
// resolved once per type and state: a method becomes a C closure that the __index hands out from its cache (on a
// type proxy it is stored in the proxy table itself), a field or property an accessor id the __index and
// __newindex look up in theirs, so a repeated access costs one call from Lua into the host.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class MemberAccess
{
    public static readonly IntPtr MethodCallPtr = NativeCode.Gate(&MethodCall);
    public static readonly IntPtr InstanceIndexPtr = NativeCode.CacheFirst(NativeCode.Gate(&InstanceIndex));
    public static readonly IntPtr InstanceNewIndexPtr = NativeCode.Gate(&InstanceNewIndex);
    public static readonly IntPtr StaticIndexPtr = NativeCode.Gate(&StaticIndex);
    public static readonly IntPtr StaticNewIndexPtr = NativeCode.Gate(&StaticNewIndex);
    public static readonly IntPtr StaticCallPtr = NativeCode.Gate(&StaticCall);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int MethodCall(IntPtr L) => GuardedCall.Run(L, &MethodCallBody);
    private static int MethodCallBody(LuaState s, IntPtr L, int top) => s.Callable<MethodGroup>(GuardedCall.Upvalue(L)).Invoke(s, L, top);

    private static void SetAccessor(LuaState s, IntPtr L, Accessor a, int valueIndex)
    {
        if (a.Set == null) throw new LuaBindingException($"'{a.Name}' is read-only");
        try { a.Set(s, L, valueIndex); }
        catch (LuaArgException e) { throw new LuaBindingException($"bad value for '{a.Name}' ({e.Message})"); }
    }

    /// <summary>Pushes the C closure of a method group: its id as the upvalue.</summary>
    internal static void PushMethod(LuaState s, IntPtr L, MethodGroup g)
    {
        lua_pushinteger(L, g.Id);
        GuardedCall.Push(s, L, MethodCallPtr, 1);
    }

    /// <summary>Stores key (at <paramref name="key"/>) = the value on the stack top in the table at <paramref name="table"/>; pops nothing else.</summary>
    private static void Remember(IntPtr L, int table, int key)
    {
        lua_pushvalue(L, key);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>
    /// The accessor the key at index 2 was resolved to before, from the cache table at <paramref name="cache"/>, or
    /// null; either way the stack is left at <paramref name="top"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Accessor? CachedAccessor(LuaState s, IntPtr L, int cache, int top)
    {
        lua_pushvalue(L, 2);
        var cached = lua_rawget(L, cache) == LUA_TNUMBER ? s.Callable<Accessor>((int)lua_tointegerx(L, -1, null)) : null;
        lua_settop(L, top);
        return cached;
    }

    // obj.k: upvalue 1 is the type's member cache (name -> method closure or accessor id).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceIndex(IntPtr L) => GuardedCall.Run(L, &InstanceIndexBody);
    private static int InstanceIndexBody(LuaState s, IntPtr L, int top)
    {
        int cache = lua_upvalueindex(1);
        lua_pushvalue(L, 2);
        int kind = lua_rawget(L, cache);
        if (kind == LUA_TFUNCTION) return 1;
        if (kind == LUA_TNUMBER)
        {
            var cached = s.Callable<Accessor>((int)lua_tointegerx(L, -1, null));
            lua_settop(L, 2);
            cached.Get!(s, L);
            return 1;
        }
        lua_settop(L, 2);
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
                    PushMethod(s, L, g);
                    Remember(L, cache, 2);
                    return 1;
                case Accessor a:
                    if (a.Get == null) throw new LuaBindingException($"'{name}' of {b.Host.Name} cannot be read");
                    lua_pushinteger(L, a.Id);
                    Remember(L, cache, 2);
                    lua_settop(L, 2);
                    a.Get(s, L);
                    return 1;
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

    // obj.k = v: upvalue 1 is the type's setter cache (name -> accessor id).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceNewIndex(IntPtr L) => GuardedCall.Run(L, &InstanceNewIndexBody);
    private static int InstanceNewIndexBody(LuaState s, IntPtr L, int top)
    {
        int cache = lua_upvalueindex(1);
        if (CachedAccessor(s, L, cache, 3) is { } cached)
        {
            SetAccessor(s, L, cached, 3);
            return 0;
        }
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
                lua_pushinteger(L, a.Id);
                Remember(L, cache, 2);
                return 0;
            }
            if (m is MethodGroup) throw new LuaBindingException($"cannot assign to method '{name}' of {b.Host.Name}");
            if (!Collections.HasKeyedIndexer(b.Host.Type)) throw new LuaBindingException($"{b.Host.Name} has no member '{name}'");
        }
        var self = StackRead.Self(s, L, 1, b.Host.Type);
        Collections.SetIndex(s, L, self, 2, 3);
        if (h->Index < 0) b.Host.WriteBoxed!((IntPtr)((byte*)h + HostUserdata.HeaderSize), self); // a struct's indexer changed the copy
        return 0;
    }

    // Type.k: upvalue 1 is the type id, upvalue 2 the getter cache. Methods, constants and nested types are stored in
    // the proxy table, so Lua finds them there without calling here again.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticIndex(IntPtr L) => GuardedCall.Run(L, &StaticIndexBody);
    private static int StaticIndexBody(LuaState s, IntPtr L, int top)
    {
        int cache = lua_upvalueindex(2);
        if (CachedAccessor(s, L, cache, 2) is { } cached)
        {
            cached.Get!(s, L);
            return 1;
        }
        var b = s.GetBinding(L, HostType.ById(GuardedCall.Upvalue(L))!);
        if (lua_type(L, 2) != LUA_TSTRING)
        {
            lua_pushnil(L);
            return 1;
        }
        var name = ToUtf8(L, 2)!;
        switch (b.ResolveStatic(s, name))
        {
            case MethodGroup g:
                PushMethod(s, L, g);
                Remember(L, 1, 2);
                return 1;
            case Accessor a:
                if (a.Get == null) throw new LuaBindingException($"'{name}' of {b.Host.Name} cannot be read");
                lua_pushinteger(L, a.Id);
                Remember(L, cache, 2);
                lua_settop(L, 2);
                a.Get(s, L);
                return 1;
            case ConstantMember c:
                StackPush.Any(s, L, c.Value);
                Remember(L, 1, 2);
                return 1;
            case NestedTypeMember n:
                s.PushTypeProxy(L, n.Type, b.Host.IsPrivate);
                Remember(L, 1, 2);
                return 1;
        }
        lua_pushnil(L);
        return 1;
    }

    // Type.k = v: upvalue 1 is the type id, upvalue 2 the setter cache.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticNewIndex(IntPtr L) => GuardedCall.Run(L, &StaticNewIndexBody);
    private static int StaticNewIndexBody(LuaState s, IntPtr L, int top)
    {
        int cache = lua_upvalueindex(2);
        if (CachedAccessor(s, L, cache, 3) is { } cached)
        {
            SetAccessor(s, L, cached, 3);
            return 0;
        }
        var b = s.GetBinding(L, HostType.ById(GuardedCall.Upvalue(L))!);
        var name = lua_type(L, 2) == LUA_TSTRING ? ToUtf8(L, 2)! : "?";
        if (b.ResolveStatic(s, name) is not Accessor a) throw new LuaBindingException($"{b.Host.Name} has no static field or property '{name}'");
        SetAccessor(s, L, a, 3);
        lua_pushinteger(L, a.Id);
        Remember(L, cache, 2);
        return 0;
    }

    // Type(...): the proxy table is argument 1.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticCall(IntPtr L) => GuardedCall.Run(L, &StaticCallBody);
    private static int StaticCallBody(LuaState s, IntPtr L, int top)
    {
        lua_remove(L, 1);
        top--;
        var ht = HostType.ById(GuardedCall.Upvalue(L))!;
        var binding = s.GetBinding(L, ht);
        // The common call, a constructor with plain arguments, decided without looking at the type again.
        if (binding.ConstructsOnly && (top == 0 || lua_type(L, 1) != LUA_TTABLE) && binding.Constructors(s) is { } direct)
            return direct.Invoke(s, L, top);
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
        var ctors = binding.Constructors(s) ?? throw new LuaBindingException($"{ht.Name} has no public constructor");
        return ctors.Invoke(s, L, top);
    }
}
