// The binding's own userdata: a header (the host type's id, the object-table index or -1 when a struct is stored
// inline after it), how a Lua value is recognised as one of them, and the host value behind it.
using System.Runtime.InteropServices;
using static Lua.Native.LuaApi;

namespace Lua.Binding;

[StructLayout(LayoutKind.Sequential)]
internal struct UserdataHeader
{
    public int TypeId;
    /// <summary>Object-table index; -1 when the value is stored inline after the header.</summary>
    public int Index;
}

internal static unsafe class HostUserdata
{
    public const int HeaderSize = 8;

    /// <summary>Recognises the binding's own userdata: header type id in range and the type's metatable attached.</summary>
    public static UserdataHeader* TryGet(LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return null;
        if (lua_rawlen(L, idx) < HeaderSize) return null;
        var h = (UserdataHeader*)lua_touserdata(L, idx);
        var bindings = s.Bindings;
        int tid = h->TypeId;
        if ((uint)tid >= (uint)bindings.Length || bindings[tid] is not { } b) return null;
        if (lua_getmetatable(L, idx) == 0) return null;
        bool ours = lua_topointer(L, -1) == b.MetaPtr;
        lua_settop(L, -2);
        return ours ? h : null;
    }

    /// <summary>
    /// The payload of an inline struct of type <paramref name="typeId"/> at <paramref name="idx"/>, or null: a full
    /// userdata whose header names that type and whose block holds the whole value. Cheaper than <see cref="TryGet"/>
    /// (no metatable comparison), and enough for plain data: a value that only looks like one reads as some value of
    /// the type, never past its block.
    /// </summary>
    public static void* InlinePayload(IntPtr L, int idx, int typeId, int size)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA || lua_rawlen(L, idx) < (nuint)(HeaderSize + size)) return null;
        var h = (UserdataHeader*)lua_touserdata(L, idx);
        return h->TypeId == typeId && h->Index == -1 ? (byte*)h + HeaderSize : null;
    }

    /// <summary>The host value behind one of our userdata (inline structs are boxed).</summary>
    public static object? ValueOf(LuaState s, UserdataHeader* h)
    {
        if (h->Index >= 0) return s.Objects.Get(h->Index);
        var ht = HostType.ById(h->TypeId)!;
        return ht.ReadBoxed!((IntPtr)((byte*)h + HeaderSize));
    }

    /// <summary>Boxes the inline struct stored at a userdata payload.</summary>
    internal static object ReadBoxed<T>(IntPtr payload) where T : unmanaged => *(T*)payload;

    /// <summary>Stores a boxed inline struct at a userdata payload.</summary>
    internal static void WriteBoxed<T>(IntPtr payload, object value) where T : unmanaged => *(T*)payload = (T)value;
}
