// Puts an effect's legacy animations and particle systems on the skill timeline while the effect is enabled.
using Engine;
using VeskarTheTimeless;

/// <summary>
/// Added by the effect pool to every effect instance. The animation and particle components of the object and its
/// descendants (inactive ones included) are collected once; each enable takes their timelines, each disable gives
/// them back, so a pooled effect follows the skill scale only while it is out of the pool.
/// </summary>
public class AMFXTimeScaleHelper : Behaviour
{
    private readonly List<ParticleSystemTimeline> particleTimelineComponents = new List<ParticleSystemTimeline>();
    private readonly List<AdvanceAnimationTimeline> animationTimelineComponents = new List<AdvanceAnimationTimeline>();
    private List<ClipAnimation>? allAnimations;
    private List<ParticleSystem>? allParticles;

    protected override void OnEnable()
    {
        if (allAnimations is null || allParticles is null)
        {
            allAnimations = ListPool<ClipAnimation>.Pop();
            allParticles = ListPool<ParticleSystem>.Pop();
            SceneObject.GetComponentsInChildren(true, allAnimations);
            SceneObject.GetComponentsInChildren(true, allParticles);
        }

        foreach (var animation in allAnimations)
        {
            // A component removed since the lists were made has nothing left to scale.
            if (!Alive(animation)) continue;
            animationTimelineComponents.Add(AnimatorDataSkillTimeline.GetAdvanceAnimationTimeline(animation));
        }
        foreach (var particle in allParticles)
        {
            if (!Alive(particle)) continue;
            var timeline = AnimatorDataSkillTimeline.particleTimelinePool.Get();
            timeline.Init(particle);
            particleTimelineComponents.Add(timeline);
        }
    }

    protected override void OnDisable()
    {
        foreach (var timeline in animationTimelineComponents)
            AnimatorDataSkillTimeline.FreeAdvanceAnimationTimeline(timeline);
        animationTimelineComponents.Clear();
        foreach (var timeline in particleTimelineComponents)
            AnimatorDataSkillTimeline.particleTimelinePool.Release(timeline);
        particleTimelineComponents.Clear();
    }

    protected override void OnDestroy()
    {
        if (allAnimations is not null) ListPool<ClipAnimation>.Push(allAnimations);
        if (allParticles is not null) ListPool<ParticleSystem>.Push(allParticles);
        allAnimations = null;
        allParticles = null;
    }
}
