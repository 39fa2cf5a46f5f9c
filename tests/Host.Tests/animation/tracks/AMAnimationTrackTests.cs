// The animation-clip track: playing clips at their keys, the completion once per execution after the clip's
// length or at a stop, keys at the start frame, clips added to the target once, pause, and the shared timeline.
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Most tests play a take with one clip track on the body and collect the completions reported for
/// it. A clip starts at (key frame - start frame) / 30 seconds and completes its own length later.
/// The checks sit a little before and after those moments, so exact frame steps do not matter.
/// </summary>
public sealed class AMAnimationTrackTests : TrackWorld
{
    private readonly SceneObject _body;
    private readonly ClipAnimation _animation;

    /// <summary>
    /// The animation has to be on the target before a take is played, because the track plays its
    /// clips through it.
    /// </summary>
    public AMAnimationTrackTests()
    {
        _body = Child("body");
        _animation = _body.AddComponent<ClipAnimation>();
    }

    private static AnimationClip Clip(string name, float length) => new(name) { Length = length };

    /// <summary>
    /// Keys are put straight into the list, so the cache has to be rebuilt before the track is
    /// played.
    /// </summary>
    private static AMAnimationTrack Track(params (int Frame, AnimationClip Clip)[] keys)
    {
        var track = new AMAnimationTrack { name = "anim" };
        track._obj = new KW.RebindTr("Hero/body");
        foreach (var (frame, clip) in keys) track.keys.Add(new AMAnimationKey { frame = frame, amClip = clip });
        track.updateCache();
        return track;
    }

    private bool Playing(string clip) => _animation.IsStatePlaying(clip);

    /// <summary>
    /// Counts the clip-playing tweens alive on the body, which shows whether a playing clip still
    /// has something driving it.
    /// </summary>
    private int ClipTweens() => AMTween.Count(_body, "playanimation");

    [Fact]
    public void A_two_second_clip_one_second_after_the_start_plays_then_and_completes_three_seconds_after_the_start()
    {
        var clip = Clip("attack", 2f);
        Play(Take(Track((31, clip))), 1f);
        // The key at 31 is due after 30 / 30 = 1 second and the clip runs for 2. The waits below
        // land at about 0.8, 1.2, 2.8 and 3.2 seconds, on either side of the start and of the end.
        Seconds(0.8f);
        Assert.False(Playing("attack"));
        Seconds(0.4f);
        Assert.True(Playing("attack"));
        Seconds(1.6f);
        Assert.Empty(Completions);
        Seconds(0.4f);
        Assert.Equal(new[] { clip }, Completions);
        // A further second after the end, to show that the completion does not come again.
        Seconds(1f);
        Assert.Single(Completions);
    }

    [Fact]
    public void A_key_on_the_start_frame_plays_its_clip_at_once_and_completes_after_its_length()
    {
        Play(Take(Track((1, Clip("intro", 1f)))), 1f);
        Frames(1);
        Assert.True(Playing("intro"));
        Seconds(0.7f);
        Assert.Empty(Completions);
        Seconds(0.5f);
        Assert.Single(Completions);
    }

    [Fact]
    public void Stopping_while_a_clip_plays_reports_its_completion_at_once_and_stops_the_clip_once()
    {
        var runtime = Play(Take(Track((1, Clip("attack", 2f)))), 1f);
        Seconds(0.5f);
        Assert.Equal(1, ClipTweens());
        // The completion is reported inside Stop, before any frame passes, while the tween is
        // checked only after the next frame.
        runtime.Stop();
        Assert.Single(Completions);
        Frames(1);
        Assert.Equal(0, ClipTweens());
        runtime.Stop();
        // Runs past the two seconds at which the clip would have ended by itself, so a completion
        // still pending would appear as a second entry.
        Seconds(3f);
        Assert.Single(Completions);
    }

