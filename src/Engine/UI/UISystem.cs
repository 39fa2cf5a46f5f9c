// Gathers each canvas's graphics in draw order with the masks above them, rebuilds dirty meshes, draws canvases in
// batches (rectangle masks as scissor rectangles, stencil masks through the stencil) and raycasts them.
using SN = System.Numerics;

namespace Engine;

internal static class UISystem
{
    private static readonly List<Canvas> s_sorting = new();
    private static readonly List<CanvasGroup> s_groups = new();
    private static RenderVertex[] s_buffer = new RenderVertex[4096];

    private static readonly Comparison<Canvas> s_bySortingOrder = (a, b) =>
    {
        int c = SortingLayer.GetLayerValueFromName(a.SortingLayerName).CompareTo(SortingLayer.GetLayerValueFromName(b.SortingLayerName));
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>Canvases that draw their own list, in drawing order (by sorting layer, then lowest sorting order first).</summary>
    internal static List<Canvas> SortingCanvases => s_sorting;

    /// <summary>Lays out root canvases, gathers every sorting canvas's graphics and rebuilds dirty meshes.</summary>
    public static void PrepareCanvases()
    {
        var all = Canvas.EnabledCanvases;
        s_sorting.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy) continue;
            if (c.IsRootCanvas) c.UpdateLayout();
        }
        // Layouts run inside the canvas rectangles, before their graphics are gathered.
        LayoutRebuilder.RebuildDirty();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy) continue;
            if (!c.IsRootCanvas) c.UpdateLayout();
            if (c.SortsOnItsOwn) s_sorting.Add(c);
        }
        s_sorting.Sort(s_bySortingOrder);
        foreach (var c in s_sorting) Gather(c);
    }

    private static float StartAlpha(Canvas c)
    {
        // Groups above a nested sorting canvas still apply to it.
        float a = 1;
        for (var n = c.Node.Parent; n is not null; n = n.Parent)
        {
            s_groups.Clear();
            n.SceneObject.GetComponents(s_groups);
            foreach (var g in s_groups)
            {
                if (!g.Enabled) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }

    private struct Visit
    {
        public Node Node;
        public float Alpha;
        public int Clip;
        /// <summary>The end of a stencil mask's subtree: its graphic (by index) takes its shape out again.</summary>
        public int PopGraphic;
    }

    private static readonly Stack<Visit> s_visits = new();
    private static readonly List<RectMask> s_rectMasks = new();

    // Rectangle masks above a nested sorting canvas still clip it; its own clip chain starts with them, outermost
    // first. Stencil masks above it do not: their shapes are drawn with the canvas they belong to.
    private static int StartClip(Canvas canvas)
    {
        int clip = 0;
        s_rectMasks.Clear();
        for (var n = canvas.Node.Parent; n is not null; n = n.Parent)
            if (n.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } m) s_rectMasks.Add(m);
        for (int i = s_rectMasks.Count - 1; i >= 0; i--) clip = canvas.AddClip(clip, s_rectMasks[i], null);
        s_rectMasks.Clear();
        return clip;
    }

    private static void Gather(Canvas canvas)
    {
        canvas.ResetDrawList();
        s_visits.Clear();
        s_visits.Push(new Visit { Node = canvas.Node, Alpha = StartAlpha(canvas), Clip = StartClip(canvas), PopGraphic = -1 });
        int depth = 0;
        while (s_visits.Count > 0)
        {
            var visit = s_visits.Pop();
            if (visit.PopGraphic >= 0)
            {
                canvas.Ops.Add(new UIDrawOp(visit.PopGraphic, UIDrawOpKind.MaskPop, visit.Clip));
                continue;
            }
            var node = visit.Node;
            float alpha = visit.Alpha;
            var so = node.SceneObject;
            if (!so.ActiveSelf) continue;
            if (node != canvas.Node)
            {
                var nested = so.GetComponent<Canvas>();
                if (nested is not null && nested.Enabled && nested.OverrideSorting) continue;
            }
            s_groups.Clear();
            so.GetComponents(s_groups);
            foreach (var g in s_groups)
            {
                if (!g.Enabled) continue;
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            }
            int clip = visit.Clip;
            if (so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } rectMask) clip = canvas.AddClip(clip, rectMask, null);
            int childClip = clip;
            var graphic = so.GetComponent<Graphic>();
            if (graphic is not null && graphic.IsActiveAndEnabled)
            {
                graphic.Depth = depth++;
                graphic.DrawnBy = canvas;
                graphic.Rebuild();
                if (graphic is Text t && t.ScaleChanged) graphic.ForceRebuild();
                int index = canvas.Graphics.Count;
                canvas.Graphics.Add(graphic);
                canvas.Alphas.Add(alpha);
                canvas.Clips.Add(clip);
                var mask = so.GetComponent<Mask>();
                if (mask is not null && mask.IsActiveAndEnabled)
                {
                    // The mask's shape goes in before its subtree and comes out after it.
                    childClip = canvas.AddClip(clip, null, mask);
                    canvas.Ops.Add(new UIDrawOp(index, UIDrawOpKind.MaskPush, clip));
                    s_visits.Push(new Visit { Node = node, Clip = childClip, PopGraphic = index });
                }
                else canvas.Ops.Add(new UIDrawOp(index, UIDrawOpKind.Draw, clip));
            }
            // Children go on the stack last first, so they pop in sibling order.
            for (int i = node.ChildCount - 1; i >= 0; i--)
                s_visits.Push(new Visit { Node = node.GetChild(i), Alpha = alpha, Clip = childClip, PopGraphic = -1 });
        }
    }

    /// <summary>Draws overlay canvases over the whole frame, in sorting order.</summary>
    public static void DrawOverlays(IRenderBackend backend, int width, int height)
    {
        bool any = false;
        var viewport = new PixelRect(0, 0, width, height);
        foreach (var c in s_sorting)
        {
            if (c.EffectiveMode != RenderMode.ScreenSpaceOverlay) continue;
            if (!any)
            {
                backend.SetViewport(viewport);
                var proj = GlMatrix.OrthoOffCenter(0, width, 0, height, -100000f, 100000f);
                backend.SetCamera(SN.Matrix4x4.Identity, proj);
                any = true;
            }
            backend.Label(c.Name);
            DrawCanvas(backend, c, null, viewport);
        }
    }

    /// <summary>True when the canvas draws through this camera's pass.</summary>
    internal static bool DrawsWith(Canvas c, Camera camera)
    {
        if (c.EffectiveMode == RenderMode.ScreenSpaceOverlay) return false;
        if (c.EffectiveMode == RenderMode.ScreenSpaceCamera && c.RootCanvas.WorldCamera != camera) return false;
        return (camera.CullingMask & (1 << c.SceneObject.Layer)) != 0;
    }

    /// <summary>Draws one camera-mode or world canvas through a camera whose matrices are set, into the viewport given.</summary>
    internal static void DrawForCamera(IRenderBackend backend, Canvas c, Camera camera, PixelRect viewport)
    {
        backend.Label(c.Name);
        DrawCanvas(backend, c, camera, viewport);
    }

    /// <summary>Draws the camera-mode canvases of one camera (its matrices are set).</summary>
    public static void DrawForCamera(IRenderBackend backend, Camera camera, PixelRect viewport)
    {
        foreach (var c in s_sorting)
            if (DrawsWith(c, camera)) DrawForCamera(backend, c, camera, viewport);
    }

    private static readonly Vector3[] s_corners = new Vector3[4];
    private static PixelRect[] s_scissors = new PixelRect[16];
    private static bool[] s_scissored = new bool[16];

    // The pixel rectangle of every clip state of the canvas in the current viewport: its rectangle masks' screen
    // bounds, overlapped down the chain. States come parents first.
    private static void ComputeScissors(Canvas canvas, Camera? camera, PixelRect viewport)
    {
        var states = canvas.ClipStates;
        if (s_scissors.Length < states.Count)
        {
            Array.Resize(ref s_scissors, Math.Max(states.Count, s_scissors.Length * 2));
            Array.Resize(ref s_scissored, s_scissors.Length);
        }
        s_scissored[0] = false;
        for (int i = 1; i < states.Count; i++)
        {
            var st = states[i];
            bool has = s_scissored[st.Parent];
            var rect = s_scissors[st.Parent];
            if (st.Rect is { IsAlive: true } m)
            {
                var own = ScreenBounds(m.RectNode, camera, viewport);
                rect = has ? Intersect(rect, own) : own;
                has = true;
            }
            s_scissors[i] = rect;
            s_scissored[i] = has;
        }
    }

    private static PixelRect ScreenBounds(RectNode rect, Camera? camera, PixelRect viewport)
    {
        rect.GetWorldCorners(s_corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float x, y;
            if (camera is null)
            {
                x = s_corners[k].x;
                y = s_corners[k].y;
            }
            else
            {
                var v = camera.WorldToViewportPoint(s_corners[k]);
                x = viewport.X + v.x * viewport.Width;
                y = viewport.Y + v.y * viewport.Height;
            }
            xMin = MathF.Min(xMin, x);
            yMin = MathF.Min(yMin, y);
            xMax = MathF.Max(xMax, x);
            yMax = MathF.Max(yMax, y);
        }
        // A pixel is inside when its centre is.
        int x0 = (int)MathF.Round(xMin), y0 = (int)MathF.Round(yMin), x1 = (int)MathF.Round(xMax), y1 = (int)MathF.Round(yMax);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void DrawCanvas(IRenderBackend backend, Canvas canvas, Camera? camera, PixelRect viewport)
    {
        int count = 0;
        Material? batchMat = null;
        Texture? batchTex = null;
        bool batchScissored = false;
        var batchScissor = default(PixelRect);
        var batchStencil = StencilState.Off;
        var graphics = canvas.Graphics;
        var states = canvas.ClipStates;
        ComputeScissors(canvas, camera, viewport);
        if (canvas.UsesStencil) backend.ClearStencil();
        bool stateSet = false;
        var ops = canvas.Ops;
        for (int oi = 0; oi < ops.Count; oi++)
        {
            var op = ops[oi];
            var g = graphics[op.Graphic];
            if (!g.IsAlive) continue;
            float alpha = canvas.Alphas[op.Graphic];
            var stream = g.Stream;
            bool maskOp = op.Kind != UIDrawOpKind.Draw;
            // A mask hidden by its group still marks its shape; an empty one has none to mark.
            if (stream.Count == 0 || (alpha <= 0 && !maskOp)) continue;
            int clip = g is MaskableGraphic { Maskable: true } || maskOp ? op.Clip : 0;
            bool scissored = s_scissored[clip];
            var scissor = s_scissors[clip];
            if (scissored && (scissor.Width <= 0 || scissor.Height <= 0) && !maskOp) continue;
            var stencil = StencilFor(op, states, clip, g);
            var mat = g.MaterialForRendering;
            var tex = g.MainTexture;
            bool changed = !stateSet || mat != batchMat || tex != batchTex || scissored != batchScissored
                || (scissored && scissor != batchScissor) || stencil != batchStencil;
            if (count > 0 && changed)
            {
                backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(s_buffer, 0, count), batchMat!, batchTex!);
                count = 0;
            }
            if (!stateSet || scissored != batchScissored || (scissored && scissor != batchScissor)) backend.SetScissor(scissored ? scissor : null);
            if (!stateSet || stencil != batchStencil) backend.SetStencil(stencil);
            stateSet = true;
            batchMat = mat;
            batchTex = tex;
            batchScissored = scissored;
            batchScissor = scissor;
            batchStencil = stencil;
            if (count + stream.Count > s_buffer.Length) Array.Resize(ref s_buffer, Math.Max(s_buffer.Length * 2, count + stream.Count));
            var m = g.Node.LocalToWorldMatrix;
            var tint = g.DrawTint;
            bool tinted = tint != Color.White;
            for (int i = 0; i < stream.Count; i++)
            {
                var v = stream[i];
                var p = m.MultiplyPoint3x4(v.position);
                var c = v.color;
                if (tinted) c = new Color32(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
                byte a = alpha >= 1 ? c.a : (byte)(c.a * alpha + 0.5f);
                s_buffer[count++] = new RenderVertex(new SN.Vector3(p.x, p.y, p.z), RenderVertex.Pack(c.r, c.g, c.b, a),
                    new SN.Vector2(v.uv0.x, v.uv0.y));
            }
        }
        if (count > 0) backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(s_buffer, 0, count), batchMat!, batchTex!);
        if (stateSet)
        {
            if (batchScissored) backend.SetScissor(null);
            if (batchStencil != StencilState.Off) backend.SetStencil(StencilState.Off);
        }
    }

    // Inside n stencil masks a graphic draws where the stencil is n; a mask's own shape raises the stencil from
    // its depth to the next where it is drawn, and lowers it back after its subtree.
    private static StencilState StencilFor(UIDrawOp op, List<UIClipState> states, int clip, Graphic g)
    {
        int depth = states[clip].StencilDepth;
        switch (op.Kind)
        {
            case UIDrawOpKind.MaskPush:
                bool show = g.SceneObject.GetComponent<Mask>() is { ShowMaskGraphic: true };
                return new StencilState { Operation = StencilOperation.IncrementWhereEqual, Reference = depth, WriteColor = show };
            case UIDrawOpKind.MaskPop:
                return new StencilState { Operation = StencilOperation.DecrementWhereEqual, Reference = depth, WriteColor = false };
            default:
                return depth == 0 ? StencilState.Off : new StencilState { Operation = StencilOperation.TestEqual, Reference = depth, WriteColor = true };
        }
    }

    private static byte Mul(byte b, float f) => (byte)Math.Clamp((int)(b * f + 0.5f), 0, 255);

    /// <summary>
    /// Every raycast-target graphic under a screen point, topmost first. A graphic takes hits only through an
    /// active graphic raycaster on its own canvas (the nearest enabled one above it; a nested canvas needs its
    /// own), and not while it faces away from the viewer when that raycaster ignores reversed graphics.
    /// </summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Canvas? owner = null;
        GraphicRaycaster? raycaster = null;
        // Overlays draw last, so they are on top; then camera canvases by camera depth; within each, by sorting order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int ci = s_sorting.Count - 1; ci >= 0; ci--)
            {
                var c = s_sorting[ci];
                bool overlay = c.EffectiveMode == RenderMode.ScreenSpaceOverlay;
                if (overlay != (pass == 0)) continue;
                var cam = c.EventCamera;
                if (cam is not null && !cam.PixelRect.Contains(screenPoint)) continue;
                for (int gi = c.Graphics.Count - 1; gi >= 0; gi--)
                {
                    var g = c.Graphics[gi];
                    if (!g.IsAlive || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
                    var canvas = g.Canvas;
                    if (!ReferenceEquals(canvas, owner))
                    {
                        owner = canvas;
                        raycaster = canvas?.SceneObject.GetComponent<GraphicRaycaster>();
                    }
                    if (raycaster is not { IsActiveAndEnabled: true }) continue;
                    if (raycaster.IgnoreReversedGraphics && FacesAway(g, cam)) continue;
                    if (!BlocksRaycasts(g)) continue;
                    if (!RectNodeUtility.ScreenPointToWorldPointInRectangle(g.RectNode, screenPoint, cam, out var world)) continue;
                    var local = g.RectNode.InverseTransformPoint(world);
                    if (!g.RectNode.Rect.Contains(new Vector2(local.x, local.y))) continue;
                    if (!g.Raycast(screenPoint, cam)) continue;
                    if (!ClipAllows(c, c.Clips[gi], screenPoint, cam)) continue;
                    results.Add(new RaycastResult
                    {
                        gameObject = g.SceneObject,
                        graphic = g,
                        canvas = c,
                        camera = cam,
                        screenPosition = screenPoint,
                        worldPosition = world,
                        distance = cam is null ? 0 : Vector3.Distance(cam.Node.Position, world),
                        depth = g.Depth,
                    });
                }
            }
        }
        if (results.Count > 1) SortByCameraDepth(results);
    }

    // The masks above a graphic take hits only inside their rectangles and shapes.
    private static bool ClipAllows(Canvas c, int clip, Vector2 screenPoint, Camera? cam)
    {
        var states = c.ClipStates;
        while (clip > 0)
        {
            var st = states[clip];
            if (st.Rect is { IsAlive: true } r && !r.IsRaycastLocationValid(screenPoint, cam)) return false;
            if (st.Stencil is { IsAlive: true } m && !m.IsRaycastLocationValid(screenPoint, cam)) return false;
            clip = st.Parent;
        }
        return true;
    }

    private static readonly List<(int index, float depth, RaycastResult r)> s_keyed = new();

    private static readonly Comparison<(int index, float depth, RaycastResult r)> s_byCameraDepth = static (a, b) =>
    {
        int c = b.depth.CompareTo(a.depth);
        return c != 0 ? c : a.index.CompareTo(b.index);
    };

    // The pointer ray casts every frame, so the sort reuses its list.
    private static void SortByCameraDepth(List<RaycastResult> results)
    {
        // Stable: keep the order found, but a canvas of a camera drawn later (higher depth) comes first.
        var keyed = s_keyed;
        keyed.Clear();
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            float d = r.canvas!.EventCamera is { } cam ? cam.Depth : float.MaxValue;
            keyed.Add((i, d, r));
        }
        keyed.Sort(s_byCameraDepth);
        for (int i = 0; i < keyed.Count; i++) results[i] = keyed[i].r;
        keyed.Clear();
    }

    /// <summary>True when the graphic's front (its forward axis points away from the viewer) is turned away:
    /// from the screen for overlays, from the camera's position otherwise.</summary>
    private static bool FacesAway(Graphic g, Camera? cam)
    {
        var node = g.Node;
        var view = cam is null ? Vector3.Forward : node.Position - cam.Node.Position;
        return Vector3.Dot(view, node.Forward) < 0;
    }

    private static bool BlocksRaycasts(Graphic g)
    {
        for (Node? n = g.Node; n is not null; n = n.Parent)
        {
            s_groups.Clear();
            n.SceneObject.GetComponents(s_groups);
            foreach (var cg in s_groups)
            {
                if (!cg.Enabled) continue;
                if (!cg.BlocksRaycasts) return false;
                if (cg.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
