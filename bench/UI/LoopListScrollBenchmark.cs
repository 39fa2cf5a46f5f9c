// A frame of fast scrolling through a 10,000-entry loop list (three rows recycled every frame, their texts and
// round masked icons rebuilt, the list clipped to its viewport) against a still frame of the same screen; both
// headless and drawn through the recording backend with recording off, so the interface's whole draw path runs.
using BenchmarkDotNet.Attributes;
using Engine;
using quelmgame;

namespace Bench;

[MemoryDiagnoser]
public class LoopListScrollBenchmark
{
    private const float Row = 78, ViewHeight = 460, Step = 234;
    private HeadlessPlayer _player = null!;
    private IRenderBackend _previous = null!;
    private RectNode _content = null!;
    private float _y, _step = Step, _extent;

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        _previous = RenderSystem.Backend;
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        Screen.SetSize(1136, 640);
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        canvasObj.AddComponent<GraphicRaycaster>();
        var viewObj = new SceneObject("view");
        var viewRect = viewObj.AddComponent<RectNode>();
        viewRect.SetParent(canvasObj.Node, false);
        viewRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, ViewHeight), Vector2.Zero);
        viewObj.AddComponent<Image>();
        viewObj.AddComponent<RectMask>();
        var view = viewObj.AddComponent<ScrollView>();
        view.Horizontal = false;
        _content = new SceneObject("content").AddComponent<RectNode>();
        _content.SetParent(viewRect, false);
        view.Content = _content;
        var grid = _content.SceneObject.AddComponent<ScrollViewGrid>();
        grid.cellSize = new Vector2(284, 72);
        grid.spacingY = Row - 72;
        var loop = viewObj.AddComponent<VScrollViewLoop>();
        loop.SetItemPrefab(Entry(grid.cellSize));
        loop.SetIsEnableFrameInit(false);
        loop.SetCount(10_000);
        loop.ReLoad();
        _extent = 10_000 * Row - (Row - 72) - ViewHeight;
        // Once through the whole list and back: every index's name and every glyph made.
        for (int i = 0; i < 2 * (int)(_extent / Step) + 10; i++) Scrolling();
        _y = 0;
        Scrolling();
    }

    // An entry: a background, a round icon (a stencil mask in a circle over an image) and its index as text.
    private static RectNode Entry(Vector2 size)
    {
        var template = new SceneObject("entry");
        template.SetActive(false);
        template.AddComponent<RectNode>().SizeDelta = size;
        template.AddComponent<Image>();
        var mask = new SceneObject("IconMask");
        var maskRect = mask.AddComponent<RectNode>();
        maskRect.SetParent(template.Node, false);
        maskRect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(38, 0));
        mask.AddComponent<CircleMaskImage>().Sprite = Sprite.Create(new Texture2D(8, 8));
        mask.AddComponent<Mask>().ShowMaskGraphic = false;
        var icon = new SceneObject("Icon");
        icon.AddComponent<RectNode>().SetParent(mask.Node, false);
        icon.AddComponent<Image>();
        var label = new SceneObject("Text");
        label.AddComponent<RectNode>().SetParent(template.Node, false);
        label.AddComponent<Text>();
        template.AddComponent<ScrollViewItem>();
        return template.GetComponent<RectNode>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => RenderSystem.Backend = _previous;

    [Benchmark(Baseline = true)]
    public void StillFrame() => _player.Step(1 / 60f);

    [Benchmark]
    public void Scrolling()
    {
        _y += _step;
        if (_y > _extent || _y < 0)
        {
            _step = -_step;
            _y = Math.Clamp(_y, 0, _extent);
        }
        _content.AnchoredPosition = new Vector2(0, _y);
        _player.Step(1 / 60f);
    }
}
