// The keyed path tracks: how keys become segments, the move along each segment on the skill clock, the run-time
// parameters that shift the path and charge its end, the end routine, stop and pause, the seeks and resets, the
// local family's use of its points as world positions, and the editing helpers.
using System.Collections;
using Engine;
using static AMTween;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Exercises the world and local translation tracks from key list to moved node. Track and World
/// build a track with its cache; Play runs it in one go, while Prepare and Run split that up so
/// that parameters go in before the take is bound and started. The tests then step the skill clock
/// and read the shared _mover through X and Moves. Frames count at 30 a second, so keys on 1 and 31
/// are 1 s apart. Tests of the stored track bind it themselves through Stage and preview it without
/// a runtime.
/// </summary>
public sealed class AMTranslationTrackTests : TrackWorld
{
    private readonly SceneObject _mover;

    public AMTranslationTrackTests()
    {
        _mover = Child("mover");
        // Stored paths begin with the character's own name, so Stage needs a node above the
        // character from which "Hero/mover" can be found.
        Hero.Node.SetParent(new SceneObject("stage").Node);
    }

    // Stored references resolve from the scene root above the character, as the editor binds them.
    private KW.RebindOption Stage => new() { rootTr = Hero.Node.Parent };

    /// <summary>
    /// Builds either family from the same key list. A type other than AMTranslationTrack gets local
    /// keys, so T has to be one of the two. Keys go straight into the list, not through addKey, so
    /// callers give them in frame order and updateCache has to run at the end to turn them into
    /// segments.
    /// </summary>
    private T Track<T>(params (int Frame, float X, Interpolation Interp)[] keys) where T : AMTrack, new()
    {
        var track = new T { name = "move", animData = TakePlayer };
        foreach (var (frame, x, interp) in keys)
        {
            AMKey key = track is AMTranslationTrack
                ? new AMTranslationKey { frame = frame, position = new Vector3(x, 0f, 0f), interp = interp }
                : new AMLocalTranslationKey { frame = frame, position = new Vector3(x, 0f, 0f), interp = interp };
            track.keys.Add(key);
        }
        if (track is AMTranslationTrack world) world._obj = new KW.RebindTr("Hero/mover");
        if (track is AMLocalTranslationTrack local) local._target = new KW.RebindTr("Hero/mover");
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Gives each key curve interpolation, so the keys all join into one segment: three keys make a
    /// three-point action followed by the one-point action of the last key.
    /// </summary>
    private AMTranslationTrack World(params (int Frame, float X)[] keys) =>
        Track<AMTranslationTrack>(keys.Select(k => (k.Frame, k.X, Interpolation.Curve)).ToArray());

    /// <summary>
    /// Hands the parameters over before any binding and returns the runtime unbound; the caller
    /// goes on with Run, or with rebind and previewFrame for a seek.
    /// </summary>
    private AMTakeRuntime Prepare(AMTake take, Hashtable? parameters = null)
    {
        var runtime = AMTakeRuntime.Create(take);
        runtime.SetAnimatorDataBind(TakePlayer);
        if (parameters is not null) runtime.HandleCustomParam(parameters);
        return runtime;
    }

    private static void Run(AMTakeRuntime runtime, float fromFrame = 1f)
    {
        runtime.rebind(new KW.RebindOption());
        runtime.Execute(fromFrame);
    }

    private float X => _mover.Node.Position.x;

    /// <summary>
    /// Reads 1 while a segment is moving the target and 0 once the end routine or a stop has
    /// removed the tween.
    /// </summary>
    private int Moves => Count(_mover, "moveto");

    /// <summary>
    /// Each letter is a key, C for curve and L for linear, and the expected text lists the x values
    /// of each segment. In "CCLC" the first segment runs from key 0 through 1 and closes at the
    /// linear key 2, the next starts again from 2 and reaches 3, and key 3 alone forms the last
    /// action.
    /// </summary>
    [Theory]
    [InlineData("CCLC", "0,1,2|2,3|3")]
    [InlineData("CC", "0,1|1")]
    [InlineData("LL", "0,1|1")]
    [InlineData("C", "0")]
    [InlineData("CLLC", "0,1|1,2|2,3|3")]
    public void Keys_join_into_segments_that_end_at_a_linear_key_and_the_last_key_gives_a_one_point_action(string interps, string expected)
    {
        // The frame is ten times the key's x, which lets the check below work out a segment's
        // start and end frame from its first and last point.
        var keys = interps.Select((c, i) => (i * 10, (float)i, c == 'L' ? Interpolation.Linear : Interpolation.Curve)).ToArray();
        foreach (var track in new AMTrack[] { Track<AMTranslationTrack>(keys), Track<AMLocalTranslationTrack>(keys) })
        {
            var segments = track.cache!.Select(a => a switch
            {
                AMTranslationAction w => (w.startFrame, w.endFrame, w.path),
                AMLocalTranslationAction l => (l.startFrame, l.endFrame, l.path),
                _ => throw new InvalidOperationException(),
            }).ToList();
            Assert.Equal(expected, string.Join("|", segments.Select(s => string.Join(",", s.path.Select(p => p.x)))));
            foreach (var (start, end, path) in segments)
                Assert.Equal(((int)path[0].x * 10, (int)path[^1].x * 10), (start, end));
        }
        var world = Track<AMTranslationTrack>(keys);
        var first = world.getPathFromIndex(0);
        // The first segment starts on frame 0, so its number of frames equals its end frame; for
        // "CCLC" the four values are 0, 2, 0 and 20.
        Assert.Equal((0, first.path.Length - 1, 0, first.endFrame), (first.startIndex, first.endIndex, first.startFrame, first.getNumberOfFrames()));
    }

    [Fact]
    public void Two_keys_move_the_target_straight_to_the_second_in_the_segment_time_and_the_end_routine_ends_the_move()
    {
        var track = World((1, 0f), (31, 10f));
        Play(Take(track));
        var move = _mover.GetComponent<AMTween>()!;
        Assert.Equal(1, Moves);
        Assert.Equal((1f, new Vector3(10f, 0f, 0f)), (move.time, (Vector3)move.tweenArguments["position"]!));
        // Two points are passed as a plain position, not a path, and a segment starting on the
        // take's first frame has no delay to wait for.
        Assert.False(move.tweenArguments.Contains("path"));
        Assert.False(move.tweenArguments.Contains("delay"));

        Seconds(0.5f);
        // The range is wide because the easing decides the exact place at half time; it only has
        // to be clearly under way.
        Assert.InRange(X, 3f, 6f);
        Seconds(0.5f); // the end routine, 1 s after the start, ends the move on its key
        Assert.Equal(10f, X, 3);
        Assert.Equal(0, Moves);
    }

    [Fact]
    public void A_segment_of_three_points_moves_along_the_smoothed_path_through_the_middle_key()
    {
        var track = Track<AMTranslationTrack>((1, 0f, Interpolation.Curve), (16, 5f, Interpolation.Curve), (31, 10f, Interpolation.Linear));
        // The helper sets x only, so the middle key is raised afterwards and the cache built
        // again; without that second updateCache the segment would keep its old flat point.
        track.keys[1].GetType().GetField("position")!.SetValue(track.keys[1], new Vector3(5f, 4f, 0f));
        track.updateCache();
        Play(Take(track));
        var path = (Vector3[])_mover.GetComponent<AMTween>()!.tweenArguments["path"]!;
        Assert.Equal(new[] { Vector3.Zero, new Vector3(5f, 4f, 0f), new Vector3(10f, 0f, 0f) }, path);
        Seconds(1.1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), _mover.Node.Position);
    }

