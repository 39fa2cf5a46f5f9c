// The pointer's share of a frame: a screen of 300 buttons in a grid with a hover that moves every frame (ray casts,
// enter and exit along the hierarchy), against the same frame with the event system switched off.
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

[MemoryDiagnoser]
public class PointerFrameBenchmark
{
    private HeadlessPlayer _player = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        Screen.SetSize(1136, 640);
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<GraphicRaycaster>();
        var grid = new SceneObject("grid").AddComponent<RectNode>();
        grid.SetParent(canvasObj.Node, false);
        grid.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(50, 30);
        layout.Spacing = new Vector2(6, 6);
        for (int i = 0; i < 300; i++)
        {
            var b = new SceneObject("b" + i);
            b.AddComponent<RectNode>().SetParent(grid, false);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }
        _player.Step();
    }

    private void MovePointer()
    {
        _frame++;
        EngineModules.InputSource.MousePosition = new Vector2(20 + _frame * 7 % 1100, 20 + _frame * 3 % 600);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutEvents()
    {
        EventSystem.Current.Enabled = false;
        MovePointer();
        _player.Step();
    }

    [Benchmark]
    public void FrameWithHover()
    {
        EventSystem.Current.Enabled = true;
        MovePointer();
        _player.Step();
    }
}
