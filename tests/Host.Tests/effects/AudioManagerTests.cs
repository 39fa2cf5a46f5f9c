// The audio manager over the test bundles: music cross-fades, the effect pool, volumes and their storage, mutes,
// pauses and clip preloads.
using Engine;
using Host.Tests.Content;

namespace Host.Tests.Effects;

/// <summary>
/// Plays music and effects through an AudioManager over the test bundles and steps time by hand
/// with a fixed frame length. Music runs on one source that fades the old track out before the new
/// one fades in; effects move between a list of sources in use and a list of idle ones. Clips are
/// cached by name, including names that loaded nothing. The constructor readies the world and the
/// stored preferences before Init, then runs a frame so that the manager starts, and every test
/// begins from there.
/// </summary>
public sealed class AudioManagerTests : IDisposable
{
    private const float Dt = 0.125f; // exact in binary, so fade ends fall on frame boundaries
    private readonly BundleWorld _world = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        _world.Initialize();
        Prefs.Reload();
        _audio = new SceneObject("Audio").AddComponent<AudioManager>();
        _audio.Init();
        // At 0.125 s a frame, a 0.5 s fade takes exactly 4 frames, so Frames(2) in the tests is
        // half a fade and Frames(4) a whole one.
        _audio.SetCrossDuration(0.5f);
        Frames(1); // the manager starts
    }

    /// <summary>
    /// The static root goes first, then one frame runs while the world still exists so that
    /// destroyed objects can be dealt with, and the world goes last.
    /// </summary>
    public void Dispose()
    {
        StaticManagerRoot.Instance.Dispose();
        _world.Frames(1);
        _world.Dispose();
    }

    private void Frames(int n) => _world.Player.Run(n, Dt);

    private AudioSource Music => _audio.musicAudioSource!;
    private List<AudioSource> Idle => _audio.unusedSoundAudioSourceList!;
    private List<AudioSource> InUse => _audio.usedSoundAudioSourceList!;

    [Fact]
    public void Before_init_nothing_is_done_and_init_prepares_the_manager_below_the_root()
    {
        var fresh = new SceneObject("Other").AddComponent<AudioManager>();
        Assert.Same(StaticManagerRoot.Instance.Node, fresh.Node.Parent);
        // Adding a second manager does not replace the current one; Instance changes hands only
        // when Init runs.
        Assert.Same(_audio, AudioManager.Instance);
        fresh.PlaySound("Hit");
        fresh.PlayBGM("MusicA");
        Assert.Null(fresh.UnusedToUsed());
        // Each of the three calls above must report the missing Init, hence at least three errors.
        Assert.True(_world.Log.Count(LogKind.Error, "AudioManager: Init has not run") >= 3);
        Assert.Empty(fresh.SceneObject.GetComponents<AudioSource>());

        fresh.Init();
        Assert.Same(fresh, AudioManager.Instance);
        Assert.True(fresh.isEnableBGM && fresh.isEnableSFX);
        Assert.Equal((1f, 1f, 20, 0.6f), (fresh.musicVolume, fresh.soundVolume, fresh.poolCount, fresh.fadeDuration));
        Assert.Same(fresh.SceneObject, fresh.musicAudioSource!.SceneObject);

        EngineObject.Destroy(fresh.SceneObject);
        _world.Frames(1);
        // Destroying the current manager leaves Instance null; it does not return to _audio,
        // though that one still exists.
        Assert.Null(AudioManager.Instance);
    }

    [Fact]
    public void The_first_music_only_fades_in_and_a_change_fades_the_old_track_out_first()
    {
        _audio.PlayBGM("MusicA");
        Assert.Equal("MusicA", Music.Clip!.Name);
        Assert.True(Music.IsPlaying && Music.Loop);
        Assert.Equal(0f, Music.Volume);
        Frames(2);
        Assert.InRange(Music.Volume, 0.5f, 0.99f);
        Frames(2);
        Assert.Equal(1f, Music.Volume);

        _audio.PlayMusic("MusicB", false);
        Frames(2);
        // Half-way through the fade-out the source still holds the old clip; a full change takes 8
        // frames, 4 out and 4 in.
        Assert.Equal("MusicA", Music.Clip!.Name);
        Assert.InRange(Music.Volume, 0.01f, 0.5f);
        Frames(2); // fade-out done: the new track starts silent
        Assert.Equal("MusicB", Music.Clip!.Name);
        Assert.Equal(0f, Music.Volume);
        Assert.False(Music.Loop);
        Frames(4);
        Assert.Equal(1f, Music.Volume);
        Assert.Equal(2, Game.ResourceManager.Instance.assetNameList.Count); // each clip fetched once
    }

    [Fact]
    public void The_playing_track_asked_for_again_restarts_and_a_muted_start_is_unmuted_in_place()
    {
        // The argument says whether music is to be heard, not whether it is muted: false sets
        // Mute.
        _audio.SwitchMuteBGM(false);
        _audio.PlayBGM("MusicA");
        Assert.True(Music.Mute);
        Frames(6);
        float before = Music.Time;
        _audio.SwitchMuteBGM(true);
        Assert.False(Music.Mute);
        Frames(1);
        Assert.True(Music.Time > before); // not restarted by the unmute

        _audio.PlayBGM("MusicA");
        Frames(4); // restarted by the last frame's switch, before that frame's audio step
        // One frame's worth of time proves the restart. Without it the position would have run on
        // from the frames played before.
        Assert.Equal(Dt, Music.Time);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void A_music_name_that_loads_nothing_stops_the_music_and_is_not_tried_again()
    {
        _audio.PlayBGM("MusicA");
        Frames(4);
        _audio.PlayBGM("NoSuchClip");
        // Four frames fade MusicA out; only then does the empty result take its place and stop the
        // source.
        Frames(4);
        Assert.False(Music.IsPlaying);
        Assert.Null(Music.Clip);
        Assert.True(_world.Log.Has(LogKind.Warning, "NoSuchClip"));
        // The name stays in the cache with no clip, which is what prevents a second load attempt.
        Assert.True(_audio.audioClipDict!.ContainsKey("NoSuchClip"));

        _audio.PlayBGM("MusicB"); // no track left to fade out: starts at once
        Assert.Equal("MusicB", Music.Clip!.Name);
        _audio.PlaySound("NoSuchClip");
        // An effect without a clip must not take a source from the pool.
        Assert.Empty(InUse);
    }

    [Fact]
    public void Finished_effects_refill_the_pool_up_to_twenty_and_the_rest_are_destroyed()
    {
        _audio.ChangeSoundVolume(0.4f);
        // Five more than the pool's limit of 20, so that the surplus has to be dropped when the
        // effects end.
        for (int i = 0; i < 25; i++) _audio.PlaySFX("Hit");
        Assert.Equal((25, 0), (InUse.Count, Idle.Count));
        Assert.All(InUse, s => Assert.Equal((0.4f, false, true), (s.Volume, s.Loop, s.IsPlaying)));
        Frames(6); // the 0.5 s clip has ended and every routine has checked
        Assert.Equal((0, 20), (InUse.Count, Idle.Count));
        Assert.Equal(21, _audio.SceneObject.GetComponents<AudioSource>().Length); // the music and the pool

        var reused = Idle[0];
        _audio.PlaySound("Hit");
        // Sources are taken from the front of the idle list before any new one is created.
        Assert.Same(reused, InUse[0]);
        Assert.Equal(19, Idle.Count);

        // Given back by hand and then by its routine, a source is pooled once.
        _audio.UsedToUnused(reused);
        // The effect's own routine is still running after the return by hand. These frames let it
        // finish, and the distinct count shows that it did not add the source again.
        Frames(6);
        Assert.Equal(20, Idle.Count);
        Assert.Equal(20, Idle.Distinct().Count());
    }

    [Fact]
    public void Paused_effects_stay_in_use_until_resumed_and_stopped_ones_return_at_the_next_check()
    {
        _audio.PlayBGM("MusicA");
        _audio.PlaySound("Hit");
        _audio.PlaySound("Hit");
        _audio.PauseAll();
        // 1.25 s passes, well beyond the 0.5 s clip, so a paused effect must not be mistaken for a
        // finished one.
        Frames(10);
        Assert.Equal(2, InUse.Count);
        Assert.True(Music.IsPaused);
        _audio.Resume();
        Assert.All(InUse, s => Assert.True(s.IsPlaying));
        Assert.True(Music.IsPlaying);

        _audio.PauseSFX();
        Frames(2);
        _audio.ResumeSFX();
        Assert.All(InUse, s => Assert.True(s.IsPlaying));

        _audio.StopSFX(InUse[0]);
        // StopSFX only stops the source. Its routine moves it to the idle list at its next check,
        // so a frame has to pass first.
        Frames(1);
        Assert.Single(InUse);
        _audio.StopAllSFX();
        Frames(1);
        Assert.Empty(InUse);
        Assert.Equal(2, Idle.Count);
        Assert.True(Music.IsPlaying);
        _audio.StopBGM();
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void Volumes_and_mutes_reach_every_pooled_source()
    {
        _audio.PlaySound("Hit");
        Frames(6);
        _audio.PlaySound("Hit");
        _audio.PlaySound("Hit"); // one in use from the pool, one new
        Assert.Equal((2, 0), (InUse.Count, Idle.Count));
        // With the idle list empty, this call has to create a source.
        var handed = _audio.UnusedToUsed()!;
        Assert.Equal(1f, handed.Volume); // a source made for the caller has the engine's defaults
        // Handed back so that the idle list is not empty; the checks below then cover idle sources
        // as well as used ones.
        _audio.UsedToUnused(handed);

        _audio.SetSFXVolume(0.3f);
        Assert.All(InUse.Concat(Idle), s => Assert.Equal(0.3f, s.Volume));
        _audio.SwitchMuteSFX(false);
        Assert.All(InUse.Concat(Idle), s => Assert.True(s.Mute));
        _audio.PlaySound("Hit");
        // The newest source is last in the list. It was taken after the switch, so the mute also
        // has to be applied when an effect starts.
        Assert.True(InUse[^1].Mute);
        _audio.SwitchMuteSFX(true);
        Assert.All(InUse.Concat(Idle), s => Assert.False(s.Mute));

        _audio.SetBGMVolume(0.25f);
        Assert.Equal((0.25f, 0.25f), (_audio.musicVolume, Music.Volume));
    }

    /// <summary>
    /// With true the Change operations write the volumes to storage and the next manager reads 0.2
    /// and 0.7; with false the Set operations affect only the running manager and the next one has
    /// the defaults of 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_change_operations_are_read_back_at_the_next_start(bool stored)
    {
        if (stored)
        {
            _audio.ChangeMusicVolume(0.2f);
            _audio.ChangeSoundVolume(0.7f);
        }
        else
        {
            _audio.SetBGMVolume(0.2f);
            _audio.SetSFXVolume(0.7f);
        }
        // Preferences are read again before the second manager starts, so only volumes that were
        // really stored can reach it.
        Prefs.Reload();
        var next = new SceneObject("Audio2").AddComponent<AudioManager>();
        next.Init();
        Frames(1);
        Assert.Equal(stored ? (0.2f, 0.7f) : (1f, 1f), (next.musicVolume, next.soundVolume));
        Assert.Equal(1f, next.musicAudioSource!.Volume); // not pushed to a source at start

        next.PlayBGM("MusicA");
        // 0.6 s at 0.125 s a frame is 4.8 frames, so the fifth completes the fade. It ends at the
        // manager's own volume, 0.2 or 1.
        Frames(5); // the default fade of 0.6 s
        Assert.Equal(next.musicVolume, next.musicAudioSource.Volume);
    }

    [Fact]
    public void Preloads_call_back_once_per_started_load_and_cache_empty_results_too()
    {
        int calls = 0, missing = 0;
        _audio.PreloadClip("MusicA", () => calls++);
        // Adding 100 makes a wrong call visible, since the count could then never be exactly 1.
        _audio.PreloadClip("MusicA", () => calls += 100); // in flight: never called
        _audio.PreloadClip("Nothing", () => missing++);
        // Callbacks do not run inside PreloadClip itself; they need frames to pass.
        Assert.Equal(0, calls);
        Assert.True(_world.Player.RunUntil(() => calls == 1 && missing == 1, 20));
        Assert.Equal("MusicA", _audio.audioClipDict!["MusicA"]!.Name);
        Assert.Null(_audio.audioClipDict["Nothing"]);
        // A failed load also leaves the in-flight list, or its name would count as loading for
        // good.
        Assert.Empty(_audio.loadingClip!);
        Assert.True(_world.Log.Has(LogKind.Error, "Can't load asset : Nothing"));

        _audio.PreloadClip("MusicA", () => calls++); // cached: never called
        _audio.PreloadClips([]);
        // "Hit" is listed twice to cover a repeated name within one request.
        _audio.PreloadClips(["Hit", "MusicB", "Hit"]);
        Frames(3);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "Hit", "MusicA", "MusicB", "Nothing" }, _audio.audioClipDict.Keys.Order());
    }

    [Fact]
    public void A_preload_that_completes_after_a_play_keeps_the_clip_the_play_cached()
    {
        bool done = false;
        _audio.PreloadClip("Hit", () => done = true);
        _audio.PlaySound("Hit");
        var played = InUse[0].Clip;
        Assert.True(_world.Player.RunUntil(() => done, 20));
        // The play loads and caches its clip while the preload is still in flight. The late result
        // must not replace it, because a source is already using the cached one.
        Assert.Same(played, _audio.audioClipDict!["Hit"]);
    }
}
