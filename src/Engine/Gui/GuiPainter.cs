// Paints a solved GUI pass over the composed frame: commands in drawing order (by GUI depth, windows above the plain
// controls of their depth, then in call order), backgrounds as nine-slice quads, text through the UI text
// generator, everything clipped on the CPU to its window and scroll view and batched by texture. The same walk
// lists the controls and records where the interactive ones ended up for the next pass's pointer.
using SN = System.Numerics;

namespace Engine;

/// <summary>
/// Turns the commands recorded in GuiPass into clipped triangles and into pointer data for the next
/// pass. Paint ranks the commands, then walks them once: RectOf resolves each rectangle, clip
/// commands push and pop s_clips, Record files the controls, and drawing commands end in Quad or
/// Sheared. Layout rectangles count y downwards until Up flips them; vertices, glyphs and s_clipUp
/// count it upwards. Vertices gather in one static buffer, so Use must reserve room before any are
/// written, and Flush must run before the texture changes or the target is popped. Node rectangles
/// must be solved before Paint is called.
/// </summary>
internal static class GuiPainter
{
    private static Material? s_material;
    /// <summary>
    /// Starts with room for 256 quads of six vertices and is grown by Use; just the first s_count
    /// entries are pending.
    /// </summary>
    private static RenderVertex[] s_vertices = new RenderVertex[6 * 256];
    private static int s_count;
    private static Texture? s_texture;
    private static IRenderBackend? s_backend;
    private static float s_screenHeight;
    private static Rect s_clipUp;
    /// <summary>
    /// Clips in top-left coordinates. Entry 0 is the whole screen and each push is already cut to
    /// the entry below it, so the last entry alone decides what shows.
    /// </summary>
    private static readonly List<Rect> s_clips = new();
    private static readonly List<UIVertex> s_glyphs = new();
    private static readonly List<int> s_bucketOrder = new();
    /// <summary>
    /// Per bucket, first its command count, then the next free slot in s_order.
    /// </summary>
    private static int[] s_position = new int[16];
    /// <summary>
    /// Command indices in drawing order. It is kept between passes and may be longer than the pass,
    /// so read only the first count entries.
    /// </summary>
    private static int[] s_order = new int[256];

    /// <summary>Draw calls the last painted pass issued.</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>
    /// Rebuilt when the cached material is missing or no longer alive.
    /// </summary>
    private static Material Material => s_material is { IsAlive: true } m
        ? m
        : s_material = new Material(BuiltinShaders.Get(BuiltinShaders.UIDefault)!) { Name = "GUI" };

    /// <summary>
    /// With a null backend the walk still runs and records controls, labels and input rectangles;
    /// only the drawing is skipped.
    /// </summary>
    public static void Paint(IRenderBackend? backend, List<GuiControlInfo> controls, List<string> labels)
    {
        int count = GuiPass.Commands.Count;
        DrawCalls = 0;
        if (count == 0) return;
        SortCommands(count);
        s_backend = backend;
        s_screenHeight = Screen.Height;
        int width = Screen.Width, height = Screen.Height;
        if (backend is not null)
        {
            var frame = RenderPipeline.Frame;
            backend.PushTarget(frame);
            // The viewport covers the frame's own pixels while the camera spans the screen size,
            // so a frame of another size shows the GUI scaled to fit.
            backend.SetViewport(new PixelRect(0, 0, frame.Width, frame.Height));
            backend.SetCamera(SN.Matrix4x4.Identity, GlMatrix.OrthoOffCenter(0, width, 0, height, -1f, 1f));
            backend.Label("GUI");
        }
        try
        {
            // No bucket has index -1, so the first command always sets up the clip stack before it
            // is read.
            int bucket = -1;
            var screen = new Rect(0, 0, width, height);
            for (int k = 0; k < count; k++)
            {
                // A reference into the list's array: commands must not be added during the walk,
                // because growing the list would replace that array.
                ref var c = ref GuiPass.Commands[s_order[k]];
                if (c.Bucket != bucket)
                {
                    // Each bucket starts unclipped: a window or a behaviour's screen is drawn on its own.
                    bucket = c.Bucket;
                    s_clips.Clear();
                    s_clips.Add(screen);
                    SetClip(screen);
                }
                var rect = RectOf(ref c);
                var clip = s_clips[^1];
                switch (c.Kind)
                {
                    case GuiCommandKind.Control:
                        Record(ref c, rect, clip, controls, labels);
                        break;
                    case GuiCommandKind.PushClip:
                        var inner = Intersect(clip, rect);
                        s_clips.Add(inner);
                        SetClip(inner);
                        break;
                    case GuiCommandKind.PopClip:
                        // The screen entry is never popped, so a surplus pop still leaves a clip
                        // to read on the next line.
                        if (s_clips.Count > 1) s_clips.RemoveAt(s_clips.Count - 1);
                        SetClip(s_clips[^1]);
                        break;
                    case GuiCommandKind.Background:
                        // Overlaps only skips work early; the exact cut is made in Quad.
                        if (backend is not null && c.Style!.BackgroundOf(c.State) is { } bg && Overlaps(rect, clip))
                            NineSlice(rect, bg, c.Style.Border, c.Tint);
                        break;
                    case GuiCommandKind.Image:
                        if (backend is not null && c.Texture is { IsAlive: true } tex)
                        {
                            var r = c.Style is null ? rect : c.Style.Padding.Remove(rect);
                            if (Overlaps(r, clip)) Quad(Up(r), 0, 0, 1, 1, c.Tint, tex);
                        }
                        break;
                    case GuiCommandKind.Text:
                        if (backend is not null && !string.IsNullOrEmpty(c.Text) && Overlaps(rect, clip))
                            Text(rect, ref c);
                        break;
                }
            }
            // The last batch has no texture change after it to send it, and it must go out while
            // the frame is still the target.
            Flush();
        }
        finally
        {
            // Runs after an exception too, so the target stack stays balanced and half-built
            // vertices cannot leak into the next pass.
            if (backend is not null) backend.PopTarget();
            s_backend = null;
            s_texture = null;
            s_count = 0;
        }
    }

