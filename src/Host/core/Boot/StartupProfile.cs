// Where start-up time goes: the time spent making Lua states, opening the packed store and loading bundles, summed
// as the start-up runs, for the start-up benchmark. Main thread only; a few timestamps per start.
using System.Diagnostics;

internal static class StartupProfile
{
    public const int LuaStateCreation = 0;
    public const int StoreOpening = 1;
    public const int BundleLoads = 2;

    private static readonly long[] s_ticks = new long[3];

    public static long Begin() => Stopwatch.GetTimestamp();

    public static void End(int category, long begin) => s_ticks[category] += Stopwatch.GetTimestamp() - begin;

    public static TimeSpan Total(int category) => TimeSpan.FromSeconds(s_ticks[category] / (double)Stopwatch.Frequency);

    public static void Reset() => Array.Clear(s_ticks);
}
