// The masked images and the particle clip headless: the circle's fan and the inset quad with its hit area, the
// clip rectangle the particle mask gives its renderers (the stencil mask's when both are above, kept current while
// the scroll view scrolls), its two material modes, and the sorting helpers.
using Engine;

namespace Host.Tests.UI.Masks;

/// <summary>
/// Builds small interface trees on an overlay canvas and checks what the mask images, the particle
/// clip and the sorting helpers make of them. The image tests read vertices through Mesh and
/// compare positions and texture coordinates with values worked out by hand. The clip tests take
/// their tree from ClippedEffect and the expected rectangle from Corners. They call Init on a
/// particle mask before reading its renderer, and the scrolling test also runs a frame, because the
/// new rectangle is checked only after the scroll view has reported the move.
/// </summary>
public sealed class MaskComponentTests : UIWorld
{
    private static Sprite WholeSprite(int w = 64, int h = 64) => Sprite.Create(new Texture2D(w, h))!;

    private static List<UIVertex> Mesh(Graphic g) => g.GetTriangleStream();

    [Fact]
    public void A_circle_image_is_a_fan_of_its_segments_with_the_texture_scaled_per_axis()
    {
        var canvas = OverlayCanvas();
        var circle = Widget<CircleMaskImage>("circle", canvas.Node, Vector2.Zero, new Vector2(200, 100));
        // Without a sprite the circle gives no triangles, so the stream read below is due to the
        // sprite alone.
        Assert.Empty(Mesh(circle));
        circle.Sprite = WholeSprite();
        var vh = new VertexHelper();
        var stream = Mesh(circle);
        // 40 triangles of a fan: each (k, 0, k + 1), the centre in the middle.
        Assert.Equal(120, stream.Count);
        Assert.All(Enumerable.Range(0, 40), t => Assert.Equal(Vector3.Zero, stream[t * 3 + 1].position));
        // Forty rim points and the centre make 41 positions. The last triangle has to close on the
        // first rim point: a seam that did not meet would give 42.
        Assert.Equal(41, stream.Select(v => v.position).Distinct().Count());
        // The radius is half the width (100) in both directions; the texture is squeezed vertically.
        Assert.Equal(100f, stream.Max(v => v.position.y), 3);
        Assert.Equal(100f, stream.Max(v => v.position.x), 3);
        // A texture coordinate is 0.5 plus the position over the rectangle's side. At the top that
        // is 0.5 + 100 / 100 = 1.5, beyond the texture because the radius exceeds the half height
        // of 50; at the right it is 0.5 + 100 / 200 = 1.
        var top = stream.First(v => MathF.Abs(v.position.y - 100) < 1e-3f);
        Assert.Equal(1.5f, top.uv0.y, 3);
        var right = stream.First(v => MathF.Abs(v.position.x - 100) < 1e-3f);
        Assert.Equal(1f, right.uv0.x, 3);
        _ = vh;

        // A width of zero makes the radius zero, and the mesh must then be empty rather than hold
        // 40 collapsed triangles.
        circle.RectNode.SizeDelta = new Vector2(0, 100);
        Assert.Empty(Mesh(circle));
    }

