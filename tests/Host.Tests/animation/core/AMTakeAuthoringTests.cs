// Building and editing a take as the take editor does, outside play: a track of every family made for an object,
// deleting tracks, the group tree, track and frame selections, moving selected keys, key editing over the take,
// scrubbing sound and animation, putting the scene back, repairing a damaged take, and copying a take.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Edits takes the way the take editor does, with play mode switched off for the length of each
/// test. Most tests build a small take with Ends or Tree, call one family of editing methods on it,
/// and compare the resulting lists of ids or frames in order. The take holds the tracks, groups and
/// selections together, so many tests check that one edit leaves all of these in agreement. Later
/// tests cover scrubbing, repair and copying, where scene objects or the source take must stay
/// intact.
/// </summary>
public sealed class AMTakeAuthoringTests : HostWorld
{
    private readonly SceneObject _hero;

    /// <summary>
    /// IsPlaying is static, so Dispose has to set it back to true before other tests run.
    /// </summary>
    public AMTakeAuthoringTests()
    {
        Application.IsPlaying = false;
        _hero = new SceneObject("Hero");
    }

    public override void Dispose()
    {
        Application.IsPlaying = true;
        base.Dispose();
    }

    /// <summary>
    /// Skill end tracks serve as plain filler: they need no target object, and a key needs nothing
    /// but a frame. Called without frames, this gives an empty track.
    /// </summary>
    private static AMSkillEndTrack Ends(AMTake take, params int[] frames)
    {
        var track = take.addSkillEndTrack(null);
        foreach (var frame in frames) track.addKey(frame);
        return track;
    }

    /// <summary>
    /// Frames come in the order of the key list, so comparing them also checks that the keys are
    /// sorted.
    /// </summary>
    private static int[] KeyFrames(AMTrack track) => track.keys.Select(k => k.frame).ToArray();

    /// <summary>
    /// The first column selects the method in Add and the second is the expected getTrackType text.
    /// They differ only for the camera switcher, whose text has a space.
    /// </summary>
    public static TheoryData<string, string, Type> Kinds => new()
    {
        { "Translation", "Translation", typeof(AMTranslationTrack) },
        { "Rotation", "Rotation", typeof(AMRotationTrack) },
        { "Orientation", "Orientation", typeof(AMOrientationTrack) },
        { "Scale", "Scale", typeof(KW.AMScaleTrack) },
        { "Animator", "Animator", typeof(KW.AMAnimatorTrack) },
        { "Audio", "Audio", typeof(AMAudioTrack) },
        { "Event", "Event", typeof(AMEventTrack) },
        { "CameraSwitcher", "Camera Switcher", typeof(AMCameraSwitcherTrack) },
        { "SkillEnd", "SkillEnd", typeof(AMSkillEndTrack) },
        { "Bind", "Bind", typeof(AMBindTrack) },
        { "Material", "Material", typeof(AMMaterialTrack) },
        { "MeleeHit", "MeleeHit", typeof(AMMeleeHitTrack) },
        { "Range", "Range", typeof(AMRangeTrack) },
    };

