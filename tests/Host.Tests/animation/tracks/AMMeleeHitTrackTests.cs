// The melee hit track: effects on every target's socket and a sound per target at the hit, all at once or
// staggered, one skill hit before the staggered effects, the clean-up after the longer of effect and sound, a
// missing socket, a take started after the key, stop and pause, the rotation parameter and the stored keys.
using System.Collections;
using System.Reflection;
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Every test follows one path: StartTake binds a take to targets, Advance moves time, and the
/// recorders Hits, Sounds and Log, inherited from the base world, show what the action did. With
/// the default key at frame 10 and 30 frames a second the hit falls at (10 - 1) / 30 = 0.3 s. The
/// waits are chosen to land a little before or after such moments, so a change of key frame, clip
/// or effect length means working them out again.
/// </summary>
public sealed class AMMeleeHitTrackTests : HitTrackWorld
{
    /// <summary>
    /// Lasts 0.5 s, half as long as the clip, so the tests can tell which of the two lengths
    /// decides the clean-up.
    /// </summary>
    private readonly SceneObject _fx;
    private readonly AudioClip _clip = AudioClip.Create("sfx_hit", 1000, 1, 1000); // one second

    public AMMeleeHitTrackTests() => _fx = Effect("fx_slash", 0.5f);

    private AMMeleeHitTrack MeleeTrack(float interval = 0f, int frame = 10, OnHitAudioSourceType sound = OnHitAudioSourceType.CreateOnTarget)
    {
        var track = new AMMeleeHitTrack { name = "melee" };
        track.keys.Add(new AMMeleeHitKey
        {
            frame = frame,
            multiTargetInterval = interval,
            fxPrefab = _fx,
            fxSocketName = "spine",
            audioSourceType = sound,
            audioClip = _clip,
            parameters = Parameters(("damage", "12")),
        });
        // The runtime actions are taken from the cache, so it has to be rebuilt after the key is
        // in.
        track.updateCache();
        return track;
    }

    /// <summary>
    /// The x positions 0, 1 and 2 match the list index, so a position in an assertion shows which
    /// target it belongs to.
    /// </summary>
    private static List<Node> Targets() => new()
    {
        Target("a", new Vector3(0, 0, 1)), Target("b", new Vector3(1, 0, 1)), Target("c", new Vector3(2, 0, 1)),
    };

