// 10,000 live routines stepped once per headless frame: through the id scheduler and as the engine's own routines.
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

[MemoryDiagnoser]
public class RoutineSchedulerBench
{
    private const int Routines = 10_000;

    private HeadlessPlayer _player = null!;

    private sealed class RoutineHost : Behaviour
    {
    }

    // Every routine does the same trivial work per step and yields one frame, for ever.
    private static IEnumerator Forever(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    private readonly int[] _counter = new int[1];

    [GlobalSetup(Target = nameof(EngineRoutines))]
    public void SetUpEngine()
    {
        _player = new HeadlessPlayer();
        var host = new SceneObject("routines").AddComponent<RoutineHost>();
        for (int i = 0; i < Routines; i++)
            host.StartRoutine(Forever(_counter));
        _player.Step();
    }

    [GlobalSetup(Target = nameof(FreeCoroutineRequests))]
    public void SetUpScheduler()
    {
        _player = new HeadlessPlayer();
        for (int i = 0; i < Routines; i++)
            FreeCoroutine.StartCoroutineRequest(Forever(_counter));
        _player.Step();
    }

    /// <summary>One frame resuming 10,000 engine routines; the figure is per routine step.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Routines)]
    public bool EngineRoutines() => _player.Step();

    /// <summary>One frame resuming 10,000 scheduler requests (one engine routine each, driving its stack).</summary>
    [Benchmark(OperationsPerInvoke = Routines)]
    public bool FreeCoroutineRequests() => _player.Step();
}
