// The delayed-routine service the skill clock talks to: delayed callbacks addressed by routine id.
using System.Collections;
using Engine;

public interface IAniamtorDataSkillCoroutine
{
    /// <summary>A routine, not started, that another routine yields to wait <paramref name="delay"/> seconds.</summary>
    IEnumerator _Delay(float delay);

    /// <summary>Calls <paramref name="callback"/> once the delay has passed; returns the routine id.</summary>
    int StartCoroutineDelay(Action callback, float delay);

    int StartCoroutineDelay(SceneObject go, Action<SceneObject> callback, float delay);

    int StartCoroutineDelay(SceneObject go, object data, Action<SceneObject, object> callback, float delay);

    void StopCoroutine(int id);

    void PauseCoroutine(int id);

    void ResumeCoroutine(int id);
}