    /// <summary>
    /// Reads the private list of the first action by reflection, so renaming that field breaks the
    /// tests at run time and not at compile time. The result is the action's own list; tests that
    /// look at the instances after time has moved copy it with ToList first.
    /// </summary>
    private static List<SceneObject?> Effects(AMTakeRuntime runtime) =>
        (List<SceneObject?>)typeof(AMMeleeHitActionRuntime).GetField("fxPreviewCache", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(runtime.tracks![0].actions![0])!;

    [Fact]
    public void With_no_interval_every_target_gets_its_effect_and_sound_at_the_hit_with_one_hit_and_the_clean_up_after_the_longer_length()
    {
        var runtime = StartTake(Take(MeleeTrack()), Targets());
        var effects = Effects(runtime).ToList();
        Assert.Equal(3, effects.Count);
        Assert.Equal(3, Sounds.Created.Count);
        // A sound sits at the target's root, while its effect sits at the spine socket one unit
        // higher, as effects[1] shows below.
        Assert.Equal(new Vector3(2, 0, 1), Sounds.Created[2].SceneObject.Node.Position);
        Assert.All(effects, fx => Assert.False(fx!.ActiveSelf));
        Assert.Equal(new Vector3(1, 1, 1), effects[1]!.Node.Position);

        Advance(0.35f);
        var hit = Assert.Single(Hits.Heard);
        // Three targets still give one hit, and it names the hero's node, not one of the targets.
        Assert.Equal((Hero.Node, TakePlayer.SceneObject, "12"), (hit.Target!, hit.CallTake!, (string)hit.Table!["damage"]!));
        Assert.All(effects, fx => Assert.True(fx!.ActiveSelf));
        Assert.All(Sounds.Created, s => Assert.True(s.IsPlaying));

        // The clock now stands at 1.15 s. The effects ended at 0.8 s, but the sounds run until 1.3
        // s, so nothing may be freed yet.
        Advance(0.8f); // the sound (1 s) outlasts the effect (0.5 s)
        Assert.Empty(Sounds.Freed);
        Advance(0.3f);
        Assert.Equal(3, Sounds.Freed.Count);
        Assert.Equal(3, AMEffectPool.IdleCount(_fx));
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void Staggered_targets_get_their_effects_and_sounds_one_interval_apart_after_the_single_hit()
    {
        // An interval of 0.2 s puts the three effects at 0.3, 0.5 and 0.7 s; the checks at 0.35,
        // 0.55 and 0.75 s each fall just after one of them.
        var runtime = StartTake(Take(MeleeTrack(interval: 0.2f)), Targets());
        var effects = Effects(runtime).ToList();
        Advance(0.35f);
        Assert.Single(Hits.Heard);
        Assert.Equal(new[] { true, false, false }, effects.Select(fx => fx!.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, Sounds.Created.Select(s => s.IsPlaying));
        Advance(0.2f);
        Assert.Equal(new[] { true, true, false }, effects.Select(fx => fx!.ActiveSelf));
        Assert.Equal(new Vector3(1, 1, 1), effects[1]!.Node.Position);
        Advance(0.2f);
        Assert.Equal(new[] { true, true, true }, effects.Select(fx => fx!.ActiveSelf));
        Assert.Equal(new[] { true, true, true }, Sounds.Created.Select(s => s.IsPlaying));
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void A_stop_between_staggered_effects_cancels_the_rest_and_the_release_hands_everything_back()
    {
        var runtime = StartTake(Take(MeleeTrack(interval: 0.2f)), Targets());
        var effects = Effects(runtime).ToList();
        Advance(0.35f);
        runtime.Stop();
        Advance(0.6f);
        // At 0.95 s the effects due at 0.5 and 0.7 s are still hidden. The first stays visible,
        // because Stop cancels what is pending but leaves what is shown until the release.
        Assert.Equal(new[] { true, false, false }, effects.Select(fx => fx!.ActiveSelf));
        AMTakeRuntime.Destroy(runtime);
        Advance(0.6f);
        Assert.All(effects, fx => Assert.False(fx!.ActiveSelf));
        // The count of three includes the two effects that were never shown, since all were taken
        // from the pool at set-up.
        Assert.Equal(3, AMEffectPool.IdleCount(_fx));
        Assert.Equal(3, Sounds.Freed.Count);
    }

    [Fact]
    public void A_target_without_the_socket_is_reported_and_only_its_effect_stays_hidden()
    {
        var targets = Targets();
        // With only a head bone the lookup of spine fails for b, while a and c keep theirs.
        targets[1] = Target("b", new Vector3(1, 0, 1), bone: "head");
        var runtime = StartTake(Take(MeleeTrack()), targets);
        var effects = Effects(runtime).ToList();
        // The error is expected before time moves, because sockets are bound at set-up and not at
        // the hit.
        Assert.True(Log.Has(LogKind.Error, "[Skill (AMTake)][melee (AMMeleeHitTrack)] can not find transform [spine]on target[b (Node)] for fx binding, deactive fx instance[" + effects[1]));
        Advance(0.35f);
        Assert.Equal(new[] { true, false, true }, effects.Select(fx => fx!.ActiveSelf));
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void A_take_started_after_the_key_reports_it_and_hits_at_once_while_the_seek_shows_what_has_already_begun()
    {
        // The take starts at frame 1, so a key at frame 0 is already one frame late, which is the
        // 1/30 s in the message.
        var runtime = StartTake(Take(MeleeTrack(interval: 0.1f, frame: 0)), Targets());
        Assert.True(Log.Has(LogKind.Error, "AMMeleeHitActionRuntime execute[1]delayModifier[" + (1f / 30f) + "]startFrame[0]"));
        Assert.Single(Hits.Heard);
        // The second effect is due 0.1 s after the key and only 0.033 s has passed, so the seek
        // shows the first target alone.
        Assert.Equal(new[] { true, false, false }, Effects(runtime).Select(fx => fx!.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, Sounds.Created.Select(s => s.IsPlaying));
        Advance(2f);
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void A_stop_before_the_hit_logs_that_it_has_not_run_and_a_pause_during_the_clean_up_holds_it()
    {
        var stopped = StartTake(Take(MeleeTrack()), Targets());
        stopped.Stop();
        Assert.True(Log.Has(LogKind.Log, "Stop AMMeleeHitActionRuntime mhitExecuted[False]"));
        // Runs well past the 0.3 s mark, where the hit would have come without the stop.
        Advance(1f);
        Assert.Empty(Hits.Heard);
        AMTakeRuntime.Destroy(stopped);

        var runtime = StartTake(Take(MeleeTrack()), Targets());
        // The hit came at 0.3 s and the clean-up is due at 1.3 s, so 0.75 s of it remain when the
        // pause begins.
        Advance(0.55f);
        Assert.Single(Hits.Heard);
        runtime.Pause();
        Advance(2f);
        // Skip(3) leaves out the sounds of the stopped take above, which its release has already
        // freed.
        Assert.Empty(Sounds.Freed.Intersect(Sounds.Created.Skip(3)));
        runtime.Resume();
        // After the resume 0.6 s is still short of the remaining 0.75 s, and the next 0.3 s goes
        // past it.
        Advance(0.6f);
        Assert.Empty(Sounds.Freed.Intersect(Sounds.Created.Skip(3)));
        Advance(0.3f);
        Assert.Equal(3, Sounds.Freed.Intersect(Sounds.Created.Skip(3)).Count());
    }

    [Theory]
    [InlineData(OnHitAudioSourceType.Custom)]
    [InlineData(OnHitAudioSourceType.FindOnTarget)]
    [InlineData((OnHitAudioSourceType)9)]
    public void Sound_kinds_other_than_the_provider_ones_play_nothing_and_say_nothing(OnHitAudioSourceType kind)
    {
        var runtime = StartTake(Take(MeleeTrack(sound: kind)), Targets());
        Advance(1.5f);
        AMTakeRuntime.Destroy(runtime);
        Assert.Empty(Sounds.Created);
        Assert.Single(Hits.Heard);
        // The range track reports FindOnTarget and unknown kinds as errors; this track stays
        // silent, and the hit still goes out.
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void The_rotation_parameter_turns_the_bound_effects_and_a_wrong_kind_fails_the_call()
    {
        var runtime = StartTake(Take(MeleeTrack()), Targets(), new Hashtable { [AMMeleeHitActionRuntime.MELEE_HIT_ROTATION_OVERRIDE] = new Vector3(0, 90, 0) });
        Advance(0.35f);
        Assert.All(Effects(runtime), fx => Assert.Equal(90f, fx!.Node.EulerAngles.y, 3));
        // The value is unboxed as a Vector3, so a boxed int throws instead of being read as a yaw.
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable { [AMMeleeHitActionRuntime.MELEE_HIT_ROTATION_OVERRIDE] = 90 }));
    }

    [Fact]
    public void Actions_refer_to_their_keys_clones_keep_every_setting_and_the_length_counts_the_longer_of_effect_and_sound()
    {
        var track = MeleeTrack(interval: 0.1f, sound: OnHitAudioSourceType.SimpleCreate);
        // Frame 10 already has a key, so this call adds none; together with frame 20 the cache
        // ends up with two actions.
        track.addKey(10);
        track.addKey(20);
        Assert.Equal("MeleeHit", track.getTrackType());
        var key = (AMMeleeHitKey)track.keys[0];
        var action = Assert.IsType<AMMeleeHitAction>(track.cache![0]);
        Assert.Same(key, action.key);
        Assert.Equal(2, track.cache.Count);
        // The 1 s clip gives 30 frames at 30 a second against 15 for the effect, and the stagger
        // interval adds nothing. An action without effect and sound answers -1.
        Assert.Equal(30, action.getNumberOfFrames(30));
        Assert.Equal(-1, new AMMeleeHitAction().getNumberOfFrames(30));
        Assert.Equal(new List<string> { "fx_slash" }, action.GetPooledFXInstanceNameImpl());

        var clone = Assert.IsType<AMMeleeHitKey>(key.CreateClone());
        Assert.Equal((10, 0.1f, _fx, "spine", OnHitAudioSourceType.SimpleCreate, _clip), (clone.frame, clone.multiTargetInterval, clone.fxPrefab!, clone.fxSocketName!, clone.audioSourceType, clone.audioClip!));
        // The clone owns its parameter objects, so editing one key's parameters cannot change the
        // other's.
        Assert.NotSame(key.parameters[0], clone.parameters[0]);
        Assert.Equal("12", clone.parameters[0].val_string);
    }
}
