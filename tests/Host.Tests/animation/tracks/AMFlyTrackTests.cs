// The projectile track: one projectile per target (or one for all), arrivals after distance over speed within the
// flight limits, one hit per arrival with the hit effects on their bones, pause and stop in flight, a launch point
// that does not resolve, arrivals already due at the start, missing targets, the seek and the stored track.
using System.Collections;
using System.Reflection;
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

/// <summary>
/// Checks the projectile track from launch to hit. The constructor sets up a launch point and
/// effect templates, FlyTrack builds a track with round numbers, StartTake binds it to target nodes
/// and Advance moves the clock. Results are read from Hits and Sounds and, through Field, from the
/// effect lists that the running action keeps private. With speed 3 and a launch on frame 10,
/// targets at 3, 6 and 9 units are reached about 1.3, 2.3 and 3.3 s after a start on frame 1, and
/// most waiting times below are chosen around those moments.
/// </summary>
public sealed class AMFlyTrackTests : HitTrackWorld
{
    private readonly SceneObject _missile;
    private readonly SceneObject _hit;
    private readonly SceneObject _hand;
    private readonly AudioClip _clip = AudioClip.Create("sfx_hit", 1000, 1, 1000);

    public AMFlyTrackTests()
    {
        _missile = Effect("fx_missile", 5f);
        _hit = Effect("fx_hit", 1f);
        _hand = Child("hand");
        // Puts the launch point at the height of the target bones, so flights run level along z
        // and the distances are exactly 3, 6 and 9.
        _hand.Node.Position = new Vector3(0, 1, 0);
    }

    /// <summary>
    /// Without keys the track gets a single one on frame 10. The source path is a parameter so that
    /// a test can name a launch point that does not exist.
    /// </summary>
    private AMFlyTrack FlyTrack(bool oneToMany = false, string hitBone = "spine", string sourcePath = "Hero/hand", params AMFlyKey[] keys)
    {
        var track = new AMFlyTrack
        {
            name = "missile",
            source = new KW.RebindTr(sourcePath),
            flyEffectPrefab = _missile,
            hitEffectPrefab = _hit,
            moveSpeed = 3f,
            targetBoneName = "spine",
            hitBoneName = hitBone,
            oneToMany = oneToMany,
        };
        track.keys.AddRange(keys.Length > 0 ? keys : new[] { Key(10) });
        track.updateCache();
        return track;
    }

    private AMFlyKey Key(int frame, bool play = true) =>
        new() { frame = frame, isPlay = play, audioClip = _clip, parameters = Parameters(("damage", "7")) };

    // Bones one unit up, at 3, 6 and 9 units from the launch point.
    private static List<Node> Targets() => new()
    {
        Target("a", new Vector3(0, 0, 3)), Target("b", new Vector3(0, 0, 6)), Target("c", new Vector3(0, 0, 9)),
    };

    /// <summary>
    /// Reads a private field of the first action on the first track. The name is only a string
    /// here, so renaming the field in AMFlyActionRuntime breaks these tests at run time and not at
    /// compile time.
    /// </summary>
    private static T Field<T>(AMTakeRuntime runtime, string name) =>
        (T)typeof(AMFlyActionRuntime).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(runtime.tracks![0].actions![0])!;

    /// <summary>
    /// Keeps the order in which the hits were heard, and rounds to two decimals to absorb float
    /// error in the clock.
    /// </summary>
    private float[] ArrivalTimes() => Hits.Heard.Select(h => MathF.Round(h.At, 2)).ToArray();

