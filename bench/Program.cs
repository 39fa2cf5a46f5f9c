using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    // Every benchmark class in this assembly is picked up; choose with --filter.
    // "render" runs the timed window benchmark instead (it needs a display).
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            Rendering.RenderFrameBench.Run();
            return;
        }
        // "skinned" times 20 animated skinned characters, the engine's against raylib's own glTF path (a display too).
        if (args.Length > 0 && args[0] == "skinned")
        {
            Rendering.SkinnedCharactersBench.Run();
            return;
        }
        // "startup" times the game's start from process start to the main module's first frame (one process per run).
        if (args.Length > 0 && args[0] == "startup")
        {
            Core.StartUpBench.Run(args[1..].Length > 0 && args[1] == "startup-run" ? args[1..] : args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
