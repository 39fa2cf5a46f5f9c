// The run-time take and tracks: building the copy and its failures, execution order, the seek to the start frame,
// custom parameters by track name, the take length, what disabled tracks still receive, and the pools.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Exercises the run-time takes that AMTakeRuntime.Create builds from stored ones: a test assembles
/// a take with the Takes helpers, drives it through calls such as Execute, rebind or Destroy, then
/// checks what reached the tracks. Probe actions write their calls to the static TakeJournal as
/// kind:label entries, and reported failures are read from Log. The journal and the
/// AMRuntimeHelperMgr singleton, which owns the pools, outlive a single test, so the constructor
/// resets both and Dispose drops the manager again.
/// </summary>
public sealed class AMTakeRuntimeTests : SkillClockWorld
{
    private readonly KW.RebindOption _option = new();

    public AMTakeRuntimeTests()
    {
        AMRuntimeHelperMgr.DestroyInstance();
        TakeJournal.Entries.Clear();
        Player.Step(0.25f);
    }

    public override void Dispose()
    {
        // Done ahead of the base teardown, so the pooled run times are let go while the host world
        // still stands.
        AMRuntimeHelperMgr.DestroyInstance();
        base.Dispose();
    }

    /// <summary>
    /// The two end tracks are stored first and third, so a plain copy of the stored order would
    /// fail. They move behind bind and range, and within each of the two groups the stored order
    /// holds.
    /// </summary>
    [Fact]
    public void Skill_end_tracks_run_after_every_other_track_which_keep_their_stored_order()
    {
        var take = Takes.Take("t",
            Takes.Track<AMSkillEndTrack>("end", (1, "end")),
            Takes.Probe("bind", (1, "bind")),
            Takes.Track<AMSkillEndTrack>("end2", (1, "end2")),
            Takes.Probe("range", (1, "range")));
        var runtime = AMTakeRuntime.Create(take);
        Assert.Equal(new[] { "bind", "range", "end", "end2" }, runtime.tracks!.Select(t => t.originalTrack!.name));
    }

    /// <summary>
    /// The failure is reported twice on its way out, first for the action with its index and track,
    /// then for the whole take, and the exception still reaches the caller. The valid probe track
    /// in front does not save the take.
    /// </summary>
    [Fact]
    public void A_take_with_an_action_of_a_family_without_run_time_fails_with_both_reports()
    {
        var orientation = new AMOrientationTrack { name = "look" };
        orientation.cache!.Add(new AMOrientationAction { startFrame = 1 });
        var take = Takes.Take("Skill", Takes.Probe("a", (1, "a")), orientation);

        Assert.Throws<NotImplementedException>(() => AMTakeRuntime.Create(take));
        Assert.True(Log.Has(LogKind.Error, "create action [0] for track[look] failed:\n"));
        Assert.True(Log.Has(LogKind.Error, "Create AMTakeRuntime for [Skill] failed \n"));
    }

