// The library's components: legacy animation speeds from base speeds, particle speed and playback time, the
// animator's speed, and collecting them from an object.
using Engine;
using Host.Tests.Support;
using VeskarTheTimeless;
using Clock = VeskarTheTimeless.Clock;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Each test puts a component on a timeline running at 0.5 and reads the speed that arrives at the
/// engine object. The kinds differ in what they multiply the scale with, and in what they leave
/// behind on release: the recorded base speeds, a speed of 1, or the last value applied.
/// </summary>
public sealed class TimelineComponentTests : HostWorld
{
    /// <summary>
    /// Half speed and not 1, so a component that never received the scale gives a visibly wrong
    /// speed.
    /// </summary>
    private readonly Clock _clock = new Clock { InternalTimeScale = 0.5f };
    private readonly Timeline _timeline = new Timeline();

    public TimelineComponentTests() => _timeline.Clock = _clock;

    /// <summary>
    /// Builds an object with one state per pair. The speeds are set here, before a component sees
    /// the animation, so that Init can take them as base speeds.
    /// </summary>
    private static ClipAnimation Animation(params (string Name, float Speed)[] states)
    {
        var animation = new SceneObject("fx").AddComponent<ClipAnimation>();
        foreach (var (name, speed) in states)
        {
            animation.AddClip(new AnimationClip(name), name);
            animation[name]!.Speed = speed;
        }
        return animation;
    }

    [Fact]
    public void Advance_animation_scales_each_state_from_its_base_speed_and_release_restores_the_bases()
    {
        var animation = Animation(("walk", 2f), ("run", 0.5f));
        var component = new AdvanceAnimationTimeline();
        // The component joins the timeline before it has an animation, so it is Init that applies
        // the scale of 0.5: walk goes from 2 to 1 and run from 0.5 to 0.25.
        _timeline.AddComponent(component);
        component.Init(animation);
        Assert.Same(animation, component.Animation);
        Assert.Equal((1f, 0.25f), (animation["walk"]!.Speed, animation["run"]!.Speed));

        // A clip recorded before its state exists, and a state added after Init.
        var hit = new AnimationClip("hit");
        component.AddClip(hit, 3f);
        animation.AddClip(hit, "hit");
        animation.AddClip(new AnimationClip("jump"), "jump");
        component.SetBaseSpeed("run", 4f);
        Assert.Equal(1f, animation["hit"]!.Speed); // recorded, not applied
        // Changing the clock pushes 2 to all states at once. Each speed comes from its base, 4 x 2
        // for run and 3 x 2 for hit, and not from the speed it had before. The state jump was
        // never recorded and counts with its own speed of 1.
        _clock.InternalTimeScale = 2f;
        Assert.Equal((4f, 8f, 6f, 2f),
            (animation["walk"]!.Speed, animation["run"]!.Speed, animation["hit"]!.Speed, animation["jump"]!.Speed));

        component.Release();
        // Run goes back to 4, the base set later, and not to the 0.5 it had at Init.
        Assert.Equal((2f, 4f, 3f, 1f),
            (animation["walk"]!.Speed, animation["run"]!.Speed, animation["hit"]!.Speed, animation["jump"]!.Speed));
        Assert.Null(component.Animation);
        _clock.InternalTimeScale = 0.1f; // forgotten: no longer scaled
        Assert.Equal(2f, animation["walk"]!.Speed);
    }

    [Fact]
    public void Components_whose_target_is_gone_keep_their_own_state_and_apply_it_to_nothing()
    {
        var animation = Animation(("walk", 1f));
        var component = new AdvanceAnimationTimeline();
        component.Init(animation);
        // The animation is destroyed after Init but before the component joins the timeline, so
        // each later scale push meets a dead target and must not throw.
        EngineObject.DestroyImmediate(animation.SceneObject);
        _timeline.AddComponent(component);
        _clock.InternalTimeScale = 3f;
        // Still on the timeline, holding the destroyed component, which tests as missing.
        Assert.Same(_timeline, component.TimelineRef);
        Assert.Contains(component, _timeline.Components);
        // Compares references, so it holds although the animation is no longer alive. The
        // component drops the reference only on release.
        Assert.Same(animation, component.Animation);
        Assert.False(animation.IsAlive);
        component.Release();
        Assert.Null(component.Animation);

        var particle = new ParticleSystemTimeline();
        particle.Init(null);
        _timeline.AddComponent(particle);
        Assert.Same(_timeline, particle.TimelineRef);
        particle.playbackSpeed = 2f;
        particle.Play(true);
        // The played time follows the timeline's deltas with no system to set it on.
        particle.VeskarUpdate(0.5f, 0.5f);
        // The time is 0.5 and not 1: the playback speed does not enter it, and the delta passed in
        // counts as already scaled.
        Assert.Equal((2f, 0.5f), (particle.playbackSpeed, particle.time));
        particle.Release();
        Assert.Equal((1f, 0f), (particle.playbackSpeed, particle.time));
    }

