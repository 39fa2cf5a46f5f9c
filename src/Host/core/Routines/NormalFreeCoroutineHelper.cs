// Delayed callbacks on the id scheduler, waiting in the engine's scaled frame time.
using System.Collections;
using Engine;

/// <summary>
/// The plain-time implementation of the skill routine service: waits follow the engine's scaled frame time and
/// ignore the skill clock's own scale.
/// </summary>
public class NormalFreeCoroutineHelper : IAniamtorDataSkillCoroutine
{
    /// <summary>
    /// Waits until the scaled frame times, the start frame's included, add up to <paramref name="delay"/>; a delay of
    /// 0 or less ends at once.
    /// </summary>
    public IEnumerator _Delay(float delay)
    {
        float elapsed = 0f;
        while (elapsed < delay)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    public int StartCoroutineDelay(Action callback, float delay) =>
        FreeCoroutine.StartCoroutineRequest(DelayThenCall(callback, delay));

    public int StartCoroutineDelay(SceneObject go, Action<SceneObject> callback, float delay) =>
        FreeCoroutine.StartCoroutineRequest(DelayThenCall(go, callback, delay));

    public int StartCoroutineDelay(SceneObject go, object data, Action<SceneObject, object> callback, float delay) =>
        FreeCoroutine.StartCoroutineRequest(DelayThenCall(go, data, callback, delay));

    public void StopCoroutine(int id) => FreeCoroutine.KillCoroutine(id);

    public void PauseCoroutine(int id) => FreeCoroutine.SuspendCoroutine(id);

    public void ResumeCoroutine(int id) => FreeCoroutine.ResumeCoroutine(id);

    private IEnumerator DelayThenCall(Action callback, float delay)
    {
        yield return _Delay(delay);
        callback?.Invoke();
    }

    private IEnumerator DelayThenCall(SceneObject go, Action<SceneObject> callback, float delay)
    {
        yield return _Delay(delay);
        callback?.Invoke(go);
    }

    private IEnumerator DelayThenCall(SceneObject go, object data, Action<SceneObject, object> callback, float delay)
    {
        yield return _Delay(delay);
        callback?.Invoke(go, data);
    }
}
