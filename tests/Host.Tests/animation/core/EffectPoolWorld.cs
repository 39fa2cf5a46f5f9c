// A skill-clock world with the effect pool started afresh and stopped again, as the animation manager does.
using Engine;

namespace Host.Tests.Animation.Core;

public abstract class EffectPoolWorld : SkillClockWorld
{
    protected EffectPoolWorld() => StartPool();

    public override void Dispose()
    {
        StopPool();
        base.Dispose();
    }

    /// <summary>Starts the pool afresh, readying one instance per bind template.</summary>
    internal static void StartPool()
    {
        AMEffectPool.Stop();
        AMEffectPool.Start();
        AMEffectPool.defaultPrepareBindFXNum = 1;
    }

    /// <summary>Takes back the timeline's instances, stops the pool and leaves it active for the next world.</summary>
    internal static void StopPool()
    {
        AMEffectPool.PutTimelineInstances();
        AMEffectPool.Stop();
        AMEffectPool.PoolActive = true;
    }

    protected static SceneObject Template(string name) => SceneObject.CreateTemplate(name);
}
