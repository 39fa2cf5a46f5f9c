// The effect pool: reuse most recent first, hand-back rules, preparation at once and per frame, timed returns.
using Engine;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Exercises the static effect pool: instances taken with Get and handed back with Put, copies made
/// ahead by Prepare or by queued requests, and timed returns that run on the skill clock. Idle
/// copies are counted per template through IdleCount. Requests made with PrepareRequest are only
/// gathered at first; GetPendingFXCreateCout moves them into the pending queue, so tests call it
/// before TryPrepareOneFX, FastForward or FindValidRequest. Stop empties pool and queue and
/// destroys the root object, and Start makes a new root.
/// </summary>
public sealed class AMEffectPoolTests : EffectPoolWorld
{
    [Fact]
    public void Get_reuses_the_instance_returned_last_active_and_rewound_and_new_copies_follow_the_skill_clock()
    {
        var fx = Template("fx");
        var created = new List<SceneObject>();
        var handed = new List<SceneObject>();
        void OnCreate(SceneObject o) => created.Add(o);
        void OnGet(SceneObject o) => handed.Add(o);
        // The events are static, so the finally block has to take the handlers off again or they
        // would go on collecting after this test.
        AMEffectPool.OnCreate += OnCreate;
        AMEffectPool.OnGet += OnGet;
        try
        {
            var first = AMEffectPool.Get(fx);
            var second = AMEffectPool.Get(fx);
            Assert.NotNull(first.GetComponent<AMFXTimeScaleHelper>());
            var animation = second.AddComponent<ClipAnimation>();
            animation.AddClip(new AnimationClip("cast") { Length = 2f }, "cast");
            animation.Clip = animation.GetClip("cast");
            // Moved into the middle of the 2 s clip, so that the time of 0 after reuse proves a
            // rewind.
            animation["cast"]!.Time = 1.5f;

            // The order matters: "second" goes back last, so it must be the one the next Get hands
            // out.
            AMEffectPool.Put(fx, first);
            AMEffectPool.Put(fx, second);
            Assert.False(second.ActiveSelf);
            Assert.Same(AMEffectPool.PoolRoot, second.Node.Parent);

            var again = AMEffectPool.Get(fx);
            Assert.Same(second, again);
            Assert.True(again.ActiveSelf);
            Assert.Equal(0f, animation["cast"]!.Time);
            // Two creations against three hand-outs: the third Get made nothing new.
            Assert.Equal([first, second], created);
            Assert.Equal([first, second, again], handed);
        }
        finally
        {
            AMEffectPool.OnCreate -= OnCreate;
            AMEffectPool.OnGet -= OnGet;
        }
    }

    [Fact]
    public void Hand_back_keeps_one_copy_ignores_missing_objects_and_destroys_while_stopped()
    {
        var fx = Template("fx");
        var instance = AMEffectPool.Get(fx);
        AMEffectPool.Put(fx, instance);
        // Returning the same instance twice must leave one idle entry, or two later takers would
        // be given the same object.
        AMEffectPool.Put(fx, instance);
        Assert.Equal(1, AMEffectPool.IdleCount(fx));
        // A missing template or a missing instance has to pass without an exception.
        AMEffectPool.Put(null, instance);
        AMEffectPool.Put(fx, null);

        // An idle instance destroyed with its parent is skipped, not handed out.
        EngineObject.DestroyImmediate(instance);
        var fresh = AMEffectPool.Get(fx);
        Assert.True(fresh.IsAlive);
        Assert.NotSame(instance, fresh);

        AMEffectPool.Stop();
        Assert.Null(AMEffectPool.PoolRoot);
        // With the pool stopped there is no root to park the instance under, so Put destroys it;
        // the check comes a frame later, which leaves time for a deferred destroy.
        AMEffectPool.Put(fx, fresh);
        Frames(1);
        Assert.False(fresh.IsAlive);
    }

    /// <summary>
    /// The count is a target, not an increment: 2 idle with 5 asked makes 3 more, while 7 idle with
    /// 5 asked, or 2 with 0, stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(7, 5, 7)]
    [InlineData(2, 0, 2)]
    public void Prepare_tops_up_to_the_count_and_never_removes(int idle, int count, int expected)
    {
        var fx = Template("fx");
        var taken = new List<SceneObject>();
        // All are taken before any goes back; returning each at once would let the next Get reuse
        // it, leaving a single idle copy.
        for (int i = 0; i < idle; i++) taken.Add(AMEffectPool.Get(fx));
        foreach (var t in taken) AMEffectPool.Put(fx, t);

        AMEffectPool.Prepare(fx, count);
        Assert.Equal(expected, AMEffectPool.IdleCount(fx));
        AMEffectPool.Prepare(null, 3);
    }

    [Fact]
    public void Prepare_without_a_count_uses_the_default_bind_count()
    {
        var fx = Template("fx");
        AMEffectPool.Prepare(fx);
        // The second call adds nothing, since the default of 1 is already met; with the default
        // raised to 3 the next call adds two.
        AMEffectPool.Prepare(fx);
        Assert.Equal(1, AMEffectPool.IdleCount(fx));
        AMEffectPool.defaultPrepareBindFXNum = 3;
        AMEffectPool.Prepare(fx);
        Assert.Equal(3, AMEffectPool.IdleCount(fx));
    }

