// Where start-up time goes: the time spent making Lua states, opening the packed store and loading bundles, summed
// as the start-up runs, and one log line when the main module's first update runs (what the start-up benchmark
// waits for). Main thread only; a few timestamps per start.
using System.Diagnostics;
using System.Globalization;
using Engine;

internal static class StartupProfile
{
    public const int LuaStateCreation = 0;
    public const int StoreOpening = 1;
    public const int BundleLoads = 2;

    /// <summary>The start of the line logged at the main module's first update.</summary>
    public const string FirstUpdateLine = "Start-up: the main module's first update";

    private static readonly long[] s_ticks = new long[3];
    private static bool s_reported;

    public static long Begin() => Stopwatch.GetTimestamp();

    public static void End(int category, long begin) => s_ticks[category] += Stopwatch.GetTimestamp() - begin;

    public static TimeSpan Total(int category) => TimeSpan.FromSeconds(s_ticks[category] / (double)Stopwatch.Frequency);

    public static void Reset() => Array.Clear(s_ticks);

    /// <summary>Logs, once per process, that the main module's update runs, with the frame and the sums so far.</summary>
    public static void ReportFirstUpdate()
    {
        if (s_reported) return;
        s_reported = true;
        EngineLog.Log(string.Create(CultureInfo.InvariantCulture,
            $"{FirstUpdateLine}, frame {Time.FrameCount} (Lua states {Total(LuaStateCreation).TotalMilliseconds:0.0} ms, " +
            $"store {Total(StoreOpening).TotalMilliseconds:0.0} ms, bundles {Total(BundleLoads).TotalMilliseconds:0.0} ms)"));
    }
}
