// The stored take model: defaults and ids, track look-ups, effect preparation lists and names, binding to the
// player, the editor's seek order, and loading a take from a bundle.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Covers the stored AMTake on its own, without building a run time: ids and look-ups, the effect
/// preparation list, player binding, the editor's previewFrame and loading from a bundle document.
/// Probe and recording tracks write their calls to TakeJournal, and tolerated faults such as null
/// tracks are checked through Log. The journal and AMTake.prepareFxList are static, so they are
/// emptied before each test, and the list once more afterwards so that nothing leaks into other
/// test classes.
/// </summary>
public sealed class AMTakeTests : HostWorld
{
    public AMTakeTests()
    {
        TakeJournal.Entries.Clear();
        AMTake.ClearPrepareFX();
    }

    public override void Dispose()
    {
        AMTake.ClearPrepareFX();
        base.Dispose();
    }

    /// <summary>
    /// The track counter starts at 1 and is raised before use, hence the first id 2. Adding a track
    /// also sets its parent and enters the id in the root group, so these three must stay in step.
    /// </summary>
    [Fact]
    public void A_new_take_has_the_editor_defaults_and_gives_its_first_track_id_2()
    {
        var take = new AMTake("Skill");
        Assert.Equal((30, 120, 1f, 100f, 1), (take.frameRate, take.numFrames, take.startFrame, take.endFrame, take.track_count));
        Assert.Equal("Skill", take.Name);
        Assert.Equal(0, take.getTrackCount());

        var track = new ProbeTrack();
        take.addTrack(track);
        Assert.Equal(2, track.id);
        Assert.Same(take, track.parentTake);
        Assert.Equal(new[] { 2 }, take.rootGroup!.elements);
        Assert.Same(track, take.getTrack(2));
    }

    /// <summary>
    /// Track ids grow upwards and group ids downwards, so the two ranges stay apart. A counter that
    /// lags behind the stored keys is corrected: 3 with a largest key of 7 gives 8, and -2 with a
    /// smallest key of -5 gives -6. The new id is also written back to the counter.
    /// </summary>
    [Fact]
    public void New_ids_pass_the_largest_track_id_and_the_smallest_group_id()
    {
        var take = new AMTake("t") { track_count = 3, group_count = -2 };
        take.trackKeys.AddRange(new[] { 2, 7 });
        take.groupKeys.AddRange(new[] { -1, -5 });
        Assert.Equal(8, take.getUniqueTrackID());
        Assert.Equal(8, take.track_count);
        Assert.Equal(-6, take.getUniqueGroupID());
        Assert.Equal(-6, take.group_count);
    }

