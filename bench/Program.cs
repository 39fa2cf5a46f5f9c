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
            Core.StartUpBench.Run(args);
            return;
        }
        // "dispatch" times the engine's per-frame update dispatch beside a plain virtual loop.
        if (args.Length > 0 && args[0] == "dispatch")
        {
            PerFrameDispatchBenchmark.Run();
            return;
        }
        // "bundles" opens a 50 MB bundle set and loads every asset, beside reading the files.
        if (args.Length > 0 && args[0] == "bundles")
        {
            Content.BundleLoadBenchmark.Run();
            return;
        }
        // "lua" runs the binding's hot paths and the states' allocator beside their floors on the C API.
        if (args.Length > 0 && args[0] == "lua")
        {
            Lua.LuaBindingBenchmarks.Run();
            return;
        }
        // "takes" times the take engine's steady frames with 1, 10 and 100 characters playing, beside none playing.
        if (args.Length > 0 && args[0] == "takes")
        {
            Animation.TakeEngineBench.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
