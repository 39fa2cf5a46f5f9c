// Component that calls a callback once per interval of scaled frame time.
using Engine;

/// <summary>
/// Counts the engine's scaled frame time while started and calls <see cref="callback"/> each time an interval has
/// passed, at most once per frame; the remainder carries over, so the average rate follows the interval.
/// </summary>
[Lua.HotPatchable]
public class IntervalTimer : Behaviour, IUnloadCSRefLua
{
    public delegate void CallBack();

    private bool isBegin;
    private float time;
    public float intervalTime = 1.0f;
    private CallBack? callback;

    public void SetParm(float interval, CallBack? callBack)
    {
        intervalTime = interval;
        callback = callBack;
    }

    /// <summary>Continues counting from the time kept by <see cref="PauseTimer"/>.</summary>
    public void StartTimer() => isBegin = true;

    public void PauseTimer() => isBegin = false;

    public void StopTimer()
    {
        isBegin = false;
        time = 0f;
    }

    public void Gc() => callback = null;

    public void UnloadFunction() => callback = null;

    protected override void Update()
    {
        if (!isBegin) return;
        time += Time.DeltaTime;
        if (time >= intervalTime)
        {
            time -= intervalTime;
            callback?.Invoke();
        }
    }

    protected override void OnDestroy() => UnloadFunction();
}
