// How fast a clock or timeline runs, named from its effective scale.
namespace VeskarTheTimeless;

public enum TimeState
{
    Fast = 0,
    Normal = 1,
    Slow = 2,
    Paused = 3,
    Rewind = 4,
}

public static class VeskarTools
{
    /// <summary>Above 1 is fast, 1 normal, below 0 rewind, 0 paused; anything else (0 to 1, or NaN) slow.</summary>
    public static TimeState CalculateTimeState(float scale)
    {
        if (scale > 1f) return TimeState.Fast;
        if (scale == 1f) return TimeState.Normal;
        if (scale < 0f) return TimeState.Rewind;
        if (scale == 0f) return TimeState.Paused;
        return TimeState.Slow;
    }

    /// <summary>The scale a component applies: its timeline's effective scale, or 1 when it is on none.</summary>
    internal static float ScaleOf(Timeline? timeline) => timeline?.TimeScale ?? 1f;
}
