// Editing a stored track: the key and action look-ups by frame, deleting and moving keys with the cache rebuilt
// after each change, dropping keys that are gone, and copying a track into another take.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Exercises the editing calls of a stored track outside play mode, where deletes are expected to
/// take effect at once. Tests build a track from a list of frames through Ends, make an edit, and
/// then compare KeyFrames (what is stored) with ActionFrames (what the cache was rebuilt into).
/// Most edits are called twice, because the second call must find nothing to do and return false.
/// The constructor and Dispose switch the global IsPlaying flag around each test.
/// </summary>
public sealed class AMTrackAuthoringTests : HostWorld
{
    /// <summary>
    /// IsPlaying is global, so it is turned off here and Dispose has to turn it back on, or later
    /// tests would run in edit mode.
    /// </summary>
    public AMTrackAuthoringTests() => Application.IsPlaying = false;

    public override void Dispose()
    {
        // Restored before the base class tears down, so that the shared clean-up runs with play
        // mode on again.
        Application.IsPlaying = true;
        base.Dispose();
    }

    /// <summary>
    /// Adds the keys in the order given, which may be unsorted or hold duplicates, and then builds
    /// the cache. With no arguments it gives an empty track, which the look-up test uses.
    /// </summary>
    private static AMSkillEndTrack Ends(params int[] frames)
    {
        var track = new AMSkillEndTrack { name = "end" };
        foreach (var frame in frames) track.keys.Add(new AMSkillEndKey { frame = frame });
        track.updateCache();
        return track;
    }

    private static int[] KeyFrames(AMTrack track) => track.keys.Select(k => k.frame).ToArray();

    /// <summary>
    /// Reads start frames in cache order without sorting them, so a comparison also proves that the
    /// rebuild left the actions in frame order.
    /// </summary>
    private static int[] ActionFrames(AMTrack track) => track.cache!.Select(a => a.startFrame).ToArray();

    /// <summary>
    /// The keys are 5, 10 and 20. Nothing lies after 20, so wrapping gives the first key, 5, and
    /// not wrapping gives -1; before 5 the wrap goes to 20. The frame asked about need not hold a
    /// key, as 1, 12 and 30 show.
    /// </summary>
    [Theory]
    [InlineData("after", 10, true, 20)]
    [InlineData("after", 20, true, 5)]
    [InlineData("after", 20, false, -1)]
    [InlineData("after", 1, false, 5)]
    [InlineData("before", 12, true, 10)]
    [InlineData("before", 5, true, 20)]
    [InlineData("before", 5, false, -1)]
    [InlineData("before", 30, false, 20)]
    public void The_key_before_or_after_a_frame_wraps_round_only_when_asked(string which, int frame, bool wrap, int expected)
    {
        var track = Ends(20, 5, 10);
        int found = which == "after" ? track.getKeyFrameAfterFrame(frame, wrap) : track.getKeyFrameBeforeFrame(frame, wrap);
        Assert.Equal(expected, found);
        // An empty track has nothing to wrap to, so the answer is -1 when the wrap argument is
        // left at its default.
        Assert.Equal(-1, Ends().getKeyFrameAfterFrame(3));
        Assert.Equal(-1, Ends().getKeyFrameBeforeFrame(3));
    }

    /// <summary>
    /// Both ends are excluded and the doubled key on 10 counts once. The share is the distance from
    /// the start over the whole span: (10 - 5) / 20 = 0.25 and (20 - 5) / 20 = 0.75.
    /// </summary>
    [Fact]
    public void Keys_strictly_between_two_frames_come_in_order_with_their_share_of_the_way()
    {
        var track = Ends(25, 10, 5, 20, 10);
        Assert.Equal(new[] { 10, 20 }, track.getKeyFramesInBetween(5, 25));
        Assert.Equal(new[] { 0.25f, 0.75f }, track.getKeyFrameRatiosInBetween(5, 25));
        // A range given back to front yields an empty result and is not swapped round.
        Assert.Empty(track.getKeyFramesInBetween(25, 5));
    }

    [Fact]
    public void Deleting_keys_destroys_them_and_rebuilds_the_cache_and_reports_whether_anything_went()
    {
        var track = Ends(1, 10, 20, 30);
        // Held before the delete, since the list no longer leads to the key afterwards and its
        // destruction could not be checked.
        var gone = track.keys[1];

        Assert.True(track.deleteKeyOnFrame(10));
        Assert.False(gone.IsAlive);
        Assert.False(track.deleteKeyOnFrame(10));
        Assert.Equal(new[] { 1, 20, 30 }, ActionFrames(track));

        // The frame itself is excluded: 30 goes and 20 stays, so the same call again has nothing
        // to remove.
        Assert.True(track.deleteKeysAfter(20));
        Assert.False(track.deleteKeysAfter(20));
        Assert.Equal(new[] { 1, 20 }, ActionFrames(track));

        Assert.True(track.deleteAllKeys(recordUndo: true));
        Assert.Empty(track.keys);
        Assert.Empty(track.cache!);
        Assert.False(track.deleteAllKeys());
    }

    [Fact]
    public void Duplicate_keys_keep_the_first_key_of_each_frame()
    {
        var track = new AMSkillEndTrack();
        // The frames are out of order and each occurs twice, so the test can tell apart which key
        // of a pair survives and whether the list ends up sorted. No cache has been built yet; the
        // actions checked below come from the delete itself.
        var keys = new[] { 10, 5, 10, 5 }.Select(f => new AMSkillEndKey { frame = f }).ToArray();
        track.keys.AddRange(keys);
        var (firstTen, firstFive) = (keys[0], keys[1]);

        Assert.True(track.deleteDuplicateKeys());
        Assert.Equal(new[] { firstFive, firstTen }, track.keys);
        Assert.Equal(new[] { 5, 10 }, ActionFrames(track));
        Assert.False(track.deleteDuplicateKeys());
    }

