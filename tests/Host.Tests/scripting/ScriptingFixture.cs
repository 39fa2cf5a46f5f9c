// A headless world with the persistent "Main" object carrying the Lua state host, over a throw-away content
// layout; the host's Lua singletons start empty and every state made here is closed on dispose.
using Engine;
using Lua;

namespace Host.Tests.Scripting;

public sealed class ScriptingFixture : IDisposable
{
    private readonly List<LuaState> _states = new();

    public ScriptingFixture(Action<HostTestEnvironment>? prepareContent = null)
    {
        Env = new HostTestEnvironment();
        prepareContent?.Invoke(Env);
        Env.OpenStore();
        Player = new HeadlessPlayer();
        ResetStatics();
        Main = new SceneObject("Main");
        VM = Main.AddComponent<LuaVM>();
    }

    public HostTestEnvironment Env { get; }
    public StoreFixture Store => Env.Store;
    public HeadlessPlayer Player { get; }
    public SceneObject Main { get; }
    public LuaVM VM { get; }

    /// <summary>The state host's state, remembered so that it is closed at the end.</summary>
    public LuaState State => Track(VM.luaEnv);

    public LuaState Track(LuaState state)
    {
        if (!_states.Contains(state)) _states.Add(state);
        return state;
    }

    /// <summary>A plain Lua module in the writable data root's "lua" folder (the loader's first plain folder).</summary>
    public void WriteModule(string module, string source) =>
        Store.WriteFile(Store.Writable, "lua/" + module.Replace('.', '/') + ".lua", source);

    /// <summary>
    /// Closes the game's Lua state, if a state host holds one, as the host closes a forgotten state (by force when
    /// host objects still hold its functions), then forgets the Lua singletons.
    /// </summary>
    public static void CloseGameState()
    {
        LuaVM.Instance?.Dispose();
        ForcedDisposal.RunPending();
        ResetStatics();
    }

    public static void ResetStatics()
    {
        LuaVM.Instance = null;
        Game.LuaManager.Instance = null;
        Game.Client.Instance = null;
    }

    public void Dispose()
    {
        ForcedDisposal.RunPending();
        foreach (var s in _states) s.ForceDispose();
        ResetStatics();
        Env.Dispose();
    }
}
