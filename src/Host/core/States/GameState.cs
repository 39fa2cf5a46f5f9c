// Base of the start-up states that GSManager runs one after the other.
namespace Game;

/// <summary>
/// GSManager sets stateType and calls the On hooks itself, so logic added to Start, Update or End
/// does not run on its state changes.
/// </summary>
public abstract class GameState
{
    public EStateType stateType = EStateType.Created;

    public void Start()
    {
        stateType = EStateType.Started;
        OnStart();
    }

    public void Update() => OnUpdate();

    public void End()
    {
        // Set before the hook, so isEnd already reads true inside OnEnd.
        stateType = EStateType.Ended;
        OnEnd();
    }

    public void Reset()
    {
        stateType = EStateType.Created;
        OnReset();
    }

    public bool isEnd => stateType == EStateType.Ended;

    public GameStateType gameSatetType => GetGameStateType();

    public virtual void OnStart()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnEnd()
    {
    }

    public virtual void OnReset()
    {
    }

    /// <summary>
    /// GSManager copies this into CurGameSate once OnStart returns; a state without an override
    /// shows there as State_Invalid.
    /// </summary>
    public virtual GameStateType GetGameStateType() => GameStateType.State_Invalid;
}