    // Commands of the pass in drawing order: buckets ranked by depth (higher first, so lower depth ends on top), a
    // depth's plain controls before its windows, then in the order they were made; within a bucket, call order.
    private static void SortCommands(int count)
    {
        int buckets = GuiPass.BucketCall.Count;
        s_bucketOrder.Clear();
        for (int b = 0; b < buckets; b++) s_bucketOrder.Add(b);
        // List.Sort is not stable, so the final comparison by index is what keeps creation order.
        // With plain bucket 0 and window 1 at depth 0, and bucket 2 at depth 5, the order is 2, 0,
        // 1.
        s_bucketOrder.Sort(static (a, b) =>
        {
            int da = Depth(a), db = Depth(b);
            if (da != db) return db.CompareTo(da);
            bool wa = GuiPass.BucketIsWindow[a], wb = GuiPass.BucketIsWindow[b];
            if (wa != wb) return wa ? 1 : -1;
            return a.CompareTo(b);
        });
        if (s_order.Length < count) s_order = new int[Math.Max(count, s_order.Length * 2)];
        if (s_position.Length < buckets) s_position = new int[Math.Max(buckets, s_position.Length * 2)];
        var position = s_position.AsSpan(0, buckets);
        // The array still holds slots from the previous pass, which would corrupt the counts.
        position.Clear();
        // Counting sort: each bucket's start in rank order, then every command to its slot (stable).
        for (int i = 0; i < count; i++) position[GuiPass.Commands[i].Bucket]++;
        // Turns counts into start slots: with counts of 2 and 1 for buckets 0 and 1, and bucket 1
        // ranked first, bucket 1 starts at slot 0 and bucket 0 at slot 1.
        int at = 0;
        for (int r = 0; r < buckets; r++)
        {
            int b = s_bucketOrder[r];
            int n = position[b];
            position[b] = at;
            at += n;
        }
        // Walking forwards keeps call order within a bucket: commands in buckets 0, 1, 0 with
        // those starts give the order 1, 0, 2.
        for (int i = 0; i < count; i++) s_order[position[GuiPass.Commands[i].Bucket]++] = i;
    }

    /// <summary>
    /// Looked up while sorting because a call's depth is stored only when the call ends, after its
    /// buckets were made. A bucket made outside a call has call -1 and counts as depth 0.
    /// </summary>
    private static int Depth(int bucket)
    {
        int call = GuiPass.BucketCall[bucket];
        return call >= 0 && call < GuiPass.CallDepth.Count ? GuiPass.CallDepth[call] : 0;
    }

    private static Rect RectOf(ref GuiCommand c)
    {
        Rect r;
        if (c.Node < 0) r = c.Rect;
        else
        {
            ref var n = ref GuiPass.Nodes[c.Node];
            r = c.Part is GuiPart.Node or GuiPart.ToggleBox ? n.Rect : GuiScrolling.PartRect(ref n, c.Part);
        }
        // The box is centred vertically and two pixels in: a height of 20 gives a side of 14
        // placed 3 down, while a height of 10 shrinks the side to 10.
        if (c.Part != GuiPart.ToggleBox) return r;
        float side = MathF.Min(ToggleBoxSize, r.height);
        return new Rect(r.x + 2, r.y + (r.height - side) / 2, side, side);
    }

