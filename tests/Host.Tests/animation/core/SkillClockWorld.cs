// A headless world with the skill clock bound to this world's "SKILL" clock, as the animation manager binds it.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

public abstract class SkillClockWorld : HostWorld
{
    protected SkillClockWorld()
    {
        // The instance lives for the process; each world binds it afresh.
        AnimatorDataSkillTimeline.Cleanup();
        Skill = AnimatorDataSkillTimeline.Instance;
        Skill.Initialize();
    }

    protected AnimatorDataSkillTimeline Skill { get; }

    public override void Dispose()
    {
        AnimatorDataSkillTimeline.Cleanup();
        base.Dispose();
    }

    /// <summary>A legacy animation component on <paramref name="go"/> with one state of that speed.</summary>
    protected static ClipAnimation Animation(SceneObject go, string state, float speed)
    {
        var animation = go.AddComponent<ClipAnimation>();
        animation.AddClip(new AnimationClip(state), state);
        animation[state]!.Speed = speed;
        return animation;
    }
}
