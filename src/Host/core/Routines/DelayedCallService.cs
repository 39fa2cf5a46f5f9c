// What the delayed-routine services share: wait-then-call routines on the id scheduler, and control by id.
using System.Collections;
using Engine;

/// <summary>
/// Starts each delayed call as a <see cref="FreeCoroutine"/> request that yields the service's own wait (run nested,
/// in the same frame) and then calls back once; a stopped request never calls back. Services differ only in how
/// their wait counts time.
/// </summary>
public abstract class DelayedCallService : IAniamtorDataSkillCoroutine
{
    public abstract IEnumerator _Delay(float delay);

    public int StartCoroutineDelay(Action callback, float delay) =>
        FreeCoroutine.StartCoroutineRequest(After(_Delay(delay), callback));

    public int StartCoroutineDelay(SceneObject go, Action<SceneObject> callback, float delay) =>
        FreeCoroutine.StartCoroutineRequest(After(_Delay(delay), go, callback));

    public int StartCoroutineDelay(SceneObject go, object data, Action<SceneObject, object> callback, float delay) =>
        FreeCoroutine.StartCoroutineRequest(After(_Delay(delay), go, data, callback));

    public void StopCoroutine(int id) => FreeCoroutine.KillCoroutine(id);

    public void PauseCoroutine(int id) => FreeCoroutine.SuspendCoroutine(id);

    public void ResumeCoroutine(int id) => FreeCoroutine.ResumeCoroutine(id);

    private static IEnumerator After(IEnumerator wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    private static IEnumerator After(IEnumerator wait, SceneObject go, Action<SceneObject>? callback)
    {
        yield return wait;
        callback?.Invoke(go);
    }

    private static IEnumerator After(IEnumerator wait, SceneObject go, object data, Action<SceneObject, object>? callback)
    {
        yield return wait;
        callback?.Invoke(go, data);
    }
}
