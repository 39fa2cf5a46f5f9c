// Last start-up state: the game's Lua main module starts and takes over the frame and application events.
namespace Game;

public class GameStart : GameState
{
    /// <summary>Starts the main module; a failure is recorded as what stopped start-up and raised on as before.</summary>
    public override void OnStart()
    {
        try
        {
            LuaManager.Instance.Init();
        }
        catch (Exception e)
        {
            StartupOutcome.Stop("the main module failed: " + (e is Lua.LuaException ? e.Message : e.GetType().Name + ": " + e.Message));
            throw;
        }
        StartupOutcome.MarkMainModuleRan();
    }

    public override GameStateType GetGameStateType() => GameStateType.State_GameStart;
}
