// Per-frame cost of the log console's window listing a full log (10,001 entries of one kind, each one label laid
// out in its scroll view every frame), beside the same headless frame with the console's window closed.
using BenchmarkDotNet.Attributes;
using Engine;
using HotUpdateScript;

namespace Bench;

[MemoryDiagnoser]
public class LogConsoleBenchmark
{
    private HeadlessPlayer _player = null!;
    private LogManager _console = null!;

    [Params(false, true)]
    public bool WindowOpen;

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        Screen.SetSize(1136, 640);
        LogManager.Instance = null;
        _console = LogManager.Instance;
        _console.Init();
        for (int i = 0; i < LogManager.MaxEntries; i++)
            _console.HandleLog("main: update " + i + " frames into the game, with the usual few words of a log line", "", LogKind.Log);
        _console.isShowing = WindowOpen;
        for (int i = 0; i < 5; i++) _player.Step(1f / 60f);
    }

    /// <summary>One headless frame: the GUI pass (layout, input) with the console as set.</summary>
    [Benchmark]
    public void Frame() => _player.Step(1f / 60f);
}