    [Fact]
    public void A_path_offset_is_added_on_every_call_to_every_segment()
    {
        var track = World((1, 0f), (11, 5f), (21, 10f));
        var offset = new Hashtable { ["PARAM_PATH_OFFSET"] = new Vector3(0f, 0f, 1f) };
        var runtime = Prepare(Take(track), offset);
        // Prepare has already applied the offset once, so this second call brings z to 2: offsets
        // add up and do not replace each other.
        runtime.HandleCustomParam(offset);
        Run(runtime);
        Seconds(1f);
        Assert.Equal(new Vector3(10f, 0f, 2f), _mover.Node.Position);
        // The stored track still has z 0, so the runtime shifts points of its own and the next run
        // of the same take starts from the unshifted path.
        Assert.Equal(new Vector3(10f, 0f, 0f), ((AMTranslationAction)track.cache![1]).path[^1]);
    }

    [Fact]
    public void A_charge_target_with_a_speed_ends_the_segment_there_and_lengthens_it_and_the_take()
    {
        var track = World((1, 0f), (31, 3f));
        var runtime = Prepare(Take(track), new Hashtable
        {
            ["chargeTargetPosition"] = new Vector3(10f, 0f, 0f),
            ["chargeSpeed"] = 4L, // a Lua integer
        });
        // The distance of 10 from the path's start at speed 4 takes 2.5 s, or 75 frames; added to
        // the start frame 1 this puts the end on frame 76 instead of 31.
        Assert.Equal(76f / 30f, runtime.tracks![0].GetTrackLength(), 4);
        // The take length is brought up to date by this call, made after the parameters have
        // lengthened the track; the small margin allows for rounding.
        runtime.UpdateTakeLength();
        Assert.True(runtime.TakeLength >= 76f / 30f - 1e-4f);

        Run(runtime);
        Assert.Equal(2.5f, _mover.GetComponent<AMTween>()!.time, 4);
        // At 1.2 s of 2.5 s the mover is near the middle, where the stored timing would have
        // finished already; the next 1.4 s pass the new end.
        Seconds(1.2f);
        Assert.InRange(X, 3.5f, 6.5f);
        Seconds(1.4f);
        Assert.Equal(10f, X, 3);
        Assert.Equal(0, Moves);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-2.0)]
    public void A_charge_speed_that_is_not_positive_moves_only_the_end_point(double speed)
    {
        var track = World((1, 0f), (31, 3f));
        var runtime = Prepare(Take(track), new Hashtable { ["chargeTargetPosition"] = new Vector3(8f, 0f, 0f), ["chargeSpeed"] = speed });
        // The length stays 31 / 30 s, the last key's frame at 30 frames a second, and the factor
        // brings that to 1.
        Assert.Equal(1f + 0f, runtime.tracks![0].GetTrackLength() * 30f / 31f, 3);
        Run(runtime);
        Seconds(1.1f);
        Assert.Equal(8f, X, 3);
    }

    [Fact]
    public void Parameters_of_the_wrong_kind_fail_to_the_caller()
    {
        var runtime = Prepare(Take(World((1, 0f), (31, 3f))));
        // The offset must be a vector and the speed a number: an integer or a double is accepted
        // in the tests above, while text throws out of HandleCustomParam.
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable { ["PARAM_PATH_OFFSET"] = 3f }));
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable
        {
            ["chargeTargetPosition"] = Vector3.One,
            ["chargeSpeed"] = "fast",
        }));
    }

    [Fact]
    public void A_paused_take_finishes_its_move_after_resuming_and_is_not_cut_off()
    {
        var runtime = Play(Take(World((1, 0f), (31, 10f))));
        Seconds(0.5f);
        runtime.Pause();
        float held = X;
        // An end routine that kept counting here would come due and put the mover on 10 during the
        // pause, so an unchanged X shows that both the move and its end are held.
        Seconds(2f);
        Assert.Equal(held, X);
        runtime.Resume();
        // This makes 0.8 s of running time, still short of the 1 s segment; the last 0.4 s carry
        // it past the end.
        Seconds(0.3f);
        Assert.True(X > held);
        Assert.True(X < 10f);
        Seconds(0.4f);
        Assert.Equal(10f, X, 3);
    }

    [Fact]
    public void Stopping_the_take_leaves_the_target_where_it_is_and_cancels_the_end_routine()
    {
        var runtime = Play(Take(World((1, 0f), (31, 10f))));
        Seconds(0.5f);
        runtime.Stop();
        float held = X;
        Assert.Equal(0, Moves);
        // The end routine was due 0.5 s into this wait; had it survived the stop, the mover would
        // jump to 10.
        Seconds(1f);
        Assert.Equal(held, X);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_segment_that_starts_as_the_previous_one_ends_keeps_its_move()
    {
        // The linear key on frame 11 closes the first segment where the second starts, so the
        // first one's end routine and the second one's move fall on the same moment, and the end
        // must not take the new move away.
        var track = Track<AMTranslationTrack>((1, 0f, Interpolation.Curve), (11, 5f, Interpolation.Linear), (21, 10f, Interpolation.Curve));
        Play(Take(track));
        Seconds(1f);
        Assert.Equal(10f, X, 3);
    }

    [Fact]
    public void Without_a_node_at_the_path_nothing_runs_and_nothing_fails()
    {
        var track = World((1, 0f), (31, 10f));
        // The path is changed before Play, so the binding finds no target, and each later call on
        // the runtime has to cope with that.
        track._obj = new KW.RebindTr("Hero/nobody");
        var runtime = Play(Take(track));
        runtime.previewFrame(0f, false, false, false, false);
        runtime.Pause();
        runtime.Resume();
        Seconds(1.2f);
        runtime.Stop();
        Assert.Equal(Vector3.Zero, _mover.Node.Position);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData(16f, 5f)]  // half way on the first segment
    [InlineData(31f, 10f)] // on the key between the segments: the later one's start
    [InlineData(41f, 12f)]
    [InlineData(99f, 20f)] // past the end
    public void A_take_started_late_seeks_the_target_on_its_segment(float frame, float expected)
    {
        // Linear keys give three segments with x from 0 to 10, 10 to 14 and 14 to 20. Frame 41 is
        // 10 of 20 frames into the second, so x is 10 + 4 * 0.5 = 12.
        var track = Track<AMTranslationTrack>((1, 0f, Interpolation.Linear), (31, 10f, Interpolation.Linear), (51, 14f, Interpolation.Linear), (61, 20f, Interpolation.Linear));
        var runtime = Prepare(Take(track));
        runtime.rebind(new KW.RebindOption());
        runtime.previewFrame(frame, false, false, false, false);
        Assert.Equal(expected, X, 3);
    }

    [Theory]
    [InlineData(EStartPointResetType.PathStartAbs, 2f, null)]
    [InlineData(EStartPointResetType.CachedInitialPosition, 7f, null)]
    [InlineData(EStartPointResetType.None, 9f, null)]
    [InlineData((EStartPointResetType)7, 9f, "Unhandled EStartPointResetType[7]")]
    public void A_seek_before_the_first_key_resets_the_target_by_the_track_reset_type(EStartPointResetType type, float expected, string? message)
    {
        var track = World((10, 0f), (30, 10f));
        track.startPointResetType = type;
        // Each reset type leads to a different x: 7 is the position held while binding, 9 the one
        // set after it, and 2 the path's start at 0 plus the offset. An unknown type leaves the 9
        // alone and logs its number.
        _mover.Node.Position = new Vector3(7f, 0f, 0f);
        var runtime = Prepare(Take(track), new Hashtable { ["PARAM_PATH_OFFSET"] = new Vector3(2f, 0f, 0f) });
        runtime.rebind(new KW.RebindOption());
        _mover.Node.Position = new Vector3(9f, 0f, 0f);
        runtime.previewFrame(1f, false, false, false, false);
        Assert.Equal(expected, X, 3);
        if (message is not null) Assert.True(Log.Has(LogKind.Log, message));
    }

    [Fact]
    public void The_local_family_moves_the_world_position_to_its_points_at_run_time_and_previews_them_as_local()
    {
        var parent = Child("rig");
        // The rig's z of 5 tells the two spaces apart: a point taken as world position leaves the
        // mover at z 0, one taken as local position puts it at z 5.
        parent.Node.Position = new Vector3(0f, 0f, 5f);
        _mover.Node.SetParent(parent.Node);
        var track = Track<AMLocalTranslationTrack>((1, 0f, Interpolation.Curve), (31, 10f, Interpolation.Curve));
        // The mover now hangs below the rig, so the path set by the helper no longer leads to it.
        track._target = new KW.RebindTr("Hero/rig/mover");
        track.updateCache();
        Assert.Equal("TranslationLocal", track.getTrackType());

        Play(Take(track));
        Seconds(1.1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), _mover.Node.Position);

        track.rebind(Stage);
        // Frame 40 lies past the last key on 31, so the preview holds the last point.
        track.previewFrame(40f, 30, null, false);
        Assert.Equal(new Vector3(10f, 0f, 0f), _mover.Node.LocalPosition);
        Assert.Equal(new Vector3(10f, 0f, 5f), _mover.Node.Position);
    }

    [Fact]
    public void The_stored_track_previews_gives_positions_and_start_keys_and_reports_frames_it_does_not_cover()
    {
        var track = World((1, 0f), (31, 10f));
        track.rebind(Stage);
        track.previewFrame(16f, 30, null, false);
        Assert.Equal(5f, X, 3);
        Assert.Equal(new Vector3(5f, 0f, 0f), track.getPositionAtFrame(16f));
        Assert.Same(track.keys[0], track.getActionStartKeyFor(20));

        // A segment does not cover its own end frame, and the one-point action on 31 covers none,
        // so the caller gets a key that is not in the track, together with an error, and not null.
        var blank = track.getActionStartKeyFor(31);
        Assert.DoesNotContain(blank, track.keys);
        Assert.True(Log.Has(LogKind.Error, "Animator: Action for frame 31 does not exist in cache."));

        ((AMTranslationAction)track.cache![0]).endFrame = 20; // a gap before the last action
        // Frame 25 now lies between the first action's end on 20 and the last action's start on
        // 31, and such a gap yields the zero vector and an error.
        Assert.Equal(Vector3.Zero, track.getPositionAtFrame(25f));
        Assert.True(Log.Has(LogKind.Error, "Animator: Could not get mover position at frame '25'"));
    }

    [Fact]
    public void Key_editing_updates_a_key_on_the_frame_and_auto_keys_only_a_moved_target()
    {
        var track = World((1, 0f), (31, 10f));
        track.rebind(Stage);
        track.previewFrame(16f, 30, null, false);
        // The preview has just put the mover where the track has it on frame 16, so there is no
        // difference to record.
        Assert.False(track.autoKey(_mover.Node, 16));
        Assert.Equal(2, track.keys.Count);

        _mover.Node.Position = new Vector3(5f, 3f, 0f);
        Assert.True(track.autoKey(_mover.Node, 16));
        Assert.Equal(new[] { 1, 16, 31 }, track.keys.Select(k => k.frame));
        Assert.False(track.autoKey(Hero.Node, 16));

        // Frame 16 already has a key, so this overwrites it. Being linear now, it splits the path
        // into 1 to 16 and 16 to 31, plus the single point on 31.
        track.addKey(16, new Vector3(1f, 1f, 1f), Interpolation.Linear, 3);
        var key = (AMTranslationKey)track.keys[1];
        Assert.Equal((new Vector3(1f, 1f, 1f), Interpolation.Linear, 3), (key.position, key.interp, key.easeType));
        Assert.Equal(new[] { 2, 2, 1 }, track.cache!.Select(a => ((AMTranslationAction)a).path.Length));

        var clone = (AMTranslationKey)key.CreateClone();
        Assert.Equal((16, key.position, Interpolation.Linear, 3), (clone.frame, clone.position, clone.interp, clone.easeType));
        // The setters report whether the value changed: the key is linear already, while its
        // position differs from zero.
        Assert.False(key.setInterpolation(Interpolation.Linear));
        Assert.True(key.setPosition(Vector3.Zero));
    }

    [Fact]
    public void Rebuilding_the_cache_refreshes_the_orientation_tracks_that_look_at_the_moved_node()
    {
        var track = World((1, 0f), (31, 10f));
        var looker = Child("looker");
        var other = Child("other");
        var orientation = new AMOrientationTrack { name = "look", _obj = new KW.RebindTr("Hero/looker") };
        orientation.keys.Add(new AMOrientationKey { frame = 1, _obj = new KW.RebindTr("Hero/mover") });
        orientation.keys.Add(new AMOrientationKey { frame = 31, _obj = new KW.RebindTr("Hero/other") });
        var take = Take(track, orientation);
        orientation.rebind(Stage);
        // This hand-made action names the mover's path as its start target, which ties the
        // orientation track to the node that the other track moves.
        orientation.cache!.Add(new AMOrientationAction { startFrame = 1, _startTarget = ((AMOrientationKey)orientation.keys[0])._obj });

        track.updateCache();
        // One action per key means the hand-made entry was replaced by a rebuild, set off by the
        // translation track's updateCache alone.
        Assert.Equal(2, orientation.cache!.Count);
        Assert.Same(take, track.parentTake);
    }
}
