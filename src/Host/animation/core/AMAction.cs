// An action of a stored track: what the track does from a start frame, derived from one key or a run of keys.
using Engine;

/// <summary>The base of every action family. Cached actions are stored with their track; the running game plays
/// them through run-time objects made by <see cref="CreateRuntimeAction"/>.</summary>
public class AMAction : EngineObject
{
    [NonSerialized] public AnimatorData? animData;
    [NonSerialized] public AMTrack? track;
    public int startFrame;
    public int easeType = AMKey.LinearEase;
    public List<float> customEase = new();
    [NonSerialized] private AnimationCurve? _cachedEaseCurve;

    /// <summary>The custom curve built from <see cref="customEase"/>, cached until it has no keys.</summary>
    public AnimationCurve easeCurve
    {
        get
        {
            if (_cachedEaseCurve is null || _cachedEaseCurve.Length == 0) _cachedEaseCurve = AMKey.BuildEaseCurve(customEase);
            return _cachedEaseCurve;
        }
    }

    // ---- virtual slots ----

    /// <summary>The take editor's direct execution; the running game uses the run-time objects instead.</summary>
    public virtual void execute(int frameRate, float delayModifier) { }

    public virtual void rebind(KW.RebindOption option) { }

    public virtual void unbind(KW.RebindOption option) { }

    public virtual int getNumberOfFrames() => 1;

    public virtual void destroy() => KW.AMUtil.destroyObjImm(this);

    /// <summary>A new run-time object of the family; families without one cannot be played.</summary>
    public virtual AMActionRuntimeBase CreateRuntimeAction() =>
        throw new NotImplementedException(GetType().Name + " has no run-time action");

    public virtual void CreatePooledFXInstance(bool instant, int targetNum, AMTake? take) { }

    public virtual List<string>? GetPooledFXInstanceNameImpl() => null;

    // ---- non-virtual ----

    public void setCustomEase(AnimationCurve curve)
    {
        customEase = AMKey.PackEaseCurve(curve);
        _cachedEaseCurve = null;
    }

    public bool hasCustomEase() => easeType == AMKey.CustomEaseType;

    public void SetAnimatorDataBind(AnimatorData? player)
    {
        if (player is not null) animData = player;
    }

    /// <summary>Seconds from the take's start position to this action, counting from frame 1.</summary>
    public float getWaitTime(int frameRate, float delay) => (startFrame - 1) / (float)frameRate - delay;

    /// <summary>The wait shortened by the owning take's start-from frame (never below 0).</summary>
    public float ApplyTakeStartFrame(float waitTime, int frameRate)
    {
        var take = track?.parentTake;
        if (take is null || take.startFromFrame < 1) return waitTime;
        float offset = (take.startFromFrame - 1) / (float)frameRate;
        return offset > waitTime ? 0f : waitTime - offset;
    }

    /// <summary>A copy attached to <paramref name="parentTrack"/> (authoring).</summary>
    public AMAction Clone(AMTrack parentTrack)
    {
        var copy = (AMAction)Instantiate(this);
        copy.track = parentTrack;
        copy.animData = animData;
        return copy;
    }
}
