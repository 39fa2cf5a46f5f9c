// host.hotfix: how scripts install and remove patches, and the tie between patches and their state's life.
namespace Lua.HotPatch;

/// <summary>
/// <c>host.hotfix(type, name, fn)</c> patches every member of that name; <c>host.hotfix(type, name, ordinal, fn)</c>
/// patches the one at that ordinal among the declared members of the name (declaration order, from 0).
/// Accessors are "get_X"/"set_X", constructors ".ctor"; <c>nil</c> for <c>fn</c> removes. The type is a type
/// proxy (<c>host.Game.Client</c>) or a full type name. Each state gets the function when it is created, and
/// drops every patch of its own before it is disposed, so a patch never keeps a state from closing.
/// </summary>
public static class LuaHotfix
{
    private const string Chunk = """
        local install, ltype = (...).Install, type
        rawset(host, "hotfix", function(t, name, a, b)
          if ltype(a) == "number" then return install(t, name, a, b) end
          return install(t, name, -1, a)
        end)
        """;

    /// <summary>Adds <c>host.hotfix</c> to a new state.</summary>
    internal static void Attach(LuaState state) => state.RunWithType(Chunk, "=hotfix", typeof(LuaHotfix));

    /// <summary>Empties every slot holding a function of the state; called first thing when it is disposed.</summary>
    internal static void Detach(LuaState state) => HotPatches.RemoveOwnedBy(state);

    /// <summary>
    /// Installs <paramref name="fn"/> in the slots named (all overloads when <paramref name="ordinal"/> is
    /// negative), or empties them when it is nil. Returns how many slots changed.
    /// </summary>
    public static int Install(object type, string name, long ordinal, LuaFunction? fn)
    {
        Type target = type switch
        {
            Type t => t,
            string fullName => Find(fullName, fn?.State) ?? throw new HotPatchException($"host.hotfix: no type named '{fullName}'"),
            _ => throw new HotPatchException("host.hotfix: the first argument must be a host type or a full type name"),
        };
        if (ordinal > int.MaxValue)
        {
            throw new HotPatchException($"host.hotfix: ordinal {ordinal} is out of range");
        }

        IReadOnlyList<HotPatchSlot> slots = HotPatches.Resolve(target, name, ordinal < 0 ? null : (int)ordinal);
        try
        {
            foreach (HotPatchSlot slot in slots)
            {
                // One function may serve several slots: each patch holds a handle of its own.
                HotPatches.Set(slot, fn is null ? null : new LuaPatch(Copy(fn)));
            }
        }
        finally
        {
            fn?.Dispose();
        }

        return slots.Count;
    }

    private static Type? Find(string fullName, LuaState? state) =>
        state?.FindType(fullName) ?? Binding.TypeRegistry.FindOutside(fullName);

    /// <summary>The slots that hold a patch of <paramref name="state"/>'s.</summary>
    public static IReadOnlyList<HotPatchSlot> InstalledBy(LuaState state) =>
        HotPatches.Installed.Where(s => s.Patch is LuaPatch p && ReferenceEquals(p.Owner, state)).ToArray();

    /// <summary>A second handle on the same function, released on its own.</summary>
    private static LuaFunction Copy(LuaFunction fn)
    {
        using (fn.State.SyncRoot.EnterScope())
        {
            IntPtr L = fn.Push();
            try
            {
                return new LuaFunction(fn.State, L, Native.LuaApi.lua_gettop(L));
            }
            finally
            {
                Native.LuaApi.lua_settop(L, -2);
            }
        }
    }
}
