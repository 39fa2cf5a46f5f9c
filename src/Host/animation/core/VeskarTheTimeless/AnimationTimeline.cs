// Scales every state of a legacy animation component by one factor times its timeline's scale.
using Engine;

namespace VeskarTheTimeless;

public class AnimationTimeline : ITimelineComponent
{
    private float mSpeed = 1f;
    private ClipAnimation? mAnimation;

    public Timeline? TimelineRef { get; set; }

    public void Init(ClipAnimation? animation)
    {
        mAnimation = animation;
        UpdateScale();
    }

    public void UpdateScale()
    {
        if (!EngineObject.Alive(mAnimation)) return;
        float speed = VeskarTools.ScaleOf(TimelineRef) * mSpeed;
        foreach (var state in mAnimation)
            state.Speed = speed;
    }

    public void VeskarUpdate(float delta, float realDelta)
    {
    }

    public void VeskarFixedUpdate(float delta)
    {
    }

    /// <summary>Puts every state back to speed 1 and forgets the component.</summary>
    public void Release()
    {
        mSpeed = 1f;
        if (EngineObject.Alive(mAnimation))
        {
            foreach (var state in mAnimation)
                state.Speed = 1f;
        }
        mAnimation = null;
    }
}
