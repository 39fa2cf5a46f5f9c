// Runs the start-up states: the Lua state and hot update, the resource initialisation, then the game's main module.
using Engine;

namespace Game;

[Lua.HotPatchable]
public class GSManager : SingletonManagerBase<GSManager>
{
    private GameState? curState;
    private GameState? lastState;

    public GameStateType CurGameSate = GameStateType.State_Invalid;

    /// <summary>Enters the first start-up state.</summary>
    public void Init() => ChangeGameState(new GameInit());

    /// <summary>
    /// Ends the previous state and starts <paramref name="state"/>. A state may change the state again from its
    /// OnStart (the hot update does when it finds nothing to update); the current state's kind is then the newest
    /// state's, so <see cref="CurGameSate"/> always names the state that runs.
    /// </summary>
    public void ChangeGameState(GameState state)
    {
        curState = state;
        if (lastState is not null)
        {
            lastState.stateType = EStateType.Ended;
            lastState.OnEnd();
        }
        state.stateType = EStateType.Started;
        state.OnStart();
        lastState = curState;
        CurGameSate = (curState ?? state).GetGameStateType();
    }

    /// <summary>Ends the current state and leaves none running; the last one stays remembered.</summary>
    public void DeActive()
    {
        if (curState is not null)
        {
            curState.stateType = EStateType.Ended;
            curState.OnEnd();
        }
        curState = null;
    }

    public bool IsActive() => curState is not null;

    protected override void Update()
    {
        curState?.OnUpdate();
    }
}
