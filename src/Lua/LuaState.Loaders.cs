// Host module loaders: require tries them in the order they were added, right after package.preload.
// A loader gets the module name and returns source bytes (only the first `size` count) or null for "not mine";
// the chunk is compiled as text with the chunk name "@" + module name.
using static Lua.Native.LuaApi;

namespace Lua;

/// <summary>A host module loader: the module name (by reference) in, the chunk's bytes and their count out, or null.</summary>
public delegate byte[]? LuaModuleLoader(ref string name, out int size);

public sealed unsafe partial class LuaState
{
    private readonly List<LuaModuleLoader> _loaders = new();

    /// <summary>Appends a loader; the same loader may be added more than once.</summary>
    public void AddLoader(LuaModuleLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        using (SyncRoot.EnterScope())
        {
            CheckOpen();
            _loaders.Add(loader);
        }
    }

    internal int SearchModule(IntPtr L)
    {
        var name = ToUtf8(L, 1) ?? throw new Binding.LuaBindingException("module name expected");
        foreach (var loader in _loaders.ToArray())
        {
            var n = name;
            var bytes = loader(ref n, out int size);
            if (bytes == null) continue;
            size = Math.Clamp(size, 0, bytes.Length);
            var chunkName = "@" + n;
            var nameBytes = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
            int status;
            fixed (byte* b = bytes)
            fixed (byte* nm = nameBytes)
            fixed (byte* mode = "t"u8)
                status = luaL_loadbufferx(L, b, (nuint)size, nm, mode);
            if (status != LUA_OK)
            {
                var msg = ToUtf8(L, -1);
                lua_settop(L, -2);
                throw new Binding.LuaBindingException($"error loading module '{name}' from a host loader:\n\t{msg}");
            }
            PushUtf8(L, chunkName);
            return 2;
        }
        PushUtf8(L, $"\n\tno host module '{name}'");
        return 1;
    }
}
