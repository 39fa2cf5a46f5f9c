// Gathers each canvas's graphics in draw order, rebuilds dirty meshes, draws canvases in batches and raycasts them.
using SN = System.Numerics;

namespace Engine;

internal static class UISystem
{
    private static readonly List<Canvas> s_sorting = new();
    private static readonly Stack<(Node node, float alpha)> s_stack = new();
    private static readonly List<CanvasGroup> s_groups = new();
    private static RenderVertex[] s_buffer = new RenderVertex[4096];

    private static readonly Comparison<Canvas> s_bySortingOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>Canvases that draw their own list, in drawing order (lowest sorting order first).</summary>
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

    private static void Gather(Canvas canvas)
    {
        canvas.Graphics.Clear();
        canvas.Alphas.Clear();
        s_stack.Clear();
        s_stack.Push((canvas.Node, StartAlpha(canvas)));
        int depth = 0;
        while (s_stack.Count > 0)
        {
            var (node, alpha) = s_stack.Pop();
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
            var graphic = so.GetComponent<Graphic>();
            if (graphic is not null && graphic.IsActiveAndEnabled)
            {
                graphic.Depth = depth++;
                graphic.DrawnBy = canvas;
                graphic.Rebuild();
                if (graphic is Text t && t.ScaleChanged) graphic.ForceRebuild();
                canvas.Graphics.Add(graphic);
                canvas.Alphas.Add(alpha);
            }
            // Children go on the stack last first, so they pop in sibling order.
            for (int i = node.ChildCount - 1; i >= 0; i--) s_stack.Push((node.GetChild(i), alpha));
        }
    }

    /// <summary>Draws overlay canvases over the whole frame, in sorting order.</summary>
    public static void DrawOverlays(IRenderBackend backend, int width, int height)
    {
        bool any = false;
        foreach (var c in s_sorting)
        {
            if (c.EffectiveMode != RenderMode.ScreenSpaceOverlay) continue;
            if (!any)
            {
                backend.SetViewport(new PixelRect(0, 0, width, height));
                var proj = GlMatrix.OrthoOffCenter(0, width, 0, height, -100000f, 100000f);
                backend.SetCamera(SN.Matrix4x4.Identity, proj);
                any = true;
            }
            backend.Label(c.Name);
            DrawCanvas(backend, c);
        }
    }

    /// <summary>Draws the camera-mode canvases of one camera (its matrices are set).</summary>
    public static void DrawForCamera(IRenderBackend backend, Camera camera)
    {
        foreach (var c in s_sorting)
        {
            if (c.EffectiveMode == RenderMode.ScreenSpaceOverlay) continue;
            var root = c.RootCanvas;
            if (c.EffectiveMode == RenderMode.ScreenSpaceCamera && root.WorldCamera != camera) continue;
            if ((camera.CullingMask & (1 << c.SceneObject.Layer)) == 0) continue;
            backend.Label(c.Name);
            DrawCanvas(backend, c);
        }
    }

    private static void DrawCanvas(IRenderBackend backend, Canvas canvas)
    {
        int count = 0;
        Material? batchMat = null;
        Texture? batchTex = null;
        var graphics = canvas.Graphics;
        for (int gi = 0; gi < graphics.Count; gi++)
        {
            var g = graphics[gi];
            if (!g.IsAlive) continue;
            float alpha = canvas.Alphas[gi];
            var stream = g.Stream;
            if (stream.Count == 0 || alpha <= 0) continue;
            var mat = g.MaterialForRendering;
            var tex = g.MainTexture;
            if (count > 0 && (mat != batchMat || tex != batchTex))
            {
                backend.DrawTriangles(new ReadOnlySpan<RenderVertex>(s_buffer, 0, count), batchMat!, batchTex!);
                count = 0;
            }
            batchMat = mat;
            batchTex = tex;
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
