// The take player's notifications, in receiver order, and the run-time parameters it hands to its prepared take.
using System.Collections;
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks what the take player reports and which parameter tables it passes on. For notifications,
/// the event handlers and the recording listeners append to the one list Heard, so the order of its
/// entries is the order of delivery: events, then the instance listener tagged "face", then the
/// class-wide listeners tagged "all". For parameters, a take of ParamTrack tracks is prepared, its
/// actions create ParamRuntime objects, and those store each table in a static list that the tests
/// read back by track. That list outlives a test, so the parameter tests clear it before they
/// begin.
/// </summary>
public sealed class AnimatorDataNotificationTests : TakePlayerWorld
{
    /// <summary>
    /// Writes to the same list as the listeners, under the prefix "event.". A null take, hit or
    /// table prints as nothing, so a missing take gives "event.anim " with its trailing space, and
    /// the expected strings must keep that space.
    /// </summary>
    private void SubscribeEvents()
    {
        Data.OnTakeStart += _ => Heard.Add("event.start");
        Data.OnTakeStop += (_, take) => Heard.Add("event.stop " + take?.name);
        Data.OnTakeComplete += (_, loop) => Heard.Add("event.complete " + loop);
        Data.OnSkillEnd += _ => Heard.Add("event.end");
        Data.OnSkillHit += (_, hit) => Heard.Add("event.hit " + hit?.Name);
        Data.OnCustomEvent += (_, table) => Heard.Add("event.custom " + table?.Count);
        Data.OnTakeAnimationComplete += (_, take) => Heard.Add("event.anim " + take?.name);
    }

    [Fact]
    public void Every_notification_reaches_the_events_then_the_instance_listener_then_the_class_wide_listeners()
    {
        SubscribeEvents();
        AnimatorData.RegistAnimatorDataEventListener(new RecordingListener("all", Heard));
        // Three frames at 30 per second make the take 0.1 s long, so it also stops and completes
        // within this test.
        var take = AddTake("A", numFrames: 3);
        var target = new SceneObject("enemy").Node;
        var hit = new SceneObject("spark").Node;

        Data.Prepare(take);
        // Must come before the dispatches below: the take name "A" in the skill-end and animation
        // entries is that of the playing take.
        Data.Play("A", true, 1f, false);
        Data.DispatchSkillEnd(target, null);
        Data.DispathcSkillHit(target, null, hit, new Hashtable { { "k", 1 } });
        Data.InvokeOnCustomEvent(new Hashtable { { "a", 1 }, { "b", 2 } });
        var clip = new AnimationClip("swing");
        Data.OnAnimationComplete(new AMAnimationAction { amClip = clip });
        // Steps frames until the completion is heard. This adds the last two groups to the list,
        // stop before complete; NaN would mean the take never completed.
        Assert.False(float.IsNaN(TimeToComplete()));

        Assert.Equal(new[]
        {
            "event.start", "face.start A hero", "all.start A hero",
            "event.end", "face.end A enemy", "all.end A enemy",
            "event.hit spark", "face.hit spark", "all.hit spark",
            "event.custom 2", "face.custom 2", "all.custom 2",
            "event.anim A", "face.anim A swing", "all.anim A swing",
            "event.stop A", "face.stop A", "all.stop A",
            "event.complete False", "face.complete A False", "all.complete A False",
        }, Heard);
    }

    /// <summary>
    /// With no take playing, both the take name and the missing second value print as nothing,
    /// which leaves the two spaces in "face.end  " and "face.anim  ". An argument that is not an
    /// action still raises the notification, only without a clip.
    /// </summary>
    [Fact]
    public void Skill_end_while_idle_carries_no_take_and_a_non_action_completion_carries_no_clip()
    {
        SubscribeEvents();
        Data.DispatchSkillEnd(null, null);
        Data.OnAnimationComplete("not an action");
        Assert.Equal(new[] { "event.end", "face.end  ", "event.anim ", "face.anim  " }, Heard);
    }

