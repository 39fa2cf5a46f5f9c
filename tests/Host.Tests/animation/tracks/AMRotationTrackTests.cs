// The rotation track's turns from key to key, its seeks, the reset at the end of a run and the turn held and ended
// with the take; the orientation track's cache, its look-at preview and its refusal to run.
using Engine;
using static AMTween;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Both tracks turn the same head node, and the tests read the result back from it. Rotation tracks
/// are checked by playing, by seeking a runtime and by previewing the stored track; orientation
/// tracks only by preview, since a runtime cannot be made from their keys. Keys at frames 1 and 31
/// span exactly one second at 30 frames a second, with frame 16 as the middle.
/// </summary>
public sealed class AMRotationTrackTests : TrackWorld
{
    /// <summary>
    /// Yaws of 20 and 80 put the middle at 50 and keep both ends away from the rest yaw of 0, so a
    /// node that was not turned cannot pass for a turned one.
    /// </summary>
    private static readonly Quaternion A = Quaternion.Euler(0f, 20f, 0f);
    private static readonly Quaternion B = Quaternion.Euler(0f, 80f, 0f);

    private readonly SceneObject _head;

    public AMRotationTrackTests()
    {
        _head = Child("head");
        // The hero needs a parent, because the paths begin with Hero and are resolved from the
        // node above it, which Stage hands out as the root.
        Hero.Node.SetParent(new SceneObject("stage").Node);
    }

    private KW.RebindOption Stage => new() { rootTr = Hero.Node.Parent };

    private static AMRotationTrack Track(params (int Frame, Quaternion Rotation)[] keys)
    {
        var track = new AMRotationTrack { name = "turn", _obj = new KW.RebindTr("Hero/head") };
        foreach (var (frame, rotation) in keys) track.keys.Add(new AMRotationKey { frame = frame, rotation = rotation });
        track.updateCache();
        return track;
    }

    private float Yaw => _head.Node.EulerAngles.y;

    [Fact]
    public void Two_keys_give_one_turn_to_the_second_key_in_the_segment_time_and_the_last_action_never_runs()
    {
        var track = Track((1, A), (31, B));
        // The end frame of an action is the frame of the next key; the last key has none and gets
        // -1, which is why it starts no turn.
        Assert.Equal(new[] { 31, -1 }, track.cache!.Select(a => ((AMRotationAction)a).endFrame));
        Assert.Equal("Rotation", track.getTrackType());

        Play(Take(track));
        var turn = Assert.Single(_head.GetComponents<AMTween>());
        // The turn lasts (31 - 1) / 30 = 1 s and aims at the second key's angles.
        Assert.Equal((1f, 80f), (turn.time, ((Vector3)turn.tweenArguments["rotation"]!).y));
        Seconds(0.6f);
        Assert.InRange(Yaw, 30f, 60f);
        Seconds(0.6f);
        Assert.Equal(80f, Yaw, 2);
        // After 1.2 s the finished turn has removed itself from the node.
        Assert.Equal(0, Count(_head, "rotateto"));
    }

    [Fact]
    public void A_one_key_track_runs_nothing_and_a_seek_sets_its_rotation()
    {
        var runtime = Play(Take(Track((10, B))));
        Assert.Equal(0, Count(_head));
        Assert.Equal(0f, Yaw, 2); // a seek before the only key leaves the node as it is
        // Frame 50 lies after the only key, whose rotation holds from there on.
        runtime.previewFrame(50f, false, false, false, false);
        Assert.Equal(80f, Yaw, 2);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(16f, 50f)] // linear: the normalised mean of both keys
    [InlineData(31f, 80f)]
    [InlineData(90f, 80f)]
    public void A_seek_eases_the_rotation_between_the_keys_and_holds_the_ends(float frame, float yaw)
    {
        // Without Play the runtime has to be bound by hand: first the player, then the nodes, and
        // only then can a seek reach the head.
        var runtime = AMTakeRuntime.Create(Take(Track((1, A), (31, B))));
        runtime.SetAnimatorDataBind(TakePlayer);
        runtime.rebind(new KW.RebindOption());
        runtime.previewFrame(frame, false, false, false, false);
        Assert.Equal(yaw, Yaw, 2);
        // The dot product of a quaternion with itself is its squared length, so this checks that
        // the blended rotation is still normalised.
        Assert.Equal(1f, Quaternion.Dot(_head.Node.Rotation, _head.Node.Rotation), 3);
    }

    [Fact]
    public void Keys_stored_in_opposite_hemispheres_still_seek_to_a_unit_rotation_half_way()
    {
        var end = Quaternion.Euler(0f, 80f, 0f);
        // Negating all four parts gives the same rotation with the opposite sign. A plain mean of
        // the two keys would then have a length of only about 0.26 and point the wrong way, so the
        // sign must be matched before blending.
        var track = Track((1, A), (31, new Quaternion(-end.x, -end.y, -end.z, -end.w)));
        Assert.True(AMRotationTrack.RotationAtFrame(track.cache!, 16f, out var half));
        Assert.Equal(1f, Quaternion.Dot(half, half), 4);
        Assert.True(Quaternion.Angle(half, Quaternion.Euler(0f, 50f, 0f)) < 0.1f);
    }

