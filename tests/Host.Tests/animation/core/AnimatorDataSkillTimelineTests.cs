// The skill clock: one scale for delayed calls, effect animations and particle systems; shared animation
// timelines; initialising and cleaning up the "SKILL" clock; the effect helper.
using Engine;
using Host.Tests.Support;
using VeskarTheTimeless;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Drives the skill clock by hand-stepped frames and checks that one scale governs delayed calls,
/// effect animations and particle systems. Callbacks note the frame they ran in, so the expected
/// numbers are frame counts, not seconds. A wait counts the frame it starts in, gains the frame's
/// time multiplied by the scale, and ends on the frame after its time is filled. The remaining
/// tests cover shared animation timelines, which are counted by reference, and what Initialize,
/// Cleanup and the loss of the clock singleton leave behind.
/// </summary>
public sealed class AnimatorDataSkillTimelineTests : SkillClockWorld
{
    private readonly List<int> _calledAt = new();

    /// <summary>
    /// Every test thus starts on frame 1 with a frame time of 0.25 s. As the start frame counts, a
    /// 0.5 s wait begun at scale 1 already has 0.25 s behind it.
    /// </summary>
    public AnimatorDataSkillTimelineTests() => Player.Step(0.25f); // frame 1

    private void Called() => _calledAt.Add(Time.FrameCount);

    /// <summary>
    /// Looks the clock up by name at each use, so it follows a clock that was replaced. It may be
    /// used only while the clock exists; tests that need the old one keep it in a local.
    /// </summary>
    private GlobalClock SkillClock => Veskar.Instance[AnimatorDataSkillTimeline.SKILL_CLOCK]!;

    /// <summary>
    /// Counts by reference how often the routine service is listed on the skill timeline: 1 while
    /// initialised, 0 after Cleanup. A second Initialize must not raise it.
    /// </summary>
    private int ServiceEntries() =>
        Skill.SkillTimeline.Components.Count(c => ReferenceEquals(c, Skill.CoroutineTimelineComponent));

    [Fact]
    public void Half_scale_halves_effect_animations_and_particles_at_once_and_doubles_a_delayed_call()
    {
        var fx = new SceneObject("fx");
        var animation = Animation(fx, "burst", 2f);
        var sparks = new SceneObject("sparks");
        sparks.Node.SetParent(fx.Node);
        // The particle system sits on an inactive child, so the scale reaches it only if inactive
        // children are included.
        sparks.SetActive(false);
        var particle = sparks.AddComponent<ParticleSystem>();
        fx.AddComponent<AMFXTimeScaleHelper>();

        Skill.SetTimeScale(0.5f);
        Assert.Equal(0.5f, Skill.ClockScale);
        Assert.Equal(1f, animation["burst"]!.Speed);
        Assert.Equal(0.5f, particle.Main.SimulationSpeed);

        AnimatorDataSkillTimeline.StartCoroutineDelay(Called, 1f);
        // Each frame adds 0.25 x 0.5 = 0.125 s, so frames 1 to 8 fill the one second and the call
        // comes on frame 9.
        Frames(7, 0.25f); // 1 s of skill time takes 2 s of frame time, the start frame's included
        Assert.Empty(_calledAt);
        Frames(1, 0.25f);
        Assert.Equal(new[] { 9 }, _calledAt);
    }

    [Fact]
    public void Scale_zero_freezes_waits_and_effect_animations_and_scale_one_lets_them_go_on()
    {
        var animation = Animation(new SceneObject("fx"), "loop", 1f);
        // Holding this timeline is what makes the animation follow the skill scale here; no effect
        // helper is attached.
        var timeline = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);
        var go = new SceneObject("target");
        AnimatorDataSkillTimeline.StartCoroutineDelay(go, g => Called(), 0.5f); // 0.25 waited

        Skill.SetTimeScale(0f);
        Assert.Equal(0f, animation["loop"]!.Speed);
        Assert.Equal(TimeState.Paused, SkillClock.State);
        // Frames 2 to 11 add nothing at scale 0, so the wait still stands at 0.25 s when the scale
        // returns to 1.
        Frames(10, 0.25f);
        Assert.Empty(_calledAt);

