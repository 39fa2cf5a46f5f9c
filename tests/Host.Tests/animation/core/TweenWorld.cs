// A headless world for tween tests: no tweens registered, and the skill-clock scale the tweens follow set by the
// test (1 unless it changes it). Frames of a quarter second: a tween of "time" 1 starts in the first frame and
// reaches its end in the fifth.
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

public abstract class TweenWorld : HostWorld
{
    protected const float Dt = 0.25f;

    protected TweenWorld()
    {
        AMTween.tweens.Clear();
        AMTween.disabledTweens.Clear();
        AMTween.ClockScaleSource = () => Scale;
    }

    /// <summary>The skill clock's scale as the tweens read it.</summary>
    protected float Scale { get; set; } = 1f;

    public override void Dispose()
    {
        AMTween.ClockScaleSource = static () => AnimatorDataSkillTimeline.Instance.ClockScale;
        AMTween.tweens.Clear();
        AMTween.disabledTweens.Clear();
        base.Dispose();
    }
}
