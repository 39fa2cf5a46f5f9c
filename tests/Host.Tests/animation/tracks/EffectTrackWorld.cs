// A track world with the effect pool started afresh: effect templates, a count of the instances the pool hands
// out, and pose comparisons within rounding.
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Animation.Tracks;

public abstract class EffectTrackWorld : TrackWorld
{
    protected EffectTrackWorld()
    {
        EffectPoolWorld.StartPool();
        AMTake.ClearPrepareFX();
        AMEffectPool.OnGet += CountGet;
    }

    public override void Dispose()
    {
        AMEffectPool.OnGet -= CountGet;
        EffectPoolWorld.StopPool();
        AMTake.ClearPrepareFX();
        base.Dispose();
    }

    /// <summary>Every instance the pool handed out, in order.</summary>
    protected readonly List<SceneObject> Taken = new();

    private void CountGet(SceneObject instance) => Taken.Add(instance);

    /// <summary>An effect template whose particle system runs once for <paramref name="seconds"/>.</summary>
    protected static SceneObject Effect(string name, float seconds = 1f, bool loop = false)
    {
        var template = SceneObject.CreateTemplate(name);
        var ps = template.AddComponent<ParticleSystem>();
        ps.Main.Duration = seconds;
        ps.Main.StartLifetime = new MinMaxCurve(0f);
        ps.Main.Loop = loop;
        return template;
    }

    protected static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    protected static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
    }
}
