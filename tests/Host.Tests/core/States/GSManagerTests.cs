// The start-up state machine: the order of a state change, a change made from inside a state's start, the end of
// the current state, and the per-frame update of the current state only.
using Engine;
using Game;
using Host.Tests.Support;

namespace Host.Tests.Core.States;

/// <summary>
/// Feeds recording states to the state manager and compares the shared _log with the expected order
/// of start, update and end calls. ChangeGameState runs the end and start calls at once, while
/// updates come from the frames that Frames steps through. State builds a Recorder that writes to
/// this test's log, and its OnStartDo hook lets a test change state again while a start is still
/// running.
/// </summary>
public sealed class GSManagerTests : HostWorld
{
    private sealed class Recorder : GameState
    {
        private readonly string _name;
        private readonly List<string> _log;
        private readonly GameStateType _type;
        public Action? OnStartDo;

        public Recorder(string name, List<string> log, GameStateType type)
        {
            _name = name;
            _log = log;
            _type = type;
        }

        public override void OnStart()
        {
            // Logged before the hook runs, so a nested change shows up after this state's own
            // start entry.
            _log.Add(_name + ".start");
            OnStartDo?.Invoke();
        }

        public override void OnUpdate() => _log.Add(_name + ".update");
        public override void OnEnd() => _log.Add(_name + ".end");
        public override GameStateType GetGameStateType() => _type;
    }

    private readonly List<string> _log = new();

    private Recorder State(string name, GameStateType type = GameStateType.State_Init) => new(name, _log, type);

    [Fact]
    public void A_change_ends_the_last_state_then_starts_the_new_one_and_the_frame_updates_only_the_current()
    {
        var gs = GSManager.GetInstance();
        var a = State("a");
        var b = State("b", GameStateType.State_GameStart);
        gs.ChangeGameState(a);
        gs.ChangeGameState(b);
        Assert.Equal(["a.start", "a.end", "b.start"], _log);
        // Recorder never sets stateType itself, so these values show that it is kept up to date
        // around the overridden OnStart and OnEnd.
        Assert.Equal((EStateType.Ended, EStateType.Started), (a.stateType, b.stateType));
        Assert.True(a.isEnd);
        Assert.Equal(GameStateType.State_GameStart, gs.CurGameSate);
        Assert.Equal(GameStateType.State_GameStart, b.gameSatetType);

        _log.Clear();
        Frames(2);
        Assert.Equal(["b.update", "b.update"], _log);
    }

    [Fact]
    public void A_change_made_inside_a_start_leaves_the_newest_state_current_and_named()
    {
        var gs = GSManager.GetInstance();
        var outer = State("outer", GameStateType.State_Init);
        var inner = State("inner", GameStateType.State_GameInit);
        // The inner change finishes while the outer ChangeGameState call is still inside OnStart.
        // When control returns there, the outer call must not make its own state current again, or
        // the manager would report State_Init and update the wrong state.
        outer.OnStartDo = () => gs.ChangeGameState(inner);

        gs.ChangeGameState(outer);

        Assert.Equal(["outer.start", "inner.start"], _log);
        Assert.Equal(GameStateType.State_GameInit, gs.CurGameSate);
        Assert.Equal(EStateType.Started, outer.stateType);   // the older state is not ended
        _log.Clear();
        Frames(1);
        Assert.Equal(["inner.update"], _log);
    }

    [Fact]
    public void DeActive_ends_the_current_state_and_Init_ends_the_remembered_one_again()
    {
        var gs = GSManager.GetInstance();
        var a = State("a");
        gs.ChangeGameState(a);
        Assert.True(gs.IsActive());
        gs.DeActive();
        Assert.False(gs.IsActive());
        // After DeActive a frame adds no update entry, although the manager still remembers the
        // state.
        Frames(1);
        Assert.Equal(["a.start", "a.end"], _log);

        var b = State("b");
        gs.ChangeGameState(b);
        // The second a.end comes from the change to b, which ends the remembered state although
        // DeActive has already ended it. A state's OnEnd must therefore cope with being called
        // twice.
        Assert.Equal(["a.start", "a.end", "a.end", "b.start"], _log);
    }

    [Fact]
    public void A_new_state_reads_created_and_reset_brings_it_back()
    {
        var s = new GameStart();
        Assert.Equal((EStateType.Created, GameStateType.State_GameStart), (s.stateType, s.gameSatetType));
        Assert.Equal(GameStateType.State_Init, new GameInit().GetGameStateType());
        Assert.Equal(GameStateType.State_GameInit, new GameGameInit().GetGameStateType());
        var r = State("r");
        // End is called here on a state that never started, and Reset still takes it back to
        // Created.
        r.End();
        r.Reset();
        Assert.Equal(EStateType.Created, r.stateType);
        // Holds while no state has been set, so the test needs a manager that carries nothing over
        // from another test.
        Assert.Equal(GameStateType.State_Invalid, GSManager.GetInstance().CurGameSate);
    }
}
