// Delayed callbacks on the id scheduler whose waits follow the scale of the timeline this object sits on.
using System.Collections;
using Engine;
using VeskarTheTimeless;

/// <summary>
/// The skill clock's routine service. Waits count the engine's scaled frame time times the effective scale of
/// <see cref="TimelineRef"/> (1 when on no timeline), read at every step: a scale of 0 holds a wait, a negative one
/// takes waited time back. As a timeline component it only keeps its reference.
/// </summary>
public class VeskarCoroutineTimeline : DelayedCallService, ITimelineComponent
{
    public Timeline? TimelineRef { get; set; }

    /// <summary>
    /// Waits until the scaled frame times, the start frame's included, add up to <paramref name="delay"/>; a delay of
    /// 0 or less ends in its first step.
    /// </summary>
    public override IEnumerator _Delay(float delay)
    {
        float waited = 0f;
        while (waited < delay)
        {
            waited += Time.DeltaTime * VeskarTools.ScaleOf(TimelineRef);
            yield return null;
        }
    }

    public void UpdateScale()
    {
    }

    public void VeskarUpdate(float delta, float realDelta)
    {
    }

    public void VeskarFixedUpdate(float delta)
    {
    }

    public void Release()
    {
    }
}
