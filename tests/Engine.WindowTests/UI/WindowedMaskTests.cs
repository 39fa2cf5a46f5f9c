// Masks in a real window under Xvfb: a rectangle mask leaves everything outside its rectangle unpainted, a stencil
// mask shows its children only inside the visible shape of its graphic (and two nested ones inside both), and on a
// camera-mode canvas a particle effect with a clip rectangle is cut at it and sorts between two canvases.
using Engine;

namespace Engine.WindowTests.UI;

[Collection(WindowCollection.Name)]
public class WindowedMaskTests
{
    private static readonly Color Background = new(0.05f, 0.05f, 0.1f, 1);
    private static readonly Color Red = new(0.9f, 0.2f, 0.1f, 1);
    private static readonly Color Green = new(0.1f, 0.8f, 0.3f, 1);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1);
    private const int UiLayer = 5;

    private static WindowPlayer Player()
    {
        var player = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });
        var back = new SceneObject("Background").AddComponent<Camera>()!;
        back.ClearFlags = CameraClearFlags.SolidColor;
        back.BackgroundColor = Background;
        back.CullingMask = ~(1 << UiLayer);
        return player;
    }

    private static Canvas Overlay()
    {
        var obj = new SceneObject("Overlay") { Layer = UiLayer };
        obj.AddComponent<RectNode>();
        var canvas = obj.AddComponent<Canvas>()!;
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        return canvas;
    }

    // An image of a size, its centre at an offset from its parent's centre.
    private static T Add<T>(string name, Node parent, Vector2 at, Vector2 size, Color color) where T : Graphic
    {
        var obj = new SceneObject(name) { Layer = UiLayer };
        var rect = obj.AddComponent<RectNode>()!;
        rect.SetParent(parent, false);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, at);
        var g = obj.AddComponent<T>()!;
        g.Color = color;
        return g;
    }

    // A disc on transparent ground: a stencil mask's shape.
    private static Sprite Disc(int size)
    {
        var tex = new Texture2D(size, size);
        var pixels = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                pixels[y * size + x] = dx * dx + dy * dy <= r * r ? Color.White : new Color(1, 1, 1, 0);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        return Sprite.Create(tex)!;
    }

    private static void Near(CapturedFrame d, Color expected, int x, int y, string what) =>
        CapturedFrame.AssertNear(expected, d.At(x, y), 10, $"{what} at {x},{y}");

    [Fact]
    public void A_rectangle_mask_leaves_every_pixel_outside_its_rectangle_unpainted()
    {
        using var player = Player();
        var canvas = Overlay();
        // A 200 x 100 view at the centre holding a 600 x 400 red child moved off to the right, and a nested mask
        // whose 80-wide rectangle pokes out of the view: its green child shows only where both rectangles overlap.
        var view = Add<Image>("view", canvas.Node, Vector2.Zero, new Vector2(200, 100), Blue);
        view.SceneObject.AddComponent<RectMask>();
        Add<Image>("child", view.Node, new Vector2(150, 0), new Vector2(600, 400), Red);
        var inner = Add<Image>("inner", view.Node, new Vector2(-100, 0), new Vector2(80, 200), new Color(0, 0, 0, 0));
        inner.SceneObject.AddComponent<RectMask>();
        Add<Image>("innerChild", inner.Node, Vector2.Zero, new Vector2(400, 400), Green);
        player.Run(3);
        var d = CapturedFrame.Capture(player);
        // Inside the view: red, and green where the inner mask overlaps it (x 428..508 of the frame).
        Near(d, Red, 600, 320, "the child inside the view");
        Near(d, Green, 480, 320, "the inner child inside both masks");
        Near(d, Green, 480, 365, "the inner child near the view's top");
        // Outside the view, nothing of either child: its 200 x 100 rectangle spans 468..668 and 270..370.
        Near(d, Background, 700, 320, "right of the view");
        Near(d, Background, 600, 390, "above the view");
        Near(d, Background, 440, 320, "the inner mask left of the view");
        Near(d, Background, 480, 390, "the inner mask above the view");
        int painted = 0;
        for (int y = 0; y < 640; y += 4)
            for (int x = 0; x < 1136; x += 4)
            {
                if (x >= 466 && x < 670 && y >= 268 && y < 372) continue;
                if (!CapturedFrame.IsNear(Background, d.At(x, y), 10)) painted++;
            }
        Assert.Equal(0, painted);
    }

    [Fact]
    public void A_stencil_mask_shows_its_children_only_inside_its_shape_and_nested_masks_inside_both()
    {
        using var player = Player();
        var canvas = Overlay();
        // A 200-wide disc mask at the left, not shown itself, over a red square that fills its rectangle; at the
        // right a shown disc mask holding a second, smaller disc mask 60 to its right, holding a green square.
        var mask = Add<Image>("disc", canvas.Node, new Vector2(-250, 0), new Vector2(200, 200), Color.White);
        ((Image)mask).Sprite = Disc(64);
        mask.SceneObject.AddComponent<Mask>()!.ShowMaskGraphic = false;
        Add<Image>("square", mask.Node, Vector2.Zero, new Vector2(400, 400), Red);

        var outer = Add<Image>("outer", canvas.Node, new Vector2(250, 0), new Vector2(200, 200), Blue);
        ((Image)outer).Sprite = Disc(64);
        outer.SceneObject.AddComponent<Mask>();
        var inner = Add<Image>("innerDisc", outer.Node, new Vector2(60, 0), new Vector2(200, 200), Color.White);
        ((Image)inner).Sprite = Disc(64);
        inner.SceneObject.AddComponent<Mask>()!.ShowMaskGraphic = false;
        Add<Image>("green", inner.Node, Vector2.Zero, new Vector2(400, 400), Green);
        // Drawn after the masks, outside them: untouched by their stencil.
        Add<Image>("after", canvas.Node, new Vector2(0, 250), new Vector2(100, 60), Blue);
        player.Run(3);
        var d = CapturedFrame.Capture(player);
        if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) d.SavePng(Path.Combine(dir, "stencil.png"));
        // The left disc: centre 318, 320, radius 100. Red inside, nothing at its rectangle's corners or outside.
        Near(d, Red, 318, 320, "the disc's centre");
        Near(d, Red, 318 + 90, 320, "inside the disc's rim");
        Near(d, Background, 318 + 85, 320 + 85, "the disc's rectangle corner");
        Near(d, Background, 318, 320 + 130, "above the disc, inside the square");
        // The nested pair: the outer disc at 818 shows blue; green only where both discs overlap (818..918 of x).
        Near(d, Green, 868, 320, "where both discs overlap");
        Near(d, Blue, 768, 320, "the outer disc beyond the inner one");
        Near(d, Background, 950, 320, "the inner disc outside the outer one");
        Near(d, Background, 868, 320 + 95, "the overlap's rectangle outside both discs");
        Near(d, Blue, 568, 570, "a graphic after the masks");
    }

    [Fact]
    public void A_clipped_particle_effect_is_cut_at_its_rectangle_and_sorts_between_two_canvases()
    {
        using var player = Player();
        var root = new SceneObject("UICanvasRoot") { Layer = UiLayer };
        root.AddComponent<RectNode>();
        var camObj = new SceneObject("Camera") { Layer = UiLayer };
        camObj.Node.SetParent(root.Node, false);
        var cam = camObj.AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Depth = 10;
        cam.Orthographic = true;
        cam.CullingMask = 1 << UiLayer;
        var canvas = root.AddComponent<Canvas>()!;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var scaler = root.AddComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1136, 640);
        // The lower canvas (order 0) shows a blue panel; a nested canvas of order 2 a red bar across the middle.
        Add<Image>("panel", root.Node, Vector2.Zero, new Vector2(600, 400), Blue);
        var upper = Add<Image>("bar", root.Node, Vector2.Zero, new Vector2(600, 40), Red);
        var upperCanvas = upper.SceneObject.AddComponent<Canvas>()!;
        upperCanvas.OverrideSorting = true;
        upperCanvas.SortingOrder = 2;

        // A particle system at the centre: one big white particle that stays, clipped to the panel's left half,
        // at order 1 through a sorting group: over the panel, under the bar.
        var fx = new SceneObject("fx") { Layer = UiLayer };
        fx.Node.SetParent(root.Node, false);
        var ps = fx.AddComponent<ParticleSystem>()!;
        ps.Main.StartLifetime = 100;
        ps.Main.StartSpeed = 0;
        ps.Main.StartSize = 300;
        ps.Main.ScalingMode = ParticleSystemScalingMode.Hierarchy;
        ps.Emission.RateOverTime = 0;
        ps.Shape.Enabled = false;
        var renderer = fx.AddComponent<ParticleSystemRenderer>()!;
        renderer.SharedMaterial = new Material(Shader.Find("Particles/Default"));
        fx.AddComponent<SortingGroup>()!.SortingOrder = 1;
        player.Run(2);
        ps.Emit(1);
        var corners = new Vector3[4];
        ((Image)upper).RectNode.GetWorldCorners(corners);
        // Clip at the panel's middle: x from far left to the centre's x, any y.
        renderer.SetClipRect(new Vector4(-1e6f, -1e6f, root.Node.Position.x, 1e6f), true);
        player.Run(2);
        var d = CapturedFrame.Capture(player);
        Near(d, Color.White, 568 - 100, 320 + 80, "the particle left of the clip's edge");
        Near(d, Blue, 568 + 100, 320 + 80, "the panel right of the clip's edge");
        Near(d, Red, 568 - 100, 320, "the upper canvas's bar over the particle");
        Near(d, Background, 568 - 100, 320 + 230, "above the panel and the particle");
    }
}
