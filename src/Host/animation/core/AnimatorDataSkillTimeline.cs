// The skill clock: the "SKILL" clock, the timeline bound to it and the routine service on that timeline, through
// which the animation engine's waits, effect animations and particle systems all follow one scale.
using System.Collections;
using Brask;
using Engine;
using VeskarTheTimeless;

/// <summary>
/// Setting the "SKILL" clock's scale slows, speeds up or freezes at once every delayed call, every effect
/// animation and particle system on the skill timeline, and whatever reads <see cref="ClockScale"/>. The instance
/// is made on first use and kept; <see cref="Initialize"/> and <see cref="Cleanup"/> bind and unbind it.
/// </summary>
public class AnimatorDataSkillTimeline
{
    public const string SKILL_CLOCK = "SKILL";

    private static AnimatorDataSkillTimeline? sInstance;

    // One shared, reference-counted timeline per animation component in use.
    private static readonly Dictionary<ClipAnimation, AdvanceAnimationTimeline> mAnimationTimelineDic =
        new Dictionary<ClipAnimation, AdvanceAnimationTimeline>();

    private static readonly ObjectPool<AdvanceAnimationTimeline> animationTimelinePool =
        new ObjectPool<AdvanceAnimationTimeline>(CreateAnimationTimeline, InitAnimationTimeline, CleanupAnimationTimeline);

    internal static readonly ObjectPool<ParticleSystemTimeline> particleTimelinePool =
        new ObjectPool<ParticleSystemTimeline>(CreateParticleTimeline, InitParticleTimeline, CleanupParticleTimeline);

    private static int createdParticleTimeline;

    private IAniamtorDataSkillCoroutine mCoroutineTimelineComponent = new VeskarCoroutineTimeline();
    private readonly Timeline skillTimeline = new Timeline();

    private AnimatorDataSkillTimeline()
    {
    }

    public static AnimatorDataSkillTimeline Instance
    {
        get
        {
            if (sInstance is null)
            {
                sInstance = new AnimatorDataSkillTimeline();
                sInstance.Initialize();
            }
            return sInstance;
        }
    }

    /// <summary>The routine service of the delayed calls; replaceable by any implementation.</summary>
    public IAniamtorDataSkillCoroutine CoroutineTimelineComponent
    {
        get => mCoroutineTimelineComponent;
        set => mCoroutineTimelineComponent = value;
    }

    public Timeline SkillTimeline => skillTimeline;

    /// <summary>Effective scale of the "SKILL" clock; 1 when there is no such clock.</summary>
    public float ClockScale => Veskar.Instance[SKILL_CLOCK]?.TimeScale ?? 1f;

    /// <summary>Binds the skill timeline and the routine service to the "SKILL" clock, adding the clock if needed.</summary>
    public void Initialize()
    {
        var veskar = Veskar.Instance;
        var clock = veskar[SKILL_CLOCK] ?? veskar.AddClock(SKILL_CLOCK);
        skillTimeline.Clock = clock;
        if (mCoroutineTimelineComponent is ITimelineComponent component)
            skillTimeline.AddComponent(component);
    }

    /// <summary>Sets the "SKILL" clock's internal scale (not clamped); ignored while there is no such clock.</summary>
    public void SetTimeScale(float scale)
    {
        var clock = Veskar.Find()?[SKILL_CLOCK];
        if (clock is not null) clock.InternalTimeScale = scale;
    }

    /// <summary>A routine that other routines yield to wait <paramref name="delay"/> skill seconds.</summary>
    public static IEnumerator Delay(float delay)
    {
        yield return Instance.mCoroutineTimelineComponent._Delay(delay);
    }

    /// <summary>Calls back once <paramref name="delay"/> skill seconds have passed; returns the routine id.</summary>
    public static int StartCoroutineDelay(Action callback, float delay) =>
        Instance.mCoroutineTimelineComponent.StartCoroutineDelay(callback, delay);

    public static int StartCoroutineDelay(SceneObject go, Action<SceneObject> callback, float delay) =>
        Instance.mCoroutineTimelineComponent.StartCoroutineDelay(go, callback, delay);

