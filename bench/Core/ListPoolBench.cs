// Taking a list from the list pool and giving it back: time and bytes per operation in the steady state.
using BenchmarkDotNet.Attributes;

namespace Bench.Core;

[MemoryDiagnoser]
public class ListPoolBench
{
    private const int Operations = 1_000_000;

    [GlobalSetup]
    public void Warm() => ListPool<int>.Push(ListPool<int>.Pop());

    /// <summary>One Pop and one Push with a few elements added in between, a million times.</summary>
    [Benchmark(OperationsPerInvoke = Operations)]
    public int PopAddPush()
    {
        int total = 0;
        for (int i = 0; i < Operations; i++)
        {
            var list = ListPool<int>.Pop();
            list.Add(i);
            list.Add(i + 1);
            total += list.Count;
            ListPool<int>.Push(list);
        }
        return total;
    }

    /// <summary>The same with PopLeast, which scans the free lists for one that fits.</summary>
    [Benchmark(OperationsPerInvoke = Operations)]
    public int PopLeastPush()
    {
        int total = 0;
        for (int i = 0; i < Operations; i++)
        {
            var list = ListPool<int>.PopLeast(8);
            list.Add(i);
            total += list.Count;
            ListPool<int>.Push(list);
        }
        return total;
    }
}