    private const float ToggleBoxSize = 14;

    private static void Record(ref GuiCommand c, Rect rect, Rect clip, List<GuiControlInfo> controls, List<string> labels)
    {
        var visible = Intersect(rect, clip);
        // The full rectangle is kept even when the control is clipped away, but only a visible
        // part becomes a hit. Hits are added in drawing order, so later ones lie on top.
        if (c.Interactive && c.Id != 0)
        {
            GuiInput.NextRects[c.Id] = rect;
            if (visible.width > 0 && visible.height > 0)
                GuiInput.NextHits.Add(new GuiHit { Id = c.Id, ScrollOwner = c.ScrollOwner, Visible = visible });
        }
        if (c.ControlKind == GuiControlKind.ScrollView && c.Node >= 0)
        {
            ref var n = ref GuiPass.Nodes[c.Node];
            GuiInput.NextScrolls[c.Id] = new GuiScrollState
            {
                Clip = n.Clip,
                ContentSize = GuiScrolling.ContentSize(ref n),
                ShowH = n.ShowH,
                ShowV = n.ShowV,
                VerticalTrack = GuiScrolling.PartRect(ref n, GuiPart.VerticalTrack),
                VerticalThumb = GuiScrolling.PartRect(ref n, GuiPart.VerticalThumb),
                HorizontalTrack = GuiScrolling.PartRect(ref n, GuiPart.HorizontalTrack),
                HorizontalThumb = GuiScrolling.PartRect(ref n, GuiPart.HorizontalThumb),
            };
        }
        // A scroll bar part without width is left out of the control list.
        if (c.ControlKind is GuiControlKind.ScrollThumb or GuiControlKind.ScrollTrack && rect.width <= 0) return;
        if (c.ControlKind == GuiControlKind.Label) labels.Add(c.Text ?? string.Empty);
        controls.Add(new GuiControlInfo(c.ControlKind, c.Text ?? string.Empty, rect, visible, c.State, c.Id));
    }

    private static void Text(Rect rect, ref GuiCommand c)
    {
        var style = c.Style!;
        var font = style.EffectiveFont;
        if (font is null) return;
        var content = style.Padding.Remove(rect);
        // The content box is flipped first, and the glyph positions are then used as y-up pixels
        // with no further conversion.
        var settings = GuiTextMeasure.Settings(font, style, Up(content), wrap: style.WordWrap);
        settings.Color = c.Tint * style.TextColorOf(c.State);
        s_glyphs.Clear();
        TextGenerator.Generate(c.Text!, settings, s_glyphs);
        var tex = font.Texture;
        // Six vertices make one glyph, of which 0, 1, 2 and 4 are its distinct corners; an
        // incomplete group at the end is ignored.
        for (int i = 0; i + 5 < s_glyphs.Count; i += 6)
        {
            var tl = s_glyphs[i];
            var br = s_glyphs[i + 2];
            var bl = s_glyphs[i + 4];
            var tr = s_glyphs[i + 1];
            if (tr.position.x <= tl.position.x) continue;
            // Equal left edges mean an upright glyph, which Quad can cut exactly; the top-left
            // colour then serves for the whole glyph.
            if (tl.position.x == bl.position.x)
                Quad(Rect.MinMaxRect(bl.position.x, bl.position.y, tr.position.x, tr.position.y), bl.uv0.x, bl.uv0.y, tr.uv0.x, tr.uv0.y, tl.color, tex);
            else
                Sheared(tl, tr, br, bl, tex);
        }
        s_glyphs.Clear();
    }

    // Slanted (italic) glyphs are not clipped piecewise: one that leaves the clip entirely is dropped.
    private static void Sheared(UIVertex tl, UIVertex tr, UIVertex br, UIVertex bl, Texture tex)
    {
        // Takes the outermost of both left and both right corners, so the bounds hold for a slant
        // in either direction.
        var bounds = Rect.MinMaxRect(MathF.Min(tl.position.x, bl.position.x), bl.position.y, MathF.Max(tr.position.x, br.position.x), tl.position.y);
        if (!Overlaps(bounds, s_clipUp)) return;
        Use(tex, 6);
        Put(tl);
        Put(tr);
        Put(br);
        Put(br);
        Put(bl);
        Put(tl);
    }

