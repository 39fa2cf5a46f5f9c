// The clocks the players feed the frame loop with: a manual one that moves by a set frame time per tick (headless
// runs and tests), and a wall one that measures real elapsed time, one frame's time capped (the window).
using System.Diagnostics;

namespace Engine;

/// <summary>Gives each frame its time: the frame's unscaled length and the real time since the clock started.</summary>
public interface IFrameClock
{
    /// <summary>Starts the next frame: its length in seconds and the real time reached.</summary>
    (float DeltaTime, double Realtime) Tick();
}

/// <summary>
/// Moves only by <see cref="FrameTime"/> per tick (or by the time given to <see cref="Tick(float)"/>), however fast the
/// frames run: game time and real time are the frames' own.
/// </summary>
public sealed class ManualFrameClock : IFrameClock
{
    private double _realtime;

    public ManualFrameClock(float frameTime = 1f / 60f) => FrameTime = frameTime;

    /// <summary>The length of a frame that <see cref="Tick()"/> starts.</summary>
    public float FrameTime { get; set; }

    /// <summary>The real time reached so far.</summary>
    public double Realtime => _realtime;

    public (float DeltaTime, double Realtime) Tick() => Tick(FrameTime);

    /// <summary>A frame of <paramref name="deltaTime"/> seconds; a negative or non-finite one counts as 0.</summary>
    public (float DeltaTime, double Realtime) Tick(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) deltaTime = 0f;
        _realtime += deltaTime;
        return (deltaTime, _realtime);
    }
}

/// <summary>
/// Real elapsed time from a time source (the process clock, or a window's own), one frame's time capped at
/// <see cref="Time.MaximumDeltaTime"/> so a stall (a long load, a dragged window) passes on as one long frame only.
/// </summary>
public sealed class WallFrameClock : IFrameClock
{
    private readonly Func<double> _seconds;
    private double _last;

    /// <summary>Over the process clock.</summary>
    public WallFrameClock() : this(Stopwatch.StartNew()) { }

    private WallFrameClock(Stopwatch watch) : this(() => watch.Elapsed.TotalSeconds) { }

    /// <summary>Over a source of seconds that only moves forward (a window's clock).</summary>
    public WallFrameClock(Func<double> seconds)
    {
        _seconds = seconds;
        _last = seconds();
    }

    public (float DeltaTime, double Realtime) Tick()
    {
        double now = _seconds();
        double delta = Math.Clamp(now - _last, 0, Time.MaximumDeltaTime);
        _last = now;
        return ((float)delta, now);
    }
}
