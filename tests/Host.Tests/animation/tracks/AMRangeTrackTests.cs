// The range track: the area effect at its position, one hit on all targets after the fly time with the hit sound and
// the hit effects on the bones, the scale and rotation parameters, hide keys, pause, stop, a late start, the sound
// kinds and the stored track's cache and effect preparation.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// A shown key has two moments: the area appears at the key's delay, and the hit, its sound and the
/// hit effects follow one flyTime later. For a key at frame 10 that is 0.3 s and 0.8 s, and for a
/// key at frame 1 it is 0 s and 0.5 s. StartTake prepares the instances hidden, Advance or Sample
/// moves them through these moments, and Destroy hands back what is still held.
/// </summary>
public sealed class AMRangeTrackTests : HitTrackWorld
{
    private readonly SceneObject _area;
    private readonly SceneObject _hit;
    private readonly AudioClip _clip = AudioClip.Create("sfx_hit", 1000, 1, 1000);

    public AMRangeTrackTests()
    {
        // The area lasts 2 s and the hit effect 1 s, so in the first test the hit effects go back
        // by themselves while the area is still out.
        _area = Effect("fx_area", 2f);
        _hit = Effect("fx_hit", 1f);
    }

    /// <summary>
    /// Keeps the track settings in one place, so a test only varies its keys. The cache is rebuilt
    /// last, because the actions are made from the keys.
    /// </summary>
    private AMRangeTrack RangeTrack(params AMRangeKey[] keys)
    {
        var track = new AMRangeTrack
        {
            name = "area_hit",
            rangeEffectPrefab = _area,
            hitEffectPrefab = _hit,
            hitBoneName = "spine",
            rangeEffectPosition = new Vector3(0, 0, 6),
            flyTime = 0.5f,
        };
        track.keys.AddRange(keys);
        track.updateCache();
        return track;
    }

    private AMRangeKey Key(int frame, bool play = true, OnHitAudioSourceType sound = OnHitAudioSourceType.CreateOnTarget) =>
        new() { frame = frame, isPlay = play, audioSourceType = sound, audioClip = _clip, parameters = Parameters(("damage", "100")) };