    /// <summary>
    /// Two kinds of empty track differ here. A null cache is reported while the run time is built
    /// and again when Execute finds nothing to run, yet neither stops the take. The orientation
    /// track has no keys either, but the seek passes it over, so it adds no second "no action or
    /// key" message.
    /// </summary>
    [Fact]
    public void An_orientation_track_without_keys_prepares_and_is_never_sought_and_a_track_without_cache_runs_nothing()
    {
        var noCache = Takes.Probe("nocache");
        noCache.cache = null;
        var take = Takes.Take("t", new AMOrientationTrack { name = "look" }, noCache, Takes.Probe("a", (1, "a")));
        var runtime = AMTakeRuntime.Create(take);
        Assert.True(Log.Has(LogKind.Error, "Track[nocache] has no action cache!"));

        runtime.Execute(1f);
        Assert.Equal(new[] { "take[t]track[nocache] has no action or key" },
            Log.Entries.Where(e => e.Message.EndsWith("has no action or key", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Equal(new[] { "a 1" }, TakeJournal.Of("sample"));
    }

    /// <summary>
    /// Execute takes the start frame and seeks each track before starting actions. At frame 1
    /// nothing in "late" has begun, so its actions are unsampled backwards, l2 then l1, while
    /// "hits" samples h1. At frame 25 the latest starts not after it are l2 and h2, both at 20; h3
    /// at 40 is still ahead.
    /// </summary>
    [Fact]
    public void The_seek_samples_the_last_action_started_by_the_frame_or_else_unsamples_all_from_the_last()
    {
        var take = Takes.Take("t",
            Takes.Probe("late", (10, "l1"), (20, "l2")),
            Takes.Probe("hits", (1, "h1"), (20, "h2"), (40, "h3")));
        AMTakeRuntime.Create(take).Execute(1f);
        Assert.Equal(new[] { "l2", "l1" }, TakeJournal.Of("unsample"));
        Assert.Equal(new[] { "h1 1" }, TakeJournal.Of("sample"));
        // Two unsamples and one sample fill indexes 0 to 2, so the first setup can come no earlier
        // than index 3.
        Assert.Equal(3, TakeJournal.Entries.IndexOf("setup:l1")); // every seek comes before any start

        TakeJournal.Entries.Clear();
        AMTakeRuntime.Create(take).Execute(25f);
        Assert.Equal(new[] { "l2 25", "h2 25" }, TakeJournal.Of("sample"));
    }

    /// <summary>
    /// The rotation track is stored first but sampled after "move", which shows that rotations wait
    /// for the other tracks.
    /// </summary>
    [Fact]
    public void The_run_time_seek_skips_audio_and_orientation_and_applies_rotations_last()
    {
        var take = Takes.Take("t",
            Takes.Track<AMRotationTrack>("turn", (1, "turn")),
            Takes.Track<AMAudioTrack>("sound", (1, "sound")),
            Takes.Probe("move", (1, "move")));
        var runtime = AMTakeRuntime.Create(take);
        runtime.previewFrame(5f, false, false, false, false);
        Assert.Equal(new[] { "move 5", "turn 5" }, TakeJournal.Of("sample"));

        // Same call with only the third argument turned on: the run-time take refuses this mode by
        // throwing, as it does for the two editor calls below.
        Assert.Throws<NotImplementedException>(() => runtime.previewFrame(5f, false, true, false, false));
        Assert.Throws<NotImplementedException>(() => runtime.previewMorph(new AMTake.Morph()));
        Assert.Throws<NotImplementedException>(() => runtime.getTranslationTrackForTransform(null));
    }

    /// <summary>
    /// A missing or empty track name selects all tracks. Otherwise the match is exact and
    /// case-sensitive: "hit" picks both tracks of that name, "Hit" picks none. The second "hit"
    /// track is disabled and still receives the parameter, so enabling does not filter here.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "a", "b", "c" })]
    [InlineData("", new[] { "a", "b", "c" })]
    [InlineData("hit", new[] { "a", "c" })]
    [InlineData("Hit", new string[0])]
    public void A_custom_parameter_reaches_the_tracks_its_track_name_picks(string? trackName, string[] expected)
    {
        var second = Takes.Probe("hit", (1, "c"));
        second.enabled = false;
        var take = Takes.Take("t", Takes.Probe("hit", (1, "a")), Takes.Probe("move", (1, "b")), second);
        var runtime = AMTakeRuntime.Create(take);
        var table = new Hashtable { ["minFlyTime"] = 0.5f };
        if (trackName is not null) table[AMTakeRuntime.PARAM_TRACK_NAME] = trackName;

        runtime.HandleCustomParam(table);

        Assert.Equal(expected, TakeJournal.Of("param"));
        // The first track is a "hit" track, so its arguments exist in just the cases where
        // something matched; an unmatched track gets no table.
        Assert.Equal(expected.Length > 0, runtime.tracks![0].trackArgs is not null);
    }

    [Fact]
    public void A_track_name_that_is_not_a_text_is_a_cast_failure()
    {
        var runtime = AMTakeRuntime.Create(Takes.Take("t", Takes.Probe("a", (1, "a"))));
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable { [AMTakeRuntime.PARAM_TRACK_NAME] = 3 }));
    }

    /// <summary>
    /// With starts at frames 1 and 5 the range gives 5 - 1 = 4. A custom end replaces it only when
    /// larger: 5.2 wins, while 3 and -1 leave 4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 4f)]
    [InlineData(5.2f, 5.2f)]
    [InlineData(3f, 4f)]
    public void The_take_length_is_the_frame_range_or_the_latest_custom_action_end(float customEnd, float expected)
    {
        var track = Takes.Probe("a", (1, "a"), (5, "b"));
        ((ProbeAction)track.cache![1]).customEnd = customEnd;
        var runtime = AMTakeRuntime.Create(Takes.Take("t", track, Takes.Probe("b", (1, "c"))));
        runtime.UpdateTakeLength();
        Assert.Equal(expected, runtime.TakeLength, 5);
    }

    /// <summary>
    /// Walks one enabled and one disabled track through the whole life of a take and compares which
    /// calls arrive. The disabled one still gets the player, targets, rebind, unbind and frame
    /// updates, but nothing that seeks, starts, stops, pauses or releases it.
    /// </summary>
    [Fact]
    public void A_disabled_track_is_not_sought_run_stopped_paused_or_released_but_is_bound_targeted_and_updated()
    {
        var off = Takes.Probe("off", (1, "off"));
        off.enabled = false;
        var take = Takes.Take("t", Takes.Probe("on", (1, "on")), off);
        var player = new SceneObject("p").AddComponent<AnimatorData>();
        var runtime = AMTakeRuntime.Create(take);

        runtime.SetAnimatorDataBind(player);
        runtime.SetTarget(new List<Node> { new SceneObject("enemy").Node });
        runtime.rebind(_option);
        runtime.Execute(1f);
        runtime.FrameUpdate(0.1f);
        runtime.Pause();
        runtime.Resume();
        runtime.Stop();
        runtime.unbind(_option);
        // Fetched before Destroy, which empties the track list and would leave no way to reach
        // this action.
        var offRuntime = (ProbeRuntime)runtime.tracks![1].actions![0];
        AMTakeRuntime.Destroy(runtime);

        Assert.Same(player, offRuntime.Player);
        var calls = new[] { "targets", "rebindTrack", "rebind", "sample", "setup", "frame", "pause", "resume", "stop", "unbindTrack", "unbind", "release" };
        // The colon in the prefix keeps "rebind" from also matching "rebindTrack" entries.
        var reached = calls.Where(c => TakeJournal.Entries.Any(e => e.StartsWith(c + ":off", StringComparison.Ordinal)));
        Assert.Equal(new[] { "targets", "rebindTrack", "rebind", "frame", "unbindTrack", "unbind" }, reached);
        Assert.All(calls, c => Assert.Contains(TakeJournal.Entries, e => e.StartsWith(c + ":on", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The track-level call goes through the first action alone, so with two actions there is one
    /// rebindTrack but two rebinds. Unbinding follows the same order rather than reversing it.
    /// </summary>
    [Fact]
    public void Rebind_reaches_the_first_action_for_the_track_then_every_action()
    {
        var runtime = AMTakeRuntime.Create(Takes.Take("t", Takes.Probe("a", (1, "a"), (5, "b"))));
        runtime.rebind(_option);
        runtime.unbind(_option);
        Assert.Equal(new[] { "rebindTrack:a", "rebind:a", "rebind:b", "unbindTrack:a", "unbind:a", "unbind:b" }, TakeJournal.Entries);
    }

    /// <summary>
    /// The choice is made by the track's type text, which is why setting it to "Animation" on an
    /// ordinary probe is enough for the stop to reach it.
    /// </summary>
    [Fact]
    public void Stopping_animations_stops_only_the_enabled_animation_tracks()
    {
        var animation = Takes.Probe("anim", (1, "anim"));
        animation.type = "Animation";
        var runtime = AMTakeRuntime.Create(Takes.Take("t", animation, Takes.Probe("fx", (1, "fx"))));
        runtime.StopAnimation();
        Assert.Equal(new[] { "anim" }, TakeJournal.Of("stop"));
    }

    /// <summary>
    /// Destroy hands the objects back with their lists and tables emptied but not replaced, and the
    /// next Create picks up the same instances. Anything that keeps a reference to a destroyed run
    /// time therefore ends up looking at another take's data.
    /// </summary>
    [Fact]
    public void Destroyed_run_times_return_to_the_pools_and_their_containers_are_reused_cleared()
    {
        var take = Takes.Take("t", Takes.Probe("a", (1, "a")));
        var first = AMTakeRuntime.Create(take);
        var track = first.tracks![0];
        // Held from before Destroy so that container identity can be compared after reuse.
        var (tracks, actions) = (first.tracks, track.actions);
        track.CreateRuntimeArgs();
        track.trackArgs!["bound"] = 1;
        var args = track.trackArgs;

        AMTakeRuntime.Destroy(first);
        Assert.Null(first.Take);
        Assert.Empty(first.tracks!);
        Assert.Null(track.originalTrack);
        Assert.Empty(args);

        var second = AMTakeRuntime.Create(take);
        Assert.Same(first, second);
        Assert.Same(tracks, second.tracks);
        Assert.Same(track, second.tracks![0]);
        Assert.Same(actions, track.actions);
        Assert.Same(args, track.trackArgs);
        // One action, not two: the reused list was cleared before being filled again.
        Assert.Single(track.actions!);
    }

    /// <summary>
    /// A released object comes back from the next Get until the pools are replaced. Init,
    /// DestroyInstance and Release each drop what was pooled, and destroying twice in a row is
    /// harmless.
    /// </summary>
    [Fact]
    public void The_pools_are_made_on_first_use_and_dropped_with_the_instance()
    {
        var manager = AMRuntimeHelperMgr.Instance;
        Assert.Same(manager, AMRuntimeHelperMgr.GetInstance());
        var runtime = manager.GetTakeRuntime();
        manager.ReleaseTakeRuntime(runtime);
        Assert.Same(runtime, manager.GetTakeRuntime());

        manager.Init();
        Assert.NotSame(runtime, manager.GetTakeRuntime());

        AMRuntimeHelperMgr.DestroyInstance();
        AMRuntimeHelperMgr.DestroyInstance();
        Assert.NotSame(manager, AMRuntimeHelperMgr.Instance);

        var track = AMRuntimeHelperMgr.Instance.GetTrackRuntime();
        AMRuntimeHelperMgr.Instance.ReleaseTrackRuntime(track);
        AMRuntimeHelperMgr.Instance.Release();
        Assert.NotSame(track, AMRuntimeHelperMgr.Instance.GetTrackRuntime());
    }

    /// <summary>
    /// The call logs one error and returns without throwing, even on a track and take that were
    /// never filled.
    /// </summary>
    [Fact]
    public void Setup_for_preview_is_only_reported()
    {
        new AMTrackRuntime().SetupForPreview(new AMTakeRuntime());
        Assert.Equal(1, Log.Count(LogKind.Error, "SetupForPreview"));
    }
}
