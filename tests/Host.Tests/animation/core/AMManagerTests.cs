// The animation manager: start and stop of the pool, skill clock and run-time pools, the per-frame step, providers.
using Engine;
using VeskarTheTimeless;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Exercises the shared animation manager through its life: starting, stepping by frames, looking
/// up its providers and stopping. Since the manager is a single instance and the pool behind it is
/// static, the constructor and Dispose both stop it and clear its audio provider, so that no test
/// starts from the state another one left. Tests that need the pool or the skill clock call
/// Initialize themselves.
/// </summary>
public sealed class AMManagerTests : SkillClockWorld
{
    private readonly AMManager _manager = AMManager.Instance;

    public AMManagerTests()
    {
        _manager.Stop();
        _manager.AudioSourceProvider = null!;
    }

    /// <summary>
    /// Stop comes before the provider is cleared, so a provider set by the test still gets its
    /// OnDisable call. PoolActive is static and would otherwise carry over into later tests.
    /// </summary>
    public override void Dispose()
    {
        _manager.Stop();
        _manager.AudioSourceProvider = null!;
        AMEffectPool.PoolActive = true;
        base.Dispose();
    }

    /// <summary>
    /// The root, helper manager and clock from the first start are kept for comparison. A second
    /// Initialize must leave the root and helpers as they are, while Stop followed by Initialize
    /// must yield new ones, with the old root destroyed and the clock entry gone in between.
    /// </summary>
    [Fact]
    public void Initialize_runs_once_until_stopped_and_then_binds_everything_anew()
    {
        _manager.Initialize();
        var root = AMEffectPool.PoolRoot!;
        var helpers = AMRuntimeHelperMgr.Instance;
        var clock = Veskar.Instance[AnimatorDataSkillTimeline.SKILL_CLOCK];
        _manager.Initialize();
        Assert.True(_manager.Inited);
        Assert.Same(root, AMEffectPool.PoolRoot);
        Assert.Same(helpers, AMRuntimeHelperMgr.Instance);

        _manager.Stop();
        Assert.False(_manager.Inited);
        Assert.False(root.IsAlive);
        Assert.Null(Veskar.Instance[AnimatorDataSkillTimeline.SKILL_CLOCK]);

        _manager.Initialize();
        Assert.NotNull(Veskar.Instance[AnimatorDataSkillTimeline.SKILL_CLOCK]);
        Assert.NotSame(clock, Veskar.Instance[AnimatorDataSkillTimeline.SKILL_CLOCK]);
        Assert.NotSame(root, AMEffectPool.PoolRoot);
        Assert.True(AMEffectPool.PoolRoot!.IsAlive);
        Assert.NotSame(helpers, AMRuntimeHelperMgr.Instance);
    }

    [Fact]
    public void The_frame_step_creates_one_queued_instance_per_call()
    {
        _manager.Initialize();
        var a = SceneObject.CreateTemplate("a");
        var b = SceneObject.CreateTemplate("b");
        var c = SceneObject.CreateTemplate("c");
        // Four instances are asked for in all, 2 + 1 + 1, so four frame steps empty the queue. The
        // idle counts are summed, which checks one creation per step but not the order among the
        // templates.
        AMEffectPool.PrepareRequest(a, 2);
        AMEffectPool.PrepareRequest(b, 1);
        AMEffectPool.PrepareRequest(c, 1);
        AMEffectPool.GetPendingFXCreateCout();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            _manager.OnFrameUpdate(0.1f);
            seen.Add(AMEffectPool.IdleCount(a) + AMEffectPool.IdleCount(b) + AMEffectPool.IdleCount(c));
        }
        Assert.Equal([1, 2, 3, 4], seen);
        Assert.Equal(0, AMEffectPool.GetPendingRequestCount());
    }

    /// <summary>
    /// Creating a source throws, so a test using this provider fails if the manager asks it for
    /// one. Only the OnDisable calls are counted.
    /// </summary>
    private sealed class CountingProvider : IAMAudioSourceProvider
    {
        public int Disabled;
        public AudioSource CreateAMAudioSource() => throw new NotSupportedException();
        public void FreeAMAudioSource(AudioSource toFree) { }
        public void OnDisable() => Disabled++;
    }

    [Fact]
    public void The_audio_provider_is_the_one_set_or_one_default_made_on_first_use_and_stop_disables_it()
    {
        var made = _manager.AudioSourceProvider;
        Assert.IsType<AMDefaultAudioSourceProvider>(made);
        Assert.Same(made, _manager.AudioSourceProvider);

        var game = new CountingProvider();
        _manager.AudioSourceProvider = game;
        Assert.Same(game, _manager.AudioSourceProvider);
        _manager.Stop();
        Assert.Equal(1, game.Disabled);
        // Stop disables the provider but does not drop it, so the same one is still returned
        // afterwards.
        Assert.Same(game, _manager.AudioSourceProvider);
    }

    [Fact]
    public void Stop_hands_back_pending_timed_returns_before_the_pool_goes()
    {
        _manager.Initialize();
        var fx = SceneObject.CreateTemplate("fx");
        var instance = AMEffectPool.Get(fx);
        var ps = instance.AddComponent<ParticleSystem>();
        ps.Main.Duration = 3f;
        ps.Main.Loop = false;
        // The particle system lasts 3 seconds without looping, so at the time of the stop this
        // return is still waiting. Stop must then settle it: the instance is destroyed and no
        // longer listed as waiting.
        AMEffectPool.Put(fx, instance, true);

        _manager.Stop();
        Frames(1);
        Assert.False(instance.IsAlive);
        Assert.False(AMEffectPool.IsWaitingForReturn(instance));
        // After the stop, late hand-backs are harmless.
        AMEffectPool.Put(fx, AMEffectPool.Get(fx), true);
        // Running on for a while gives any return timer left over a chance to fire and fail the
        // test.
        Frames(40);
    }

    /// <summary>
    /// The found provider is kept while it lives. Once its object is destroyed, the next read
    /// searches again and finds the second one, or gives null when none is left.
    /// </summary>
    [Fact]
    public void The_camera_provider_is_looked_up_in_the_scenes_and_again_once_it_is_gone()
    {
        Assert.Null(_manager.cinemachineProvider);
        var first = new SceneObject("cams").AddComponent<AMDefaultCinemachineProvider>();
        var vcam = new SceneObject("vcam");
        vcam.AddComponent<VirtualCamera>();
        // Only the node is assigned; OriginalVCam finds the camera component on it.
        first.originalVCamTr = vcam.Node;
        Assert.Same(first, _manager.cinemachineProvider);
        Assert.Same(vcam.GetComponent<VirtualCamera>(), first.OriginalVCam);

        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(first.IsValid);
        var second = new SceneObject("cams2").AddComponent<AMDefaultCinemachineProvider>();
        Assert.Same(second, _manager.cinemachineProvider);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(_manager.cinemachineProvider);
    }

    /// <summary>
    /// The constructor left the manager stopped, so Inited can only have become true through adding
    /// the helper component.
    /// </summary>
    [Fact]
    public void The_edit_helper_restarts_the_manager_and_stops_it_when_disabled()
    {
        var helper = new SceneObject("edit").AddComponent<AMManagerEditHelper>();
        Assert.True(_manager.Inited);
        helper.Enabled = false;
        Assert.False(_manager.Inited);
    }
}