    [Fact]
    public void Two_keys_each_report_their_own_clip_and_a_clip_the_target_has_is_not_added_again()
    {
        var first = Clip("a", 0.5f);
        var second = Clip("b", 0.5f);
        // The target already owns the first clip, so the track may add only the second. A count of
        // 3 would mean that it added the first again.
        _animation.AddClip(first, "a");
        Play(Take(Track((1, first), (16, second))), 1f);
        Assert.Equal(2, _animation.GetClipCount());
        Seconds(2f);
        // The clips start at 0 and 0.5 seconds and each lasts 0.5, so they also complete in key
        // order.
        Assert.Equal(new[] { first, second }, Completions);
    }

    [Fact]
    public void Pausing_holds_the_clip_start_and_its_completion_together()
    {
        var runtime = Play(Take(Track((16, Clip("a", 1f)))), 1f); // starts at 0.5 s, completes at 1.5 s
        Seconds(0.3f);
        runtime.Pause();
        // Longer than the whole 1.5 seconds of the take's clip, so nothing may happen unless the
        // pause fails to hold.
        Seconds(2f);
        Assert.False(Playing("a"));
        Assert.Empty(Completions);
        runtime.Resume();
        // Only unpaused time counts: 0.3 + 0.4 = 0.7 is past the start at 0.5. The next waits
        // reach 1.3 and 1.7, on either side of the completion at 1.5.
        Seconds(0.4f);
        Assert.True(Playing("a"));
        Seconds(0.6f);
        Assert.Empty(Completions);
        Seconds(0.4f);
        Assert.Single(Completions);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_completion_is_still_reported_only_once()
    {
        var failing = new FailingListener();
        AnimatorData.RegistAnimatorDataEventListener(failing);
        try
        {
            var runtime = Play(Take(Track((1, Clip("a", 0.5f)))), 1f);
            Seconds(1f);
            // The completion was already handed out when the receiver threw, so this stop must not
            // report it a second time.
            runtime.Stop();
            Assert.Equal(1, failing.Calls);
            Assert.True(Log.Has(LogKind.Error, "listener broke"));
        }
        finally
        {
            // The registration is static, so a listener left in place would go on throwing in
            // later tests.
            AnimatorData.UnregistAnimatorDataEventListener(failing);
        }
    }

    [Fact]
    public void Releasing_the_take_gives_the_shared_timeline_reference_back()
    {
        var runtime = Play(Take(Track((1, Clip("a", 1f)), (5, Clip("b", 1f)))), 1f);
        var timeline = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(_animation);
        // Asking for the timeline takes a reference as well: one belongs to this test and two to
        // the take with its two keys. After the take is destroyed only the test's own is left, and
        // it is given back at the end.
        Assert.Equal(3, timeline.refCount);
        AMTakeRuntime.Destroy(runtime);
        Assert.Equal(1, timeline.refCount);
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(timeline);
    }

    [Fact]
    public void The_cache_copies_the_key_and_the_seek_poses_without_changing_the_clip_wrap_mode()
    {
        var clip = Clip("a", 1f);
        var track = Track((5, clip));
        var key = (AMAnimationKey)track.keys[0];
        Assert.Equal((WrapMode.Once, true, 0.3f, false), (key.wrapMode, key.crossfade, key.crossfadeTime, key.forceStopPrevAnim));
        var action = Assert.IsType<AMAnimationAction>(Assert.Single(track.cache!));
        Assert.Equal((5, clip, WrapMode.Once, true, 0.3f), (action.startFrame, action.amClip, action.wrapMode, action.crossfade, action.crossfadeTime));
        Assert.Equal("Animation", track.getTrackType());

        // The clip now differs from its key, which says Once. The start at frame 10 seeks past the
        // key at 5 and must pose the clip without writing the key's mode into it.
        clip.WrapMode = WrapMode.Loop;
        var runtime = Play(Take(track), 10f);
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        runtime.Stop();
        // The clone refers to the same clip object and does not copy it.
        Assert.Same(clip, ((AMAnimationKey)key.CreateClone()).amClip);
    }

    private sealed class FailingListener : TrackWorldListener
    {
        public int Calls;

        public override void OnAnimationComplete(AnimatorData takePlayer, AMTake? take, AnimationClip? playingClip)
        {
            // Counted before the throw, so the failed call is included.
            Calls++;
            throw new InvalidOperationException("listener broke");
        }
    }
}
