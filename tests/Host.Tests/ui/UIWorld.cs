// A headless world for the interface components: frames of a quarter second (exact in binary, so progress sums
// are exact), a known screen, the landscape-left orientation and no interface manager left from another test.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.UI;

public abstract class UIWorld : HostWorld
{
    protected const float Dt = 0.25f;

    protected UIWorld()
    {
        UIBaseManager.Instance = null;
        Screen.SetSize(1136, 640);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
    }

    protected void Frame(float dt = Dt) => Player.Step(dt);

    protected static SceneObject NewObject(string name = "ui") => new(name);

    /// <summary>The input the next frame samples.</summary>
    protected static InputState Pointer => EngineModules.InputSource;

    /// <summary>The screen's centre, where an overlay canvas's centre lies.</summary>
    protected static readonly Vector2 Centre = new(568, 320);

    /// <summary>An overlay canvas over the whole screen that takes pointer hits.</summary>
    protected static Canvas OverlayCanvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image of a size at an offset from its parent's centre, carrying <typeparamref name="T"/>.</summary>
    protected static T Widget<T>(string name, Node parent, Vector2 at, Vector2 size) where T : Component
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectNode>();
        rect.SetParent(parent, false);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, at);
        obj.AddComponent<Image>();
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>A 300 x 300 scroll view at the screen's centre with a 300 x 900 content; it stops where a drag
    /// leaves it (no inertia).</summary>
    protected static (T view, RectNode content) ScrollViewWithContent<T>(Node parent) where T : ScrollView
    {
        var view = Widget<T>("view", parent, Vector2.Zero, new Vector2(300, 300));
        var content = Widget<Image>("content", view.Node, Vector2.Zero, new Vector2(300, 900)).RectNode;
        view.Content = content;
        view.Inertia = false;
        return (view, content);
    }

    /// <summary>Moves the pointer and runs a frame.</summary>
    protected void MoveTo(Vector2 at, float dt = Dt)
    {
        Pointer.MousePosition = at;
        Frame(dt);
    }

    /// <summary>Compares frame-by-frame values; curves are evaluated in floats, so allow their rounding.</summary>
    protected static void AssertFrames(IReadOnlyList<float> expected, IReadOnlyList<float> actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Count == actual.Count, $"expected {expected.Count} values, got [{string.Join(", ", actual)}]");
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Math.Abs(expected[i] - actual[i]) <= tolerance,
                $"frame {i}: expected {expected[i]}, got {actual[i]} in [{string.Join(", ", actual)}]");
        }
    }

    public override void Dispose()
    {
        Pointer.Clear();
        UIBaseManager.Instance = null;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        base.Dispose();
    }
}
