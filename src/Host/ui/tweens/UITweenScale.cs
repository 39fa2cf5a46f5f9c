// Scales its object uniformly between two factors; legs chain by the play mode.
using System.Collections;
using Engine;

/// <summary>
/// Uniform-scale tween. Each leg ends at its exact end value and calls the completion; then
/// <see cref="UITweener.modelType"/>, read at that moment, decides what follows: nothing (<see cref="LoopModel.Once"/>),
/// the other direction (<see cref="LoopModel.Yoyo"/>) or the same leg again from its start
/// (<see cref="LoopModel.PingPong"/>). A following leg has no delay and shows its start value in the same frame.
/// </summary>
[Lua.HotPatchable]
public class UITweenScale : UITweener
{
    public float from;
    public float to;

    public override void OnStart() => base.OnStart();

    public override void SetComplete(Action? callback) => complete = callback;

    public override void PlayForward() => StartRoutine(Chain(true, delay));

    public override void PlayReverse() => StartRoutine(Chain(false, delay));

    /// <summary>Stops the whole chain and shows the start scale; nothing is called.</summary>
    public override void ResetToBegin()
    {
        StopAllRoutines();
        Node.LocalScale = new Vector3(from, from, from);
    }

    protected override void OnDisable()
    {
    }

    private IEnumerator Chain(bool forward, float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        while (true)
        {
            float t = 0f;
            while (t < 1f)
            {
                // The reverse leg is the forward one played backwards in time.
                float v = Mathf.Lerp(from, to, Ease(forward ? t : 1f - t));
                t += Time.DeltaTime * (1f / time);
                Node.LocalScale = new Vector3(v, v, v);
                yield return null;
            }

            float end = forward ? to : from;
            Node.LocalScale = new Vector3(end, end, end);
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
}
