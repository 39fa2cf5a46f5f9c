using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    // Every benchmark class in this assembly is picked up; choose with --filter.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