    [Fact]
    public void Three_projectiles_leave_together_and_each_arrival_shows_its_hit_effect_and_raises_one_hit_in_order()
    {
        var targets = Targets();
        var runtime = StartTake(Take(FlyTrack()), targets);
        // ToList takes a copy, so the later asserts look at these same instances whatever the
        // action does with its own list after an arrival.
        var flies = Field<List<SceneObject?>>(runtime, "flyEffectList").ToList();
        var hits = Field<List<SceneObject?>>(runtime, "hitEffectList").ToList();
        Assert.Equal(3, flies.Count);
        Assert.Equal(3, hits.Count);
        Assert.Equal(3, Sounds.Created.Count);
        // The take must last at least until the slowest projectile lands, 9 / 3 = 3 s after the
        // key; the small allowance covers float error.
        Assert.True(runtime.TakeLength >= 10 / 30f + 3f - 1e-4f);
        // The effects are taken at the start but stay hidden until the launch.
        Assert.All(flies, fx => Assert.False(fx!.ActiveSelf));

        Advance(0.35f); // the launch at (10 - 1) / 30 s
        Assert.All(flies, fx => Assert.True(fx!.ActiveSelf));
        Advance(0.3f);
        // At 0.65 s the projectiles have flown for 0.35 s, about one unit at speed 3, so they have
        // left the hand and none has arrived.
        Assert.All(flies, fx => Assert.InRange(fx!.Node.Position.z, 0.01f, 2f));

        Advance(2.9f);
        Assert.Equal(new[] { 1.3f, 2.3f, 3.3f }, ArrivalTimes()); // 0.3 s + 1, 2 and 3 s
        Assert.All(Hits.Heard, h => Assert.Equal("7", h.Table!["damage"]));
        // The hit is raised on the character and not on the target that was struck.
        Assert.All(Hits.Heard, h => Assert.Same(Hero.Node, h.Target));
        Assert.All(Hits.Heard, h => Assert.Same(TakePlayer.SceneObject, h.CallTake));
        // After their arrival the projectiles are back in the pool, while the hit effects are
        // still showing.
        Assert.Equal(3, AMEffectPool.IdleCount(_missile));
        Assert.Equal(new Vector3(0, 1, 9), hits[2]!.Node.Position);
        Assert.True(hits[2]!.ActiveSelf);
        Assert.All(Sounds.Created, s => Assert.True(s.IsPlaying));

        // The sounds outlive the arrivals and are handed back when the runtime is destroyed.
        AMTakeRuntime.Destroy(runtime);
        Assert.Equal(3, Sounds.Freed.Count);
    }

