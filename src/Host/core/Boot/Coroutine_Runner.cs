// The component on whose scene objects the scripts run their own routines.
using System.Collections;
using Engine;

public class Coroutine_Runner : Behaviour
{
    /// <summary>
    /// Waits for <paramref name="wait"/> on this component, then calls <paramref name="callback"/>. A routine body
    /// (an enumerator) is started here first and waited for; any other value is yielded as it is.
    /// </summary>
    public Routine? YieldAndCallback(object? wait, Action? callback) => StartRoutine(WaitThenCall(wait, callback));

    /// <summary>Stops the routine that <paramref name="wait"/> names, when it is a routine handle.</summary>
    public void StopCoroutine(object? wait)
    {
        if (wait is Routine routine) StopRoutine(routine);
    }

    private IEnumerator WaitThenCall(object? wait, Action? callback)
    {
        if (wait is IEnumerator body and not CustomYield) yield return StartRoutine(body);
        else yield return wait;
        callback?.Invoke();
    }
}
