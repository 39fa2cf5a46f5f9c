// Timed side-by-side runs: a case and its floor measured in alternating rounds in one process, so both see the same
// machine load, the same warm caches and the same tiered code; the figure is the median of the per-round ratios.
// Allocation counts every thread (GC.GetTotalAllocatedBytes), so work handed to pool threads is not missed.
using System.Diagnostics;
using System.Globalization;

namespace Bench;

public static class SideBySide
{
    /// <summary>One side: runs <c>operations</c> units of work per call; the return value keeps the work alive.</summary>
    public delegate long Work();

    public readonly record struct Side(string Name, Work Run, int Operations);

    public readonly record struct Result(string Case, string Floor, double CaseNs, double FloorNs, double Ratio,
        double CaseBytes, double FloorBytes);

    /// <summary>
    /// Warms both sides, then measures <paramref name="rounds"/> rounds, each running the floor and the case once in
    /// alternating order. Times are per operation (medians), allocation per operation (means).
    /// </summary>
    public static Result Compare(Side floor, Side @case, int rounds = 15, int warmups = 3)
    {
        for (int i = 0; i < warmups; i++)
        {
            floor.Run();
            @case.Run();
        }
        var ratios = new double[rounds];
        var floorTimes = new double[rounds];
        var caseTimes = new double[rounds];
        long floorBytes = 0, caseBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Alternate which side goes first, so neither always runs right after a collection of the other's garbage.
            bool floorFirst = r % 2 == 0;
            double a = 0, b = 0;
            long ab = 0, bb = 0;
            if (floorFirst) (a, ab) = Time(floor);
            (b, bb) = Time(@case);
            if (!floorFirst) (a, ab) = Time(floor);
            floorTimes[r] = a / floor.Operations;
            caseTimes[r] = b / @case.Operations;
            ratios[r] = caseTimes[r] / floorTimes[r];
            floorBytes += ab;
            caseBytes += bb;
        }
        return new Result(@case.Name, floor.Name, Median(caseTimes), Median(floorTimes), Median(ratios),
            caseBytes / (double)rounds / @case.Operations, floorBytes / (double)rounds / floor.Operations);
    }

    private static (double Ns, long Bytes) Time(Side side)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        side.Run();
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        return (ticks * 1e9 / Stopwatch.Frequency, bytes);
    }

    public static double Median(double[] values)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>A table row: the case, its floor, both times per operation, the ratio and the bytes per operation.</summary>
    public static void Print(Result r, string unit = "ns", double scale = 1)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {r.Case} | {r.CaseNs * scale:0.0} {unit} | {r.Floor} | {r.FloorNs * scale:0.0} {unit} | {r.Ratio:0.00} | {Bytes(r.CaseBytes)} | {Bytes(r.FloorBytes)} |"));
    }

    public static void PrintHeader(string unit = "per call") =>
        Console.WriteLine($"| case | {unit} | floor | {unit} | ratio | allocated | floor allocated |\n|---|---:|---|---:|---:|---:|---:|");

    private static string Bytes(double b) => b < 0.05 ? "0 B" : b < 1024 ? string.Create(CultureInfo.InvariantCulture, $"{b:0.#} B")
        : string.Create(CultureInfo.InvariantCulture, $"{b / (1024 * 1024):0.0} MB");
}