    /// <summary>
    /// Smallest and largest flight time with the arrivals they lead to. Limits of 1.5 and 2.5 turn
    /// flights of 1, 2 and 3 s into 1.5, 2 and 2.5 s, and the launch adds 0.3 s. With only one
    /// limit the flights keep their own times.
    /// </summary>
    public static TheoryData<object?, object?, float[]> Limits => new()
    {
        { 1.5f, 2.5f, new[] { 1.8f, 2.3f, 2.8f } },
        { 1.5f, null, new[] { 1.3f, 2.3f, 3.3f } },
        { null, 2.5f, new[] { 1.3f, 2.3f, 3.3f } },
        { 2L, 2.0, new[] { 2.3f, 2.3f, 2.3f } }, // numbers as Lua hands them
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_flight_limits_apply_only_when_both_arrive_together(object? min, object? max, float[] arrivals)
    {
        var parameters = new Hashtable();
        // A null in the data means that the entry is left out, not that it is present with a null
        // value.
        if (min is not null) parameters["minFlyTime"] = min;
        if (max is not null) parameters["maxFlyTime"] = max;
        StartTake(Take(FlyTrack()), Targets(), parameters);
        Advance(3.5f);
        Assert.Equal(arrivals, ArrivalTimes().OrderBy(t => t).ToArray());
    }

    [Fact]
    public void A_flight_limit_that_is_not_a_number_fails_the_parameter_call()
    {
        var runtime = StartTake(Take(FlyTrack()), Targets());
        // Both entries have to be there, since a lone limit is not applied. The text "1" is not
        // parsed as a number, so the cast fails and the exception reaches the caller.
        Assert.Throws<InvalidCastException>(() => runtime.HandleCustomParam(new Hashtable { ["minFlyTime"] = "1", ["maxFlyTime"] = 2f }));
    }

    [Fact]
    public void One_to_many_sends_one_projectile_to_the_first_target_and_its_arrival_shows_every_hit_effect_with_one_hit()
    {
        var runtime = StartTake(Take(FlyTrack(oneToMany: true)), Targets());
        var hits = Field<List<SceneObject?>>(runtime, "hitEffectList").ToList();
        Assert.Single(Field<List<SceneObject?>>(runtime, "flyEffectList"));
        Assert.Single(Sounds.Created);
        Assert.Equal(3, hits.Count);
        // Only the flight to the first target counts, landing at 1.3 s. The effects on the other
        // two bones show at that same moment although nothing flew there.
        Advance(1.5f);
        Assert.Single(Hits.Heard);
        Assert.Equal(new[] { new Vector3(0, 1, 3), new Vector3(0, 1, 6), new Vector3(0, 1, 9) }, hits.Select(fx => fx!.Node.Position));
        Assert.All(hits, fx => Assert.True(fx!.ActiveSelf));
        // Runs past 2.3 and 3.3 s, when separate projectiles would have landed, to show that no
        // further hit follows.
        Advance(2f);
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void Without_a_hit_bone_name_no_hit_effects_are_taken_and_the_arrivals_still_hit()
    {
        var runtime = StartTake(Take(FlyTrack(hitBone: "")), Targets());
        Assert.Empty(Field<List<SceneObject?>>(runtime, "hitEffectList"));
        // Past the last arrival at 3.3 s: the hits come from the arrivals and do not depend on
        // there being an effect to show.
        Advance(3.5f);
        Assert.Equal(3, Hits.Heard.Count);
    }

    [Fact]
    public void A_pause_in_flight_holds_the_projectile_and_its_arrival_and_a_stop_ends_both()
    {
        var runtime = StartTake(Take(FlyTrack()), new List<Node> { Targets()[0] });
        var fly = Field<List<SceneObject?>>(runtime, "flyEffectList")[0]!;
        // Half way through the flight, which runs from 0.3 to 1.3 s.
        Advance(0.8f);
        runtime.Pause();
        var held = fly.Node.Position;
        // Without the pause the projectile would have landed in this time.
        Advance(1f);
        Assert.Equal(held, fly.Node.Position);
        Assert.Empty(Hits.Heard);
        runtime.Resume();
        // Brings the played time to 1.1 s, still short of the arrival; the next step reaches 1.4 s
        // and the hit comes.
        Advance(0.3f);
        Assert.NotEqual(held, fly.Node.Position);
        Assert.Empty(Hits.Heard);
        Advance(0.3f);
        Assert.Single(Hits.Heard);

        var stopped = StartTake(Take(FlyTrack()), new List<Node> { Targets()[1] });
        var stoppedFly = Field<List<SceneObject?>>(stopped, "flyEffectList")[0]!;
        Advance(0.8f);
        stopped.Stop();
        var at = stoppedFly.Node.Position;
        Advance(3f);
        Assert.Equal(at, stoppedFly.Node.Position);
        // Still the one hit of the first take: the stopped projectile would have landed at 2.3 s,
        // and 3.8 s have passed.
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void A_launch_point_that_does_not_resolve_is_reported_and_the_projectiles_leave_from_the_character()
    {
        // The fallback launches from the character itself, so it is raised to the height of the
        // bones to keep the distance at 3.
        Hero.Node.Position = new Vector3(0, 1, 0);
        var runtime = StartTake(Take(FlyTrack(sourcePath: "Hero/missing")), new List<Node> { Targets()[0] });
        Assert.True(Log.Has(LogKind.Error, "]SourceTransform is NULL，发射节点没有设置！"));
        var fly = Field<List<SceneObject?>>(runtime, "flyEffectList")[0]!;
        // Just at the launch time, so the projectile is visible and has hardly moved from the
        // character.
        Advance(0.3f);
        Assert.True(fly.ActiveSelf);
        Assert.InRange(fly.Node.Position.z, 0f, 0.2f);
        Advance(1.2f);
        Assert.Single(Hits.Heard);
    }

    [Fact]
    public void Arrivals_already_due_at_the_start_hit_inside_the_start_and_leave_no_routine_behind()
    {
        // Frame 120 is 110 / 30 = 3.67 s after the launch, longer than the longest flight of 3 s,
        // so all hits fall due before StartTake returns. The probe track shows that the start
        // still goes on to the next track.
        var runtime = StartTake(Take(FlyTrack(), Takes.Probe("after", (1, "after"))), Targets(), fromFrame: 120f);
        Assert.Equal(3, Hits.Heard.Count);
        Assert.Contains(TakeJournal.Entries, e => e.StartsWith("do:after", StringComparison.Ordinal));
        // Nothing is in flight any more, so these calls must cope with having no routine to hold
        // or end.
        runtime.Pause();
        runtime.Resume();
        runtime.Stop();
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_take_without_targets_launches_nothing_and_raises_no_hit(bool oneToMany)
    {
        var runtime = StartTake(Take(FlyTrack(oneToMany)), null);
        // With nobody to fly to, the length is just the time of the key, with no flight added.
        Assert.Equal(10 / 30f, runtime.tracks![0].GetTrackLength(), 4);
        Advance(2f);
        Assert.Empty(Hits.Heard);
        // Only the one-to-many mode warns, as it needs a first target to aim at; the other mode
        // has no projectiles to send and stays quiet.
        Assert.Equal(oneToMany, Log.Has(LogKind.Warning, "one-to-many projectile without a target"));
        AMTakeRuntime.Destroy(runtime);
    }

    [Fact]
    public void A_seek_puts_the_projectile_on_its_path_in_flight_and_shows_the_hit_effect_once_arrived_without_a_hit()
    {
        var runtime = StartTake(Take(FlyTrack()), new List<Node> { Targets()[1] });
        var action = runtime.tracks![0].actions![0];
        var fly = Field<List<SceneObject?>>(runtime, "flyEffectList")[0]!;
        var hit = Field<List<SceneObject?>>(runtime, "hitEffectList")[0]!;
        // Flight in frames: (6 - 0.1) / 3 x 30 = 59.
        action.Sample(10f + 29.5f, 30);
        Assert.True(fly.ActiveSelf);
        Assert.False(hit.ActiveSelf);
        Assert.Equal(3f, fly.Node.Position.z, 2);
        action.Sample(10f + 60f, 30);
        Assert.False(fly.ActiveSelf);
        Assert.True(hit.ActiveSelf);
        Assert.Empty(Hits.Heard);
    }

    [Fact]
    public void The_cache_copies_each_key_and_the_track_reports_its_length_templates_and_preparation()
    {
        var key = Key(4);
        var track = FlyTrack(keys: new[] { key, Key(12, play: false) });
        Assert.Equal("Fly", track.getTrackType());
        var actions = track.cache!.Cast<AMFlyAction>().ToList();
        Assert.Equal((4, true, _clip), (actions[0].startFrame, actions[0].isPlay, actions[0].audioClip));
        // The action owns copies of the parameters, so editing a key later does not reach a cache
        // that is already built.
        Assert.NotSame(key.parameters[0], actions[0].parameters[0]);
        Assert.False(actions[1].isPlay);
        var clone = Assert.IsType<AMFlyKey>(key.CreateClone());
        Assert.Equal((true, OnHitAudioSourceType.CreateOnTarget, "7"), (clone.isPlay, clone.audioSourceType, clone.parameters[0].val_string));

        // -1 is the answer while the track has no player, take or targets; all three are set below
        // before the length is asked for again.
        Assert.Equal(-1f, track.GetCustomTrackLength());
        track.animData = TakePlayer;
        track.parentTake = Take(track);
        track.targets = Targets();
        // The farthest target takes 9 / 3 = 3 s and the last key adds 12 / 30 = 0.4 s. That key
        // counts although its isPlay is false.
        Assert.Equal(9f / 3f + 12 / 30f, track.GetCustomTrackLength(), 3);

        Assert.Equal(new List<string> { "fx_missile", "fx_hit" }, track.GetPooledFXInstanceNameImpl());
        // The preparation list is static and shared by every take, so it is emptied before
        // counting and again afterwards to keep the numbers out of other tests.
        AMTake.ClearPrepareFX();
        track.CreatePooledFXInstanceImpl(false, 2);
        Assert.Equal((2, 2), (AMTake.prepareFxList["fx_missile"].num, AMTake.prepareFxList["fx_hit"].num));
        AMTake.ClearPrepareFX();
    }
}
