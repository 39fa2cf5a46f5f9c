// Per-frame cost of the engine's update dispatch: 10,000 objects with one per-frame behaviour each, one whole
// headless frame, against a plain loop making the same virtual call over the same behaviours; side by side.
using Engine;

namespace Bench;

public static class PerFrameDispatchBenchmark
{
    private const int Count = 10_000;
    private const int Frames = 200;

    // Not sealed: the plain loop's call stays virtual, as the engine's is.
    public class Spinner : Behaviour
    {
        public int Counter;

        protected override void Update() => Counter++;

        /// <summary>The same virtual call the engine makes, from outside the engine.</summary>
        public void RunUpdate() => Update();
    }

    public static void Run()
    {
        var player = new HeadlessPlayer();
        var spinners = new List<Spinner>(Count);
        for (int i = 0; i < Count; i++)
        {
            spinners.Add(new SceneObject("s" + i).AddComponent<Spinner>()!);
        }
        player.Step(); // start calls
        SideBySide.PrintHeader("per behaviour");
        SideBySide.Print(SideBySide.Compare(
            new("plain virtual loop", () => PlainLoop(spinners), Count * Frames),
            new("whole engine frame", () => EngineFrames(player), Count * Frames)));
        player.Quit();
    }

    private static long PlainLoop(List<Spinner> list)
    {
        for (int f = 0; f < Frames; f++)
            for (int i = 0; i < list.Count; i++) list[i].RunUpdate();
        return list.Count;
    }

    private static long EngineFrames(HeadlessPlayer player)
    {
        for (int f = 0; f < Frames; f++) player.Step();
        return Frames;
    }
}
