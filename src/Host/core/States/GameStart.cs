// Last start-up state: the game's Lua main module starts and takes over the frame and application events.
namespace Game;

public class GameStart : GameState
{
    public override void OnStart() => LuaManager.Instance.Init();

    public override GameStateType GetGameStateType() => GameStateType.State_GameStart;
}
