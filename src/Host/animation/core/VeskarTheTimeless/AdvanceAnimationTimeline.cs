// Scales every state of a legacy animation component from that state's own base speed.
using Engine;

namespace VeskarTheTimeless;

/// <summary>
/// Each state's speed is its recorded base speed times the timeline's scale. Base speeds are the states' speeds at
/// <see cref="Init"/>, or what <see cref="AddClip"/> and <see cref="SetBaseSpeed"/> record; a state without one
/// gets 1. <see cref="refCount"/> belongs to whoever shares the object; this class never reads it.
/// </summary>
public class AdvanceAnimationTimeline : ITimelineComponent
{
    public int refCount;

    private readonly Dictionary<string, float> mStateSpeedMap = new Dictionary<string, float>();
    private ClipAnimation? mAnimation;

    public Timeline? TimelineRef { get; set; }

    public ClipAnimation? Animation => mAnimation;

    /// <summary>Takes the component, records each state's current speed as its base speed, then applies the scale.</summary>
    public void Init(ClipAnimation? animation)
    {
        mAnimation = animation;
        mStateSpeedMap.Clear();
        if (EngineObject.Alive(animation))
        {
            foreach (var state in animation)
            {
                string name = string.Empty;
                try
                {
                    name = state.Name;
                    mStateSpeedMap[name] = state.Speed;
                }
                catch (Exception ex)
                {
                    EngineLog.Error(ex.Message);
                    EngineLog.Error("Init animation state failed [" + name + "]");
                }
            }
        }
        UpdateScale();
    }

    /// <summary>Records the base speed of the clip's state; applied at the next <see cref="UpdateScale"/>.</summary>
    public void AddClip(AnimationClip clip, float speed)
    {
        if (clip is null) return;
        mStateSpeedMap[clip.Name] = speed;
    }

    /// <summary>Records the base speed of the named state; applied at the next <see cref="UpdateScale"/>.</summary>
    public void SetBaseSpeed(string name, float speed) => mStateSpeedMap[name] = speed;

    public void UpdateScale()
    {
        if (!EngineObject.Alive(mAnimation)) return;
        float scale = VeskarTools.ScaleOf(TimelineRef);
        foreach (var state in mAnimation)
            state.Speed = scale * BaseSpeedOf(state.Name);
    }

    public void VeskarUpdate(float delta, float realDelta)
    {
    }

    public void VeskarFixedUpdate(float delta)
    {
    }

    /// <summary>Puts every state back to its base speed and forgets the component; the base speeds are kept.</summary>
    public void Release()
    {
        if (EngineObject.Alive(mAnimation))
        {
            foreach (var state in mAnimation)
                state.Speed = mStateSpeedMap.TryGetValue(state.Name, out float speed) ? speed : 1f;
        }
        mAnimation = null;
    }

    private float BaseSpeedOf(string name)
    {
        if (mStateSpeedMap.TryGetValue(name, out float speed)) return speed;
        mStateSpeedMap[name] = 1f;
        return 1f;
    }
}
