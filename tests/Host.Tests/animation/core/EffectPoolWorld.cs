// A skill-clock world with the effect pool started afresh and stopped again, as the animation manager does.
using Engine;

namespace Host.Tests.Animation.Core;

public abstract class EffectPoolWorld : SkillClockWorld
{
    protected EffectPoolWorld()
    {
        AMEffectPool.Stop();
        AMEffectPool.Start();
        AMEffectPool.defaultPrepareBindFXNum = 1;
    }

    public override void Dispose()
    {
        AMEffectPool.PutTimelineInstances();
        AMEffectPool.Stop();
        AMEffectPool.PoolActive = true;
        base.Dispose();
    }

    protected static SceneObject Template(string name) => SceneObject.CreateTemplate(name);
}
