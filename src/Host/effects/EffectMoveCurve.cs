// Flies an effect along a quadratic arc from one point to another in a given time, then calls Lua back once.
using Engine;

[Lua.HotPatchable]
public class EffectMoveCurve : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    /// <summary>Height of the control point above the midpoint.</summary>
    public float offsetY = 1;
    /// <summary>Flight time in seconds.</summary>
    public float time = 0.2f;
    public float moveTime;
    public Vector3 center;
    public bool isMove;
    public Action? moveFunc;
    public bool isPause;

    public void initMoveInfo(Vector3 origin, Vector3 dest, float duration, float height)
    {
        from = origin;
        to = dest;
        time = duration;
        offsetY = height;
        moveTime = 0;
    }

    /// <summary>Starts the flight; the seconds flown are not reset here.</summary>
    public void startMove()
    {
        center = (from + to) * 0.5f;
        center.y += offsetY;
        isMove = true;
    }

    public void setMoveCallFunc(Action? callback) => moveFunc = callback;

    public void pauseMove() => isPause = true;

    public void resumeMove() => isPause = false;

    public void stopMove()
    {
        isMove = false;
        moveFunc = null;
        moveTime = 0;
        time = 0;
    }

    protected override void OnDestroy() => moveFunc = null;

    protected override void Update()
    {
        if (!isMove || isPause) return;
        moveTime += Time.DeltaTime;
        if (moveTime < time)
        {
            float t = moveTime / time;
            float u = 1 - t;
            Node.Position = from * (u * u) + center * (2 * t * u) + to * (t * t);
            return;
        }
        isMove = false;
        // Cleared before the call, so a callback set from inside it survives for the next flight.
        var callback = moveFunc;
        moveFunc = null;
        callback?.Invoke();
    }
}
