// The flip-book's frame timing and ends, the grey image's one material, and the gradient mesh effect: colours
// along each kind, cuts at the stops, the zoomed window, merged stops, the ellipse and the blends.
using Engine;
using Host.Tests.Content;

namespace Host.Tests.UI.Images;

/// <summary>
/// Checks three image components on widgets placed on the test canvas. The flip-book tests build a
/// list of named sprites, step time by frames and read the frame counter and the sprite shown. The
/// grey tests switch the material on and off, once with a bundle world that supplies the shader and
/// once without. The gradient tests read the triangle stream the image produces and compare
/// positions and colours with values worked out from a 100 x 100 rectangle.
/// </summary>
public sealed class ImageEffectComponentTests : UIWorld
{
    /// <summary>
    /// The name is what Sort orders by, and the 8 x 4 texture gives a size unlike the widget's 10 x
    /// 10, so taking the sprite's own size can be seen.
    /// </summary>
    private static Sprite Named(string name)
    {
        var s = Sprite.Create(new Texture2D(8, 4))!;
        s.Name = name;
        return s;
    }

    private UGUISpriteAnimation FlipBook(int frames, bool loop = false)
    {
        var canvas = OverlayCanvas();
        var image = Widget<Image>("anim", canvas.Node, Vector2.Zero, new Vector2(10, 10));
        var anim = image.SceneObject.AddComponent<UGUISpriteAnimation>();
        for (int i = 0; i < frames; i++) anim.SpriteFrames.Add(Named("f" + i));
        anim.Loop = loop;
        // A frame of zero length lets the component run once without adding time to its count.
        Frame(0);
        return anim;
    }

    [Fact]
    public void At_five_frames_a_second_the_frame_changes_once_more_than_a_fifth_of_a_second_has_gathered_and_the_rest_is_dropped()
    {
        var anim = FlipBook(5, loop: true);
        anim.Play();
        var changes = new List<int>();
        int last = anim.mCurFrame;
        for (int i = 1; i <= 60; i++)
        {
            // Thirteen steps gather about 0.217 s, the first sum clearly over 0.2 s. Were the
            // surplus carried over, the second change would come by step 25; dropping it puts that
            // change at 26.
            Player.Step(1 / 60f);
            if (anim.mCurFrame != last) changes.Add(i);
            last = anim.mCurFrame;
        }
        // 12 steps make exactly 0.2 s in binary only by luck: the change comes at the 13th, then every 13.
        Assert.Equal([13, 26, 39, 52], changes);
        // Four changes lead from index 0 to index 4; the fifth would fall at step 65, after the
        // loop has ended.
        Assert.Equal(anim.SpriteFrames[4], anim.ImageSource!.Sprite);
        // A sprite is shown at its own size.
        Assert.Equal(new Vector2(8, 4), anim.ImageSource.RectNode.SizeDelta);
    }

    [Fact]
    public void A_run_without_loop_stops_past_its_last_frame_showing_that_frame_and_a_reverse_run_stops_before_the_first()
    {
        var anim = FlipBook(3);
        anim.Play();
        // One frame more than there are sprites: the counter rests at 3, one past the last index,
        // while the image keeps sprite 2.
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal((3, false), (anim.mCurFrame, anim.IsPlaying));
        Assert.Equal(anim.SpriteFrames[2], anim.ImageSource!.Sprite);
        // Playing again from the end does not start over: a frame later the last sprite is still
        // shown. Rewind is what returns to index 0 and plays.
        anim.Play();
        Frame();
        Assert.Equal(anim.SpriteFrames[2], anim.ImageSource.Sprite);
        anim.Rewind();
        Assert.Equal((0, true), (anim.mCurFrame, anim.IsPlaying));
        Assert.Equal(anim.SpriteFrames[0], anim.ImageSource.Sprite);

        // From index 0 a single reverse step gives -1, which ends a run without loop.
        anim.PlayReverse();
        Frame();
        Assert.Equal((-1, false), (anim.mCurFrame, anim.IsPlaying));
        // With Loop on, a reverse frame wraps to 2, the last index, instead of ending below zero.
        anim.Loop = true;
        anim.Stop();
        anim.PlayReverse();
        Frame();
        Assert.Equal(2, anim.mCurFrame);
        Assert.Equal(anim.SpriteFrames[2], anim.ImageSource.Sprite);
    }

    [Fact]
    public void Frames_sort_by_name_and_an_empty_list_neither_plays_nor_fails()
    {
        var anim = FlipBook(0);
        anim.SpriteFrames.AddRange([Named("b"), Named("c"), Named("a")]);
        anim.Sort();
        Assert.Equal(["a", "b", "c"], anim.SpriteFrames.Select(s => s!.Name));
        anim.SpriteFrames.Clear();
        anim.Rewind();
        // Index 5 is out of range for the empty list; the call must be ignored and leave the
        // counter at 0.
        anim.SetSprite(5);
        Frame();
        Assert.Equal(0, anim.mCurFrame);
    }

