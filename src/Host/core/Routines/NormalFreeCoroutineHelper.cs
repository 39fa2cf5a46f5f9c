// Delayed callbacks on the id scheduler, waiting in the engine's scaled frame time.
using System.Collections;
using Engine;

/// <summary>
/// The plain-time implementation of the skill routine service: waits follow the engine's scaled frame time and
/// ignore the skill clock's own scale.
/// </summary>
public class NormalFreeCoroutineHelper : DelayedCallService
{
    /// <summary>
    /// Waits until the scaled frame times, the start frame's included, add up to <paramref name="delay"/>; a delay of
    /// 0 or less ends at once.
    /// </summary>
    public override IEnumerator _Delay(float delay)
    {
        float elapsed = 0f;
        while (elapsed < delay)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
