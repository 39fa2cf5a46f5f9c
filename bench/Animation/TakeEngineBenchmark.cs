// The take engine's cost per frame with 1, 10 and 100 characters each playing the 20-track take at once: frames in
// the steady middle of the take (every action under way, none starting), nothing drawn, against the same world
// with the characters idle. The take engine's cost per take is the difference over the characters; it should stay
// flat as they grow, and a steady frame allocates nothing.
using BenchmarkDotNet.Attributes;

namespace Bench.Animation;

// Iterations of 6,000 frames (100 s of the take): long enough to time with one character, and enough calls for the
// tiered compiler to have finished with the take engine's code.
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8, invocationCount: Frames)]
public class TakeEngineBenchmark
{
    private const int Frames = 6000;

    private TakeEngineWorld _world = null!;

    [Params(1, 10, 100)]
    public int Characters;

    [Params(true, false)]
    public bool Playing;

    [GlobalSetup]
    public void Setup() => _world = new TakeEngineWorld(Characters);

    // Each iteration starts the takes again, so its frames stay inside the take.
    [IterationSetup]
    public void Restart()
    {
        if (Playing) _world.Restart();
        else _world.StopAll();
    }

    /// <summary>One headless frame of every character.</summary>
    [Benchmark]
    public void SteadyFrame() => _world.Frame();
}
