// Canvases among a camera's other draws: a camera-mode canvas sorts with particles by sorting layer and order (a
// sorting group setting them for its renderers), and a canvas made at the top of the scene and then put below
// another canvas gets its own rectangle back.
namespace Engine.Tests.UI;

public sealed class CanvasOrderTests : UITestBase
{
    [Fact]
    public void Particles_in_a_sorting_group_draw_between_the_canvases_below_and_above_their_order()
    {
        var camObj = new SceneObject("ui camera");
        var cam = camObj.AddComponent<Camera>()!;
        cam.Orthographic = true;
        var root = MakeCanvas("root", RenderMode.ScreenSpaceCamera, cam);
        Add<Image>("panel", root.Node, Vector2.Zero, new Vector2(300, 300)).Material = new Material(Shader.FindBuiltin(BuiltinShaders.UIDefault)) { Name = "panel" };
        var bar = Add<Image>("bar", root.Node, Vector2.Zero, new Vector2(300, 40));
        bar.Material = new Material(Shader.FindBuiltin(BuiltinShaders.UIDefault)) { Name = "bar" };
        var upper = bar.SceneObject.AddComponent<Canvas>()!;
        upper.OverrideSorting = true;
        upper.SortingOrder = 2;
        var fx = new SceneObject("fx");
        fx.Node.SetParent(root.Node, false);
        var ps = fx.AddComponent<ParticleSystem>()!;
        ps.Emission.RateOverTime = 0;
        var renderer = fx.AddComponent<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = new Material(Shader.Find("Particles/Default")) { Name = "fx" };
        var group = fx.AddComponent<SortingGroup>()!;
        Frames();
        ps.Emit(3);
        string Order()
        {
            Frames();
            return string.Join(" ", Backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles).Select(c => c.Material!.Name));
        }
        group.SortingOrder = 1;
        Assert.Equal("panel fx bar", Order());
        group.SortingOrder = 3;
        Assert.Equal("panel bar fx", Order());
        // At the canvas's own order the effect draws over it (the canvas first where they tie).
        group.SortingOrder = 0;
        Assert.Equal("panel fx bar", Order());
        group.Enabled = false;
        renderer.SortingOrder = -1;
        Assert.Equal("fx panel bar", Order());
    }

    [Fact]
    public void A_canvas_placed_below_another_after_being_laid_out_as_a_root_gets_its_own_rectangle_back()
    {
        var root = MakeCanvas("root");
        var panel = new SceneObject("panel");
        var rect = panel.AddComponent<RectNode>()!;
        rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(320, 200), new Vector2(24, -100));
        panel.AddComponent<Canvas>()!.OverrideSorting = true;
        // As a root it covers the screen for a while.
        Assert.Equal(new Vector2(1136, 640), rect.Rect.Size);
        rect.SetParent(root.Node, false);
        Frames();
        Assert.Equal((new Vector2(320, 200), new Vector2(24, -100)), (rect.Rect.Size, rect.AnchoredPosition));

        // One given a rectangle of its own meanwhile keeps that.
        var box = new SceneObject("box");
        var boxRect = box.AddComponent<RectNode>()!;
        box.AddComponent<Canvas>();
        boxRect.SetParent(root.Node, false);
        boxRect.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Frames();
        Assert.Equal((Vector2.Zero, Vector2.One), (boxRect.AnchorMin, boxRect.AnchorMax));
    }
}