    [Fact]
    public void Keys_that_are_gone_are_dropped_by_validation()
    {
        var track = Ends(1, 10, 20);
        // Destroying a key directly leaves its entry in the list. Together with the null added
        // next, this covers both forms of a missing key that validation must drop.
        EngineObject.DestroyImmediate(track.keys[1]);
        track.keys.Add(null!);

        Assert.True(track.ValidateKeys());
        Assert.Equal(new[] { 1, 20 }, KeyFrames(track));
        Assert.Equal(new[] { 1, 20 }, ActionFrames(track));
        Assert.False(track.ValidateKeys());
    }

    /// <summary>
    /// With keys 1, 10 and 20, moving from 10 by -20 would put 10 on -10. It stops at 2, one past
    /// the key that stays, and 20 moves by the same -8 to 12, so the gap is kept. Moving from 1 by
    /// -20 changes nothing, as that key is already on frame 1; from 30 there is no key to move.
    /// </summary>
    [Theory]
    [InlineData(10, 5, "1,15,25")]
    [InlineData(10, -3, "1,7,17")]
    [InlineData(10, -20, "1,2,12")]
    [InlineData(1, -20, "1,10,20")]
    [InlineData(1, 10, "11,20,30")]
    [InlineData(30, 5, "1,10,20")]
    public void Moving_keys_from_a_frame_on_never_lands_them_on_or_before_the_keys_that_stay(int from, int amount, string expected)
    {
        var track = Ends(1, 10, 20);
        bool moved = track.offsetKeysFromBy(from, amount);
        Assert.Equal(expected, string.Join(",", KeyFrames(track)));
        // The unchanged frame list doubles as the sign that the call must return false.
        Assert.Equal(expected != "1,10,20", moved);
        Assert.Equal(KeyFrames(track), ActionFrames(track));
    }

    /// <summary>
    /// The lowest key sets the shift: -4 needs +5 to reach frame 1, so 0 becomes 5 and 6 becomes
    /// 11, and the spacing survives.
    /// </summary>
    [Fact]
    public void Keys_before_the_first_frame_are_shifted_in_together()
    {
        var track = Ends(-4, 0, 6);
        Assert.True(track.shiftOutOfBoundsKeys());
        Assert.Equal(new[] { 1, 5, 11 }, KeyFrames(track));
        Assert.Equal(new[] { 1, 5, 11 }, ActionFrames(track));
        Assert.False(track.shiftOutOfBoundsKeys());
    }

    [Fact]
    public void Actions_are_found_by_the_frame_they_start_on_or_the_span_that_holds_it()
    {
        var track = new AMTranslationTrack { name = "move" };
        foreach (var (frame, x) in new[] { (1, 0f), (10, 1f), (20, 2f) })
            track.keys.Add(new AMTranslationKey { frame = frame, position = new Vector3(x, 0f, 0f), interp = Interpolation.Linear });
        track.updateCache();
        var actions = track.cache!;

        Assert.Same(actions[0], track.getActionContainingFrame(5));
        // Frame 10 is where the first action ends and the second starts; it belongs to the one
        // that starts there.
        Assert.Same(actions[1], track.getActionContainingFrame(10));
        Assert.Same(actions[2], track.getActionContainingFrame(20));
        Assert.Same(actions[1], track.getActionForFrame(10));
        Assert.Equal(2, track.getActionIndexForFrame(20));
        Assert.Equal(-1, track.getActionIndexForFrame(15));
        Assert.True(track.hasActionOnFrame(1));
        Assert.False(track.hasActionOnFrame(15));

        // Frame 25 is past the last key, and frame 15 is inside an action but starts none. Both
        // look-ups log an error, and what they return must not be one of the track's own actions.
        var none = track.getActionContainingFrame(25);
        var notStarting = track.getActionForFrame(15);
        Assert.DoesNotContain(none, actions);
        Assert.DoesNotContain(notStarting, actions);
        Assert.Equal(1, Log.Count(LogKind.Error, "Animator: No action found for frame 25"));
        Assert.Equal(1, Log.Count(LogKind.Error, "Animator: No action found for frame 15"));
    }

    [Fact]
    public void A_cloned_track_has_its_own_keys_and_actions_for_the_other_take()
    {
        var target = new SceneObject("mover");
        var track = new AMTranslationTrack { name = "move", id = 4 };
        track.obj = target.Node;
        track.addKey(1, Vector3.Zero);
        track.addKey(30, new Vector3(3f, 0f, 0f));
        var other = new AMTake("copy");

        var clone = Assert.IsType<AMTranslationTrack>(track.Clone(other));

        Assert.Equal(("move", 4), (clone.name, clone.id));
        Assert.Same(other, clone.parentTake);
        Assert.Same(target.Node, clone.obj);
        Assert.Equal(new[] { 1, 30 }, KeyFrames(clone));
        Assert.All(clone.keys, k => Assert.DoesNotContain(k, track.keys));
        Assert.Equal(new Vector3(3f, 0f, 0f), ((AMTranslationKey)clone.keys[1]).position);
        Assert.All(clone.cache!, a => Assert.Same(clone, a.track));
        Assert.All(clone.cache!, a => Assert.DoesNotContain(a, track.cache!));

        // Editing the clone must not reach back into the source, which would happen if the two
        // shared a key list or a cache.
        clone.deleteKeyOnFrame(30);
        Assert.Equal(new[] { 1, 30 }, KeyFrames(track));
        Assert.Equal(2, track.cache!.Count);
    }
}
