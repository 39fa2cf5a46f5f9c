// Changes the size of its object's rectangle between two sizes; legs chain by the play mode.
using System.Collections;
using Engine;

/// <summary>
/// Rectangle-size tween, chained like <see cref="UITweenScale"/>. Without a rectangle on its object it logs an
/// error when it wakes and its legs change nothing.
/// </summary>
public class UITweenImageScale : UITweener
{
    public Vector2 from;
    public Vector2 to;
    public RectNode? rect;

    public override void OnAwake()
    {
        rect = Node as RectNode;
        if (rect is null) EngineLog.Error("未找到组件RectTransform");
    }

    public override void OnStart() => base.OnStart();

    public override void SetComplete(Action? callback) => complete = callback;

    public override void PlayForward() => StartRoutine(Chain(true, delay));

    public override void PlayReverse() => StartRoutine(Chain(false, delay));

    public override void ResetToBegin()
    {
        StopAllRoutines();
        SetSize(from);
    }

    private IEnumerator Chain(bool forward, float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        while (true)
        {
            float t = 0f;
            while (t < 1f)
            {
                Vector2 v = Vector2.Lerp(from, to, Ease(forward ? t : 1f - t));
                t += Time.DeltaTime * (1f / time);
                SetSize(v);
                yield return null;
            }

            SetSize(forward ? to : from);
            complete?.Invoke();
            switch (modelType)
            {
                case LoopModel.Yoyo:
                    forward = !forward;
                    break;
                case LoopModel.PingPong:
                    break;
                default:
                    yield break;
            }
        }
    }

    private void SetSize(Vector2 size)
    {
        if (Alive(rect)) rect.SizeDelta = size;
    }
}
