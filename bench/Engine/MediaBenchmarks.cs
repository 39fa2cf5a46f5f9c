// Per-frame cost of the media modules: 1,000 particle systems (about 20 live particles each), the same with a
// texture sheet and a trail on every particle and drawn by a camera, and 1,000 legacy clip animations (three curves
// each), stepped in whole headless frames, reported per system or per animation.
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

    [GlobalSetup(Target = nameof(TrailedParticleSystemsFrame))]
    public void SetupTrailedParticles()
    {
        _player = new HeadlessPlayer();
        // A camera sees them all, so every frame builds each system's billboards and ribbons.
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -40);
        for (int i = 0; i < Count; i++)
        {
            var ps = new SceneObject("ps" + i).AddComponent<ParticleSystem>();
            ps.Node.Position = new Vector3(i % 40 - 20, i / 40 - 12, 0);
            ps.Main.StartLifetime = 1f;
            ps.Emission.RateOverTime = 20f;
            ps.SizeOverLifetime.Enabled = true;
            ps.TextureSheetAnimation.Enabled = true;
            ps.TextureSheetAnimation.NumTilesX = ps.TextureSheetAnimation.NumTilesY = 4;
            ps.Trails.Enabled = true;
            ps.Trails.Lifetime = 0.3f;
            ps.Trails.ColorOverTrail = new Gradient(Color.White, new Color(1, 1, 1, 0));
            ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        }
        for (int i = 0; i < 120; i++) _player.Step(1f / 60f);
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

    /// <summary>One headless frame with 1,000 drawn particle systems with sheets and trails; reported per system.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void TrailedParticleSystemsFrame() => _player.Step(1f / 60f);

    /// <summary>One headless frame with 1,000 looping clip animations; reported per animation.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void ClipAnimationsFrame() => _player.Step(1f / 60f);
}