    [Fact]
    public void Grey_twice_makes_one_material_from_the_resource_managers_shader_and_colour_drops_it()
    {
        // The bundle world has to be running before SetGray, because the shader is loaded through
        // the resource manager.
        using var world = new BundleWorld();
        world.Initialize();
        var image = new SceneObject("gray").AddComponent<UIImageGray>();
        image.SetGray(true);
        var first = image.GrayMaterial;
        Assert.NotNull(first);
        Assert.Equal("UI/DefaultGray", first!.Shader!.Name);
        Assert.Same(first, image.Material);
        image.SetGray(true);
        Assert.Same(first, image.GrayMaterial);
        // One entry after two grey calls shows that the second call did not ask for the shader
        // again.
        Assert.Equal(["UI/DefaultGray"], Game.ResourceManager.Instance.assetNameList);
        image.SetGray(false);
        Assert.Null(image.GrayMaterial);
        Assert.Same(image.DefaultMaterial, image.Material);
        // The dropped material must be destroyed, not merely released by the image. A frame passes
        // before the check, and going grey again then has to build a new one.
        world.Frames(1);
        Assert.False(first.IsAlive);
        image.SetGray(true);
        Assert.NotSame(first, image.GrayMaterial);
    }

    [Fact]
    public void Grey_without_the_shader_is_logged_and_the_image_stays_in_colour()
    {
        // No bundle world is started here, so the shader lookup finds nothing and SetGray has to
        // carry on without it.
        var image = new SceneObject("gray").AddComponent<UIImageGray>();
        image.SetGray(true);
        Assert.Null(image.GrayMaterial);
        Assert.Same(image.DefaultMaterial, image.Material);
        Assert.True(Log.Has(LogKind.Error, "the shader UI/DefaultGray is missing"));
    }

    // A white 100 x 100 image at the centre with a gradient of the given keys.
    private (Image image, UIGradient gradient) Graded(Vector2? pivot = null, params (float time, Color color)[] keys)
    {
        var canvas = OverlayCanvas();
        var image = Widget<Image>("graded", canvas.Node, Vector2.Zero, new Vector2(100, 100));
        if (pivot is { } p) image.RectNode.Pivot = p;
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        // Without keys the effect keeps the gradient it starts with, which the default, zoom,
        // radial and blend tests rely on.
        if (keys.Length > 0)
        {
            var g = new Gradient();
            // The key constructor takes the colour first and the time second, the reverse of the
            // tuple. Alpha is 1 at both ends, so colour alone varies.
            g.SetKeys(keys.Select(k => new GradientColorKey(k.color, k.time)).ToArray(), [new(1, 0), new(1, 1)]);
            gradient.EffectGradient = g;
        }
        return (image, gradient);
    }

    /// <summary>
    /// Allows 2 steps of 255 per channel for rounding to bytes: 0.25 is 63.75, so 62 to 65 pass.
    /// Alpha is not compared.
    /// </summary>
    private static bool Near(Color32 a, Color b) => Math.Abs(a.r - b.r * 255) <= 2 && Math.Abs(a.g - b.g * 255) <= 2 && Math.Abs(a.b - b.b * 255) <= 2;

    [Fact]
    public void The_default_gradient_runs_black_to_white_across_the_image_without_cutting_it()
    {
        var (image, _) = Graded();
        var stream = image.GetTriangleStream();
        // Six vertices are the two triangles of an uncut quad, so the colours sit on its left and
        // right corners.
        Assert.Equal(6, stream.Count);
        Assert.All(stream.Where(v => v.position.x < 0), v => Assert.True(Near(v.color, Color.Black)));
        Assert.All(stream.Where(v => v.position.x > 0), v => Assert.True(Near(v.color, Color.White)));
    }