    /// <summary>
    /// Does not check for room: the caller must have reserved it through Use.
    /// </summary>
    private static void Put(UIVertex v)
    {
        var c = v.color;
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(v.position.x, v.position.y, 0), RenderVertex.Pack(c.r, c.g, c.b, c.a), new SN.Vector2(v.uv0.x, v.uv0.y));
    }

    private static void NineSlice(Rect rect, Texture tex, RectOffset border, Color tint)
    {
        var r = Up(rect);
        float tw = tex.Width, th = tex.Height;
        float l = border.left, rr = border.right, t = border.top, b = border.bottom;
        // Borders wider than the rectangle shrink in proportion: 10 and 10 in a width of 10 become
        // 5 and 5. The second test avoids dividing by zero.
        if (l + rr > r.width && l + rr > 0)
        {
            float k = r.width / (l + rr);
            l *= k;
            rr *= k;
        }
        if (t + b > r.height && t + b > 0)
        {
            float k = r.height / (t + b);
            t *= k;
            b *= k;
        }
        Span<float> xs = [r.x, r.x + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.y, r.y + b, r.YMax - t, r.YMax];
        // Uses the unscaled borders, so a squeezed corner still shows its whole piece of the
        // texture: a left border of 10 in a texture 40 wide ends at 0.25.
        Span<float> us = [0, border.left / tw, 1 - border.right / tw, 1];
        Span<float> vs = [0, border.bottom / th, 1 - border.top / th, 1];
        Color32 c = tint;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Drops empty cells, so a style with no borders draws just the middle one.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Quad(Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), us[i], vs[j], us[i + 1], vs[j + 1], c, tex);
            }
    }

    /// <summary>A textured quad in y-up pixels, clipped to the current clip with its uvs cut to match.</summary>
    private static void Quad(Rect r, float u0, float v0, float u1, float v1, Color32 color, Texture tex)
    {
        float x0 = MathF.Max(r.x, s_clipUp.x), x1 = MathF.Min(r.XMax, s_clipUp.XMax);
        float y0 = MathF.Max(r.y, s_clipUp.y), y1 = MathF.Min(r.YMax, s_clipUp.YMax);
        if (x1 <= x0 || y1 <= y0 || r.width <= 0 || r.height <= 0) return;
        // Texture coordinates per pixel, so the cut follows the clip: a quad from 0 to 100 with u
        // from 0 to 1, clipped at 25, starts at u 0.25.
        float du = (u1 - u0) / r.width, dv = (v1 - v0) / r.height;
        float a0 = u0 + (x0 - r.x) * du, a1 = u0 + (x1 - r.x) * du;
        float b0 = v0 + (y0 - r.y) * dv, b1 = v0 + (y1 - r.y) * dv;
        // Called only after the rejections above, so an invisible quad does not break the current
        // batch.
        Use(tex, 6);
        uint rgba = RenderVertex.Pack(color.r, color.g, color.b, color.a);
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(x0, y0, 0), rgba, new SN.Vector2(a0, b0));
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(x1, y0, 0), rgba, new SN.Vector2(a1, b0));
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(x1, y1, 0), rgba, new SN.Vector2(a1, b1));
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(x1, y1, 0), rgba, new SN.Vector2(a1, b1));
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(x0, y1, 0), rgba, new SN.Vector2(a0, b1));
        s_vertices[s_count++] = new RenderVertex(new SN.Vector3(x0, y0, 0), rgba, new SN.Vector2(a0, b0));
    }

    private static void Use(Texture tex, int vertices)
    {
        // Must come before the assignment below, since Flush draws the pending vertices with the
        // old texture.
        if (!ReferenceEquals(tex, s_texture)) Flush();
        s_texture = tex;
        if (s_count + vertices > s_vertices.Length) Array.Resize(ref s_vertices, s_vertices.Length * 2);
    }

    private static void Flush()
    {
        if (s_count > 0 && s_texture is not null && s_backend is not null)
        {
            s_backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(s_vertices, 0, s_count), Material, s_texture);
            DrawCalls++;
        }
        // Reset even when nothing was drawn, so the next batch starts at the front of the buffer.
        s_count = 0;
    }

    /// <summary>
    /// Keeps the flipped copy in step with s_clips, so call it after each change there. On a screen
    /// 600 high, a clip at y 10 with height 20 becomes y 570.
    /// </summary>
    private static void SetClip(Rect clip) => s_clipUp = Up(clip);

    /// <summary>A top-left rectangle as y-up frame pixels.</summary>
    private static Rect Up(Rect r) => new(r.x, s_screenHeight - r.y - r.height, r.width, r.height);

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.x < b.XMax && b.x < a.XMax && a.y < b.YMax && b.y < a.YMax;

    /// <summary>
    /// Rectangles that do not meet give zero size, never a negative one, and a further intersection
    /// with that result stays empty: x 0 to 10 with 20 to 30 gives x 20, width 0.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : new Rect(x0, y0, 0, 0);
    }
}