        Skill.SetTimeScale(1f);
        Assert.Equal(1f, animation["loop"]!.Speed);
        Frames(3, 0.25f); // frame 12: 0.5, frame 13: ends
        Assert.Equal(new[] { 13 }, _calledAt);
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(timeline);
    }

    /// <summary>
    /// Negative and large scales arrive unchanged at both the clock and its timeline, and 3 makes
    /// the clock report the state Fast.
    /// </summary>
    [Fact]
    public void Scales_are_passed_through_unclamped()
    {
        Skill.SetTimeScale(-2f);
        Assert.Equal(-2f, Skill.ClockScale);
        Assert.Equal(-2f, Skill.SkillTimeline.TimeScale);
        Skill.SetTimeScale(3f);
        Assert.Equal(TimeState.Fast, SkillClock.State);
    }

    /// <summary>
    /// The three control calls accept -1 without logging anything, so a caller may pass an id that
    /// was never set.
    /// </summary>
    [Fact]
    public void Routine_control_ignores_negative_ids_and_a_zero_delay_runs_inside_the_call()
    {
        int logged = Log.Entries.Count;
        AnimatorDataSkillTimeline.StopCoroutine(-1);
        AnimatorDataSkillTimeline.PauseCoroutine(-1);
        AnimatorDataSkillTimeline.ResumeCoroutine(-1);
        Assert.Equal(logged, Log.Entries.Count);

        // A zero delay runs the callback before this call returns, still in frame 1. The id handed
        // back is not negative, yet it already belongs to no running routine.
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(Called, 0f);
        Assert.Equal(new[] { 1 }, _calledAt);
        Assert.True(id >= 0);
        Assert.Null(FreeCoroutine.FindCoroutine(id));
    }

    [Fact]
    public void A_stopped_call_never_runs_and_a_paused_one_runs_after_resume_and_the_remaining_time()
    {
        // Adds -1 if it ever runs, so a failed stop would show up in the list checked below.
        int stopped = AnimatorDataSkillTimeline.StartCoroutineDelay(() => _calledAt.Add(-1), 0.5f);
        var go = new SceneObject("target");
        var seen = new List<object>();
        int paused = AnimatorDataSkillTimeline.StartCoroutineDelay(go, "hit", (g, d) => { seen.Add(d); Called(); }, 0.5f);
        AnimatorDataSkillTimeline.StopCoroutine(stopped);
        AnimatorDataSkillTimeline.PauseCoroutine(paused); // 0.25 waited
        Frames(6, 0.25f);
        Assert.Empty(_calledAt);

        // Frames 2 to 7 passed while paused and were not counted, so only the missing 0.25 s is
        // waited for after the resume.
        AnimatorDataSkillTimeline.ResumeCoroutine(paused); // frame 8: 0.5, frame 9: ends
        Frames(3, 0.25f);
        Assert.Equal(new[] { 9 }, _calledAt);
        Assert.Equal(new object[] { "hit" }, seen);
    }

    /// <summary>
    /// The start frame already fills the 0.25 s, so the callback throws on frame 2. The exception
    /// does not leave the frame step: it is logged with the routine's id, and the routine is gone
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_with_its_routine_and_its_request_ends()
    {
        int id = AnimatorDataSkillTimeline.StartCoroutineDelay(() => throw new InvalidOperationException("boom"), 0.25f);
        Frames(2, 0.25f);
        Assert.True(Log.Has(LogKind.Error, "Coroutine request [" + id + "] failed"));
        Assert.Null(FreeCoroutine.FindCoroutine(id));
    }

    /// <summary>
    /// At half scale each frame adds 0.125 s, so frames 1 to 4 fill the 0.5 s and the waiting
    /// routine goes on in frame 5. The same wait at scale 1 would end in frame 3.
    /// </summary>
    [Fact]
    public void Delay_is_aSkill_time_wait_for_other_routines()
    {
        System.Collections.IEnumerator Waiter()
        {
            yield return AnimatorDataSkillTimeline.Delay(0.5f);
            Called();
        }

        Skill.SetTimeScale(0.5f);
        FreeCoroutine.StartCoroutineRequest(Waiter()); // 0.125
        Frames(6, 0.25f);
        Assert.Equal(new[] { 5 }, _calledAt);
    }

    [Fact]
    public void A_shared_animation_timeline_is_held_until_its_last_free()
    {
        var animation = Animation(new SceneObject("fx"), "swing", 2f);
        // The number of shared timelines is compared with this starting value, not with zero, so
        // timelines held elsewhere do not disturb the check.
        int before = AnimatorDataSkillTimeline.SharedAnimationTimelineCount;
        var first = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);
        var second = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);
        Assert.Same(first, second);
        Assert.Equal(2, first.refCount);
        Assert.Same(Skill.SkillTimeline, first.TimelineRef);

        // Only one of the two references is given back, so the timeline stays attached and the
        // scale change below still halves the speed from 2 to 1.
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(first);
        Skill.SetTimeScale(0.5f);
        Assert.Equal(1f, animation["swing"]!.Speed);

        // The last free restores the animation's own speed, 2, although the scale is still 0.5,
        // and detaches the timeline.
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(first);
        Assert.Equal(2f, animation["swing"]!.Speed);
        Assert.Null(first.TimelineRef);
        Assert.Equal(before, AnimatorDataSkillTimeline.SharedAnimationTimelineCount);

        // One free too many changes nothing and says so.
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(first);
        Assert.Equal(0, first.refCount);
        Assert.True(Log.Has(LogKind.Warning, "FreeAdvanceAnimationTimeline: the timeline holds no reference"));

        // The pooled object serves the next component from scratch.
        var other = Animation(new SceneObject("fx2"), "stab", 4f);
        // The same object comes back from the pool and must carry nothing over: its count starts
        // at 1, and its speed derives from the new clip, 4 x 0.5 = 2.
        var reused = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(other);
        Assert.Same(first, reused);
        Assert.Equal(1, reused.refCount);
        Assert.Equal(2f, other["stab"]!.Speed);
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(reused);
    }

    /// <summary>
    /// The clock already exists when Initialize is called here. A repeated call must keep that
    /// clock and must not bind the timeline or add the routine service a second time.
    /// </summary>
    [Fact]
    public void Initialize_twice_leaves_one_clock_one_binding_and_one_service_entry()
    {
        var clock = SkillClock;
        Skill.Initialize();
        Assert.Same(clock, SkillClock);
        Assert.Same(Skill.SkillTimeline, Assert.Single(clock.Timelines));
        Assert.Equal(1, ServiceEntries());
    }

    [Fact]
    public void Cleanup_unbinds_and_removes_the_clock_and_initialize_starts_a_fresh_one_at_scale_one()
    {
        var animation = Animation(new SceneObject("fx"), "swing", 2f);
        var held = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);
        Skill.SetTimeScale(0.25f);
        Assert.Equal(0.5f, animation["swing"]!.Speed);

        // Resets the scale to 1 while the animation timeline is still held, so the speed returns
        // from 0.5 to 2 without a free.
        AnimatorDataSkillTimeline.Cleanup();
        Assert.False(Veskar.Instance.HasClock(AnimatorDataSkillTimeline.SKILL_CLOCK));
        Assert.Null(Skill.SkillTimeline.Clock);
        Assert.Equal(0, ServiceEntries());
        Assert.Equal(2f, animation["swing"]!.Speed); // scale 1 pushed to the timeline's components
        Assert.Equal(1f, Skill.ClockScale);
        Skill.SetTimeScale(0.1f); // no clock: ignored
        Assert.Equal(1f, Skill.ClockScale);

        Skill.Initialize();
        Assert.Equal(1f, Skill.ClockScale);
        Assert.Equal(1, ServiceEntries());
        // Neither Cleanup nor Initialize gives back references, so the holder still has to free
        // its timeline.
        Assert.Same(Skill.SkillTimeline, held.TimelineRef); // held timelines stay where they are
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(held);
    }

    [Fact]
    public void When_the_clock_singleton_is_destroyed_the_scale_reads_one_until_initialised_again()
    {
        Skill.SetTimeScale(0.5f);
        var oldClock = SkillClock;
        // Destroys the clock's owner without Cleanup, so the skill timeline keeps pointing at the
        // old clock and its scale of 0.5.
        EngineObject.DestroyImmediate(Veskar.Instance.SceneObject);

        // The singleton is created anew by this access and has no skill clock, which is why the
        // scale reads 1.
        Assert.Equal(1f, Skill.ClockScale);
        Assert.True(Log.Has(LogKind.Warning, "No Veskar find in scene, creating one"));
        // Without a clock the new scale is dropped: it reaches neither the reading nor the
        // timeline, which stays at 0.5.
        Skill.SetTimeScale(2f);
        Assert.Equal(1f, Skill.ClockScale);
        Assert.Same(oldClock, Skill.SkillTimeline.Clock);
        Assert.Equal(0.5f, Skill.SkillTimeline.TimeScale);

        Skill.Initialize();
        Skill.SetTimeScale(2f);
        Assert.Equal(2f, Skill.ClockScale);
        Assert.Equal(2f, Skill.SkillTimeline.TimeScale);
        // Initialize has to unbind the timeline from the old clock as well as bind it to the new
        // one.
        Assert.Empty(oldClock.Timelines);
    }

    [Fact]
    public void A_replacement_routine_service_waits_in_plain_frame_time()
    {
        var original = Skill.CoroutineTimelineComponent;
        try
        {
            Skill.CoroutineTimelineComponent = new NormalFreeCoroutineHelper();
            Skill.Initialize(); // not a timeline component: nothing is added
            Skill.SetTimeScale(0.25f);
            AnimatorDataSkillTimeline.StartCoroutineDelay(Called, 0.5f);
            // At plain frame time, frames 1 and 2 fill the 0.5 s and the call comes on frame 3.
            // Had the scale of 0.25 applied, filling it would have taken eight frames.
            Frames(3, 0.25f);
            Assert.Equal(new[] { 3 }, _calledAt);
        }
        finally
        {
            // Restored even when an assertion throws, so the replacement service does not outlast
            // this test.
            Skill.CoroutineTimelineComponent = original;
        }
    }
}