    [Fact]
    public void Requests_collect_by_name_raise_their_count_and_are_created_one_per_call()
    {
        var fx = Template("fx");
        AMEffectPool.PrepareRequest(fx, 3);
        // A different template object with the same name joins the first request. The larger count
        // is kept, so the total is 3, not 5, and the null template adds no request.
        AMEffectPool.PrepareRequest(Template("fx"), 2);
        AMEffectPool.PrepareRequest(null, 4);
        // The order of these three checks matters: the queue is empty until GetPendingFXCreateCout
        // collects the requests. That call returns the instances still to make (3), while
        // GetPendingRequestCount counts requests (1).
        Assert.Equal(0, AMEffectPool.GetPendingRequestCount());
        Assert.Equal(3, AMEffectPool.GetPendingFXCreateCout());
        Assert.Equal(1, AMEffectPool.GetPendingRequestCount());

        for (int i = 1; i <= 3; i++)
        {
            AMEffectPool.TryPrepareOneFX();
            Assert.Equal(i, AMEffectPool.IdleCount(fx));
        }
        // The request leaves the queue once its count is made, and a further call creates nothing.
        Assert.Equal(0, AMEffectPool.GetPendingRequestCount());
        AMEffectPool.TryPrepareOneFX();
        Assert.Equal(3, AMEffectPool.IdleCount(fx));
    }

    [Fact]
    public void A_creating_get_counts_against_the_queued_request_of_the_same_name()
    {
        var fx = Template("fx");
        AMEffectPool.PrepareRequest(fx, 3);
        AMEffectPool.GetPendingFXCreateCout();
        // Nothing is idle, so this Get has to create a copy. It is matched to the request by name
        // although the template is another object, which lowers the count from 3 to 2.
        AMEffectPool.Get(Template("fx"));
        var request = AMEffectPool.FindValidRequest();
        Assert.Equal(2, request!.count);
        // The first find took the only request out of the queue, so a second one comes back empty.
        Assert.Null(AMEffectPool.FindValidRequest());
    }

    [Fact]
    public void A_request_whose_template_is_gone_is_dropped_instead_of_stalling_the_queue()
    {
        var gone = Template("gone");
        var fx = Template("fx");
        AMEffectPool.PrepareRequest(gone, 2);
        AMEffectPool.PrepareRequest(fx, 1);
        AMEffectPool.GetPendingFXCreateCout();
        EngineObject.DestroyImmediate(gone);

        // The dead request stands first in the queue; this one call drops it with a warning and
        // still creates the copy for "fx".
        AMEffectPool.TryPrepareOneFX();
        Assert.Equal(1, AMEffectPool.IdleCount(fx));
        Assert.Equal(0, AMEffectPool.GetPendingRequestCount());
        Assert.True(Log.Has(LogKind.Warning, "lost its template"));
    }

    [Fact]
    public void Fast_forward_completes_whole_requests_until_the_count_is_reached()
    {
        var a = Template("a");
        var b = Template("b");
        var c = Template("c");
        AMEffectPool.PrepareRequest(a, 2);
        AMEffectPool.PrepareRequest(b, 2);
        AMEffectPool.PrepareRequest(c, 2);
        AMEffectPool.GetPendingFXCreateCout();

        // Requests are not split: "a" makes 2, still under 3, so "b" is completed too, for 4 in
        // all. The count is then reached and "c" stays queued.
        AMEffectPool.FastForward(3);
        Assert.Equal((2, 2, 0), (AMEffectPool.IdleCount(a), AMEffectPool.IdleCount(b), AMEffectPool.IdleCount(c)));
        Assert.Equal(1, AMEffectPool.GetPendingRequestCount());
    }

    /// <summary>
    /// Gives an instance known lengths in seconds. The particle lifetime is 0, so the effect's
    /// length is its duration alone; an animation length of 0 adds no clip.
    /// </summary>
    private static SceneObject WithLengths(SceneObject instance, float effect, float animation, bool loop = false)
    {
        var ps = instance.AddComponent<ParticleSystem>();
        ps.Main.Duration = effect;
        ps.Main.StartLifetime = new MinMaxCurve(0f);
        ps.Main.Loop = loop;
        if (animation > 0f) instance.AddComponent<ClipAnimation>().Clip = new AnimationClip("a") { Length = animation };
        return instance;
    }

