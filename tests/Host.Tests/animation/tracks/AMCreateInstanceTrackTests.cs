// The create-instance track: one pooled instance at the track's world pose between show and hide keys, the seek,
// the give-back when the run is released, and the stored track's cache, preparation and preview.
using Engine;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Tests build a track with a fixed world pose, play or seek it and check the one instance in Taken
/// and the pool's idle count. Unlike the bind tracks, a run takes nothing at its start; the
/// instance comes with the show key. A hide key in play gives it back, while releasing the run lets
/// a shown effect finish first. Frames count at 30 a second, so key 5 is due about 0.13 seconds
/// after frame 1.
/// </summary>
public sealed class AMCreateInstanceTrackTests : EffectTrackWorld
{
    private readonly SceneObject _fx = Effect("fx_area", 0.8f);

    private AMCreateInstanceTrack Track(params (int Frame, bool Show)[] keys)
    {
        var track = new AMCreateInstanceTrack
        {
            name = "area",
            prefab = _fx,
            position = new Vector3(0f, 0f, 6f),
            eulerRotation = new Vector3(0f, 180f, 0f),
            scale = new Vector3(2f, 1f, 2f),
        };
        foreach (var (frame, show) in keys) track.keys.Add(new AMCreateInstanceKey { frame = frame, isBind = show });
        track.updateCache();
        return track;
    }

    [Fact]
    public void A_show_key_places_the_instance_at_the_tracks_pose_and_a_hide_key_gives_it_back()
    {
        Play(Take(Track((5, true), (20, false))));
        Assert.Empty(Taken);
        Seconds(0.2f);
        var instance = Taken.Single();
        Assert.True(instance.ActiveSelf);
        Near(new Vector3(0f, 0f, 6f), instance.Node.Position);
        Near(Quaternion.Euler(0f, 180f, 0f), instance.Node.Rotation);
        Near(new Vector3(2f, 1f, 2f), instance.Node.LocalScale);

        // Now 0.7 seconds in, past the hide key at frame 20, which is due after 19 / 30 = 0.63
        // seconds.
        Seconds(0.5f);
        Assert.False(instance.ActiveSelf);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));
    }

    [Fact]
    public void A_second_show_key_moves_the_same_instance_to_the_pose_the_track_has_then()
    {
        var track = Track((1, true), (7, true));
        Play(Take(track));
        // Changed after the first show key has been handled. The key at frame 7 reads the pose
        // from the track when it is reached, so the instance lands at the new position.
        track.position = new Vector3(3f, 0f, 0f);
        Seconds(0.3f);
        Near(new Vector3(3f, 0f, 0f), Taken.Single().Node.Position);
    }

    [Fact]
    public void Seeks_show_the_instance_as_it_looks_that_long_after_its_key_and_give_it_back_before_the_first_key()
    {
        var runtime = Play(Take(Track((10, true), (40, false))), 25f);
        var instance = Taken.Single();
        Assert.True(instance.ActiveSelf);
        // Frame 25 is 15 frames after the show key, which is 0.5 seconds of particle time.
        Assert.Equal(0.5f, instance.GetComponent<ParticleSystem>()!.Time, 3);
        runtime.Stop();

        // Past the hide key a seek only deactivates the instance and the run keeps it. Frame 3,
        // before the first key, is what sends it back to the pool.
        runtime.previewFrame(45f, false, false, false, false);
        Assert.False(instance.ActiveSelf);
        Assert.Equal(0, AMEffectPool.IdleCount(_fx));
        runtime.previewFrame(3f, false, false, false, false);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));
    }

    /// <summary>
    /// The effect lasts 0.8 seconds: 0.5 after the release it is still shown, after 1 second it is
    /// back. A looping effect would never play out, so it goes back at once, with no time passing.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0f, false)]
    public void A_shown_instance_goes_back_to_the_pool_once_it_has_played_out_after_the_run(bool loop, float after, bool stillShown)
    {
        var track = Track((1, true));
        if (loop) track.prefab = Effect("fx_loop", 1f, loop: true);
        var runtime = Play(Take(track));
        var instance = Taken.Single();
        AMTakeRuntime.Destroy(runtime);
        Seconds(after);
        Assert.Equal(stillShown, instance.ActiveSelf);
        Assert.Equal(stillShown ? 0 : 1, AMEffectPool.IdleCount(track.prefab!));
    }

    /// <summary>
    /// Play starts at frame 2, past the show key, and 0.2 seconds carry it over the hide key at 4,
    /// so the late start, the hide key and the seek all meet the null template. None of them logs
    /// an error, in contrast to the bind track.
    /// </summary>
    [Fact]
    public void Without_a_template_every_key_does_nothing()
    {
        var track = Track((1, true), (4, false));
        track.prefab = null;
        var runtime = Play(Take(track), 2f);
        Seconds(0.2f);
        runtime.previewFrame(1f, false, false, false, false);
        Assert.Empty(Taken);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void The_stored_track_builds_its_cache_prepares_its_effect_and_previews_a_copy()
    {
        var track = Track((20, false), (5, true));
        Assert.Equal("CreateInstance", track.getTrackType());
        Assert.Equal(new[] { (5, true), (20, false) }, track.cache!.Cast<AMCreateInstanceAction>().Select(a => (a.startFrame, a.isBind)));
        Assert.True(((AMCreateInstanceKey)track.keys[0].CreateClone()).isBind);
        Assert.Null(track.GetPooledFXInstanceNameImpl());
        Assert.Equal(0.5f, track.getTime(30, 15));

        // With false the creation is only queued, so one is pending and none idle; with true the
        // instance is made at once. Only one is made, although 4 is passed.
        track.CreatePooledFXInstanceImpl(false, 4);
        Assert.Equal(1, AMEffectPool.GetPendingFXCreateCout());
        Assert.Equal(0, AMEffectPool.IdleCount(_fx));
        track.CreatePooledFXInstanceImpl(true, 4);
        Assert.Equal(1, AMEffectPool.IdleCount(_fx));

        track.previewFrame(10f, 30, null, false);
        var copy = track.instateObj!;
        Assert.True(copy.ActiveSelf);
        Near(new Vector3(0f, 0f, 6f), copy.Node.Position);
        track.previewFrame(30f, 30, null, false);
        Assert.False(copy.ActiveSelf);
        // Allows at most one taking, so the second preview frame must not have taken another
        // instance.
        Assert.Empty(Taken.Skip(1));
    }
}
