// A timeline: hangs on one clock, scales it by its own factor, and carries the components that follow it.
using Engine;

namespace VeskarTheTimeless;

/// <summary>
/// Its effective scale is its internal scale times its clock's effective scale while bound, and 1 while not bound.
/// Scale changes are pushed to the components when they happen; the per-frame pass only hands out deltas.
/// </summary>
public class Timeline
{
    private Clock? mMainClock;
    private List<ITimelineComponent>? mManagedComponents = new List<ITimelineComponent>();
    private float mInternalTimeScale = 1f;
    private float mTimeScale = 1f;
    private float mDeltaTime;
    private float mFixedDeltaTime;
    private float mTime;
    private float mRealTime;

    /// <summary>Setting it recomputes and pushes the scale when the timeline is bound; unbound it is only kept.</summary>
    public float InternalTimeScale
    {
        get => mInternalTimeScale;
        set
        {
            mInternalTimeScale = value;
            if (mMainClock is not null) CalcScale();
        }
    }

    public float TimeScale => mTimeScale;

    public float DeltaTime => mDeltaTime;

    public TimeState State => VeskarTools.CalculateTimeState(mTimeScale);

    /// <summary>The clock it is bound to; setting another one leaves the old clock and joins the new one.</summary>
    public Clock? Clock
    {
        get => mMainClock;
        set
        {
            if (ReferenceEquals(value, mMainClock)) return;
            mMainClock?.RemoveTimeline(this);
            value?.AddTimeline(this);
        }
    }

    /// <summary>The components on this timeline, in adding order (empty once released).</summary>
    internal IReadOnlyList<ITimelineComponent> Components =>
        (IReadOnlyList<ITimelineComponent>?)mManagedComponents ?? Array.Empty<ITimelineComponent>();

    /// <summary>Puts the component on this timeline and applies the scale to it; a component already here is left alone.</summary>
    public void AddComponent(ITimelineComponent component)
    {
        if (mManagedComponents is null || component is null || mManagedComponents.Contains(component)) return;
        component.TimelineRef = this;
        component.UpdateScale();
        mManagedComponents.Add(component);
    }

    /// <summary>Takes the component off, applying this timeline's scale to it once more; it is not released.</summary>
    public void RemoveComponent(ITimelineComponent component)
    {
        if (mManagedComponents is null || component is null || !mManagedComponents.Contains(component)) return;
        component.UpdateScale();
        component.TimelineRef = null;
        mManagedComponents.Remove(component);
    }

    /// <summary>Adds a component for the object's animator, legacy animation and particle system, present or not.</summary>
    public void CollectTimeRelevantComponents(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var animator = new AnimatorTimeline();
        animator.Init(sceneObject.GetComponent<Animator>());
        AddComponent(animator);
        var animation = new AnimationTimeline();
        animation.Init(sceneObject.GetComponent<ClipAnimation>());
        AddComponent(animation);
        var particle = new ParticleSystemTimeline();
        particle.Init(sceneObject.GetComponent<ParticleSystem>());
        AddComponent(particle);
    }

    /// <summary>Releases every component and takes no more; a released timeline is not advanced.</summary>
    public void Release()
    {
        if (mManagedComponents is null) return;
        foreach (var component in mManagedComponents)
        {
            component.Release();
            component.TimelineRef = null;
        }
        mManagedComponents.Clear();
        mManagedComponents = null;
    }

    internal void CalcScale()
    {
        mTimeScale = mMainClock is null ? 1f : mInternalTimeScale * mMainClock.TimeScale;
        UpdateTimeScale();
    }

    internal void UpdateTimeScale()
    {
        var components = mManagedComponents;
        if (components is null) return;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
            components[i].UpdateScale();
    }

    internal void SetClock(Clock? clock)
    {
        mMainClock = clock;
        if (clock is not null)
        {
            CalcScale();
        }
        else
        {
            mTimeScale = 1f;
            UpdateTimeScale();
        }
    }

    internal void VeskarStart()
    {
        mTime = 0f;
        mRealTime = 0f;
    }

    internal void VeskarUpdate(float realDelta)
    {
        mDeltaTime = mTimeScale * realDelta;
        mTime += mDeltaTime;
        mRealTime += realDelta;
        var components = mManagedComponents;
        if (components is null) return;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
            components[i].VeskarUpdate(mDeltaTime, realDelta);
    }

    /// <summary>Components get the fixed step scaled by this timeline.</summary>
    internal void VeskarFixedUpdate(float fixedDelta)
    {
        mFixedDeltaTime = mTimeScale * fixedDelta;
        var components = mManagedComponents;
        if (components is null) return;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
            components[i].VeskarFixedUpdate(mFixedDeltaTime);
    }
}