    /// <summary>
    /// The default name drops the minus sign of the id, so -3 becomes Group3; a given name is kept
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(0, null, "Group0")]
    [InlineData(-3, null, "Group3")]
    [InlineData(-3, "FX", "FX")]
    public void A_group_without_a_name_is_named_after_its_id(int id, string? name, string expected)
    {
        var group = new AMGroup();
        group.init(id, name);
        Assert.Equal((id, expected), (group.group_id, group.group_name));
    }

    /// <summary>
    /// Callers get a usable object instead of null, but changes made to it are lost because it is
    /// not added to the take. Code that needs to know whether the id exists can test getTrackIndex
    /// for -1.
    /// </summary>
    [Fact]
    public void A_missing_track_id_is_reported_and_gives_a_blank_track_outside_the_take()
    {
        var take = Takes.Take("t", Takes.Probe("a"));
        var blank = take.getTrack(9);
        Assert.Equal(1, Log.Count(LogKind.Error, "Animator: Track id 9 not found."));
        Assert.Equal(-1, take.getTrackIndex(9));
        Assert.DoesNotContain(blank, take.trackValues);
        Assert.Equal(1, take.getTrackCount());
    }

    /// <summary>
    /// Entries are keyed by the template's name and their counts are summed: 1 + 3 + 2 = 6. The
    /// null template in between adds no entry and does not disturb the total.
    /// </summary>
    [Fact]
    public void Prepared_counts_of_one_template_add_up_until_the_list_is_cleared()
    {
        var template = new SceneObject("fx_hit");
        AMTake.AddPrepareFX(template, 1);
        AMTake.AddPrepareFX(template, 3);
        AMTake.AddPrepareFX(null, 5);
        AMTake.AddPrepareFX(template, 2);
        var entry = Assert.Single(AMTake.prepareFxList);
        Assert.Equal("fx_hit", entry.Key);
        Assert.Equal(6, entry.Value.num);
        Assert.Same(template, entry.Value.obj);

        AMTake.ClearPrepareFX();
        Assert.Empty(AMTake.prepareFxList);
    }

    /// <summary>
    /// Names are gathered track by track, and bindB's own name comes before the one of its later
    /// action. Duplicates stay in, so fx_sword appears twice and the result can be read as a count
    /// per effect.
    /// </summary>
    [Fact]
    public void Effect_names_come_in_track_order_with_duplicates_and_null_entries_are_reported_and_skipped()
    {
        var bindA = Takes.Probe("bindA", (1, "a"));
        bindA.fxNames = new() { "fx_sword" };
        var bindB = Takes.Probe("bindB", (1, "b"), (5, "c"));
        bindB.fxNames = new() { "fx_sword" };
        ((ProbeAction)bindB.cache![1]).fxNames = new() { "fx_spark" };
        // Inserted only after index 1 was used to reach action c, which now moves to index 2. The
        // report must name index 1, the place of the null.
        bindB.cache.Insert(1, null!);
        var take = Takes.Take("Skill", bindA, null!, bindB);

        Assert.Equal(new[] { "fx_sword", "fx_sword", "fx_spark" }, take.GetPooledFXInstanceNames());
        Assert.Equal(1, Log.Count(LogKind.Error, "trackvalue is null track name [Skill] track index [1]"));
        Assert.Equal(1, Log.Count(LogKind.Error, "take cache exception takeName [Skill]  trackName [bindB] index [1]"));
    }

    /// <summary>
    /// The journal shows the flag and the count each action received: False for the queued variant,
    /// True for the direct one. Both calls step over the null track at index 0 and the null action
    /// between a and b, so each message is logged twice, once per call.
    /// </summary>
    [Fact]
    public void Preparing_effects_reaches_every_action_and_a_null_track_or_action_is_reported_not_fatal()
    {
        var track = Takes.Probe("hits", (1, "a"), (9, "b"));
        track.cache!.Insert(1, null!);
        var take = Takes.Take("Skill", null!, track);

        take.CreatePooledFXInstanceQueue(3);
        take.CreatePooledFXInstance(2);

        Assert.Equal(new[] { "a False 3", "b False 3", "a True 2", "b True 2" }, TakeJournal.Of("prepare"));
        Assert.Equal(2, Log.Count(LogKind.Error, "trackvalue is null track name [Skill] track index [0]"));
        Assert.Equal(2, Log.Count(LogKind.Error, "CreatePooledFXInstance  Skill"));
    }

    /// <summary>
    /// Binding sets the player on the track and on its cached actions. A track whose cache is null
    /// is passed over entirely, so its own animData stays null too. The second call proves that
    /// null is ignored rather than clearing the binding.
    /// </summary>
    [Fact]
    public void Binding_the_player_reaches_tracks_and_actions_and_a_null_player_keeps_the_old_one()
    {
        var player = new SceneObject("player").AddComponent<AnimatorData>();
        var track = Takes.Probe("a", (1, "a"));
        var noCache = Takes.Probe("b");
        noCache.cache = null;
        var take = Takes.Take("t", track, noCache);

        take.InitTakeAnimatorDataBind(player);
        take.InitTakeAnimatorDataBind(null);

        Assert.Same(player, track.animData);
        Assert.Same(player, track.cache![0].animData);
        Assert.Null(noCache.animData);
    }

    /// <summary>
    /// Stored order is rotation, audio, orientation, move, yet the seek runs move, orientation,
    /// rotation. Audio and the disabled track receive nothing. With orientationOnly set, everything
    /// but the orientation track is left out.
    /// </summary>
    [Fact]
    public void The_editor_seek_skips_audio_sets_orientation_aside_and_applies_rotations_last()
    {
        var rotation = Takes.Track<RecordingRotationTrack>("rotation");
        var audio = Takes.Track<RecordingAudioTrack>("audio");
        var orientation = Takes.Track<RecordingOrientationTrack>("orientation");
        var disabled = Takes.Probe("disabled");
        disabled.enabled = false;
        var take = Takes.Take("t", rotation, audio, orientation, Takes.Probe("move"), disabled);

        take.previewFrame(12f, false, true, false, false);
        Assert.Equal(new[] { "move 12", "orientation 12", "rotation 12" }, TakeJournal.Of("preview"));

        TakeJournal.Entries.Clear();
        take.previewFrame(3f, orientationOnly: true);
        Assert.Equal(new[] { "orientation 3" }, TakeJournal.Of("preview"));
    }

    /// <summary>
    /// Checks that references in the document become shared objects, and that links the document
    /// omits are filled in: neither the action's track nor the end track's parentTake is written
    /// there, yet both are set after loading.
    /// </summary>
    [Fact]
    public void A_take_loads_from_a_bundle_with_its_tracks_keys_and_cached_actions()
    {
        var take = Host.Tests.Animation.Tracks.TrackLoadingTests.LoadTake(TakeDocument, "Skill_01");
        Assert.NotNull(take);
        Assert.Equal(("Skill_01", "Skill_01", 24, 48), (take!.name, take.Name, take.frameRate, take.numFrames));
        Assert.Equal(new[] { 2, 3 }, take.trackKeys);

        var probe = Assert.IsType<ProbeTrack>(take.getTrack(2));
        Assert.Equal(("hit", false, "Probe"), (probe.name, probe.enabled, probe.getTrackType()));
        Assert.Same(take, probe.parentTake);
        var key = Assert.IsType<ProbeKey>(Assert.Single(probe.keys));
        // The eight customEase numbers stay as stored, and the curve made from them has two keys.
        Assert.Equal((10, 32, 8), (key.frame, key.easeType, key.customEase.Count));
        Assert.Equal(2, key.easeCurve.Length);
        var action = Assert.IsType<ProbeAction>(Assert.Single(probe.cache!));
        Assert.Equal(("first", 10), (action.label, action.startFrame));
        Assert.Same(probe, action.track);

        var end = Assert.IsType<AMSkillEndTrack>(take.getTrack(3));
        Assert.Same(take, end.parentTake);
        // An explicit null in the document is kept and not turned into an empty list.
        Assert.Null(end.cache);
    }

    /// <summary>
    /// Objects point at one another by id through $ref, and root names the take. Test types need
    /// their full namespace in "type", while the AM types go by bare name, so renaming or moving a
    /// probe class means editing this text as well.
    /// </summary>
    private const string TakeDocument = """
        {"format": 1, "kind": "asset", "root": 1, "objects": [
          {"id": 1, "kind": "data", "type": "AMTake", "fields": {
            "name": "Skill_01", "frameRate": 24, "numFrames": 48,
            "trackKeys": [2, 3], "trackValues": [{"$ref": 2}, {"$ref": 3}]}},
          {"id": 2, "kind": "data", "type": "Host.Tests.Animation.Core.ProbeTrack", "fields": {
            "id": 2, "name": "hit", "enabled": false, "parentTake": {"$ref": 1},
            "keys": [{"$ref": 4}], "cache": [{"$ref": 5}]}},
          {"id": 3, "kind": "data", "type": "AMSkillEndTrack", "fields": {"id": 3, "name": "end", "cache": null}},
          {"id": 4, "kind": "data", "type": "Host.Tests.Animation.Core.ProbeKey", "fields": {
            "frame": 10, "easeType": 32, "customEase": [0, 0, 1, 1, 1, 1, 1, 1], "label": "first"}},
          {"id": 5, "kind": "data", "type": "Host.Tests.Animation.Core.ProbeAction", "fields": {
            "startFrame": 10, "label": "first"}}
        ]}
        """;
}
