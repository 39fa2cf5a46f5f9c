// Per-frame cost of the engine's update dispatch: 10,000 objects with one per-frame behaviour each, against a plain
// loop making the same virtual call over the same behaviours.
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

[MemoryDiagnoser]
public class PerFrameDispatchBenchmark
{
    private const int Count = 10_000;

    private HeadlessPlayer _player = null!;
    private List<Spinner> _spinners = null!;

    public sealed class Spinner : Behaviour
    {
        public int Counter;

        protected override void Update() => Counter++;

        /// <summary>The same virtual call the engine makes, from outside the engine.</summary>
        public void RunUpdate() => Update();
    }

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        _spinners = new List<Spinner>(Count);
        for (int i = 0; i < Count; i++) _spinners.Add(new SceneObject("s" + i).AddComponent<Spinner>());
        _player.Step(); // start calls
    }

    /// <summary>A plain loop over a list of the same objects, calling the same virtual method.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public void PlainVirtualLoop()
    {
        var list = _spinners;
        for (int i = 0; i < list.Count; i++) list[i].RunUpdate();
    }

    /// <summary>One whole headless frame (every stage, all but the update list empty); reported per behaviour call.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void EngineFrame() => _player.Step();
}
