// The stored-only track kinds: a take holding one with a cached action cannot be prepared, and the previews of
// the start-take, advance-animation and move-toward-target tracks.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Covers track kinds that can be stored and previewed but not turned into run-time actions. The
/// first test shows that it is the cached action, not the track, that makes AMTakeRuntime.Create
/// throw. The others call updateCache and then read the cached action or call previewFrame
/// directly, without a run-time take. In each of them the track joins a take before updateCache
/// runs, because the cache is built from the keys the track holds at that moment.
/// </summary>
public sealed class TrackKindsWithoutRuntimeTests : TrackWorld
{
    public static TheoryData<AMTrack> Kinds() => new()
    {
        new AMStartTakeTrack(), new AMAdvanceAnimationTrack(), new AMMoveTowardTargetTrack(), new AMCameraSwitcherTrack(),
        new AMPropertyTrack(), new KW.AMAnimatorTrack(), new KW.AMScaleTrack(),
    };

    /// <summary>
    /// Pairs each track kind with its own key type; the last arm serves AMScaleTrack, so a kind
    /// added to Kinds needs an arm here or it is given a scale key.
    /// </summary>
    private static AMKey KeyFor(AMTrack track) => track switch
    {
        AMStartTakeTrack => new AMStartTakeKey(),
        AMAdvanceAnimationTrack => new AMAdvanceAnimationKey(),
        AMMoveTowardTargetTrack => new AMMoveTowardTargetKey(),
        AMCameraSwitcherTrack => new AMCameraSwitcherKey(),
        AMPropertyTrack => new AMPropertyKey(),
        KW.AMAnimatorTrack => new KW.AMAnimatorKey(),
        _ => new KW.AMScaleKey(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_with_a_cached_action_fails_the_preparation_even_disabled_and_one_without_keys_does_not(AMTrack track)
    {
        track.name = "stored";
        // Disabling the track shows that preparation does not skip it: the failure below comes
        // although enabled is false.
        track.enabled = false;
        var take = Take(track);
        // Without keys there is no cached action to convert, so Create succeeds; the runtime is
        // destroyed at once because the same take is prepared again below.
        Assert.Empty(track.cache!);
        AMTakeRuntime.Destroy(AMTakeRuntime.Create(take));

        track.keys.Add(KeyFor(track));
        track.keys[0].frame = 3;
        track.updateCache();
        Assert.Single(track.cache!);
        // Each cached action is pointed back at its track by hand before the preparation, whose
        // error message names the track.
        foreach (var action in track.cache!) action.track = track;
        // The exception reaches the caller, and two errors are logged on the way: one for action 0
        // of the track and one for the whole take.
        Assert.Throws<NotImplementedException>(() => AMTakeRuntime.Create(take));
        Assert.True(Log.Has(LogKind.Error, "create action [0] for track[stored] failed:"));
        Assert.True(Log.Has(LogKind.Error, "Create AMTakeRuntime for [Skill] failed"));
    }

    [Fact]
    public void Play_pause_and_resume_keys_make_one_action_whose_clip_time_leaves_out_the_pause()
    {
        var track = new AMAdvanceAnimationTrack { name = "adv" };
        Take(track);
        track.keys.Add(new AMAdvanceAnimationKey { frame = 0, controlType = EAnimControlType.Play });
        track.keys.Add(new AMAdvanceAnimationKey { frame = 30, controlType = EAnimControlType.Pause });
        track.keys.Add(new AMAdvanceAnimationKey { frame = 60, controlType = EAnimControlType.Resume });
        track.keys.Add(new AMAdvanceAnimationKey { frame = 90, controlType = EAnimControlType.Play });
        track.updateCache();
        // Four keys give two actions: the Play at frame 0 takes in the Pause and Resume that
        // follow it, and the Play at frame 90 opens the second.
        Assert.Equal(2, track.cache!.Count);
        var action = (AMAdvanceAnimationAction)track.cache[0];
        Assert.Equal(new[] { (1, 1f), (2, 2f) }, action.playCommands.Select(c => (c.controlType, c.timeSinceStart)));
        // Frames 30 and 60 lie at 1 s and 2 s, so at 2.5 s the clip has run 1 s before the pause
        // and 0.5 s after it, which makes 1.5 s. At 1.5 s it is held at 1 s, and at 0.5 s no pause
        // has come yet.
        Assert.Equal(1.5f, action.GetSampleTime(2.5f), 4);
        Assert.Equal(1f, action.GetSampleTime(1.5f), 4);
        Assert.Equal(0.5f, action.GetSampleTime(0.5f), 4);
        Assert.True(Log.Has(LogKind.Log, "BuildActionFromKeys[3][2]"));
        Assert.True(Log.Has(LogKind.Log, "AdvanceAniamtion updateCache[2]"));
    }

    [Fact]
    public void The_move_toward_target_preview_moves_toward_the_first_target_and_without_targets_leaves_the_source()
    {
        var mover = Child("mover");
        var track = new AMMoveTowardTargetTrack { name = "move", moveSpeed = 1f, animData = TakePlayer };
        Take(track);
        track.source = new KW.RebindTr("Hero/mover");
        track.keys.Add(new AMMoveTowardTargetKey { frame = 0 });
        track.updateCache();
        // The mover is shifted after updateCache, so an unchanged position after the preview
        // proves that nothing was written to it while there is no target.
        mover.Node.Position = new Vector3(5, 0, 0);
        track.previewFrame(30, 30, null, false);
        Assert.Equal(new Vector3(5, 0, 0), mover.Node.Position);

        var target = new SceneObject("target");
        target.Node.Position = new Vector3(0, 0, 4.1f);
        // The path begins at this cached position and not where the mover stands; from the origin
        // its length is 4.1, whereas from (5, 0, 0) it would be longer and the expected z would
        // differ.
        track.cachedInitialPosition = Vector3.Zero;
        track.SetTarget(new List<Node> { target.Node });
        track.previewFrame(60, 30, null, false); // 2 s of the 4 s the 4 units take
        // The length of 4.1 tells two rules apart: a duration of 4 s gives 2/4 of 4.1 = 2.05,
        // while a duration of 4.1 s would give 2.0.
        Assert.Equal(2.05f, mover.Node.Position.z, 3); // half of the path, which runs to the target itself
        Assert.Equal(60f, track.preFrame);
    }

    [Fact]
    public void The_start_take_preview_places_one_copy_per_target_and_a_stop_key_removes_them()
    {
        var template = new SceneObject("fx");
        var targets = new List<Node> { new SceneObject("t1").Node, new SceneObject("t2").Node };
        var track = new AMStartTakeTrack { name = "start", takePrefab = template };
        Take(track);
        track.SetTarget(targets);
        track.keys.Add(new AMStartTakeKey { frame = 0 });
        track.keys.Add(new AMStartTakeKey { frame = 10, isStart = false });
        track.updateCache();
        track.previewFrame(5, 30, null, false);
        // A second preview between the start and the stop key must not add copies: the list still
        // has to hold just one per target, in target order.
        track.previewFrame(6, 30, null, false);
        Assert.Equal(new[] { targets[0], targets[1] }, track.startedTakes!.Select(o => o!.Node.Parent));
        var first = track.startedTakes![0]!;
        // Frame 12 lies past the stop key at frame 10; the first copy is fetched beforehand so
        // that its end can still be checked.
        track.previewFrame(12, 30, null, false);
        // One frame passes before the check, so that a removal carried out at the end of the frame
        // counts.
        Frames(1);
        Assert.False(first.IsAlive);
    }
}
