// Action run-times: the start at once or after a delay on the skill clock, the skip rules, the start-from offset,
// stop, pause and resume of a pending start, the typed references and stored paths resolved under the character.
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Runs single action run-times through execute, Stop, Pause, Resume and Release on a skill clock
/// that the tests step by hand. The results are read from the entries in TakeJournal and from
/// DelayRoutine, which is -1 while no start is pending. Prepared builds the take around one action.
/// The journal is static, so the constructor empties it, then steps one frame so that each test
/// begins in frame 1.
/// </summary>
public sealed class AMActionRuntimeTests : SkillClockWorld
{
    public AMActionRuntimeTests()
    {
        TakeJournal.Entries.Clear();
        Player.Step(0.25f); // frame 1
    }

    public override void Dispose()
    {
        AMRuntimeHelperMgr.DestroyInstance();
        base.Dispose();
    }

    /// <summary>
    /// Builds a take of one track with one action and returns that action's run-time, not yet
    /// executed. The start-from frame is set before Create, so the run-time is made from a take
    /// that already holds it.
    /// </summary>
    private static (AMTake Take, ProbeRuntime Runtime) Prepared(int startFrame, bool skipIfPassed = false, int startFromFrame = 0)
    {
        var track = Takes.Probe("t");
        track.cache!.Add(new ProbeAction { startFrame = startFrame, label = "a", skipIfPassed = skipIfPassed });
        var take = Takes.Take("take", track);
        take.startFromFrame = startFromFrame;
        var runtime = AMTakeRuntime.Create(take);
        return (take, (ProbeRuntime)runtime.tracks![0].actions![0]);
    }

    [Fact]
    public void An_action_on_the_start_frame_runs_at_once_and_a_later_one_after_its_delay_in_skill_time()
    {
        // Times are frame / 30, so frame 1 lies at 1/30 s, just where execute starts: delay 0.
        // Frame 31 lies a full second later.
        var (_, now) = Prepared(1);
        now.execute(1f / 30f);
        // The number after "do" is the frame the action ran in; the one after "begin" is its delay
        // in seconds.
        Assert.Equal(new[] { "setup:a", "do:a 1", "immediate:a", "begin:a 0" }, TakeJournal.Entries);
        Assert.Equal(-1, now.DelayRoutine);

        TakeJournal.Entries.Clear();
        var (_, later) = Prepared(31);
        later.execute(1f / 30f);
        Assert.Equal(new[] { "setup:a", "begin:a 1" }, TakeJournal.Entries);
        Assert.NotEqual(-1, later.DelayRoutine);
        // Three frames make 0.75 s, short of the 1 s delay. The fourth reaches 1 s in frame 5,
        // hence "a 5"; the extra frame shows that it runs only once.
        Frames(3, 0.25f);
        Assert.Empty(TakeJournal.Of("do"));
        Frames(2, 0.25f);
        Assert.Equal(new[] { "a 5" }, TakeJournal.Of("do"));
        Assert.Empty(TakeJournal.Of("immediate"));
        Assert.Equal(-1, later.DelayRoutine);
    }

    [Fact]
    public void At_half_skill_speed_the_delay_takes_twice_as_long()
    {
        var (_, later) = Prepared(31);
        Skill.SetTimeScale(0.5f);
        later.execute(1f / 30f);
        // At half speed 1 skill second needs 8 of these frames: 7 give 0.875, and 9 in all give
        // 1.125.
        Frames(7, 0.25f);
        Assert.Empty(TakeJournal.Of("do"));
        Frames(2, 0.25f);
        Assert.Single(TakeJournal.Of("do"));
    }

    /// <summary>
    /// The action lies at 10 / 30 = 0.333 s and execute starts at 0.5 s, so its delay is -0.167.
    /// When skipped it leaves no entry at all, not even "setup"; otherwise it runs at once.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "setup:a", "do:a 1", "immediate:a", "begin:a -0.167" })]
    public void An_action_before_the_start_position_is_skipped_only_when_its_family_says_so(bool skipIfPassed, string[] expected)
    {
        var (_, runtime) = Prepared(10, skipIfPassed);
        runtime.execute(0.5f); // frame 15 at 30 frames per second
        Assert.Equal(expected, TakeJournal.Entries);
    }

    /// <summary>
    /// The expected delays are the distance from frame 31 at 30 frames per second: (61 - 31) / 30 =
    /// 1, (31 - 31) / 30 = 0 and (40 - 31) / 30 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(61, "begin:a 1")]
    [InlineData(31, "begin:a 0")]
    [InlineData(40, "begin:a 0.3")]
    public void The_start_from_frame_moves_every_delay_earlier_and_never_below_zero(int startFrame, string expected)
    {
        var (_, runtime) = Prepared(startFrame, startFromFrame: 31);
        runtime.execute(1f / 30f);
        Assert.Equal(expected, TakeJournal.Of("begin").Select(b => "begin:" + b).Single());
    }

