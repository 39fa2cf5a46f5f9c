// Teaches the Lua binding about the engine, which it does not know by itself: engine objects can be destroyed
// (a destroyed one reads as missing in Lua, while its name, id and liveness still answer), type names resolve
// across every loaded assembly as the engine resolves them, and the engine's types are exposed in every state.
// Installed once, before the host makes its first state.
using Engine;
using Lua;

public static class LuaEngineHooks
{
    private static int s_installed;

    /// <summary>Installs the hooks; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) != 0) return;
        LuaHostHooks.SetLiveness<EngineObject>(o => o.IsAlive, o => o.Name, nameof(EngineObject.IsAlive));
        LuaHostHooks.SetTypeResolver(TypeResolver.Find);
        LuaState.RegisterDefaultAssembly(typeof(EngineObject).Assembly);
    }
}