    [Fact]
    public void Pausing_holds_the_turn_and_stopping_ends_it_so_the_reset_at_the_end_of_the_run_holds()
    {
        // A starting yaw of 5 occurs in neither key, so the reset can be told from any point of
        // the turn.
        _head.Node.Rotation = Quaternion.Euler(0f, 5f, 0f);
        var runtime = Play(Take(Track((1, A), (31, B))));
        Seconds(0.4f);
        runtime.Pause();
        float held = Yaw;
        Seconds(1f);
        Assert.Equal(held, Yaw, 3);
        runtime.Resume();
        Seconds(0.2f);
        Assert.True(Yaw > held);

        // Stop comes before unbind so that the turn, with about 0.4 s left, is gone when the
        // starting rotation is put back. The extra second at the end shows that nothing writes
        // over it.
        runtime.Stop();
        runtime.unbind(new KW.RebindOption());
        Assert.Equal(5f, Yaw, 2);
        Seconds(1f);
        Assert.Equal(5f, Yaw, 2);
    }

    [Fact]
    public void The_stored_track_previews_reports_uncovered_frames_and_auto_keys_only_a_turned_node()
    {
        var track = Track((1, A), (31, B));
        track.rebind(Stage);
        track.previewFrame(16f, 30, null, false);
        Assert.Equal(50f, Yaw, 2);
        // The node stands exactly where the track puts it at frame 16, so there is nothing to key.
        Assert.False(track.autoKey(_head.Node, 16));

        _head.Node.Rotation = Quaternion.Euler(0f, 10f, 0f);
        // A yaw of 10 differs from the track's 50, so a key is added and sorted in between the two
        // others.
        Assert.True(track.autoKey(_head.Node, 16));
        Assert.Equal(new[] { 1, 16, 31 }, track.keys.Select(k => k.frame));
        // Frame 16 already has a key, so this call replaces its rotation and the count stays at
        // three.
        track.addKey(16, B);
        Assert.Equal(3, track.keys.Count);
        Assert.Equal(B, ((AMRotationKey)track.keys[1].CreateClone()).rotation);

        ((AMRotationAction)track.cache![0]).endFrame = 5; // a gap before the second segment
        // The first segment now ends at 5 and the next starts at 16, so no segment covers frame 10
        // and the track reports it.
        track.getRotationAtFrame(10f);
        Assert.True(Log.Has(LogKind.Error, "Animator: Could not get head rotation at frame '10'"));
    }

    [Fact]
    public void A_take_with_orientation_keys_cannot_be_prepared_and_one_without_keys_can()
    {
        var orientation = new AMOrientationTrack { name = "look", _obj = new KW.RebindTr("Hero/head") };
        // With no keys there is no action to create, so the unsupported kind does not matter yet.
        Assert.NotNull(AMTakeRuntime.Create(Take(orientation)));

        orientation.keys.Add(new AMOrientationKey { frame = 1, _obj = new KW.RebindTr("Hero/head") });
        orientation.updateCache();
        // Creating the first action fails and aborts the whole take; the log names the index and
        // the track before the exception reaches the caller.
        Assert.Throws<NotImplementedException>(() => AMTakeRuntime.Create(Take(orientation)));
        Assert.True(Log.Has(LogKind.Error, "create action [0] for track[look] failed:\n"));
    }

    [Fact]
    public void The_orientation_preview_looks_at_its_targets_from_the_positions_the_translation_track_gives_the_node()
    {
        var left = Child("left");
        left.Node.Position = new Vector3(-10f, 0f, 0f);
        var right = Child("right");
        right.Node.Position = new Vector3(10f, 0f, 0f);
        var move = new AMTranslationTrack { name = "move", _obj = new KW.RebindTr("Hero/head") };
        // Both keys hold the same position, so the head stays at (0, 0, -10) and the expected look
        // directions are simple to work out.
        move.keys.Add(new AMTranslationKey { frame = 1, position = new Vector3(0f, 0f, -10f) });
        move.keys.Add(new AMTranslationKey { frame = 31, position = new Vector3(0f, 0f, -10f) });
        var orientation = new AMOrientationTrack { name = "look", _obj = new KW.RebindTr("Hero/head") };
        orientation.keys.Add(new AMOrientationKey { frame = 1, _obj = new KW.RebindTr("Hero/left") });
        orientation.keys.Add(new AMOrientationKey { frame = 31, _obj = new KW.RebindTr("Hero/right") });
        var take = Take(move, orientation);
        move.animData = TakePlayer;
        // The move track is bound and cached first, because the orientation cache takes its start
        // and end positions from it.
        move.updateCache();
        orientation.rebind(Stage);
        orientation.updateCache();

        var first = (AMOrientationAction)orientation.cache![0];
        Assert.Equal((true, new Vector3(0f, 0f, -10f), 31), (first.isSetStartPosition, first.endPosition, first.endFrame));
        Assert.True(orientation.hasTarget(right.Node));
        Assert.False(orientation.hasTarget(Hero.Node));
        Assert.Same(left.Node, orientation.getTargetForFrame(5));
        // Frame 40 lies past the last key, whose target stays in force.
        Assert.Same(right.Node, orientation.getTargetForFrame(40));

        orientation.previewFrame(1f, 30, null, false);
        // From (0, 0, -10) to the left target at (-10, 0, 0) the direction is (-10, 0, 10), a yaw
        // of -45 degrees.
        Assert.True(Quaternion.Angle(_head.Node.Rotation, Quaternion.LookRotation(new Vector3(-10f, 0f, 10f))) < 0.1f);
        orientation.previewFrame(16f, 30, null, false);
        // DeltaAngle lets a yaw just below 360 count as close to 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Yaw), 1); // half way from -45 to 45 degrees
        orientation.previewFrame(40f, 30, null, false);
        Assert.True(Quaternion.Angle(_head.Node.Rotation, Quaternion.LookRotation(right.Node.Position - _head.Node.Position)) < 0.1f);

        // The hero matches no target, so the search runs on to this foreign action and its cast
        // fails; a match found earlier would hide it.
        orientation.cache.Add(new AMRotationAction());
        Assert.Throws<InvalidCastException>(() => orientation.hasTarget(Hero.Node));
    }
}