    [Fact]
    public void Legacy_animation_states_all_follow_one_factor_and_go_back_to_one()
    {
        var animation = Animation(("walk", 2f), ("run", 3f));
        var component = new AnimationTimeline();
        component.Init(animation);
        // Unlike the advance component, this one keeps no base speeds. Init alone overwrites 2 and
        // 3 with 1, so the release at the end cannot bring them back.
        Assert.Equal((1f, 1f), (animation["walk"]!.Speed, animation["run"]!.Speed));
        _timeline.AddComponent(component);
        Assert.Equal((0.5f, 0.5f), (animation["walk"]!.Speed, animation["run"]!.Speed));
        component.Release();
        Assert.Equal((1f, 1f), (animation["walk"]!.Speed, animation["run"]!.Speed));
    }

    [Fact]
    public void The_animator_speed_is_scale_times_its_factor()
    {
        var animator = new SceneObject("hero").AddComponent<Animator>();
        var component = new AnimatorTimeline();
        component.Init(animator);
        _timeline.AddComponent(component);
        component.speed = 3f;
        // 0.5 x 3 = 1.5, applied as soon as the factor is set, without a frame having to pass.
        Assert.Equal(1.5f, animator.Speed);
        component.Release();
        Assert.Equal(1f, component.speed);
        _clock.InternalTimeScale = 4f;
        // Release resets the component's own factor but leaves the animator at its last speed. The
        // clock's change to 4 no longer reaches it.
        Assert.Equal(1.5f, animator.Speed);
    }

    [Fact]
    public void Particle_playback_time_is_the_scale_times_the_time_played_on_the_timeline()
    {
        var veskar = Veskar.Instance;
        // The clock comes from Veskar, which advances it in every frame. The clock of the other
        // tests is not registered there, so no time would be played on it.
        var clock = veskar.AddClock("fx");
        clock.InternalTimeScale = 0.5f;
        var timeline = new Timeline { Clock = clock };
        var ps = new SceneObject("sparks").AddComponent<ParticleSystem>();
        // Longer than the seven seconds of frames in this test, so the system's end plays no part
        // in the times checked.
        ps.Main.Duration = 10f;
        var component = new ParticleSystemTimeline();
        component.Init(ps);
        timeline.AddComponent(component);
        component.playbackSpeed = 2f;
        // Scale times playback speed: 0.5 x 2.
        Assert.Equal(1f, ps.Main.SimulationSpeed);

        Frames(4, 1f); // 2 seconds of scaled play
        Assert.Equal(2f, component.time, 4);

        clock.InternalTimeScale = 0.25f;
        Assert.Equal(0.5f, ps.Main.SimulationSpeed);
        // The played time of 2 is multiplied by the new scale of 0.25. The time already played is
        // thus rescaled by a later change of the clock, while the component's own time stays 2.
        Assert.Equal(0.5f, ps.Time, 4);

        component.Pause(true);
        Frames(2, 1f);
        Assert.Equal(2f, component.time, 4);
        Assert.True(ps.IsPaused);

        component.Play(true);
        // Play after a pause starts the count again from 0 and does not continue from 2.
        Assert.Equal(0f, component.time);
        Frames(1, 1f);
        Assert.Equal(0.25f, component.time, 4);
        component.Stop(true);
        Assert.Equal(0f, component.time);

        component.Release();
        Assert.Equal((1f, 0f), (component.playbackSpeed, component.time));
    }

    [Fact]
    public void Collecting_adds_all_three_kinds_even_when_the_object_lacks_them()
    {
        var go = new SceneObject("bare");
        var animation = go.AddComponent<ClipAnimation>();
        animation.AddClip(new AnimationClip("idle"), "idle");
        _timeline.CollectTimeRelevantComponents(go);

        // The object has only the animation, yet the animator and particle wrappers are added as
        // well, with nothing to act on. The order of the three is part of the check.
        Assert.Collection(_timeline.Components,
            c => Assert.IsType<AnimatorTimeline>(c),
            c => Assert.IsType<AnimationTimeline>(c),
            c => Assert.IsType<ParticleSystemTimeline>(c));
        Assert.Equal(0.5f, animation["idle"]!.Speed);
    }

    [Fact]
    public void A_timeline_of_its_own_collects_at_start_and_runs_at_scale_one()
    {
        var go = new SceneObject("own");
        var animation = go.AddComponent<ClipAnimation>();
        animation.AddClip(new AnimationClip("idle"), "idle");
        animation["idle"]!.Speed = 5f;
        var mono = go.AddComponent<TimelineMono>();
        // Must be set before the first frame, since collecting happens when the component starts
        // in that frame.
        mono.autoCollectOnStart = true;
        Frames(1);
        // The speed of 5 is replaced and not multiplied, because the legacy component applies the
        // bare scale. That scale is 1 here, as nothing binds a clock to this timeline.
        Assert.Equal(1f, animation["idle"]!.Speed);
    }
}