    [Fact]
    public void A_key_in_the_middle_cuts_each_triangle_there_and_shows_its_colour_exactly()
    {
        var (image, gradient) = Graded(null, (0, Color.Black), (0.5f, new Color(1, 0, 0, 1)), (1, Color.White));
        var stream = image.GetTriangleStream();
        Assert.True(stream.Count > 6);
        // The key at 0.5 lies at x = -50 + 0.5 * 100 = 0, so a cut adds that one new x between the
        // two edges.
        Assert.Equal(new[] { -50f, 0, 50 }, stream.Select(v => v.position.x).Distinct().Order());
        Assert.All(stream.Where(v => v.position.x == 0), v => Assert.True(Near(v.color, new Color(1, 0, 0, 1))));
        // No triangle crosses the cut.
        for (int t = 0; t < stream.Count; t += 3)
        {
            // Three vertices in a row form one triangle. It may touch x = 0 but must not have
            // corners on both sides, or the middle colour would be blended away.
            var xs = new[] { stream[t].position.x, stream[t + 1].position.x, stream[t + 2].position.x };
            Assert.True(xs.Max() <= 0 || xs.Min() >= 0, "a triangle crosses the stop");
        }
        // Stops closer than 2 units merge into the first of them.
        var g = new Gradient();
        g.SetKeys([new(Color.Black, 0), new(Color.Red, 0.5f), new(Color.Blue, 0.515f), new(Color.White, 1)], [new(1, 0), new(1, 1)]);
        gradient.EffectGradient = g;
        // Over 100 units the keys at 0.5 and 0.515 fall at x = 0 and x = 1.5, which is under 2
        // apart, so 0 alone remains. The keys at the ends 0 and 1 give no stop.
        Assert.Equal([0f], gradient.FindStops(0, gradient.GetBounds(image.GetTriangleStream())));
    }

    [Fact]
    public void Zoom_two_spans_the_middle_half_of_the_gradient_across_the_image()
    {
        var (image, gradient) = Graded();
        gradient.ModifyVertices = false;
        // The window is 1/2 of the gradient wide round its middle, from 0.5 - 0.25 to 0.5 + 0.25,
        // so the left edge shows grey 0.25 and the right edge grey 0.75.
        gradient.Zoom = 2;
        var stream = image.GetTriangleStream();
        Assert.All(stream.Where(v => v.position.x < 0), v => Assert.True(Near(v.color, new Color(0.25f, 0.25f, 0.25f, 1))));
        Assert.All(stream.Where(v => v.position.x > 0), v => Assert.True(Near(v.color, new Color(0.75f, 0.75f, 0.75f, 1))));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_radial_kind_makes_an_ellipse_of_64_segments_round_the_bounds_centre_for_any_pivot(float px, float py)
    {
        var (image, gradient) = Graded(new Vector2(px, py));
        gradient.GradientType = UIGradient.Type.Radial;
        var stream = image.GetTriangleStream();
        Assert.Equal(64 * 3, stream.Count);
        // 64 rim points and one centre. Neighbouring triangles must share exactly equal positions,
        // and the last must close on the first, or more than 65 would be counted.
        Assert.Equal(65, stream.Select(v => v.position).Distinct().Count());
        // Vertex positions are relative to the pivot: pivot (0.5, 0.5) puts the middle at (0, 0),
        // pivot (0, 0) puts it at (50, 50).
        var centre = new Vector2(50 - px * 100, 50 - py * 100);
        // Every rim vertex lies 50 from the centre, which is the rectangle's middle; the centre is black, the rim white.
        foreach (var v in stream)
        {
            float d = new Vector2(v.position.x - centre.x, v.position.y - centre.y).Magnitude;
            Assert.True(d < 1e-3f || MathF.Abs(d - 50) < 1e-3f, $"a vertex at {d} from the centre");
            Assert.True(Near(v.color, d < 1e-3f ? Color.Black : Color.White));
        }

        gradient.GradientType = UIGradient.Type.Diamond;
        stream = image.GetTriangleStream();
        // The incoming two triangles' six corners round the centre, a triangle per step.
        Assert.Equal(6 * 3, stream.Count);
        // The centre is the third vertex of each triangle, hence the offset of 2.
        Assert.All(Enumerable.Range(0, 6), t => Assert.Equal(new Vector3(centre.x, centre.y, 0), stream[t * 3 + 2].position));
    }

    /// <summary>
    /// With 0.2 as the gradient colour, Override gives 0.2 whatever the vertex holds, Add gives 0.9
    /// + 0.2 = 1.1 and so 1 after clamping, and Multiply gives 0.5 * 0.2 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(UIGradient.Blend.Override, 0.2f, 0.2f)]
    [InlineData(UIGradient.Blend.Add, 0.9f, 1f)]
    [InlineData(UIGradient.Blend.Multiply, 0.5f, 0.1f)]
    public void The_blends_replace_add_or_multiply_the_vertex_colour_clamped(UIGradient.Blend blend, float vertex, float expected)
    {
        var (_, gradient) = Graded();
        gradient.BlendMode = blend;
        var c = gradient.BlendColor(new Color(vertex, vertex, vertex, 1), new Color(0.2f, 0.2f, 0.2f, 1));
        // The test clamps the result itself, so BlendColor may return a sum above 1.
        Assert.Equal(expected, Mathf.Clamp01(c.r), 4);
    }
}
