
namespace Engine.Tests.UI;

/// <summary>A headless world at 1136 x 640 with helpers to build UI trees and click with the injected mouse.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected readonly RecordingRenderBackend Backend = new();

    private readonly IRenderBackend _previousBackend;

    protected UITestBase()
    {
        _previousBackend = RenderSystem.Backend;
        RenderSystem.Backend = Backend;
        Engine.Screen.SetSize(1136, 640);
        EngineModules.InputSource.Clear();
    }

    // The recording backend keeps every draw of a frame: later tests (the allocation ones among them) get the
    // backend they had before.
    public override void Dispose()
    {
        RenderSystem.Backend = _previousBackend;
        base.Dispose();
    }

    /// <summary>A canvas with a scaler and, unless asked otherwise, the graphic raycaster that lets it take pointer hits.</summary>
    protected static Canvas MakeCanvas(string name = "Canvas", RenderMode mode = RenderMode.ScreenSpaceOverlay, Camera? camera = null,
        bool raycaster = true)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>()!;
        c.RenderMode = mode;
        c.WorldCamera = camera;
        obj.AddComponent<CanvasScaler>();
        if (raycaster) obj.AddComponent<GraphicRaycaster>();
        return c;
    }

    protected static T Add<T>(string name, Node parent, Vector2 anchoredPosition, Vector2 size) where T : Graphic
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>();
        obj.Node.SetParent(parent, false);
        var g = obj.AddComponent<T>()!;
        g.RectNode.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, anchoredPosition);
        return g;
    }

    /// <summary>Presses at a screen point for one frame and releases at another the next.</summary>
    protected void Click(Vector2 press, Vector2? release = null)
    {
        var input = EngineModules.InputSource;
        input.MousePosition = press;
        input.MouseButtons[0] = true;
        Frames();
        input.MousePosition = release ?? press;
        input.MouseButtons[0] = false;
        Frames();
    }
}
