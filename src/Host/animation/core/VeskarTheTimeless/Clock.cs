// A clock: a user-set scale, a pause switch, and the scaled and real time it has run; pushes its scale to the
// timelines bound to it whenever the scale changes.
namespace VeskarTheTimeless;

public class Clock
{
    /// <summary>Kept for sub-clocks; nothing uses it.</summary>
    public List<Clock> childClock = new List<Clock>();

    protected readonly List<Timeline> mManagedTimeline = new List<Timeline>();
    protected float mInternalTimeScale = 1f;
    protected float mTimeScale = 1f;
    protected float mDeltaTime;
    protected float mFixedDeltaTime;
    protected float mTime;
    protected float mRealTime;
    protected bool mPaused;

    public bool Pause
    {
        get => mPaused;
        set
        {
            mPaused = value;
            CalculateScale();
            ApplyScale();
        }
    }

    /// <summary>The scale set by the user; the effective scale is this unless the clock is paused.</summary>
    public float InternalTimeScale
    {
        get => mInternalTimeScale;
        set
        {
            mInternalTimeScale = value;
            CalculateScale();
            ApplyScale();
        }
    }

    /// <summary>Effective scale: 0 while paused, else the internal scale.</summary>
    public float TimeScale => mTimeScale;

    /// <summary>Sum of the scaled deltas since the clock started.</summary>
    public float Time => mTime;

    /// <summary>Sum of the real deltas since the clock started.</summary>
    public float RealTime => mRealTime;

    public float DeltaTime => mDeltaTime;

    public TimeState State => VeskarTools.CalculateTimeState(mTimeScale);

    /// <summary>The timelines bound to this clock, in binding order.</summary>
    internal IReadOnlyList<Timeline> Timelines => mManagedTimeline;

    /// <summary>Binds the timeline (no duplicate check; <see cref="Timeline.Clock"/> is the checked way in).</summary>
    internal void AddTimeline(Timeline timeline)
    {
        mManagedTimeline.Add(timeline);
        timeline.SetClock(this);
    }

    internal void RemoveTimeline(Timeline timeline)
    {
        mManagedTimeline.Remove(timeline);
        timeline.SetClock(null);
    }

    internal void VeskarStart()
    {
        mTime = 0f;
        mRealTime = 0f;
        CalculateScale();
    }

    internal void VeskarUpdate(float realDelta)
    {
        mDeltaTime = mTimeScale * realDelta;
        mTime += mDeltaTime;
        mRealTime += realDelta;
        var timelines = mManagedTimeline;
        for (int i = 0, n = timelines.Count; i < n && i < timelines.Count; i++)
            timelines[i].VeskarUpdate(realDelta);
    }

    internal void VeskarFixedUpdate(float fixedDelta)
    {
        mFixedDeltaTime = mTimeScale * fixedDelta;
        var timelines = mManagedTimeline;
        for (int i = 0, n = timelines.Count; i < n && i < timelines.Count; i++)
            timelines[i].VeskarFixedUpdate(fixedDelta);
    }

    internal void CalculateScale() => mTimeScale = mPaused ? 0f : mInternalTimeScale;

    internal void ApplyScale()
    {
        var timelines = mManagedTimeline;
        for (int i = 0, n = timelines.Count; i < n && i < timelines.Count; i++)
            timelines[i].CalcScale();
    }
}

/// <summary>A clock registered under a key with the <see cref="Veskar"/> singleton.</summary>
public class GlobalClock : Clock
{
    protected string mKey = string.Empty;

    public string Key
    {
        get => mKey;
        set => mKey = value;
    }
}
