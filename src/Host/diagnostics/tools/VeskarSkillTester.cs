// A test component that slows down or speeds up the skill clock, for a while or for good.
using Engine;

public class VeskarSkillTester : Behaviour
{
    public float scale = 1;
    public bool applyOnAwake;
    /// <summary>Seconds after which the skill clock returns to 1; 0 or less: never.</summary>
    public float resetOn;
    public float mSinceStart;

    protected override void Awake()
    {
        if (applyOnAwake) updateScale();
    }

    protected override void Update()
    {
        mSinceStart += Time.DeltaTime;
        if (resetOn > 0 && mSinceStart > resetOn)
        {
            AnimatorDataSkillTimeline.Instance.SetTimeScale(1);
            resetOn = -1;
        }
    }

    public void updateScale() => AnimatorDataSkillTimeline.Instance.SetTimeScale(scale);
}
