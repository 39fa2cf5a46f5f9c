// Timed calls by method name on a behaviour.
using System.Globalization;

namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>Calls the parameterless method <paramref name="methodName"/> once, after <paramref name="delay"/>
    /// seconds of scaled time. Runs even while the object is inactive; ends with this behaviour.</summary>
    public void Invoke(string methodName, float delay)
    {
        if (!IsAlive || Destroying) return;
        InvokeScheduler.Schedule(this, methodName, delay, 0f);
    }

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every
    /// <paramref name="repeatRate"/> seconds of scaled time.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!IsAlive || Destroying) return;
        if (!(repeatRate > 0f))
        {
            EngineLog.Error(string.Create(CultureInfo.InvariantCulture,
                $"InvokeRepeating {GetType().Name}.{methodName}: the repeat rate must be above 0 (was {repeatRate})"));
            return;
        }
        InvokeScheduler.Schedule(this, methodName, delay, repeatRate);
    }

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvoke() => InvokeScheduler.Cancel(this, null);

    /// <summary>Cancels the pending timed calls of one method (all of them when null).</summary>
    public void CancelInvoke(string? methodName) => InvokeScheduler.Cancel(this, methodName);

    public bool IsInvoking() => InvokeScheduler.IsInvoking(this, null);

    public bool IsInvoking(string? methodName) => InvokeScheduler.IsInvoking(this, methodName);

    internal void CancelAllInvokesInternal() => InvokeScheduler.Cancel(this, null);
}
