// The engine's time bases: frame times (scaled, unscaled, fixed), game time, real time, frame count, scale.
namespace Engine;

/// <summary>
/// The time bases, advanced once per frame by the player loop. In the headless player every base advances only by
/// the injected frame time; the window player feeds the process clock and caps one frame's time at
/// <see cref="MaximumDeltaTime"/>. Inside a fixed step <see cref="DeltaTime"/> is the fixed step and
/// <see cref="GameTime"/> the fixed-step time.
/// </summary>
public static class Time
{
    private static double s_time;
    private static double s_unscaledTime;
    private static double s_realtime;
    private static double s_fixedTime;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_timeScale = 1f;
    private static float s_maximumDeltaTime = 1f / 3f;
    private static bool s_inFixedStep;
    private static double s_levelLoadTime;

    /// <summary>Scaled time of this frame in seconds (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => s_inFixedStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Unscaled time of this frame in seconds.</summary>
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Length of one fixed step in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Scaled game time since start-up: the sum of the scaled frame times (the fixed-step time inside a fixed step).</summary>
    public static float GameTime => (float)(s_inFixedStep ? s_fixedTime : s_time);

    /// <summary><see cref="GameTime"/> in double precision.</summary>
    public static double GameTimeAsDouble => s_inFixedStep ? s_fixedTime : s_time;

    /// <summary>Game time reached by the current (or last) fixed step.</summary>
    public static float FixedTime => (float)s_fixedTime;

    /// <summary>Unscaled game time since start-up: the sum of the unscaled frame times.</summary>
    public static float UnscaledTime => (float)s_unscaledTime;

    /// <summary>Real time since start-up, taken once at the start of each frame.</summary>
    public static float RealtimeSinceStartup => (float)s_realtime;

    public static double RealtimeSinceStartupAsDouble => s_realtime;

    /// <summary>Scaled game time since the last scene was loaded in place of the others (since start-up before any).</summary>
    public static float TimeSinceLevelLoad => (float)Math.Max(0, s_time - s_levelLoadTime);

    /// <summary>Frames begun since start-up; 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Global scale of game time (0 pauses scaled time; real and unscaled time go on). Never negative.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The longest frame time the window player passes on (0.333 s by default).</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = value > 0f ? value : s_maximumDeltaTime;
    }

    /// <summary>True while fixed-step calls run.</summary>
    public static bool InFixedTimeStep => s_inFixedStep;

    /// <summary>
    /// True under the headless player: time moves only by the frame times stepped in, however fast the frames run,
    /// so work done beside the engine (video decoding) keeps in step with the frames instead of with the wall clock.
    /// </summary>
    public static bool IsManualClock { get; internal set; }

    /// <summary>Slack for "has this much time passed" tests, so sums of float frame times reach round delays
    /// (five frames of 0.02 s make a 0.1 s wait).</summary>
    internal const double Tolerance = 1e-6;

    // Raw values for the engine's own schedulers (not affected by the fixed-step view).
    internal static double FrameTime => s_time;
    internal static double Realtime => s_realtime;

    internal static void Reset()
    {
        s_time = s_unscaledTime = s_realtime = s_fixedTime = 0;
        s_deltaTime = s_unscaledDeltaTime = 0f;
        s_fixedDeltaTime = 0.02f;
        s_timeScale = 1f;
        s_maximumDeltaTime = 1f / 3f;
        s_inFixedStep = false;
        s_levelLoadTime = 0;
        FrameCount = 0;
    }

    /// <summary>A scene replaced the loaded ones: the time since the level loaded starts again.</summary>
    internal static void LevelLoaded() => s_levelLoadTime = s_time;

    /// <summary>Begins a frame of <paramref name="unscaledDelta"/> seconds at real time <paramref name="realtime"/>.</summary>
    internal static void BeginFrame(float unscaledDelta, double realtime)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        s_unscaledDeltaTime = unscaledDelta;
        s_deltaTime = unscaledDelta * s_timeScale;
        s_unscaledTime += unscaledDelta;
        s_time += s_deltaTime;
        s_realtime = realtime;
    }

    /// <summary>Runs the fixed steps due by this frame's game time, at most as many as fit in the maximum frame time.</summary>
    internal static void RunFixedSteps(Action step)
    {
        int limit = Math.Max(1, (int)Math.Ceiling(Math.Max(s_maximumDeltaTime, s_deltaTime) / s_fixedDeltaTime));
        // A step is due once the game time has reached its end.
        while (s_fixedTime + s_fixedDeltaTime <= s_time + Tolerance && limit-- > 0)
        {
            s_fixedTime += s_fixedDeltaTime;
            s_inFixedStep = true;
            try { step(); }
            finally { s_inFixedStep = false; }
        }
        if (limit <= 0 && s_fixedTime + s_fixedDeltaTime <= s_time) s_fixedTime = s_time; // give up catching up
    }
}
