// Rectangle and stencil masks headless: the draws they make (scissor rectangles overlapped down nested masks, the
// stencil's shape going in and out around a mask's subtree) and the pointer hits they refuse outside themselves.
namespace Engine.Tests.UI;

public sealed class MaskTests : UITestBase
{
    private List<RenderCommand> Draws() => Backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles).ToList();

    private static GameObjectHit? HitAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        UISystem.PrepareCanvases();
        UISystem.Raycast(point, results);
        return results.Count == 0 ? null : new GameObjectHit(results[0].gameObject!.Name);
    }

    private sealed record GameObjectHit(string Name);

    [Fact]
    public void A_rectangle_mask_clips_its_subtree_to_its_screen_rectangle_and_nested_masks_to_the_overlap()
    {
        var canvas = MakeCanvas();
        var view = Add<Image>("view", canvas.Node, Vector2.Zero, new Vector2(200, 100));
        view.SceneObject.AddComponent<RectMask>();
        var child = Add<Image>("child", view.Node, Vector2.Zero, new Vector2(600, 400));
        child.Material = new Material(Shader.FindBuiltin(BuiltinShaders.UIDefault));
        var inner = Add<Image>("inner", view.Node, new Vector2(-100, 0), new Vector2(80, 200));
        inner.SceneObject.AddComponent<RectMask>();
        var innerChild = Add<Image>("innerChild", inner.Node, Vector2.Zero, new Vector2(10, 10));
        innerChild.Material = child.Material;
        var after = Add<Image>("after", canvas.Node, new Vector2(0, 250), new Vector2(50, 50));
        Frames();
        var draws = Draws();
        // The view and its own rectangle, then the child (another material, so another batch), then the inner
        // mask's overlap with the view (x 428..468 of 468..668), then the last image without a scissor.
        Assert.Equal(new PixelRect(468, 270, 200, 100), draws[0].Scissor);
        Assert.Contains(draws, d => d.Material == child.Material && d.Scissor == new PixelRect(468, 270, 200, 100));
        Assert.Contains(draws, d => d.Material == child.Material && d.Scissor == new PixelRect(468, 270, 40, 100));
        Assert.Null(draws[^1].Scissor);
        Assert.All(draws, d => Assert.Equal(StencilState.Off, d.Stencil));
        _ = after;
    }

    [Fact]
    public void A_stencil_mask_marks_its_shape_before_its_subtree_and_takes_it_out_after_and_masks_nest()
    {
        var canvas = MakeCanvas();
        var outer = Add<Image>("outer", canvas.Node, Vector2.Zero, new Vector2(200, 200));
        outer.SceneObject.AddComponent<Mask>();
        var inner = Add<Image>("inner", outer.Node, new Vector2(50, 0), new Vector2(200, 200));
        inner.SceneObject.AddComponent<Mask>()!.ShowMaskGraphic = false;
        var leaf = Add<Image>("leaf", inner.Node, Vector2.Zero, new Vector2(400, 400));
        var after = Add<Image>("after", canvas.Node, new Vector2(0, 250), new Vector2(50, 50));
        // Each draw its own batch, so the draws show the order one by one.
        foreach (var g in new Graphic[] { outer, inner, leaf, after }) g.Material = new Material(Shader.FindBuiltin(BuiltinShaders.UIDefault)) { Name = g.Name };
        Frames();
        var stencils = Draws().Select(d => (d.Material!.Name, d.Stencil.Operation, d.Stencil.Reference, d.Stencil.WriteColor)).ToList();
        Assert.Equal(
        [
            ("outer", StencilOperation.IncrementWhereEqual, 0, true),
            ("inner", StencilOperation.IncrementWhereEqual, 1, false),
            ("leaf", StencilOperation.TestEqual, 2, true),
            ("inner", StencilOperation.DecrementWhereEqual, 2, false),
            ("outer", StencilOperation.DecrementWhereEqual, 1, false),
            ("after", StencilOperation.Off, 0, true),
        ], stencils);
        // The stencil is cleared before the canvas draws.
        int clear = Backend.Commands.FindIndex(c => c.Kind == RenderCommandKind.ClearStencil);
        int first = Backend.Commands.FindIndex(c => c.Kind == RenderCommandKind.DrawTriangles);
        Assert.InRange(clear, 0, first);
    }

    [Theory]
    [InlineData(0, 0, "leaf")]
    [InlineData(130, 0, "bystander")]   // inside the leaf's rectangle, outside the rectangle mask
    [InlineData(-90, -90, "bystander")] // inside the stencil mask's rectangle, outside its round hit area
    public void Masks_take_hits_only_inside_themselves(float x, float y, string expected)
    {
        var canvas = MakeCanvas();
        var bystander = Add<Image>("bystander", canvas.Node, Vector2.Zero, new Vector2(600, 600));
        var rect = Add<Image>("rect", canvas.Node, Vector2.Zero, new Vector2(220, 220));
        rect.RaycastTarget = false;
        rect.SceneObject.AddComponent<RectMask>();
        var round = Add<RoundHit>("round", rect.Node, Vector2.Zero, new Vector2(200, 200));
        round.RaycastTarget = false;
        round.SceneObject.AddComponent<Mask>();
        Add<Image>("leaf", round.Node, Vector2.Zero, new Vector2(400, 400));
        Frames();
        Assert.Equal(expected, HitAt(new Vector2(568 + x, 320 + y))?.Name);
        _ = bystander;
    }

    /// <summary>An image whose hit area is the circle inside its rectangle.</summary>
    private sealed class RoundHit : Image
    {
        public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
        {
            var r = RectNode.Rect;
            var d = screenPoint - new Vector2(568, 320);
            return d.Magnitude <= r.width / 2;
        }
    }
}
