// Moves its object's world position between the world positions of two marker nodes, one routine per leg.
using System.Collections;
using Engine;

/// <summary>
/// Marker-to-marker tween: the leg re-reads both markers' world positions every frame, so moving markers are
/// followed. It plays once, like <see cref="UITweenPosition"/>. With a marker missing a leg changes nothing and
/// ends without completing, and disabling or <see cref="ResetToBegin"/> leave the position alone.
/// </summary>
[Lua.HotPatchable]
public class UITWeenPositionTransform : UITweener
{
    public Node? from;
    public Node? to;

    public override void SetComplete(Action? callback)
    {
        complete = callback;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    public override void PlayForward() => StartRoutine(Leg(true));

    public override void PlayReverse() => StartRoutine(Leg(false));

    public override void ResetToBegin()
    {
        StopAllRoutines();
        if (Alive(from)) Node.Position = from.Position;
    }

    protected override void OnDisable()
    {
        if (Alive(to)) Node.Position = to.Position;
    }

    protected override void Start()
    {
        curve ??= AnimationCurve.Linear(0f, 0f, 1f, 1f);
        if (isAutoPlay) PlayForward();
    }

    private IEnumerator Leg(bool forward)
    {
        float wait = delay;
        if (wait > 0f) yield return new WaitForSeconds(wait);
        float t = 0f;
        while (t < 1f)
        {
            Node? a = forward ? from : to;
            Node? b = forward ? to : from;
            if (!Alive(a) || !Alive(b)) yield break;
            Vector3 value = Vector3.Lerp(a.Position, b.Position, Ease(t));
            t += Time.DeltaTime * (1f / time);
            Node.Position = value;
            yield return null;
        }

        Node? end = forward ? to : from;
        if (!Alive(end)) yield break;
        Node.Position = end.Position;
        complete?.Invoke();
    }
}