    /// <summary>
    /// Events are served first, so a handler that throws keeps the notification from both the
    /// "face" and the "all" listener, and Heard stays empty. The exception is not swallowed: it
    /// comes out of DispatchCustomEvent to whoever called it.
    /// </summary>
    [Fact]
    public void A_failing_receiver_ends_the_notification_and_reaches_the_raiser()
    {
        Data.OnCustomEvent += (_, _) => throw new InvalidOperationException("boom");
        AnimatorData.RegistAnimatorDataEventListener(new RecordingListener("all", Heard));
        Assert.Throws<InvalidOperationException>(() => Data.DispatchCustomEvent(null));
        Assert.Empty(Heard);
    }

    /// <summary>
    /// The leaving listener is registered ahead of "all" and removes itself inside its own
    /// callback. "all" must still be reached, which would fail if the removal broke off the walk or
    /// shifted the next listener out of it.
    /// </summary>
    [Fact]
    public void A_listener_may_leave_the_class_wide_set_while_it_is_being_walked()
    {
        var leaving = new LeavingListener();
        AnimatorData.RegistAnimatorDataEventListener(leaving);
        AnimatorData.RegistAnimatorDataEventListener(new RecordingListener("all", Heard));
        Data.DispatchCustomEvent(null);
        Assert.Equal(new[] { "face.custom ", "all.custom " }, Heard);
        Assert.DoesNotContain(leaving, AnimatorData.EventListenersSnapshot());
    }

    /// <summary>
    /// Registrations are not counted: after two registrations, a single removal is enough to take
    /// the listener out.
    /// </summary>
    [Fact]
    public void Registering_twice_and_unregistering_once_leaves_a_listener_unregistered()
    {
        var listener = new RecordingListener("all", Heard);
        AnimatorData.RegistAnimatorDataEventListener(listener);
        AnimatorData.RegistAnimatorDataEventListener(listener);
        AnimatorData.UnregistAnimatorDataEventListener(listener);
        Assert.DoesNotContain(listener, AnimatorData.EventListenersSnapshot());
    }

    /// <summary>
    /// Prepares a take without playing it, which is all the setters need. The result keeps the
    /// order "dash" at index 0 and "other" at index 1, and the tests rely on it.
    /// </summary>
    private ParamTrack[] PrepareParamTracks()
    {
        var a = new ParamTrack { name = "dash" };
        var b = new ParamTrack { name = "other" };
        // Each track needs an action, because it is the action's run-time object that records the
        // tables.
        foreach (var t in new[] { a, b }) t.cache!.Add(new ParamAction { startFrame = 1 });
        Data.Prepare(Takes.Take("P", a, b));
        return new[] { a, b };
    }

    /// <summary>
    /// Gives the newest table a track received, so a test can call several setters in a row and
    /// check each one. For a track that received nothing, LastOrDefault yields an empty tuple whose
    /// Table is null.
    /// </summary>
    private static Hashtable? Received(ParamTrack track) => ParamRuntime.Received.LastOrDefault(r => r.Track == track).Table;

    /// <summary>
    /// An empty or null name means no filter, so both tracks receive the table. With "dash" only
    /// the first track does, and the lookup for "other" gives null.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("dash", false)]
    public void A_charge_reaches_the_tracks_of_its_name_or_every_track_without_one(string? trackName, bool both)
    {
        ParamRuntime.Received.Clear();
        var tracks = PrepareParamTracks();
        Data.SetChargePosition(1f, 2f, 3f, 7f, trackName);
        var table = Received(tracks[0])!;
        Assert.Equal(new Vector3(1f, 2f, 3f), table["chargeTargetPosition"]);
        Assert.Equal(7f, table["chargeSpeed"]);
        Assert.Equal(both, Received(tracks[1]) is not null);
    }

