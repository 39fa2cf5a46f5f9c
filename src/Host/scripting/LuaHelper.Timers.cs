// Host API for Lua: interval timers on scene objects and on a persistent object of their own.
using Engine;

public static partial class LuaHelper
{
    private const string GlobalIntervalTimerName = "GlobalIntervalTimer";

    /// <summary>
    /// A started timer on <paramref name="go"/> calling <paramref name="callback"/> every <paramref name="interval"/>
    /// seconds. Unless several are allowed, a timer the object already has is returned as it is, its interval and
    /// callback unchanged.
    /// </summary>
    public static IntervalTimer? CreateIntervalTimer(SceneObject go, float interval, IntervalTimer.CallBack? callback,
        bool isAllowMultipleTimer)
    {
        if (!isAllowMultipleTimer)
        {
            var existing = go.GetComponent<IntervalTimer>();
            if (existing is not null) return existing;
        }
        return StartTimer(go.AddComponent<IntervalTimer>(), interval, callback);
    }

    /// <summary>Stops the timer and drops its callback.</summary>
    public static void StopIntervalTimer(IntervalTimer? timer)
    {
        if (!EngineObject.Alive(timer)) return;
        timer.StopTimer();
        timer.UnloadFunction();
    }

    /// <summary>A started timer on a new object "GlobalIntervalTimer" that survives scene loads.</summary>
    public static IntervalTimer? CreateGlobalIntervalTimer(float interval, IntervalTimer.CallBack? callback)
    {
        var go = new SceneObject(GlobalIntervalTimerName);
        go.AddComponent<DontDestroyOnLoad>();
        return StartTimer(go.AddComponent<IntervalTimer>(), interval, callback);
    }

    private static IntervalTimer? StartTimer(IntervalTimer? timer, float interval, IntervalTimer.CallBack? callback)
    {
        if (timer is null) return null;
        timer.SetParm(interval, callback);
        timer.StartTimer();
        return timer;
    }
}
