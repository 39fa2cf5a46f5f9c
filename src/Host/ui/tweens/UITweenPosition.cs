// Moves its object's local position between two points, one routine per leg.
using System.Collections;
using Engine;

/// <summary>
/// Local-position tween. <see cref="UITweener.PlayForward"/> runs from <see cref="from"/> to <see cref="to"/>,
/// <see cref="UITweener.PlayReverse"/> back; without a delay the first position is set inside the play call.
/// A play call does not stop a leg already running (callers that restart call <see cref="ResetToBegin"/> first).
/// Disabling the component places the object at <see cref="to"/>; deactivating its object also stops the leg, so
/// a leg cut short that way never completes. The update dialog's slideshow moves its arrow markers with it.
/// </summary>
[Lua.HotPatchable]
public class UITweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public override void SetComplete(Action? callback)
    {
        complete = callback;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    public override void PlayForward() => StartRoutine(Leg(true));

    public override void PlayReverse() => StartRoutine(Leg(false));

    /// <summary>Stops every leg and shows the start position; nothing is called.</summary>
    public override void ResetToBegin()
    {
        StopAllRoutines();
        Node.LocalPosition = from;
    }

    protected override void OnDisable() => Node.LocalPosition = to;

    protected override void Start()
    {
        curve ??= AnimationCurve.Linear(0f, 0f, 1f, 1f);
        if (isAutoPlay) PlayForward();
    }

    private IEnumerator Leg(bool forward)
    {
        float wait = delay;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        Vector3 a = forward ? from : to;
        Vector3 b = forward ? to : from;
        float t = 0f;
        while (t < 1f)
        {
            Vector3 value = Vector3.Lerp(a, b, Ease(t));
            t += Time.DeltaTime * (1f / time);
            Node.LocalPosition = value;
            yield return null;
        }

        Node.LocalPosition = b;
        complete?.Invoke();
    }
}