    [Fact]
    public void A_stop_during_the_delay_cancels_the_action_and_a_second_stop_does_nothing()
    {
        var (_, runtime) = Prepared(31);
        runtime.execute(1f / 30f);
        runtime.Stop();
        Assert.Equal(-1, runtime.DelayRoutine);
        runtime.Stop();
        // 2.5 s, well past the 1 s delay, so a start that was still pending would show.
        Frames(10, 0.25f);
        Assert.Empty(TakeJournal.Of("do"));
    }

    [Fact]
    public void A_pause_holds_the_remaining_delay_until_resumed_and_is_harmless_once_it_has_passed()
    {
        var (_, runtime) = Prepared(31);
        runtime.execute(1f / 30f);
        // Uses up 0.5 s of the delay. The 2.5 s spent paused must not count, and the four frames
        // after Resume cover the 0.5 s left.
        Frames(2, 0.25f);
        runtime.Pause();
        Frames(10, 0.25f);
        Assert.Empty(TakeJournal.Of("do"));
        runtime.Resume();
        Frames(4, 0.25f);
        Assert.Single(TakeJournal.Of("do"));

        // The action has already run: pausing and resuming now must neither start it again nor
        // leave a pending routine.
        runtime.Pause();
        runtime.Resume();
        Assert.Equal(-1, runtime.DelayRoutine);
        Assert.Single(TakeJournal.Of("do"));
    }

    [Fact]
    public void The_typed_references_are_empty_for_another_family_while_the_base_ones_hold_it()
    {
        var runtime = new ProbeRuntime();
        // Neither this action nor the plain AMTrack is of the types that ProbeRuntime's typed
        // references accept, so those stay null, while StartFrame still reads 7 through the stored
        // action.
        var other = new OtherAction { startFrame = 7 };
        var track = new AMTrack();
        runtime.SetAction(other);
        runtime.SetTrack(track, new AMTrackRuntime());
        Assert.Null(runtime.TypedAction);
        Assert.Null(runtime.TypedTrack);
        Assert.Same(other, runtime.StoredAction);
        Assert.Equal(7, runtime.StartFrame);
    }

    [Fact]
    public void The_start_frame_before_an_action_is_set_is_an_invalid_operation()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new ProbeRuntime().StartFrame);
        // The text is matched exactly; it says that getStartFrame was called before SetAction.
        Assert.Equal("还没SetAction就调用了getStartFrame", e.Message);
    }

    [Fact]
    public void Release_stops_the_pending_start_and_drops_every_reference()
    {
        var (_, runtime) = Prepared(31);
        // Player and targets are set so that the null checks after Release prove they were
        // dropped, not that they were never there.
        runtime.SetAnimatorDataBind(new SceneObject("p").AddComponent<AnimatorData>());
        runtime.SetTarget(new List<Node> { new SceneObject("enemy").Node });
        runtime.execute(1f / 30f);
        runtime.Release();
        Assert.Equal((-1, null, null, null, null, null), (runtime.DelayRoutine, runtime.Player, runtime.StoredAction, runtime.TypedAction, runtime.TrackRuntime, runtime.Targets));
        Frames(10, 0.25f);
        Assert.Empty(TakeJournal.Of("do"));
    }

    /// <summary>
    /// The first component stands for the character whatever it is called: "Root" gives "hero", and
    /// the rest is looked up below it. A null path also gives the character; a path with no match
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("Root", "hero")]
    [InlineData("Root/Body/Hand", "Hand")]
    [InlineData("Root/Body/Foot", null)]
    [InlineData(null, "hero")]
    public void Stored_paths_resolve_under_the_character_without_their_first_component(string? path, string? expected)
    {
        var hero = new SceneObject("hero");
        var body = new SceneObject("Body");
        body.Node.SetParent(hero.Node);
        new SceneObject("Hand").Node.SetParent(body.Node);
        var playerObject = new SceneObject("player");
        playerObject.Node.SetParent(hero.Node);
        var runtime = new ProbeRuntime();
        runtime.SetAnimatorDataBind(playerObject.AddComponent<AnimatorData>());
        // Binding null afterwards must not lose the character found through the player object,
        // since Resolve below still depends on it.
        runtime.SetAnimatorDataBind(null);

        Assert.Equal(expected, runtime.Resolve(new KW.RebindTr(path))?.SceneObject.Name);
    }
}