    /// <summary>
    /// A family added to Kinds needs a case here too, or its row fails with the exception at the
    /// end.
    /// </summary>
    private static AMTrack Add(AMTake take, string kind, SceneObject obj) => kind switch
    {
        "Translation" => take.addTranslationTrack(obj),
        "Rotation" => take.addRotationTrack(obj),
        "Orientation" => take.addOrientationTrack(obj),
        "Scale" => take.addScaleTrack(obj),
        "Animator" => take.addAnimatorTrack(obj),
        "Audio" => take.addAudioTrack(obj),
        "Event" => take.addEventTrack(obj),
        "CameraSwitcher" => take.addCameraSwitcherTrack(obj),
        "SkillEnd" => take.addSkillEndTrack(obj),
        "Bind" => take.addBindTrack(obj),
        "Material" => take.addMaterialTrack(obj),
        "MeleeHit" => take.addMeleeHitTrack(obj),
        "Range" => take.addRangeTrack(obj),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // What each family takes from the object it was made for.
    private static object? SetUpFrom(AMTrack track) => track switch
    {
        AMTranslationTrack t => t.obj?.SceneObject,
        AMRotationTrack t => t.obj?.SceneObject,
        AMOrientationTrack t => t.obj?.SceneObject,
        KW.AMScaleTrack t => t._obj.gameObject,
        KW.AMAnimatorTrack t => t._obj.gameObject,
        AMAudioTrack t => t.audioSource,
        AMEventTrack t => t.obj?.SceneObject,
        AMCameraSwitcherTrack t => t.parentTake!.cameraSwitcher,
        AMBindTrack t => t.bindTransform?.SceneObject,
        AMMaterialTrack t => t.Root?.SceneObject,
        AMMeleeHitTrack t => t.obj,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_new_track_of_each_family_is_named_numbered_set_up_from_its_object_and_placed_in_the_selected_group(string kind, string typeName, Type type)
    {
        var take = new AMTake("Skill");
        Ends(take);
        // A new group becomes the selected one, which is why the track added next lands in it and
        // not at the root.
        var group = take.addGroup();
        var obj = new SceneObject("target");
        var source = obj.AddComponent<AudioSource>();

        var track = Add(take, kind, obj);

        Assert.IsType(type, track);
        // Names and ids are numbered apart: the second track made is called Track2 but has id 3.
        Assert.Equal((typeName, "Track2", 3), (track.getTrackType(), track.name, track.id));
        Assert.Same(take, track.parentTake);
        Assert.Same(track, take.getTrack(3));
        Assert.Equal(new[] { 3 }, group.elements);
        // Most families keep the object itself. An audio track keeps the AudioSource found on it,
        // a camera switcher registers itself with the take, and skill end and range tracks take
        // nothing.
        object? expected = kind switch
        {
            "Audio" => source,
            "CameraSwitcher" => track,
            "SkillEnd" or "Range" => null,
            _ => obj,
        };
        Assert.Same(expected, SetUpFrom(track));
    }

    [Fact]
    public void Material_keyword_and_texture_tracks_are_not_made_and_a_track_keeps_an_unused_id()
    {
        var take = new AMTake("Skill");
        take.addMaterialKeywordTrack(new SceneObject("a"));
        take.addMaterialTextureTrack(new SceneObject("b"));
        Assert.Equal(0, take.getTrackCount());

        // An id already set is kept while it is free. The second 9 collides with the first and
        // becomes 10, and the registry and root group both use the new id.
        take.addTrack(new AMSkillEndTrack { id = 9 });
        take.addTrack(new AMSkillEndTrack { id = 9 });
        Assert.Equal(new[] { 9, 10 }, take.trackKeys);
        Assert.Equal(new[] { 9, 10 }, take.rootGroup!.elements);
    }

    [Fact]
    public void Deleting_a_track_takes_it_out_of_the_registry_groups_and_selections_and_destroys_it()
    {
        var take = new AMTake("Skill");
        var keep = Ends(take, 1);
        var switcher = take.addCameraSwitcherTrack(null);
        // Both tracks are selected, so the deletion has to remove one id from the selection and
        // leave the other.
        take.selectTrack(switcher.id);
        take.selectTrack(keep.id, isControlDown: true);

        take.deleteTrack(switcher.id);

        Assert.False(switcher.IsAlive);
        Assert.Equal(new[] { keep.id }, take.trackKeys);
        Assert.Equal(new AMTrack[] { keep }, take.trackValues);
        Assert.Equal(new[] { keep.id }, take.rootGroup!.elements);
        Assert.Equal(new[] { keep.id }, take.contextSelectionTracks);
        Assert.Null(take.cameraSwitcher);

        // An unknown id changes nothing and is only logged.
        take.deleteTrack(42);
        Assert.Equal(1, Log.Count(LogKind.Error, "Animator: Track id 42 not found."));

        take.selectTrack(keep.id);
        // With deleteFromGroup false the track is gone but its id stays in the group, leaving the
        // caller to tidy up the tree. A selectedTrack of -1 means that none is selected.
        take.deleteTrack(keep.id, deleteFromGroup: false);
        Assert.Equal(-1, take.selectedTrack);
        Assert.Null(take.getSelectedTrack());
        Assert.Equal(new[] { keep.id }, take.rootGroup!.elements);
    }

    // root: [a, G1 [b, G2 [c]], d]
    private static (AMTake Take, int A, int B, int C, int D, int G1, int G2) Tree()
    {
        var take = new AMTake("Skill");
        int a = Ends(take).id;
        // Adding a group selects it, so the next track goes inside, and the next group is nested
        // in this one.
        int g1 = take.addGroup().group_id;
        int b = Ends(take).id;
        int g2 = take.addGroup().group_id;
        int c = Ends(take).id;
        // Group 0 is the root; selecting it again puts the last track beside the first group and
        // not in the innermost one.
        take.selectGroup(0);
        int d = Ends(take).id;
        return (take, a, b, c, d, g1, g2);
    }

    [Fact]
    public void The_group_tree_answers_where_each_element_is_shown_and_what_a_group_holds()
    {
        var (take, a, b, c, d, g1, g2) = Tree();

        Assert.Equal(new[] { a, g1, d }, take.rootGroup!.elements);
        Assert.Equal(new[] { a, b, c, d }, take.getTrackIDsForGroup(0));
        Assert.Equal(new[] { b, c }, take.getTrackIDsForGroup(take.getGroup(g1)));
        Assert.Equal(("Group1", "Group2"), (take.getGroup(g1).group_name, take.getGroup(g2).group_name));
        Assert.Equal((0, g1, g2), (take.getElementGroup(a), take.getElementGroup(b), take.getElementGroup(c)));
        // This gives the outermost group below the root, not the direct parent: c sits in g2,
        // which sits in g1, so the answer is g1. An element at the root gives 0.
        Assert.Equal((0, g1, g1), (take.getElementRootGroup(a), take.getElementRootGroup(c), take.getElementRootGroup(g2)));
        Assert.Same(take.getGroup(g2), take.getTrackGroup(c));
        Assert.True(take.isElementInGroup(c, g1));
        Assert.False(take.isElementInGroup(a, g1));
        // Positions follow the tree as displayed, with a group counted before its contents: a 0,
        // g1 1, b 2, g2 3, c 4, d 5.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, new[] { a, g1, b, g2, c, d }.Select(take.getElementLocationIndex));
        // Counting starts anew inside the group: b is 0, g2 is 1 and c is 2. An element outside
        // the group gives -1.
        Assert.Equal(2, take.getElementLocationIndexForGroup(g1, c));
        Assert.Equal(-1, take.getElementLocationIndexForGroup(g2, a));
        Assert.Equal(1, take.getGroupIndex(g2));
        // The ends may be given in either order; the result still runs from top to bottom.
        Assert.Equal(new[] { b, c, d }, take.getTrackIDsForRange(d, b));
    }

    [Fact]
    public void Elements_move_between_groups_but_a_group_never_goes_inside_itself()
    {
        var (take, a, b, c, d, g1, g2) = Tree();

        Assert.True(take.moveToGroup(a, g2, first: true));
        Assert.Equal(new[] { a, c }, take.getGroup(g2).elements);
        Assert.Equal(new[] { g1, d }, take.rootGroup!.elements);

        // These moves are refused with false: g1 into its own child, g1 into itself, g1 next to c,
        // which lies inside g1, and the unknown element 99. The lists checked afterwards show that
        // the tree was left alone.
        Assert.False(take.moveToGroup(g1, g2));
        Assert.False(take.moveToGroup(g1, g1));
        Assert.False(take.moveGroupElement(g1, c));
        Assert.False(take.addToGroup(99, g1));

        // The moved element is placed just before the second one, so d ends up ahead of b in g1.
        Assert.True(take.moveGroupElement(d, b));
        Assert.Equal(new[] { d, b, g2 }, take.getGroup(g1).elements);

        Assert.True(take.addToGroup(g2, 0));
        // The group to leave is named, so the entry just added at the root stays.
        take.removeFromGroup(g2, g1);
        Assert.Equal(new[] { g1, g2 }, take.rootGroup!.elements);
        // Only the id in the tree is swapped; no track 77 has to exist.
        take.replaceElement(b, 77);
        Assert.Equal(new[] { d, 77 }, take.getGroup(g1).elements);
    }

    [Fact]
    public void Deleting_a_group_hands_its_elements_up_or_deletes_them_with_it()
    {
        var (take, a, b, c, d, g1, g2) = Tree();
        var trackC = take.getTrack(c);
        take.selectGroup(g1);

        // The contents take the place of the deleted group, between a and d, in their old order: b
        // and then g2. Only that level is dissolved, so g2 still holds c.
        take.deleteSelectedGroup(deleteContents: false);
        Assert.Equal(new[] { a, b, g2, d }, take.rootGroup!.elements);
        Assert.Equal(new[] { g2 }, take.groupKeys);
        Assert.Equal(0, take.selectedGroup);

        take.deleteGroup(g2, deleteContents: true);
        Assert.Equal(new[] { a, b, d }, take.rootGroup!.elements);
        Assert.Equal(new[] { a, b, d }, take.trackKeys);
        Assert.False(trackC.IsAlive);
        Assert.Empty(take.groupKeys);

        // The root cannot be deleted, even with its contents, so the three tracks remain.
        take.deleteGroup(0, deleteContents: true);
        Assert.Equal(3, take.getTrackCount());
    }

    [Fact]
    public void Tracks_and_groups_join_the_track_selection_alone_by_range_or_one_at_a_time()
    {
        var (take, a, b, c, d, g1, _) = Tree();

        // Selecting a track also selects the group that holds it.
        take.selectTrack(b);
        Assert.Equal((b, g1), (take.selectedTrack, take.selectedGroup));
        Assert.Same(take.getTrack(b), take.getSelectedTrack());
        // Shift extends the selection from b to d along the displayed order, which brings in c
        // from the nested group. Control then toggles c out again, and a plain selection replaces
        // everything.
        take.selectTrack(d, isShiftDown: true);
        Assert.Equal(new[] { b, c, d }, take.contextSelectionTracks);
        take.selectTrack(c, isControlDown: true);
        Assert.Equal(new[] { b, d }, take.contextSelectionTracks);
        take.selectTrack(a);
        Assert.Equal(new[] { a }, take.contextSelectionTracks);

        // Selecting a group clears the single selected track and puts the tracks below it, nested
        // ones included, into the multiple selection.
        take.selectGroup(g1);
        Assert.Equal((g1, -1), (take.selectedGroup, take.selectedTrack));
        Assert.Equal(new[] { b, c }, take.contextSelectionTracks);
        Assert.True(take.isGroupSelected(g1));
        take.contextSelectGroup(g1, toggle: true);
        Assert.Empty(take.contextSelectionTracks);
        Assert.False(take.isGroupSelected(g1));
        Assert.False(take.hasContextSelectionTracks());
    }

    /// <summary>
    /// The selection is a flat list of start and end pairs, both inclusive, so a single frame 10 is
    /// stored as 10, 10.
    /// </summary>
    [Fact]
    public void The_frame_selection_keeps_ordered_merged_ranges()
    {
        var take = new AMTake("Skill") { numFrames = 60 };
        int track = Ends(take).id;

        take.selectFrame(track, 10);
        Assert.Equal(new[] { 10, 10 }, take.contextSelection);
        take.selectFrame(track, 14, isShiftDown: true);
        Assert.Equal(new[] { 10, 14 }, take.contextSelection);
        // Toggling 12 off splits 10–14 into 10–11 and 13–14.
        take.selectFrame(track, 12, isControlDown: true);
        Assert.Equal(new[] { 10, 11, 13, 14 }, take.contextSelection);
        // The reversed range is stored as 20–30. Adding 12 back closes the one-frame gap, so the
        // two pieces merge into 10–14 again.
        take.contextSelectFrameRange(30, 20);
        take.contextSelectFrame(12, toggle: false);
        Assert.Equal(new[] { 10, 14, 20, 30 }, take.contextSelection);
        Assert.True(take.isFrameInContextSelection(25));
        Assert.False(take.isFrameInContextSelection(17));
        Assert.True(take.isFrameSelected(12));

        take.contextSelectAllFrames();
        // All frames means 1 up to numFrames, as frames are counted from 1.
        Assert.Equal(new[] { 1, 60 }, take.contextSelection);
        Assert.True(take.hasContextSelection());
    }

    [Fact]
    public void Moving_the_selection_moves_the_selected_keys_and_replaces_the_keys_where_they_land()
    {
        var take = new AMTake("Skill");
        var first = Ends(take, 2, 5, 8, 20);
        var second = Ends(take, 5, 40);
        take.selectFrame(first.id, 2);
        take.selectFrame(first.id, 5, isShiftDown: true);
        take.selectTrack(second.id, isControlDown: true);

        Assert.True(take.contextSelectionHasKeys());
        Assert.Equal(new[] { 2, 5 }, take.getContextSelectionKeysForTrack(first).Select(k => k.frame));

        // Taken before the move, while index 2 is still the key at frame 8; afterwards that index
        // holds the key at 20.
        var replaced = first.keys[2];
        // Keys 2 and 5 move to 5 and 8, and the old key at 8 is destroyed in favour of the one
        // landing there. The second track is selected too, so its key moves from 5 to 8 while 40
        // stays. The selection moves along and the cache is rebuilt.
        Assert.True(take.offsetContextSelectionFramesBy(3));
        Assert.Equal(new[] { 5, 8, 20 }, KeyFrames(first));
        Assert.False(replaced.IsAlive);
        Assert.Equal(new[] { 8, 40 }, KeyFrames(second));
        Assert.Equal(new[] { 5, 8 }, take.contextSelection);
        Assert.Equal(new[] { 5, 8, 20 }, first.cache!.Select(a => a.startFrame));

        // The move is cut short so that the earliest selected frame stops at 1: the selection
        // starts at 5, so everything shifts by -4, and the spacing is kept. With the start already
        // at 1, a further move to the left does nothing and returns false.
        Assert.True(take.offsetContextSelectionFramesBy(-100));
        Assert.Equal(new[] { 1, 4, 20 }, KeyFrames(first));
        Assert.Equal(new[] { 1, 4 }, take.contextSelection);
        Assert.False(take.offsetContextSelectionFramesBy(-1));
    }

    [Fact]
    public void A_dragged_selection_shows_where_its_keys_would_land_before_they_move()
    {
        var take = new AMTake("Skill");
        var track = Ends(take, 3, 6, 30);
        take.selectFrame(track.id, 3);
        take.selectFrame(track.id, 6, isShiftDown: true);

        // The ghost is a copy of the selection that can be dragged without touching any key.
        take.setGhostSelection();
        Assert.True(take.hasGhostSelection());
        Assert.True(take.offsetGhostSelectionBy(4));
        // From 3–6 the ghost first goes to 7–10, and then -20 is limited so that it stops at 1–4.
        // The total offset is therefore -2, not -16.
        Assert.True(take.offsetGhostSelectionBy(-20));
        Assert.Equal(new[] { 1, 4 }, take.ghostSelection);
        Assert.Equal(-2, take.ghost_selection_total_offset);
        Assert.True(take.isFrameInGhostSelection(2));
        Assert.Equal(new[] { 1, 4 }, take.getKeyFramesInGhostSelection(1, 10, track.id));
        // The asked range cuts off frame 1, so only the key that would land on 4 is returned.
        Assert.Equal(new[] { 4 }, take.getKeyFramesInGhostSelection(2, 10, track.id));
        Assert.Equal(new[] { 3, 6, 30 }, KeyFrames(track));

        // Passing the limited total to the real move puts the keys where the ghost showed them.
        take.offsetContextSelectionFramesBy(take.ghost_selection_total_offset);
        Assert.Equal(new[] { 1, 4, 30 }, KeyFrames(track));
    }

    [Fact]
    public void Key_editing_reaches_every_track_or_the_selected_one()
    {
        var take = new AMTake("Skill");
        var first = Ends(take, 1, 10, 50);
        var second = Ends(take, 5, 60);

        Assert.True(take.hasKeyAfter(55));
        // Keys at 50 and 60 go, from both tracks. The later call with 5 removes the key at 1 but
        // keeps the one at 5, so the given frame itself is not deleted.
        Assert.True(take.deleteKeysAfter(40));
        Assert.False(take.hasKeyAfter(40));
        Assert.True(take.deleteKeysBefore(5));
        Assert.Equal(new[] { 10 }, KeyFrames(first));
        Assert.Equal(new[] { 5 }, KeyFrames(second));

        take.selectFrame(first.id, 10);
        Assert.True(take.deleteSelectedKeysFromTrack(first.id));
        Assert.Empty(first.keys);

        // The frame is written directly to get a key ahead of frame 1. The first track has no keys
        // left, so it has nothing to shift and returns false, while the second one's key is
        // brought to 1.
        second.keys[0].frame = -3;
        Assert.False(take.shiftOutOfBoundsKeysOnTrack(first));
        take.selectTrack(second.id);
        Assert.True(take.shiftOutOfBoundsKeysOnSelectedTrack());
        Assert.Equal(new[] { 1 }, KeyFrames(second));
    }

    [Fact]
    public void Auto_keying_keys_the_translation_and_rotation_tracks_of_a_moved_object()
    {
        var take = new AMTake("Skill");
        var mover = new SceneObject("mover");
        var move = take.addTranslationTrack(mover);
        var turn = take.addRotationTrack(mover);
        move.addKey(1, Vector3.Zero);
        turn.addKey(1, Quaternion.Identity);

        // Nothing has moved away from the keyed pose, so no key is made. After the move and the
        // turn, one call adds a key at 10 to both tracks.
        Assert.False(take.autoKey(mover.Node, 10));
        mover.Node.Position = new Vector3(2f, 0f, 0f);
        mover.Node.EulerAngles = new Vector3(0f, 90f, 0f);
        Assert.True(take.autoKey(mover.Node, 10));
        Assert.Equal(new[] { 1, 10 }, KeyFrames(move));
        Assert.Equal(new[] { 1, 10 }, KeyFrames(turn));
        // The take has no track for this node, so there is nothing to key.
        Assert.False(take.autoKey(_hero.Node, 20));
    }

    /// <summary>
    /// One channel at 8000 samples a second, so the sample count makes the clip last exactly the
    /// asked number of seconds.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    [Fact]
    public void Scrubbing_plays_the_clip_under_the_frame_and_stop_silences_every_audio_track()
    {
        var take = new AMTake("Skill");
        var source = _hero.AddComponent<AudioSource>();
        var track = take.addAudioTrack(_hero);
        var clip = Clip("cast", 2f);
        track.addKey(31, clip, false);
        Assert.Same(source, track.audioSource);

        // The clip starts at frame 31, so frame 46 is 15 frames in, which at 30 frames a second is
        // 0.5 seconds. Scrubbing joins the clip at that point.
        take.sampleAudio(46f, 1f);
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2);

        take.stopAudio();
        Assert.False(source.IsPlaying);
        take.sampleAudioAtFrame(31, 1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time, 2);
        take.stopAudio();
        // Sampling at a frame plays only a clip whose key is on that very frame. At 40 the 2
        // second clip would still be running, yet the source stays silent.
        take.sampleAudioAtFrame(40, 1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Resetting_the_scene_stops_animation_and_sound_and_shows_the_first_frame()
    {
        var take = new AMTake("Skill");
        var animation = _hero.AddComponent<ClipAnimation>();
        animation.AddClip(new AnimationClip("attack") { Length = 1f }, "attack");
        var animated = new AMAnimationTrack();
        take.addTrack(animated);
        animated.obj = _hero.Node;
        var move = take.addTranslationTrack(_hero);
        move.addKey(1, new Vector3(1f, 0f, 0f));
        move.addKey(30, new Vector3(9f, 0f, 0f));
        var source = _hero.AddComponent<AudioSource>();
        take.addAudioTrack(_hero).addKey(1, Clip("a", 1f), true);
        // Sound, animation and a previewed position are all set going first, so that the reset has
        // something to undo in each case.
        take.sampleAudio(5f, 1f);
        animation.Play("attack");
        take.previewFrame(30f);
        Assert.Equal(9f, _hero.Node.Position.x, 3);

        take.resetScene();

        Assert.False(animation.IsPlaying);
        Assert.False(source.IsPlaying);
        // The position comes from the key at frame 1, not from where the object stood before the
        // preview.
        Assert.Equal(1f, _hero.Node.Position.x, 3);
        // Nothing is checked after this call; it only has to run without throwing.
        take.drawGizmos(0.1f, false);
    }

    [Fact]
    public void Maintaining_a_damaged_take_restores_its_registry_and_group_tree()
    {
        var take = new AMTake("Skill");
        var a = Ends(take, 1);
        var b = Ends(take, 1);
        var gone = Ends(take, 1);
        var group = take.addGroup();
        take.selectTrack(gone.id);
        // Destroying the track directly bypasses deleteTrack, so its id, group entry and selection
        // stay behind as damage to repair.
        EngineObject.DestroyImmediate(gone);
        take.trackKeys[1] = take.trackKeys[0];         // b shares a's id
        take.rootGroup!.elements.Clear();
        // The group now lists itself, an unknown id and one track twice. Repair has to cut this
        // down to a single entry for a.
        group.elements.AddRange(new[] { group.group_id, 99, a.id, a.id });
        take.trackValues.Add(null!);

        take.maintainTake();

        Assert.Equal(2, take.getTrackCount());
        Assert.Equal(new AMTrack[] { a, b }, take.trackValues);
        // Ids and tracks are parallel lists, matched by index, so repair must keep them equally
        // long and in the same order.
        Assert.Equal(take.trackKeys, take.trackValues.Select(t => t.id));
        Assert.NotEqual(a.id, b.id);
        Assert.True(take.track_count >= b.id);
        Assert.Equal(new[] { a.id }, group.elements);
        // The root list was emptied, so whatever no group claims is put back there: the group
        // itself and b. The first track stays out because the group already holds it.
        Assert.Equal(new[] { group.group_id, b.id }, take.rootGroup.elements);
        Assert.Equal(-1, take.selectedTrack);
        Assert.All(take.trackValues, t => Assert.Same(take, t.parentTake));
    }

    [Fact]
    public void Maintaining_the_caches_rebuilds_every_track_from_its_keys()
    {
        var take = new AMTake("Skill");
        var track = Ends(take, 1, 10);
        // Added straight to the list, the key at 5 comes last and the cache knows nothing of it.
        // The rebuilt cache has it in frame order between 1 and 10.
        track.keys.Add(new AMSkillEndKey { frame = 5 });
        track.cache!.Clear();

        take.maintainCaches();

        Assert.Equal(new[] { 1, 5, 10 }, track.cache!.Select(a => a.startFrame));
    }

    [Fact]
    public void A_cloned_take_has_its_own_tracks_groups_and_settings_pointing_at_the_same_objects()
    {
        var take = new AMTake("Skill") { frameRate = 24, numFrames = 48 };
        var mover = new SceneObject("mover");
        var move = take.addTranslationTrack(mover);
        move.addKey(1, Vector3.Zero);
        var group = take.addGroup();
        var end = Ends(take, 12);
        var switcher = take.addCameraSwitcherTrack(null);
        take.selectFrame(end.id, 12);

        var copy = take.Clone();

        Assert.Equal(("Skill", 24, 48), (copy.name, copy.frameRate, copy.numFrames));
        Assert.Equal(take.trackKeys, copy.trackKeys);
        Assert.All(copy.trackValues, t => Assert.DoesNotContain(t, take.trackValues));
        Assert.All(copy.trackValues, t => Assert.Same(copy, t.parentTake));
        // Scene objects are shared with the source take, while the tracks that point at them are
        // new.
        Assert.Same(mover.Node, ((AMTranslationTrack)copy.trackValues[0]).obj);
        // The copy must point at its own switcher track, the third in the list, and not at that of
        // the source.
        Assert.Same(copy.trackValues[2], copy.cameraSwitcher);
        Assert.NotSame(take.rootGroup, copy.rootGroup);
        Assert.NotSame(group, copy.getGroup(group.group_id));
        Assert.Equal(group.elements, copy.getGroup(group.group_id).elements);
        Assert.Equal(take.contextSelection, copy.contextSelection);

        // Editing the copy afterwards shows that tracks and group lists are not shared: the source
        // keeps its three tracks and never receives the 5.
        copy.deleteTrack(end.id);
        copy.getGroup(0).elements.Add(5);
        Assert.Equal(3, take.getTrackCount());
        Assert.True(end.IsAlive);
        Assert.DoesNotContain(5, take.rootGroup!.elements);
        Assert.Same(switcher, take.cameraSwitcher);
    }

    /// <summary>
    /// Folder and extension are dropped, and a bare name without either passes through unchanged.
    /// Both name properties have to follow.
    /// </summary>
    [Theory]
    [InlineData("Assets/Takes/Skill_Fire.asset", "Skill_Fire")]
    [InlineData("Skill_Ice", "Skill_Ice")]
    public void A_take_is_named_after_the_file_of_its_project_path(string path, string name)
    {
        var take = new AMTake("old");
        take.setNameByProjPath(path);
        Assert.Equal((name, name), (take.name, take.Name));
    }
}
