// The audio track: the four source kinds, the take length a clip adds, keys without a clip, and the return of
// provider sources at unbinding.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Each test plays takes whose audio tracks get their source at binding, and reads that source back
/// from the runtime's track arguments. The source kind decides where it comes from: the manager's
/// provider, the character or the track's own node. Provider sources have to be handed back at
/// unbinding, while borrowed ones are left as they are.
/// </summary>
public sealed class AMAudioTrackTests : TrackWorld
{
    private static readonly KW.RebindOption Option = new();

    /// <summary>
    /// The manager is shared between tests, so each test gives it a new provider and Dispose shuts
    /// that one down again.
    /// </summary>
    public AMAudioTrackTests()
    {
        AMManager.Instance.AudioSourceProvider = new AMDefaultAudioSourceProvider();
    }

    public override void Dispose()
    {
        // Runs before the base class clears up, while the provider's objects still exist.
        AMManager.Instance.AudioSourceProvider.OnDisable();
        base.Dispose();
    }

    /// <summary>
    /// One channel at 8000 samples per second makes the length exact: 2.5 seconds are 20000
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    /// <summary>
    /// The path names a child called mouth that only the custom-kind test creates. The other kinds
    /// do not need it.
    /// </summary>
    private static AMAudioTrack Track(OnHitAudioSourceType kind, params (int Frame, AudioClip? Clip)[] keys)
    {
        var track = new AMAudioTrack { name = "sfx", audioSourceType = kind };
        track._obj = new KW.RebindTr("Hero/mouth");
        foreach (var (frame, clip) in keys) track.keys.Add(new AMAudioKey { frame = frame, audioClip = clip });
        track.updateCache();
        return track;
    }

    /// <summary>
    /// Gives null when the binding found no source, which the tests for failed bindings rely on.
    /// </summary>
    private static AudioSource? SourceOf(AMTakeRuntime runtime, int track = 0) =>
        runtime.tracks![track].trackArgs!["AudioSource"] as AudioSource;

    [Fact]
    public void A_clip_keyed_at_frame_30_makes_the_take_last_until_it_ends()
    {
        var take = Take(Track(OnHitAudioSourceType.SimpleCreate, (30, Clip("cast", 2.5f))));
        // Sixty frames are only 2 seconds, so the clip has to lengthen the take. Frame 30 counts
        // as 30 / 30 = 1 second, plus 2.5 for the clip; counting it as 29 / 30 would give 3.467.
        take.numFrames = 60;
        var runtime = Play(take);
        runtime.UpdateTakeLength();
        Assert.Equal(3.5f, runtime.TakeLength, 3);
    }

