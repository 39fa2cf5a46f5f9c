// Swipe directions for the scripts: a finger swipe that began over the interface is reported as 1 left, 2 right,
// 3 down or 4 up (an exactly diagonal or empty swipe reports nothing).
using Engine;

[Lua.HotPatchable]
public class LeanTouchManager : Behaviour
{
    public const int Left = 1, Right = 2, Down = 3, Up = 4;

    public OnCallBackInt? onCallBack;

    protected override void OnEnable() => TouchGestures.FingerSwipe += OnFingerSwipe;

    protected override void OnDisable() => TouchGestures.FingerSwipe -= OnFingerSwipe;

    public void AddFingerSwipeEvent(OnCallBackInt callback) => onCallBack = callback;

    public void Dispose() => onCallBack = null;

    public void OnFingerSwipe(Finger finger)
    {
        if (!finger.StartedOverGui || !finger.IsOverGui) return;
        var d = finger.SwipeScreenDelta;
        int code = d.x < -MathF.Abs(d.y) ? Left
            : d.x > MathF.Abs(d.y) ? Right
            : d.y < -MathF.Abs(d.x) ? Down
            : d.y > MathF.Abs(d.x) ? Up
            : 0;
        if (code != 0) onCallBack?.Invoke(code);
    }
}
