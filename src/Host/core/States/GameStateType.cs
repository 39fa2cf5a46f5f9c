// The start-up state kinds and the life stages of one state.
namespace Game;

public enum GameStateType
{
    State_Invalid = -1,
    State_Init = 0,
    State_GameInit = 1,
    State_GameStart = 2,
}

public enum EStateType
{
    Created = 0,
    Started = 1,
    Ended = 2,
}
