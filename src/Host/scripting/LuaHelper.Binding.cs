// Host API for Lua: the host's additions to the game's state (the object-table sweep and the cached collection
// iterator).
using Lua;

public static partial class LuaHelper
{
    /// <summary>Arms the object-table sweep of the game's state with <paramref name="num"/> entries per step.</summary>
    public static void ClearNull(int num) => GameState().ClearNullStart(num);

    /// <summary>Drops the state's cached iterator of host collections; it is built again on next use.</summary>
    public static void ClearTranslator() => GameState().ClearTranslator();

    private static LuaState GameState() =>
        (LuaVM.Instance ?? throw new InvalidOperationException("LuaVM.Instance is not set: there is no Lua state host")).luaEnv;
}
