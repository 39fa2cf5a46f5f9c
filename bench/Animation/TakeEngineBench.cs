// Timed side-by-side run of the take engine: one headless world of 100 characters, rounds interleaved in one process
// where 1, 10 or all 100 of them play the 20-track take and the others stand idle, beside rounds where none plays
// (the floor). A round restarts its takes (untimed), lets the start pass, then times steady frames: every action
// under way, none starting, nothing drawn. The take engine's cost per take is the round's frame time less the
// floor's, over the takes playing; a steady frame should allocate nothing (counted over every thread).
using System.Diagnostics;
using System.Globalization;

namespace Bench.Animation;

public static class TakeEngineBench
{
    private const int Characters = 100;
    private const int Rounds = 15;
    private const int FramesPerRound = 600;
    private static readonly int[] Playing = { 1, 10, 100 };

    public static void Run()
    {
        var world = new TakeEngineWorld(Characters);
        // Warm-up: enough frames of every kind for the tiered compiler to finish with the take engine's code.
        foreach (int n in Playing) Round(world, n);
        Round(world, 0);

        var floor = new double[Rounds];
        var perTake = Playing.Select(_ => new double[Rounds]).ToArray();
        var bytes = new long[Playing.Length];
        var mainBytes = new long[Playing.Length];
        for (int r = 0; r < Rounds; r++)
        {
            floor[r] = Round(world, 0).Us;
            for (int k = 0; k < Playing.Length; k++)
            {
                var (us, allocated, main) = Round(world, Playing[k]);
                perTake[k][r] = (us - floor[r]) / Playing[k];
                bytes[k] += allocated;
                mainBytes[k] += main;
            }
        }

        double floorUs = SideBySide.Median(floor);
        double one = SideBySide.Median(perTake[0]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: {Characters} characters idle, {floorUs:0.0} us per frame\n| takes playing | per take per frame | against one take | allocated per frame | by the frames' thread |\n|---:|---:|---:|---:|---:|"));
        for (int k = 0; k < Playing.Length; k++)
        {
            double median = SideBySide.Median(perTake[k]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Playing[k]} | {median:0.00} us | {median / one:0.00} | {bytes[k] / (double)(Rounds * FramesPerRound):0.#} B | {mainBytes[k] / (double)(Rounds * FramesPerRound):0.#} B |"));
        }
    }

    /// <summary>Plays the take on the first <paramref name="playing"/> characters (the rest idle), then times a
    /// round of steady frames: microseconds per frame, and bytes allocated over the round by every thread and by
    /// the frames' own thread.</summary>
    private static (double Us, long Bytes, long MainThreadBytes) Round(TakeEngineWorld world, int playing)
    {
        world.Restart(playing);
        for (int i = 0; i < 30; i++) world.Frame();
        long before = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerRound; i++) world.Frame();
        long ticks = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        long frames = GC.GetAllocatedBytesForCurrentThread() - mine;
        return (ticks * 1e6 / Stopwatch.Frequency / FramesPerRound, allocated, frames);
    }
}
