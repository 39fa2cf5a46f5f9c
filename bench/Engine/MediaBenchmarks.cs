// Per-frame cost of the media modules: 1,000 particle systems (about 20 live particles each) and 1,000 legacy clip
// animations (three curves each) stepped in whole headless frames, reported per system or per animation.
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

[MemoryDiagnoser]
public class MediaBenchmarks
{
    private const int Count = 1_000;

    private HeadlessPlayer _player = null!;

    [GlobalSetup(Target = nameof(ParticleSystemsFrame))]
    public void SetupParticles()
    {
        _player = new HeadlessPlayer();
        for (int i = 0; i < Count; i++)
        {
            var ps = new SceneObject("ps" + i).AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 1f;
            ps.Emission.RateOverTime = 20f;
            ps.SizeOverLifetime.Enabled = true;
        }
        for (int i = 0; i < 120; i++) _player.Step(1f / 60f); // reach the steady particle count
    }

    [GlobalSetup(Target = nameof(ClipAnimationsFrame))]
    public void SetupAnimations()
    {
        _player = new HeadlessPlayer();
        var clip = new AnimationClip("loop") { WrapMode = WrapMode.Loop };
        clip.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.EaseInOut(0f, 0f, 1f, 5f));
        clip.SetCurve("", typeof(Node), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("", typeof(Node), "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 180f));
        for (int i = 0; i < Count; i++)
        {
            var anim = new SceneObject("a" + i).AddComponent<ClipAnimation>();
            anim.Clip = clip;
            anim.Play();
        }
        _player.Step(1f / 60f);
    }

    /// <summary>One headless frame with 1,000 running particle systems; reported per system.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void ParticleSystemsFrame() => _player.Step(1f / 60f);

    /// <summary>One headless frame with 1,000 looping clip animations; reported per animation.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void ClipAnimationsFrame() => _player.Step(1f / 60f);
}
