// The functions behind the global table "host": namespace and type resolution, host.typeof, host.type,
// host.private, host.isnull and host.array, the require searcher that asks the host's module loaders, and the
// line writer behind print.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua.Native;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

internal static unsafe class HostLibrary
{
    public static readonly IntPtr ResolveNamespacePtr = NativeCode.Gate(&ResolveNamespace);
    public static readonly IntPtr HostTypeofPtr = NativeCode.Gate(&HostTypeof);
    public static readonly IntPtr HostTypePtr = NativeCode.Gate(&HostTypeByName);
    public static readonly IntPtr HostPrivatePtr = NativeCode.Gate(&HostPrivate);
    public static readonly IntPtr HostIsNullPtr = NativeCode.Gate(&HostIsNull);
    public static readonly IntPtr HostArrayPtr = NativeCode.Gate(&HostArray);
    public static readonly IntPtr SearchPtr = NativeCode.Gate(&Search);
    public static readonly IntPtr PrintLinePtr = NativeCode.Gate(&PrintLine);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ResolveNamespace(IntPtr L) => GuardedCall.Run(L, &ResolveNamespaceBody);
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
    private static int HostTypeof(IntPtr L) => GuardedCall.Run(L, &HostTypeofBody);
    private static int HostTypeofBody(LuaState s, IntPtr L, int top)
    {
        var t = ValueConversion.AsType(s, L, 1) ?? throw new LuaBindingException("host.typeof takes a host type (for example host.Engine.SceneObject)");
        StackPush.Any(s, L, t);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostTypeByName(IntPtr L) => GuardedCall.Run(L, &HostTypeByNameBody);
    private static int HostTypeByNameBody(LuaState s, IntPtr L, int top)
    {
        if (lua_type(L, 1) != LUA_TSTRING) throw new LuaBindingException("host.type takes a full type name");
        var t = s.Types.Find(ToUtf8(L, 1)!);
        if (t == null) lua_pushnil(L);
        else s.PushTypeProxy(L, t, false);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostPrivate(IntPtr L) => GuardedCall.Run(L, &HostPrivateBody);
    private static int HostPrivateBody(LuaState s, IntPtr L, int top)
    {
        var asType = ValueConversion.AsType(s, L, 1);
        if (asType != null && lua_type(L, 1) == LUA_TTABLE)
        {
            CheckPatchable(asType);
            s.PushTypeProxy(L, asType, true);
            return 1;
        }
        var o = StackRead.Self(s, L, 1, typeof(object));
        CheckPatchable(o.GetType());
        StackPush.Ref(s, L, o, HostType.Get(o.GetType(), true), false);
        return 1;
    }

    private static void CheckPatchable(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(HotPatchableAttribute), true)) return;
        throw new LuaBindingException($"host.private: {StackRead.Describe(t)} is not hot-patchable");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostIsNull(IntPtr L) => GuardedCall.Run(L, &HostIsNullBody);
    private static int HostIsNullBody(LuaState s, IntPtr L, int top)
    {
        bool isNull;
        int t = lua_type(L, 1);
        if (t <= LUA_TNIL) isNull = true;
        else if (t == LUA_TUSERDATA)
        {
            var h = HostUserdata.TryGet(s, L, 1);
            var o = h == null ? new object() : HostUserdata.ValueOf(s, h);
            isNull = o is null or ObjectTable.Tombstone || ObjectLiveness.IsDestroyed(o);
        }
        else isNull = false;
        lua_pushboolean(L, isNull ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostArray(IntPtr L) => GuardedCall.Run(L, &HostArrayBody);
    private static int HostArrayBody(LuaState s, IntPtr L, int top)
    {
        var element = ValueConversion.AsType(s, L, 1) ?? throw new LuaBindingException("host.array(type, n or table): a host type first");
        Array array;
        if (lua_type(L, 2) == LUA_TTABLE) array = (Array)ValueConversion.ToType(s, L, 2, element.MakeArrayType())!;
        else
        {
            long n = lua_type(L, 2) == LUA_TNUMBER ? lua_tointegerx(L, 2, null) : -1;
            if (n < 0 || n > int.MaxValue) throw new LuaBindingException("host.array(type, n): n must be a non-negative integer");
            array = Array.CreateInstance(element, (int)n);
        }
        StackPush.Ref(s, L, array, HostType.Get(array.GetType()), true);
        return 1;
    }


    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Search(IntPtr L) => GuardedCall.Run(L, &SearchBody);
    private static int SearchBody(LuaState s, IntPtr L, int top) => s.SearchModule(L);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int PrintLine(IntPtr L) => GuardedCall.Run(L, &PrintLineBody);
    private static int PrintLineBody(LuaState s, IntPtr L, int top)
    {
        s.Output.WriteLine(ToUtf8(L, 1));
        return 0;
    }
}