    /// <summary>
    /// Looks up the private field by name, so a rename shows only at run time. A null result means
    /// that the action holds no area, as after a hide key has run.
    /// </summary>
    private static SceneObject? Area(AMTakeRuntime runtime, int action = 0) =>
        (SceneObject?)typeof(AMRangeActionRuntime).GetField("rangeEffect", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(runtime.tracks![0].actions![action]);

    /// <summary>
    /// Reads the first action only. The list belongs to the action, so a test that checks instances
    /// after the hit copies the list, or takes the instance out, beforehand.
    /// </summary>
    private static List<SceneObject?> HitInstances(AMTakeRuntime runtime) =>
        (List<SceneObject?>)typeof(AMRangeActionRuntime).GetField("hitEffects", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(runtime.tracks![0].actions![0])!;

    [Fact]
    public void Three_targets_get_the_area_at_the_start_delay_then_one_sound_three_hit_effects_on_their_bones_and_one_hit()
    {
        // The third target has no bone, which makes its effect fall back to the target's own
        // position in the check further down.
        var targets = new List<Node> { Target("a", new Vector3(0, 0, 5)), Target("b", new Vector3(2, 0, 5)), Target("c", new Vector3(-2, 0, 5), bone: null) };
        var runtime = StartTake(Take(RangeTrack(Key(10))), targets);
        var area = Area(runtime)!;
        var hits = HitInstances(runtime).ToList();
        // One source serves the whole area, however many targets there are; the melee track makes
        // one for each target.
        var sound = Assert.Single(Sounds.Created);
        Assert.Equal(3, hits.Count);
        Assert.False(area.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 6), area.Node.Position);
        Assert.Equal(new Vector3(0, 0, 6), sound.SceneObject.Node.Position);
        Assert.Same(_clip, sound.Clip);

        Advance(0.35f); // the key's delay is (10 - 1) / 30 s
        Assert.True(area.ActiveSelf);
        Assert.Empty(Hits.Heard);
        // At 0.65 s the area has been visible for 0.35 s, still short of the 0.5 s fly time, so
        // both hit and sound must wait.
        Advance(0.3f);
        Assert.Empty(Hits.Heard);
        Assert.False(sound.IsPlaying);

        Advance(0.2f); // flyTime later
        var hit = Assert.Single(Hits.Heard);
        Assert.Same(Hero.Node, hit.Target);
        Assert.Same(TakePlayer.SceneObject, hit.CallTake);
        Assert.Null(hit.Hit);
        Assert.Equal("100", hit.Table!["damage"]);
        Assert.True(sound.IsPlaying);
        Assert.All(hits, fx => Assert.True(fx!.ActiveSelf));
        // The first two effects stand on the spine bone, one unit above the target, and the third
        // at its target's root.
        Assert.Equal(new[] { new Vector3(0, 1, 5), new Vector3(2, 1, 5), new Vector3(-2, 0, 5) }, hits.Select(fx => fx!.Node.Position));
        // The effects are placed at the bones but not attached to them, so they do not follow a
        // target that moves afterwards.
        Assert.All(hits, fx => Assert.Null(fx!.Node.Parent));

        // The hit effects started at 0.8 s and last 1 s, so at 1.95 s they are back in the pool,
        // while the area waits for the release.
        Advance(1.1f); // the hit effects go back after their own length
        Assert.Equal(3, AMEffectPool.IdleCount(_hit));
        Assert.Single(Hits.Heard);

        AMTakeRuntime.Destroy(runtime);
        Assert.Equal(1, AMEffectPool.IdleCount(_area));
        Assert.Equal(new[] { sound }, Sounds.Freed);
    }

    [Fact]
    public void A_hide_key_returns_only_its_own_area_and_does_not_hit_while_the_shown_area_stays_until_release()
    {
        var runtime = StartTake(Take(RangeTrack(Key(10), Key(20, play: false))), new List<Node> { Target("a", Vector3.Zero) });
        var shown = Area(runtime, 0)!;
        // The hide key also takes an area instance at set-up, separate from the one that the first
        // key shows.
        Assert.NotNull(Area(runtime, 1));
        // The hide key is due at (20 - 1) / 30 = 0.63 s, so it has just run and given its instance
        // back.
        Advance(0.7f);
        Assert.Null(Area(runtime, 1));
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1, AMEffectPool.IdleCount(_area));
        Advance(1f);
        // At 1.7 s a hit from the hide key would have come too, at about 1.13 s; the one that is
        // heard belongs to the first key.
        Assert.Single(Hits.Heard);
        Assert.True(shown.ActiveSelf);

        AMTakeRuntime.Destroy(runtime);
        Assert.Equal(2, AMEffectPool.IdleCount(_area));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 2f)]
    public void The_area_takes_the_scale_parameter_only_when_its_yaw_after_the_rotation_reset_is_not_zero(float yaw, float scale)
    {
        // The tool on the template supplies the yaw that decides whether the scale parameter
        // counts: at 0 the area keeps scale 1, at 90 it takes the given 2.
        _area.AddComponent<QXMirrorRotationTool>().rotation = new Vector3(0, yaw, 0);
        var parameters = new Hashtable
        {
            ["rangeEffectScale"] = new Vector3(2, 2, 2),
            [AMRangeActionRuntime.RANGE_HIT_ROTATION_OVERRIDE] = new Vector3(0, 90, 0),
            ["rangeEffectPosition"] = new Vector3(1, 0, 3),
        };
        var runtime = StartTake(Take(RangeTrack(Key(1))), new List<Node> { Target("a", Vector3.Zero) }, parameters);
        var area = Area(runtime)!;
        Assert.Equal(new Vector3(scale, scale, scale), area.Node.LocalScale);
        // The position parameter takes the place of the track's own (0, 0, 6).
        Assert.Equal(new Vector3(1, 0, 3), area.Node.Position);
        var fx = HitInstances(runtime)[0]!;
        // A key at frame 1 has no delay, so the hit needs only the 0.5 s fly time.
        Advance(0.55f);
        Assert.Single(Hits.Heard);
        Assert.Equal(90f, fx.Node.EulerAngles.y, 3);
    }

    [Fact]
    public void Without_a_rotation_parameter_the_hit_effects_face_the_identity_rotation()
    {
        var target = Target("a", Vector3.Zero);
        // The target is turned by 45 degrees, so an effect that took over its rotation would fail
        // the check.
        target.Rotation = Quaternion.Euler(0, 45, 0);
        var runtime = StartTake(Take(RangeTrack(Key(1))), new List<Node> { target });
        var fx = HitInstances(runtime)[0]!;
        Advance(0.55f);
        Assert.Equal(Quaternion.Identity, fx.Node.Rotation);
    }

    [Fact]
    public void A_pause_holds_the_pending_hit_for_the_remaining_time_and_a_stop_cancels_it()
    {
        var runtime = StartTake(Take(RangeTrack(Key(10))), new List<Node> { Target("a", Vector3.Zero) });
        // The hit is due at 0.8 s, so the pause begins with 0.3 s left. After the resume 0.15 s is
        // too short and a further 0.2 s is enough.
        Advance(0.5f);
        runtime.Pause();
        Advance(1f);
        Assert.Empty(Hits.Heard);
        runtime.Resume();
        Advance(0.15f);
        Assert.Empty(Hits.Heard);
        Advance(0.2f);
        Assert.Single(Hits.Heard);

        var stopped = StartTake(Take(RangeTrack(Key(10))), new List<Node> { Target("b", Vector3.Zero) });
        Advance(0.5f);
        stopped.Stop();
        Advance(2f);
        // The recorder still holds the hit of the first take, so a count of one means that the
        // stopped take added none.
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void A_take_started_past_the_key_shows_the_area_and_the_hit_effects_by_seek_and_hits_at_once_without_a_dead_routine()
    {
        // The key's hit falls at frame 10 + 0.5 * 30 = 25, so a start at frame 30 is past the area
        // and the hit alike.
        var runtime = StartTake(Take(RangeTrack(Key(10))), new List<Node> { Target("a", Vector3.Zero) }, fromFrame: 30f);
        Assert.True(Area(runtime)!.ActiveSelf);
        Assert.Single(Hits.Heard);
        Assert.True(Sounds.Created[0].IsPlaying);

        // Nothing is pending once the hit has run at once, and a pause and resume must cope with
        // that without logging an error.
        runtime.Pause();
        runtime.Resume();
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_seek_shows_the_hit_effects_once_the_fly_time_has_passed_without_sound_or_hit()
    {
        var runtime = StartTake(Take(RangeTrack(Key(10))), new List<Node> { Target("a", Vector3.Zero) });
        var action = runtime.tracks![0].actions![0];
        // Sample only sets what is visible at a frame. Frame 20 lies after the key at 10 but
        // before the hit at 25.
        action.Sample(20f, 30);
        Assert.True(Area(runtime)!.ActiveSelf);
        Assert.False(HitInstances(runtime)[0]!.ActiveSelf);
        // Exactly frame 25, which shows that the end of the fly time itself already counts as
        // passed.
        action.Sample(25f, 30);
        Assert.True(HitInstances(runtime)[0]!.ActiveSelf);
        Assert.Empty(Hits.Heard);
        Assert.False(Sounds.Created[0].IsPlaying);
    }

    /// <summary>
    /// The two numbers are the errors expected at set-up and at release. Custom and SimpleCreate
    /// are handled without an error, while FindOnTarget and the raw value 7 are reported twice at
    /// set-up and once more at release.
    /// </summary>
    [Theory]
    [InlineData(OnHitAudioSourceType.Custom, 0, 0)]
    [InlineData(OnHitAudioSourceType.FindOnTarget, 2, 1)]
    [InlineData((OnHitAudioSourceType)7, 2, 1)]
    [InlineData(OnHitAudioSourceType.SimpleCreate, 0, 0)]
    public void Sound_kinds_without_a_provider_source_play_nothing_and_unhandled_ones_are_reported_at_set_up_and_release(
        OnHitAudioSourceType kind, int setUpErrors, int releaseErrors)
    {
        string message = "Unhandled OnHitAudioSourceType [" + kind + "]";
        var runtime = StartTake(Take(RangeTrack(Key(1, sound: kind))), new List<Node> { Target("a", Vector3.Zero) });
        Assert.Equal(setUpErrors, Log.Count(LogKind.Error, message));
        Advance(0.55f);
        Assert.Single(Hits.Heard);
        AMTakeRuntime.Destroy(runtime);
        // The log is not cleared in between, so the count after the release is the sum of both
        // numbers, for example 2 + 1 = 3.
        Assert.Equal(setUpErrors + releaseErrors, Log.Count(LogKind.Error, message));
        Assert.Equal(kind == OnHitAudioSourceType.SimpleCreate ? 1 : 0, Sounds.Created.Count);
        // SimpleCreate does make a source, but leaves it at the origin and not at the track's area
        // position.
        if (kind == OnHitAudioSourceType.SimpleCreate) Assert.Equal(Vector3.Zero, Sounds.Created[0].SceneObject.Node.Position);
    }

    [Fact]
    public void Repeated_and_empty_parameter_names_keep_the_last_value_with_a_warning_and_a_wrong_parameter_kind_fails_the_call()
    {
        var key = Key(1);
        // The second damage replaces the first and the empty name is dropped, so the table ends up
        // with the single entry damage = 2.
        key.parameters = Parameters(("damage", "1"), ("", "x"), ("damage", "2"));
        var runtime = StartTake(Take(RangeTrack(key)), new List<Node> { Target("a", Vector3.Zero) });
        Advance(0.55f);
        var table = Assert.Single(Hits.Heard).Table!;
        var entry = Assert.Single(table.Cast<DictionaryEntry>());
        Assert.Equal(("damage", "2"), ((string)entry.Key, (string?)entry.Value));
        Assert.True(Log.Has(LogKind.Warning, "hit parameter names must be set and distinct"));

        // The scale is cast to a Vector3, so a single boxed number is refused with an exception
        // rather than applied to all axes.
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable { ["rangeEffectScale"] = 2.0 }));
    }

    [Fact]
    public void The_cache_copies_each_key_with_its_own_parameter_copies_and_the_track_prepares_both_templates()
    {
        var source = Key(4);
        // The keys go in as 4 and then 2; the cache comes out in frame order, so actions[0]
        // belongs to the second key.
        var track = RangeTrack(source, Key(2, play: false, sound: OnHitAudioSourceType.SimpleCreate));
        Assert.Equal("Range", track.getTrackType());
        var actions = track.cache!.Cast<AMRangeAction>().ToList();
        Assert.Equal(new[] { 2, 4 }, actions.Select(a => a.startFrame));
        Assert.Equal((false, OnHitAudioSourceType.SimpleCreate), (actions[0].isPlay, actions[0].audioSourceType));
        Assert.Equal((true, "100"), (actions[1].isPlay, actions[1].parameters[0].val_string));
        // Each action owns copies of the parameters, so later edits of a key do not reach an
        // action that is already cached.
        Assert.NotSame(source.parameters[0], actions[1].parameters[0]);
        Assert.Equal(OnHitAudioSourceType.CreateOnTarget, new AMRangeAction().audioSourceType);

        var clone = Assert.IsType<AMRangeKey>(source.CreateClone());
        Assert.Equal((4, true, _clip, "damage"), (clone.frame, clone.isPlay, clone.audioClip, clone.parameters[0].paramKeyName));
        // The clone already plays, so asking for true returns false and asking for false returns
        // true: the result tells a change from a repeat.
        Assert.False(clone.SetHitEffectPlay(true));
        Assert.True(clone.SetHitEffectPlay(false));

        Assert.Equal(new List<string> { "fx_area", "fx_hit" }, track.GetPooledFXInstanceNameImpl());
        // The list of wanted effects is static and shared by all takes, so it is emptied before
        // each counted call.
        AMTake.ClearPrepareFX();
        // With false the call only notes the wanted numbers: one area whatever the count, and as
        // many hit effects as the count of 3.
        track.CreatePooledFXInstanceImpl(false, 3);
        Assert.Equal((1, 3), (AMTake.prepareFxList["fx_area"].num, AMTake.prepareFxList["fx_hit"].num));
        AMTake.ClearPrepareFX();
        // With true the same numbers are created in the pool at once, where they lie idle.
        track.CreatePooledFXInstanceImpl(true, 3);
        Assert.Equal((1, 3), (AMEffectPool.IdleCount(_area), AMEffectPool.IdleCount(_hit)));
    }
}