    [Fact]
    public void Keys_play_their_clips_in_turn_on_the_one_source_of_the_track()
    {
        var first = Clip("a", 1f);
        var second = Clip("b", 1f);
        var runtime = Play(Take(Track(OnHitAudioSourceType.SimpleCreate, (1, first), (16, second))));
        var source = SourceOf(runtime)!;
        Frames(1);
        Assert.Same(first, source.Clip);
        Assert.True(source.IsPlaying);
        // The second key is due at 15 / 30 = 0.5 seconds, so this wait stays before it and the
        // next one passes it. The first clip lasts 1 second and is cut off by the second.
        Seconds(0.3f);
        Assert.Same(first, source.Clip);
        Seconds(0.2f);
        Assert.Same(second, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_key_without_a_clip_stops_the_source_and_is_reported_when_the_take_length_is_computed()
    {
        var runtime = Play(Take(Track(OnHitAudioSourceType.SimpleCreate, (1, Clip("a", 2f)), (6, null))));
        var source = SourceOf(runtime)!;
        Frames(1);
        Assert.True(source.IsPlaying);
        // The key at 6 is due after 5 / 30, about 0.17 seconds. The clip would go on until 2, so
        // silence here comes from the empty key.
        Seconds(0.3f);
        Assert.False(source.IsPlaying);
        runtime.UpdateTakeLength();
        Assert.True(Log.Has(LogKind.Error, "mTrack [sfx]  mTake [Skill"));
    }

    [Fact]
    public void A_provider_source_goes_back_stopped_and_without_a_clip_and_borrowed_sources_keep_theirs()
    {
        // Added before the take is played, because the second track looks for an existing source
        // on the character while binding.
        var own = Hero.AddComponent<AudioSource>();
        var runtime = Play(Take(Track(OnHitAudioSourceType.SimpleCreate, (1, Clip("a", 2f))), Track(OnHitAudioSourceType.FindOnTarget, (1, Clip("b", 2f)))));
        // Kept in a variable, since unbinding clears the track's entry and the source could not be
        // reached through it afterwards.
        var pooled = SourceOf(runtime, 0)!;
        Assert.Same(own, SourceOf(runtime, 1));
        Frames(1);
        runtime.Stop();
        runtime.unbind(Option);
        Assert.False(pooled.IsPlaying);
        Assert.Null(pooled.Clip);
        Assert.False(pooled.SceneObject.ActiveSelf);
        // The borrowed source still holds the clip the track gave it; only the track's reference
        // to it is dropped.
        Assert.Equal("b", own.Clip!.Name);
        Assert.Null(SourceOf(runtime, 1));
    }

    [Fact]
    public void Two_provider_tracks_get_two_sources_and_one_created_on_the_character_sits_below_it()
    {
        // Moved away from the origin, so equal positions below prove that the created source sits
        // at the character and not at a default place.
        Hero.Node.Position = new Vector3(1, 2, 3);
        var runtime = Play(Take(Track(OnHitAudioSourceType.SimpleCreate, (1, Clip("a", 1f))), Track(OnHitAudioSourceType.CreateOnTarget, (1, Clip("b", 1f)))));
        var simple = SourceOf(runtime, 0)!;
        var onTarget = SourceOf(runtime, 1)!;
        Assert.NotSame(simple, onTarget);
        Assert.Same(Hero.Node, onTarget.SceneObject.Node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), onTarget.SceneObject.Node.Position);
    }

    [Fact]
    public void The_custom_kind_plays_on_the_track_node_and_a_node_without_a_source_binds_none_and_says_so()
    {
        var mouth = Child("mouth").AddComponent<AudioSource>();
        var runtime = Play(Take(Track(OnHitAudioSourceType.Custom, (1, Clip("a", 1f)))));
        Assert.Same(mouth, SourceOf(runtime));

        // Only the component goes and the node stays, so the second take finds its target but no
        // source on it.
        EngineObject.DestroyImmediate(mouth);
        var again = Play(Take(Track(OnHitAudioSourceType.Custom, (1, Clip("a", 1f)))));
        Frames(1);
        Assert.Null(SourceOf(again));
        Assert.True(Log.Has(LogKind.Error, "has no audio source of kind [Custom]"));
    }

    [Fact]
    public void A_source_kind_outside_the_table_binds_nothing_and_is_reported()
    {
        // The cast gives a value that no named kind has. Binding must log it and leave the track
        // without a source, and playing the frame after that must not throw.
        var runtime = Play(Take(Track((OnHitAudioSourceType)7, (1, Clip("a", 1f)))));
        Frames(1);
        Assert.Null(SourceOf(runtime));
        Assert.True(Log.Has(LogKind.Error, "Unhandled OnHitAudioSourceType [7]"));
    }

    [Fact]
    public void The_default_provider_leaves_a_scene_owned_template_alive_when_the_manager_stops()
    {
        // The template is held in a static field that all providers share, so the manager's
        // provider is shut down before this test sets up its own case.
        AMManager.Instance.AudioSourceProvider.OnDisable();
        // Has the name and component the provider looks for, so it is adopted as the template in
        // place of a newly made one.
        var inScene = new SceneObject("AudioSource", typeof(AudioSource));
        var provider = new AMDefaultAudioSourceProvider();
        var source = provider.CreateAMAudioSource();
        Assert.Same(inScene, AMDefaultAudioSourceProvider.audioSourcePrefab);
        Assert.NotEqual("AudioSource", source.SceneObject.Name);
        provider.OnDisable();
        // A frame is given for a destruction to take effect, so the object is not found alive
        // merely because it was checked too early.
        Frames(1);
        Assert.True(inScene.IsAlive);

        // Destroyed at once and not at the end of the frame, so the next request cannot find it
        // and has to make a template.
        EngineObject.DestroyImmediate(inScene);
        provider.CreateAMAudioSource();
        // Read before the shutdown, to have a reference to check afterwards. A template the
        // provider made itself is destroyed with it, unlike the one taken from the scene.
        var made = AMDefaultAudioSourceProvider.audioSourcePrefab!;
        provider.OnDisable();
        Frames(1);
        Assert.False(made.IsAlive);
    }
}
