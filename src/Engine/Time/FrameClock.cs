// The process clock a windowed player feeds the loop with: real elapsed time, one frame's time capped.
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Measures real frame times with the process clock. <see cref="Tick"/> gives the time since the previous tick,
/// capped at <see cref="Time.MaximumDeltaTime"/>, and the real time since the clock started.
/// </summary>
public sealed class SystemFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public (float DeltaTime, double Realtime) Tick()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double delta = now - _last;
        _last = now;
        return ((float)Math.Min(delta, Time.MaximumDeltaTime), now);
    }
}
