// The host API's two short binding lists, and the mark that gives the host API its hot-patch slots.
using Engine;
using Lua;

[HotPatchable]
public static partial class LuaHelper
{
    /// <summary>Delegate types a Lua function may become, beyond <see cref="ExampleGenConfig.HostCallLua"/>.</summary>
    public static List<Type> HostCallLua = new()
    {
        typeof(Action<bool, Scene>),
        typeof(Action<EngineObject>),
        typeof(Action<string, EngineObject>),
        typeof(Action<string, EngineObject>),
    };

    /// <summary>Types Lua calls directly, beyond <see cref="ExampleGenConfig.LuaCallHost"/>: none.</summary>
    public static List<Type> LuaCallHost = new();
}