    [Fact]
    public void A_timed_return_waits_for_the_longer_of_effect_and_animation_on_the_skill_clock()
    {
        var fx = Template("fx");
        var instance = WithLengths(AMEffectPool.Get(fx), 1.5f, 2f);
        // Parented away from the pool, so that finding it under PoolRoot at the end shows the
        // return moved it.
        instance.Node.SetParent(new SceneObject("holder").Node);
        Skill.SetTimeScale(0.5f);

        Assert.Equal((1.5f, 2f), (SkeleUtil.GetEffectDelay(instance), SkeleUtil.GetAnimationLength(instance)));
        Assert.Equal(0.5f, Skill.ClockScale);
        AMEffectPool.Put(fx, instance, true);
        // The clip's 2 s outlast the effect's 1.5 s, and at half speed they take 16 of these
        // frames. After 15 the instance must still be out, and after 17 (2.125 skill seconds) it
        // must be back.
        Frames(15, 0.25f); // 3.75 s of frames, 1.875 skill seconds
        Assert.True(instance.ActiveSelf);
        Assert.True(AMEffectPool.IsWaitingForReturn(instance));
        Frames(2, 0.25f);
        Assert.False(instance.ActiveSelf);
        Assert.Same(AMEffectPool.PoolRoot, instance.Node.Parent);
        Assert.False(AMEffectPool.IsWaitingForReturn(instance));
    }

    [Fact]
    public void A_looping_effect_goes_back_at_once_and_leaves_no_record()
    {
        var fx = Template("fx");
        var instance = WithLengths(AMEffectPool.Get(fx), 1f, 0f, loop: true);
        // A loop has no end to wait for, so even a timed return takes effect immediately.
        AMEffectPool.Put(fx, instance, true);
        Assert.False(instance.ActiveSelf);
        Assert.Equal(1, AMEffectPool.IdleCount(fx));
        Assert.False(AMEffectPool.IsWaitingForReturn(instance));

        // Handed out again and timed back once more: no stale record refuses it.
        var again = AMEffectPool.Get(fx);
        AMEffectPool.Put(fx, again, true);
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_second_timed_return_is_refused_and_the_first_one_still_runs()
    {
        var fx = Template("fx");
        var instance = WithLengths(AMEffectPool.Get(fx), 1f, 0f);
        AMEffectPool.Put(fx, instance, true);
        AMEffectPool.Put(fx, instance, true);
        // The refusal is logged exactly once, and the text includes the instance itself, so a
        // change to that message breaks this check.
        Assert.Equal(1, Log.Count(LogKind.Error, "ready remove instance [" + instance + "] already in mTimeDestoryInstances"));

        // At 0.1 s a frame this is 1.1 s, just past the effect's 1 s.
        Frames(11);
        Assert.False(instance.ActiveSelf);
        // Taken again: no second routine pulls it away from its new taker.
        var taken = AMEffectPool.Get(fx);
        Assert.Same(instance, taken);
        Frames(15);
        Assert.True(taken.ActiveSelf);
    }

    [Fact]
    public void Pending_timed_returns_are_cancelled_and_handed_back_and_destroyed_ones_dropped()
    {
        var fx = Template("fx");
        var waiting = WithLengths(AMEffectPool.Get(fx), 5f, 0f);
        var doomed = WithLengths(AMEffectPool.Get(fx), 5f, 0f);
        AMEffectPool.Put(fx, waiting, true);
        AMEffectPool.Put(fx, doomed, true);
        // Destroyed while its return is pending: it must be dropped rather than counted as idle,
        // which is why only one copy is expected below.
        EngineObject.DestroyImmediate(doomed);

        AMEffectPool.PutTimelineInstances();
        Assert.False(waiting.ActiveSelf);
        Assert.Equal(1, AMEffectPool.IdleCount(fx));
        Assert.False(AMEffectPool.IsWaitingForReturn(waiting));

        var taken = AMEffectPool.Get(fx);
        // 6 s at 0.1 s a frame, longer than the 5 s wait, so a return that had not been cancelled
        // would have pulled the instance away by now.
        Frames(60);
        Assert.True(taken.ActiveSelf);
    }

    [Fact]
    public void Stop_destroys_idle_instances_and_the_root_and_start_makes_a_new_root()
    {
        var fx = Template("fx");
        AMEffectPool.Prepare(fx, 2);
        // Kept before Stop, because PoolRoot no longer leads to this object afterwards.
        var root = AMEffectPool.PoolRoot!;
        Assert.Equal("AMEffectPool", root.Name);
        // Queued and collected first, so that the count of 0 after Stop shows the queue was
        // emptied.
        AMEffectPool.PrepareRequest(fx, 4);
        AMEffectPool.GetPendingFXCreateCout();

        AMEffectPool.Stop();
        Assert.False(root.IsAlive);
        Assert.False(AMEffectPool.PoolActive);
        Assert.Equal(0, AMEffectPool.IdleCount(fx));
        Assert.Equal(0, AMEffectPool.GetPendingRequestCount());

        AMEffectPool.Start();
        Assert.True(AMEffectPool.PoolActive);
        Assert.NotSame(root, AMEffectPool.PoolRoot);
    }

    [Fact]
    public void The_overlay_lists_the_templates_and_their_idle_counts()
    {
        var fx = Template("spark");
        AMEffectPool.Prepare(fx, 2);
        new SceneObject("overlay").AddComponent<AMEffectPoolGUI>();
        // The labels are produced while a frame runs, so one has to pass first. The first label
        // counts templates (1), the second the idle copies of "spark" (2).
        Frames(1);
        Assert.Equal(["AMEffectPool poolCount[1]", "prefab[spark] in pool[2]"], Gui.Labels);
    }
}
