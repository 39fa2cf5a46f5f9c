// The effect helper: an effect's animations and particle systems follow the skill scale while it is enabled.
using Engine;
using Host.Tests.Support;
using VeskarTheTimeless;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Puts the time scale helper on an effect object with animations and a particle system, then
/// changes the skill scale and switches the object off and on. The tests read back playback speeds,
/// which should be an animation's own speed times the scale, together with the number or reference
/// count of the shared timelines, which shows whether holds are given back.
/// </summary>
public sealed class AMFXTimeScaleHelperTests : SkillClockWorld
{
    [Fact]
    public void Enable_disable_enable_takes_the_timelines_again_over_the_components_collected_once()
    {
        var fx = new SceneObject("fx");
        var rootAnimation = Animation(fx, "cast", 2f);
        var child = new SceneObject("child");
        child.Node.SetParent(fx.Node);
        // The child is inactive when the helper is added, yet its speeds change below, so the
        // collection has to include inactive children.
        child.SetActive(false);
        var childAnimation = Animation(child, "glow", 1f);
        var particle = child.AddComponent<ParticleSystem>();
        fx.AddComponent<AMFXTimeScaleHelper>();
        Skill.SetTimeScale(0.5f);
        Assert.Equal((1f, 0.5f, 0.5f), (rootAnimation["cast"]!.Speed, childAnimation["glow"]!.Speed, particle.Main.SimulationSpeed));
        // The count is static, so later checks compare with this value instead of a fixed number.
        int held = AnimatorDataSkillTimeline.SharedAnimationTimelineCount;

        fx.SetActive(false);
        Assert.Equal((2f, 1f), (rootAnimation["cast"]!.Speed, childAnimation["glow"]!.Speed));
        // Two fewer, one for each animation; the particle system adds nothing to this count.
        Assert.Equal(held - 2, AnimatorDataSkillTimeline.SharedAnimationTimelineCount);
        Skill.SetTimeScale(0.25f);
        Assert.Equal(0.5f, particle.Main.SimulationSpeed); // released: left as last set

        // Added after the first collection: not picked up.
        var late = Animation(new SceneObject("late"), "spark", 1f);
        late.SceneObject.Node.SetParent(fx.Node);

        fx.SetActive(true);
        // The scale set while the object was off applies as soon as it returns: 2 × 0.25 = 0.5 and
        // 1 × 0.25 = 0.25.
        Assert.Equal((0.5f, 0.25f, 0.25f), (rootAnimation["cast"]!.Speed, childAnimation["glow"]!.Speed, particle.Main.SimulationSpeed));
        Assert.Equal(1f, late["spark"]!.Speed);
        Assert.Equal(0f, particle.Time);
        Assert.Equal(held, AnimatorDataSkillTimeline.SharedAnimationTimelineCount);

        EngineObject.DestroyImmediate(fx);
        Assert.Equal(held - 2, AnimatorDataSkillTimeline.SharedAnimationTimelineCount);
    }

    [Fact]
    public void An_animation_shared_with_a_take_keeps_the_scale_until_both_let_go()
    {
        var fx = new SceneObject("fx");
        var animation = Animation(fx, "cast", 2f);
        var fromTake = AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation);
        fx.AddComponent<AMFXTimeScaleHelper>();
        // The take and the helper hold the same timeline, hence 2. Disabling the helper drops one
        // hold and the speed stays at 2 × 0.5 = 1; only freeing the take's hold restores 2.
        Assert.Equal(2, fromTake.refCount);

        Skill.SetTimeScale(0.5f);
        fx.SetActive(false);
        Assert.Equal(1f, animation["cast"]!.Speed);
        AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(fromTake);
        Assert.Equal(2f, animation["cast"]!.Speed);
    }
}
