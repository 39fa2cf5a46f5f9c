// First start-up state: the Lua state, the module loader and the hot-update framework, which runs the hot update.
using Engine;

namespace Game;

public class GameInit : GameState
{
    public const string GameName = "QX";
    public const string HotUpdateModule = "QXHotUpdate.QX_HotUpdate";

    public override void OnStart()
    {
        StartupOutcome.BeginAttempt();
        var mainObject = global::Main.Instance?.SceneObject
            ?? throw new InvalidOperationException("Main is not awake: the start-up states need its scene object");
        var vm = MyMonoTools.GetOrAddComponent<LuaVM>(mainObject);
        long creating = StartupProfile.Begin();
        var state = vm.luaEnv;
        StartupProfile.End(StartupProfile.LuaStateCreation, creating);
        AssetBundles.Utility.InitBundleState();
        LuaManager.Instance.InitHotUpdateEnv(mainObject);
        var framework = new PraVik_Framework(GameName, state, HotUpdateModule);
        Client.Instance.RegisterMonoMethod(framework);
        // The scripts change to GameGameInit once the hot update is done, possibly before this returns.
        framework.Init();
    }

    public override void OnEnd()
    {
    }

    public override void OnReset()
    {
    }

    public override GameStateType GetGameStateType() => GameStateType.State_Init;
}