    [Fact]
    public void The_setters_build_their_tables_and_do_nothing_without_a_prepared_take()
    {
        ParamRuntime.Received.Clear();
        // Nothing is prepared yet, so the call logs one error and no table reaches an action.
        Data.SetFlyDuration(2f, 0.5f);
        Assert.Equal(1, Log.Count(LogKind.Error, "No take is prepared for execution,call Prepare First!"));
        Assert.Empty(ParamRuntime.Received);

        var tracks = PrepareParamTracks();
        Data.SetFlyDuration(2f, 0.5f);
        // The arguments run maximum first, then minimum: (2, 0.5) becomes maxFlyTime 2 and
        // minFlyTime 0.5.
        Assert.Equal(0.5f, Received(tracks[0])!["minFlyTime"]);
        Assert.Equal(2f, Received(tracks[0])!["maxFlyTime"]);
        Data.SetRangeEffeectPosition(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), Received(tracks[1])!["rangeEffectPosition"]);
        Data.SetRangeEffeectScale(4, 5, 6);
        Assert.Equal(new Vector3(4, 5, 6), Received(tracks[1])!["rangeEffectScale"]);
        // Writes the same key as a charge, here to "other" alone. The newest table of "dash" is
        // still the one from the range scale call, so it lacks that key.
        Data.OverrideTranslationDest(7, 8, 9, "other");
        Assert.Equal(new Vector3(7, 8, 9), Received(tracks[1])!["chargeTargetPosition"]);
        Assert.False(Received(tracks[0])!.ContainsKey("chargeTargetPosition"));
        // The flat list is read in pairs of key and value, so these two items become one table
        // entry.
        Data.SetRuntimeParam(new List<object?> { "PARAM_PATH_OFFSET", 3f });
        Assert.Equal(3f, Received(tracks[0])!["PARAM_PATH_OFFSET"]);

        // Three items cannot be paired, so an error is logged and no table is delivered; the
        // unchanged count proves it.
        int before = ParamRuntime.Received.Count;
        Data.SetRuntimeParam(new List<object?> { "a", 1, "b" });
        Assert.True(Log.Has(LogKind.Error, "Tween Error: Hash requires an even number of arguments!"));
        Assert.Equal(before, ParamRuntime.Received.Count);
        // A repeated key throws instead of replacing the earlier value.
        Assert.Throws<ArgumentException>(() => AnimatorData.Hash(new List<object?> { "a", 1, "a", 2 }));
    }

    /// <summary>
    /// Unregisters itself as soon as it hears a custom event and ignores the other notifications,
    /// so the set changes exactly while it is being walked.
    /// </summary>
    private sealed class LeavingListener : IAnimatorDataEventListener
    {
        public void OnCustomEvent(AnimatorData p, Hashtable? t) => AnimatorData.UnregistAnimatorDataEventListener(this);
        public void SendEndToISkill(AnimatorData p, AMTake? take, Node? caller, SceneObject? callTake) { }
        public void SendOnHitToISkill(AnimatorData p, Node? target, SceneObject? callTake, Node? hit, Hashtable? extra) { }
        public void OnAnimationComplete(AnimatorData p, AMTake? take, AnimationClip? clip) { }
        public void OnTakeStart(AnimatorData p, AMTake? take, Node? caller) { }
        public void OnTakeComplete(AnimatorData p, AMTake? take, Node? caller, bool isLoop) { }
        public void OnTakeStop(AnimatorData p, AMTake? take, Node? caller) { }
    }
}

public class ParamTrack : ProbeTrack
{
}

public class ParamAction : ProbeAction
{
    /// <summary>
    /// Links preparation to the recorder: the run-time object made for this action is the one whose
    /// HandleCustomParam stores the tables.
    /// </summary>
    public override AMActionRuntimeBase CreateRuntimeAction() => new ParamRuntime();
}

/// <summary>Keeps every parameter table its action receives.</summary>
public sealed class ParamRuntime : AMActionRuntime<ParamAction, ParamTrack>
{
    /// <summary>
    /// Static because the tests hold no reference to the ParamRuntime objects that
    /// CreateRuntimeAction makes. Entries stay in order of arrival, and they stay until a test
    /// clears them.
    /// </summary>
    public static readonly List<(AMTrack? Track, Hashtable Table)> Received = new();

    /// <summary>
    /// Keeps the table itself, not a copy, next to the track it was delivered to, so that Received
    /// can search by track.
    /// </summary>
    public override void HandleCustomParam(Hashtable table) => Received.Add((mTrackBase, table));
    public override void RebindTrack(KW.RebindOption option) { }
    public override void UnbindTrack(KW.RebindOption option) { }
    public override void rebind(KW.RebindOption option) { }
    public override void unbind(KW.RebindOption option) { }
    protected override void HandleTargets(List<Node>? targets) { }
    protected override bool SkipIfPassed() => false;
    protected override bool NeedCustomSkip(float delayModifier) => false;
    protected override void SetupForExecution(float delayModifier) { }
    protected override void OnExecutionBegin(float waitTime) { }
    protected override void DoAction() { }
    public override void Sample(float frame, int frameRate) { }
    public override void UnSample() { }
}