    /// <summary>
    /// The rectangle reaches 50 from its centre and the quad only 40. At 45 the point lies between
    /// the two, so the flag alone decides; 40 is on the quad's edge and still counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(true, 45f, true)]
    [InlineData(false, 45f, false)]
    [InlineData(false, 40f, true)]
    [InlineData(false, 0f, true)]
    public void An_inset_quad_takes_hits_in_its_rectangle_or_only_inside_the_quad_edges_included(bool wholeRect, float x, bool hits)
    {
        var canvas = OverlayCanvas();
        var quad = Widget<QuadMaskImage>("quad", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        quad.Sprite = WholeSprite();
        quad.enableCilckSpace = wholeRect;
        var stream = Mesh(quad);
        // The quad is inset by a tenth of the side: 50 - 10 = 40. Its corner at -40 therefore
        // takes the texture share (-40 + 50) / 100 = 0.1. The mesh checks hold for both values of
        // the flag, which changes the hit test only.
        Assert.Equal(new[] { -40f, 40 }, stream.Select(v => v.position.x).Distinct().Order());
        Assert.Equal(new[] { -40f, 40 }, stream.Select(v => v.position.y).Distinct().Order());
        // A sprite that fills its texture maps each corner to its share of the rectangle.
        Assert.Contains(stream, v => v.position.x == -40 && v.position.y == -40 && MathF.Abs(v.uv0.x - 0.1f) < 1e-4f && MathF.Abs(v.uv0.y - 0.1f) < 1e-4f);
        Assert.Equal(hits, quad.Raycast(Centre + new Vector2(x, 0), null));
    }

    // A scroll view at the centre whose 300 x 300 viewport carries a rectangle mask, an effect below it.
    private (ScrollView view, RectNode content, UGUIParticleMask clip, ParticleSystemRenderer fx) ClippedEffect(bool stencilToo = false)
    {
        var canvas = OverlayCanvas();
        var (view, content) = ScrollViewWithContent<ScrollView>(canvas.Node);
        view.SceneObject.AddComponent<RectMask>();
        var holder = Widget<Image>("holder", content, new Vector2(0, 100), new Vector2(200, 100));
        if (stencilToo) holder.SceneObject.AddComponent<Mask>();
        var fxObj = new SceneObject("fx");
        fxObj.AddComponent<RectNode>().SetParent(holder.Node, false);
        fxObj.AddComponent<ParticleSystem>();
        var fx = fxObj.AddComponent<ParticleSystemRenderer>();
        // The name lets a test tell this material from a renderer's own copy, which has
        // "(Instance)" after it.
        fx.SharedMaterial = new Material(Shader.Find("Particles/Default")) { Name = "shared fx" };
        var clip = fxObj.AddComponent<UGUIParticleMask>();
        return (view, content, clip, fx);
    }

    /// <summary>
    /// Packs the lower left corner (index 0) and the upper right one (index 2) as left, bottom,
    /// right, top, the layout of the clip rectangle it is compared with. Two corners describe the
    /// rectangle only while it is not rotated.
    /// </summary>
    private static Vector4 Corners(RectNode rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector4(c[0].x, c[0].y, c[2].x, c[2].y);
    }

    [Fact]
    public void The_particle_mask_clips_its_renderers_to_the_mask_above_leaving_shared_materials_alone()
    {
        var (view, _, clip, fx) = ClippedEffect();
        // False keeps the shared material and hands the rectangle to the renderer; true, tested
        // further down, writes it into a material copy.
        clip.Init(false);
        var viewRect = (RectNode)view.Node;
        Assert.Same(viewRect, clip.maskRect);
        Assert.True(fx.TryGetClipRect(out var rect, out bool use) && use);
        Assert.Equal(Corners(viewRect), rect);
        // Shared materials are left as they are: the clip is the renderer's own.
        Assert.Equal(0f, fx.SharedMaterial!.GetFloat("_UseClipRect"));
        Assert.Equal([fx.SharedMaterial], clip.mt);
    }

    [Fact]
    public void Every_particle_mask_under_a_scroll_view_follows_its_scrolling_and_the_views_other_listeners_stay()
    {
        var (view, content, clip, fx) = ClippedEffect(stencilToo: true);
        int otherListener = 0;
        view.OnValueChanged.AddListener(_ => otherListener++);
        // The second effect is a sibling with a MeshRenderer, so the test covers two masks on one
        // scroll view and a renderer that draws no particles.
        var second = new SceneObject("fx2");
        second.AddComponent<RectNode>().SetParent(clip.Node.Parent, false);
        var fx2 = second.AddComponent<MeshRenderer>();
        var clip2 = second.AddComponent<UGUIParticleMask>();
        clip.Init(false);
        clip2.Init(false);
        Frame();
        // Events raised during the set-up and the first frame are not of interest; from here the
        // count shows the move alone.
        otherListener = 0;
        // The stencil mask moves with the content: both clips go with it.
        content.AnchoredPosition += new Vector2(0, 30);
        Frame();
        Assert.Equal(1, otherListener);
        var holder = clip.maskRect!;
        Assert.Equal("holder", holder.Name);
        Assert.True(fx.TryGetClipRect(out var rect, out _));
        Assert.Equal(Corners(holder), rect);
        Assert.True(fx2.TryGetClipRect(out var rect2, out _));
        Assert.Equal(Corners(holder), rect2);
    }

    [Fact]
    public void Under_both_masks_the_stencil_masks_rectangle_clips_and_per_renderer_copies_are_switched_off_when_disabled()
    {
        var (_, _, clip, fx) = ClippedEffect(stencilToo: true);
        clip.Init(true);
        Assert.Equal("holder", clip.maskRect!.Name);
        // Taken before the mask is disabled, so that the later check reads the very copy into
        // which the clip was written.
        var own = fx.SharedMaterial!;
        Assert.Equal("shared fx (Instance)", own.Name);
        Assert.Equal(1f, own.GetFloat("_UseClipRect"));
        Assert.Equal(Corners(clip.maskRect), own.GetVector("_ClipRect"));
        clip.Enabled = false;
        Assert.Equal(0f, own.GetFloat("_UseClipRect"));
        Assert.True(Log.Has(LogKind.Log, "OnDisable : shared fx (Instance)"));
        Assert.Empty(clip.mt);
    }

    [Fact]
    public void Without_a_mask_above_nothing_is_clipped_and_a_lost_rectangle_is_logged()
    {
        var canvas = OverlayCanvas();
        var fxObj = new SceneObject("fx");
        fxObj.AddComponent<RectNode>().SetParent(canvas.Node, false);
        var fx = fxObj.AddComponent<ParticleSystemRenderer>();
        var clip = fxObj.AddComponent<UGUIParticleMask>();
        clip.Init(false);
        Assert.False(fx.TryGetClipRect(out _, out _));
        Assert.Null(clip.maskRect);

        var (_, _, masked, _) = ClippedEffect();
        masked.Init(false);
        // The scroll view stays, but both its mask component and the remembered rectangle go,
        // which leaves the second Init nothing to clip to.
        EngineObject.DestroyImmediate(masked.maskRect!.SceneObject.GetComponent<RectMask>()!);
        masked.maskRect = null;
        masked.Init(false);
        Assert.True(Log.Has(LogKind.Error, "maskRect is null : fx"));
    }

    [Fact]
    public void The_sorting_binder_gives_the_parent_canvas_order_through_a_sorting_group_and_the_effect_image_its_queue()
    {
        var canvas = OverlayCanvas();
        canvas.SortingOrder = 12;
        var fxObj = new SceneObject("fx");
        fxObj.AddComponent<RectNode>().SetParent(canvas.Node, false);
        var bind = fxObj.AddComponent<BindUIParticleSortingOrder>();
        bind.SetOrderValueByParentCanvas();
        Assert.Equal(12, fxObj.GetComponent<SortingGroup>()!.SortingOrder);
        // A second call has to reuse the sorting group that the first one added, changing its
        // order from 12 to 3.
        bind.SetOrderValue(3);
        Assert.Single(fxObj.GetComponents<SortingGroup>());
        Assert.Equal(3, fxObj.GetComponent<SortingGroup>()!.SortingOrder);

        var lone = new SceneObject("lone").AddComponent<BindUIParticleSortingOrder>();
        lone.SetOrderValueByParentCanvas();
        Assert.True(Log.Has(LogKind.Error, "[uieffect_order_exception] Can't find parent root canvas , please check this uieffect node : lone"));
        Assert.Null(lone.GetComponent<SortingGroup>());

        // The effect image's particle systems get materials of their own in its material's queue.
        var holder = new SceneObject("holder");
        holder.AddComponent<RectNode>().SetParent(canvas.Node, false);
        var ps = new SceneObject("ps");
        ps.Node.SetParent(holder.Node, false);
        ps.AddComponent<ParticleSystem>();
        var r = ps.AddComponent<ParticleSystemRenderer>();
        var shared = new Material(Shader.Find("Particles/Default")) { RenderQueue = 2000 };
        r.SharedMaterial = shared;
        // Adding the component swaps the materials at once, with no frame in between, so the
        // particle system must already hang below the holder.
        var image = holder.AddComponent<UIEffectSorting>();
        Assert.NotSame(shared, r.SharedMaterial);
        Assert.Equal(image.Material.RenderQueue, r.SharedMaterial!.RenderQueue);
        Assert.Equal(2000, shared.RenderQueue);
    }
}