    public static int StartCoroutineDelay(SceneObject go, object data, Action<SceneObject, object> callback, float delay) =>
        Instance.mCoroutineTimelineComponent.StartCoroutineDelay(go, data, callback, delay);

    /// <summary>Cancels the routine; a negative id (no routine) is ignored.</summary>
    public static void StopCoroutine(int id)
    {
        if (id < 0) return;
        Instance.mCoroutineTimelineComponent.StopCoroutine(id);
    }

    public static void PauseCoroutine(int id)
    {
        if (id < 0) return;
        Instance.mCoroutineTimelineComponent.PauseCoroutine(id);
    }

    public static void ResumeCoroutine(int id)
    {
        if (id < 0) return;
        Instance.mCoroutineTimelineComponent.ResumeCoroutine(id);
    }

    /// <summary>The shared timeline of the animation component on the skill timeline, with one more reference.</summary>
    public static AdvanceAnimationTimeline GetAdvanceAnimationTimeline(ClipAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (!mAnimationTimelineDic.TryGetValue(animation, out var timeline))
        {
            timeline = animationTimelinePool.Get();
            mAnimationTimelineDic.Add(animation, timeline);
            timeline.Init(animation);
        }
        timeline.UpdateScale();
        timeline.refCount++;
        return timeline;
    }

    /// <summary>
    /// Drops one reference; the last one takes the timeline off its component, which gets its base speeds back. A
    /// timeline that holds no reference is left alone, so an extra free cannot strand it outside the pool.
    /// </summary>
    public static void FreeAdvanceAnimationTimeline(AdvanceAnimationTimeline timeline)
    {
        if (timeline is null) return;
        if (timeline.refCount <= 0)
        {
            EngineLog.Warning("FreeAdvanceAnimationTimeline: the timeline holds no reference [" + timeline.refCount + "]");
            return;
        }
        timeline.refCount--;
        if (timeline.refCount != 0) return;
        var animation = timeline.Animation;
        if (animation is not null && mAnimationTimelineDic.TryGetValue(animation, out var held) && ReferenceEquals(held, timeline))
            mAnimationTimelineDic.Remove(animation);
        animationTimelinePool.Release(timeline);
    }

    /// <summary>Empties both pools of idle objects, then unbinds the skill timeline and removes the "SKILL" clock.</summary>
    public static void Cleanup()
    {
        animationTimelinePool.ReleasePool();
        particleTimelinePool.ReleasePool();
        var veskar = Veskar.Find();
        if (veskar is null || !veskar.HasClock(SKILL_CLOCK)) return;
        if (sInstance is not null)
        {
            if (sInstance.mCoroutineTimelineComponent is ITimelineComponent component)
                sInstance.skillTimeline.RemoveComponent(component);
            sInstance.skillTimeline.Clock = null;
        }
        veskar.RemoveClock(SKILL_CLOCK);
    }

    /// <summary>Animation components that hold a shared timeline now (for diagnostics and tests).</summary>
    internal static int SharedAnimationTimelineCount => mAnimationTimelineDic.Count;

    private static void CreateAnimationTimeline(AdvanceAnimationTimeline timeline)
    {
    }

    private static void InitAnimationTimeline(AdvanceAnimationTimeline timeline) =>
        Instance.skillTimeline.AddComponent(timeline);

    private static void CleanupAnimationTimeline(AdvanceAnimationTimeline timeline)
    {
        Instance.skillTimeline.RemoveComponent(timeline);
        timeline.Release();
    }

    private static void CreateParticleTimeline(ParticleSystemTimeline timeline) => createdParticleTimeline++;

    private static void InitParticleTimeline(ParticleSystemTimeline timeline) =>
        Instance.skillTimeline.AddComponent(timeline);

    private static void CleanupParticleTimeline(ParticleSystemTimeline timeline)
    {
        Instance.skillTimeline.RemoveComponent(timeline);
        timeline.Release();
    }
}
