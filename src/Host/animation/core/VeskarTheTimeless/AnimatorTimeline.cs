// Scales a state-machine animator's speed by its timeline.
using Engine;

namespace VeskarTheTimeless;

public class AnimatorTimeline : ITimelineComponent
{
    private float mSpeed = 1f;
    private Animator? mAnimator;

    public Timeline? TimelineRef { get; set; }

    /// <summary>The animator's own factor; its speed is the timeline's scale times this.</summary>
    public float speed
    {
        get => mSpeed;
        set
        {
            mSpeed = value;
            UpdateScale();
        }
    }

    /// <summary>Takes the animator (or none) and applies the scale to it.</summary>
    public void Init(Animator? animator)
    {
        mAnimator = animator;
        UpdateScale();
    }

    public void UpdateScale()
    {
        if (!EngineObject.Alive(mAnimator)) return;
        mAnimator.Speed = VeskarTools.ScaleOf(TimelineRef) * mSpeed;
    }

    public void VeskarUpdate(float delta, float realDelta)
    {
    }

    public void VeskarFixedUpdate(float delta)
    {
    }

    /// <summary>Forgets the animator; its speed stays at the last value set.</summary>
    public void Release()
    {
        mSpeed = 1f;
        mAnimator = null;
    }
}
