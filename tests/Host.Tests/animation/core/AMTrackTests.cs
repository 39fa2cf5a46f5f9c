// Stored tracks, keys and actions: the cache rebuild, custom ease curves, look-ups by frame and the families
// without a run-time.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks the stored side of animation: how a track turns its keys into cached actions, how keys
/// and actions hold easing, and how actions and keys are looked up by frame. ProbeTrack, ProbeKey
/// and ProbeAction stand in for a real track family, so the shared base behaviour can be watched
/// without one. Many tests fill the key list or the cache by hand, because they examine one step
/// and need no full rebuild.
/// </summary>
public sealed class AMTrackTests : HostWorld
{
    private static ProbeKey Key(int frame, string label) => new() { frame = frame, label = label };

    /// <summary>
    /// Four keys give three actions: the key on 20, labelled "+", joins the action that starts on
    /// 15. The stale action placed in the cache beforehand must be destroyed and not merely dropped
    /// from the list.
    /// </summary>
    [Fact]
    public void The_cache_is_rebuilt_in_frame_order_with_each_keys_easing_and_runs_of_keys_join_one_action()
    {
        var track = new ProbeTrack();
        track.keys.AddRange(new[] { Key(30, "c"), Key(1, "a"), Key(15, "b"), Key(20, "+") });
        // Index 1 is the key on frame 1 while the list is unsorted. The rebuild sorts the list, so
        // the same key is read back below as keys[0].
        track.keys[1].easeType = 32;
        track.keys[1].customEase = new List<float> { 0, 0, 1, 1, 1, 1, 1, 1 };
        var old = new ProbeAction();
        track.cache!.Add(old);

        track.UpdateCache<ProbeAction>();

        Assert.False(old.IsAlive);
        var cache = track.cache!.Cast<ProbeAction>().ToList();
        Assert.Equal(new[] { (1, "a"), (15, "b"), (30, "c") }, cache.Select(a => (a.startFrame, a.label!)));
        Assert.Equal(32, cache[0].easeType);
        Assert.Equal(track.keys[0].customEase, cache[0].customEase);
        // The action needs a list of its own; with a shared one, a later change to the key's curve
        // would alter the action too.
        Assert.NotSame(track.keys[0].customEase, cache[0].customEase);
        Assert.All(cache, a => Assert.Same(track, a.track));
    }

    /// <summary>
    /// The return value says whether the type changed. The filled curve is two curve keys of four
    /// floats, and choosing the same type again must not append another eight.
    /// </summary>
    [Fact]
    public void Switching_a_key_to_the_custom_ease_fills_a_straight_curve_once()
    {
        var key = new AMKey();
        Assert.True(key.setEaseType(32));
        Assert.Equal(new float[] { 0, 0, 1, 1, 1, 1, 1, 1 }, key.customEase);
        Assert.True(key.hasCustomEase());
        Assert.False(key.setEaseType(32));
        Assert.Equal(8, key.customEase.Count);
    }

    /// <summary>
    /// Eight floats make two curve keys. Six is not a multiple of four, so the curve comes back
    /// empty with an error, while an empty list gives an empty curve silently.
    /// </summary>
    [Theory]
    [InlineData(6, 0, true)]
    [InlineData(8, 2, false)]
    [InlineData(0, 0, false)]
    public void A_custom_ease_holds_four_floats_per_curve_key(int floats, int keys, bool reported)
    {
        var action = new AMAction { customEase = Enumerable.Range(0, floats).Select(i => (float)(i / 4)).ToList() };
        Assert.Equal(keys, action.easeCurve.Length);
        Assert.Equal(reported, Log.Has(LogKind.Error, "Animator: Error retrieving custom ease."));
    }

    /// <summary>
    /// The action is picked by frame first and its class is tested afterwards. Once the action on
    /// 10 is of another class, asking for a ProbeAction at 20 gives null and does not fall back to
    /// the one on 1.
    /// </summary>
    [Fact]
    public void The_action_prior_to_a_frame_is_the_last_one_starting_at_or_before_it_when_of_the_asked_class()
    {
        var track = new ProbeTrack();
        track.cache!.AddRange(new AMAction[] { new ProbeAction { startFrame = 1 }, new ProbeAction { startFrame = 10, label = "x" }, new ProbeAction { startFrame = 30 } });
        Assert.Equal("x", track.FindActionPrior<ProbeAction>(20)!.label);
        Assert.Null(track.FindActionPrior<ProbeAction>(0));

        track.cache[1] = new OtherAction { startFrame = 10 };
        Assert.Null(track.FindActionPrior<ProbeAction>(20));
        Assert.NotNull(track.FindActionPrior<OtherAction>(20));
    }

    [Fact]
    public void A_missing_key_is_reported_and_gives_a_blank_key_outside_the_track()
    {
        var track = new ProbeTrack();
        track.keys.Add(Key(5, "a"));
        Assert.Same(track.keys[0], track.getKeyOnFrame(5));

        // The caller gets a usable key even on a miss, but it is not added to the track, so
        // changes made to it are lost.
        var blank = track.getKeyOnFrame(7);
        Assert.Equal((0, 21), (blank.frame, blank.easeType));
        Assert.Single(track.keys);
        Assert.Equal(1, Log.Count(LogKind.Error, "Animator: No key found on frame 7"));
    }

    /// <summary>
    /// The clone has the key's own class and a separate ease list. One error is logged because the
    /// part specific to the class has no override here.
    /// </summary>
    [Fact]
    public void A_key_clone_copies_frame_and_easing_and_asks_the_family_for_the_rest()
    {
        var key = new ProbeKey { frame = 4, easeType = 32, customEase = new() { 0, 0, 1, 1 } };
        var clone = key.CreateClone();
        Assert.IsType<ProbeKey>(clone);
        Assert.Equal((4, 32), (clone.frame, clone.easeType));
        Assert.NotSame(key.customEase, clone.customEase);
        Assert.Equal(1, Log.Count(LogKind.Error, "Animator: No override for CreateClone()"));
    }

    [Fact]
    public void Families_without_a_run_time_fail_to_create_one()
    {
        Assert.Throws<NotImplementedException>(() => AMActionRuntimeBase.Create(new AMOrientationAction()));
        Assert.IsType<ProbeRuntime>(AMActionRuntimeBase.Create(new ProbeAction()));
    }

    /// <summary>
    /// At 30 frames a second an action on frame 31 waits (31 - 1) / 30 = 1 second. Starting the
    /// take from frame 11 removes (11 - 1) / 30, leaving 0.6667; starting from 31 leaves 0, and 0
    /// as the start frame leaves the wait as it was.
    /// </summary>
    [Theory]
    [InlineData(0, 31, 1f)]
    [InlineData(31, 31, 0f)]
    [InlineData(11, 31, 0.6666667f)]
    public void The_wait_of_a_stored_action_is_shortened_by_the_takes_start_from_frame(int startFromFrame, int startFrame, float expected)
    {
        var track = new ProbeTrack { parentTake = new AMTake("t") { startFromFrame = startFromFrame } };
        var action = new AMAction { startFrame = startFrame, track = track };
        float wait = action.getWaitTime(30, 0f);
        Assert.Equal(1f, wait, 5);
        Assert.Equal(expected, action.ApplyTakeStartFrame(wait, 30), 5);
    }
}
