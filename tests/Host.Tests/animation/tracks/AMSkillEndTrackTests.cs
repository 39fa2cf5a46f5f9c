// The skill-end track: the cache rebuild and key editing, the skill end at once or after its delay and always after
// the other tracks, stop and pause before it, and a track without keys.
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Checks when a skill-end track raises its event and how its keys turn into actions. Each test
/// builds a track with EndTrack, puts it in a take, starts it with Play and moves the skill clock
/// with Seconds; the raised ends collect in SkillEnds. A key's delay is its distance from the start
/// frame at 30 frames a second, so frame 31 played from frame 1 is due after 1 s.
/// </summary>
public sealed class AMSkillEndTrackTests : TrackWorld
{
    private static AMSkillEndTrack EndTrack(params int[] frames)
    {
        var track = new AMSkillEndTrack { name = "end" };
        foreach (var frame in frames) track.addKey(frame);
        return track;
    }

    [Fact]
    public void The_cache_has_one_action_per_key_in_frame_order_with_the_key_easing_and_keys_are_added_once_per_frame()
    {
        var track = EndTrack(20, 5);
        track.keys[0].easeType = 32;
        track.keys[0].customEase = new List<float> { 0, 0, 1, 1 };
        // The repeated addKey must leave two keys and still bring the easing set above into the
        // cache, as no updateCache call follows.
        track.addKey(5);
        Assert.Equal(new[] { 5, 20 }, track.keys.Select(k => k.frame));
        Assert.Equal(new[] { 5, 20 }, track.cache!.Select(a => a.startFrame));
        var first = Assert.IsType<AMSkillEndAction>(track.cache![0]);
        Assert.Equal(32, first.easeType);
        // The action holds its own list, so a later edit of the key's curve does not reach a cache
        // already built.
        Assert.NotSame(track.keys[0].customEase, first.customEase);
        Assert.Equal(4, first.customEase.Count);
        Assert.Equal(21, track.keys[1].easeType);
        Assert.Equal("SkillEnd", track.getTrackType());

        var clone = Assert.IsType<AMSkillEndKey>(track.keys[0].CreateClone());
        Assert.Equal((5, 32, 4), (clone.frame, clone.easeType, clone.customEase.Count));

        // Adding to the list directly gets round addKey; the rebuild must then throw on the
        // foreign key type, not skip it.
        track.keys.Add(new AMActivationKey { frame = 1 });
        Assert.Throws<InvalidCastException>(() => track.updateCache());
    }

    [Fact]
    public void A_take_started_past_the_key_ends_the_skill_at_once_naming_the_character_and_the_player_object()
    {
        Play(Take(EndTrack(10)), 20f);
        // No time passes after Play, so the end must come from the start call itself.
        var end = Assert.Single(SkillEnds);
        Assert.Same(TakePlayer, end.Player);
        Assert.Same(Hero.Node, end.Caller);
        Assert.Same(TakePlayer.SceneObject, end.CallTake);
    }

    [Fact]
    public void A_key_on_the_start_frame_ends_the_skill_at_once_after_every_other_track_has_started()
    {
        // The end track is listed first, so list order alone would raise the end before fx starts.
        Play(Take(EndTrack(1), Takes.Probe("fx", (1, "fx"))), 1f);
        Assert.Single(SkillEnds);
        Assert.True(TakeJournal.Entries.FindIndex(e => e.StartsWith("skillEnd:")) > TakeJournal.Entries.FindIndex(e => e.StartsWith("do:fx")));
    }

    [Fact]
    public void Two_keys_end_the_skill_twice_in_key_order_after_their_delays()
    {
        Play(Take(EndTrack(31, 61)), 1f); // 1 s and 2 s after the start
        Seconds(0.8f);
        Assert.Empty(SkillEnds);
        Seconds(0.4f);
        Assert.Single(SkillEnds);
        Seconds(1f);
        Assert.Equal(2, SkillEnds.Count);
    }

    [Fact]
    public void Stopping_before_the_key_raises_no_skill_end_and_pausing_holds_it_back_until_resumed()
    {
        var stopped = Play(Take(EndTrack(31)), 1f);
        stopped.Stop();
        var paused = Play(Take(EndTrack(31)), 1f);
        // Only unpaused time counts: 0.5 s before the pause and 0.3 s after it make 0.8 s, short
        // of the 1 s due; another 0.4 s passes it. The single end also shows that the stopped take
        // added none.
        Seconds(0.5f);
        paused.Pause();
        Seconds(2f);
        Assert.Empty(SkillEnds);
        paused.Resume();
        Seconds(0.3f);
        Assert.Empty(SkillEnds);
        Seconds(0.4f);
        Assert.Single(SkillEnds);
    }

    [Fact]
    public void A_track_without_keys_is_reported_at_binding_and_raises_nothing()
    {
        var track = EndTrack();
        Play(Take(track), 1f);
        Seconds(1f);
        Assert.True(Log.Has(LogKind.Error, "take[Skill]track[end] has no action or key"));
        Assert.Empty(SkillEnds);
    }
}
