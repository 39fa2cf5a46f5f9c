// Host API for Lua: the binding's extra delegate and called-type lists, and the host's additions to the state
// (the object-table sweep and the cached collection iterator).
using Engine;
using Lua;

public static partial class LuaHelper
{
    /// <summary>Delegate types the binding must be able to make from Lua functions, beside the host's main list.</summary>
    public static List<Type> HostCallLua = new()
    {
        typeof(Action<bool, Scene>),
        typeof(Action<EngineObject>),
        typeof(Action<string, EngineObject>),
        typeof(Action<string, EngineObject>),
    };

    /// <summary>Types Lua calls directly, beside the host's main list; none.</summary>
    public static List<Type> LuaCallHost = new();

    /// <summary>Arms the object-table sweep of the game's state with <paramref name="num"/> entries per step.</summary>
    public static void ClearNull(int num) => GameState().ClearNullStart(num);

    /// <summary>Drops the state's cached iterator of host collections; it is built again on next use.</summary>
    public static void ClearTranslator() => GameState().ClearTranslator();

    private static LuaState GameState() =>
        (LuaVM.Instance ?? throw new InvalidOperationException("LuaVM.Instance is not set: there is no Lua state host")).luaEnv;
}
