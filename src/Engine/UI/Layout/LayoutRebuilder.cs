// Runs layouts: at once for one rectangle, or once per frame before the canvases are drawn for every layout
// marked as changed. A pass computes the horizontal sizes bottom-up, sets the horizontal rectangles top-down,
// then does the same for the vertical axis.
namespace Engine;

public static class LayoutRebuilder
{
    private static readonly HashSet<RectNode> s_dirty = new();
    private static readonly List<RectNode> s_pending = new();
    [ThreadStatic] private static List<Component>? t_components;
    private static bool s_rebuilding;

    /// <summary>
    /// Marks the layout a rectangle belongs to for the next pass: the topmost of the enabled layout groups above
    /// it, without a gap, or the rectangle itself when it has a layout controller; otherwise nothing.
    /// </summary>
    public static void MarkLayoutForRebuild(RectNode? rect)
    {
        // Rectangles set by a running layout pass are its own doing, not a change to lay out again.
        if (rect is null || !rect.IsAlive || s_rebuilding) return;
        var root = rect;
        for (var parent = rect.Parent as RectNode; parent is not null && Has<ILayoutGroup>(parent); parent = parent.Parent as RectNode)
            root = parent;
        if (ReferenceEquals(root, rect) && !Has<ILayoutController>(rect)) return;
        s_dirty.Add(root);
    }

    /// <summary>Runs the layout of the rectangle and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectNode rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    /// <summary>Lays out every marked layout (the frame's pass, before drawing).</summary>
    internal static void RebuildDirty()
    {
        if (s_dirty.Count == 0 || s_rebuilding) return;
        s_pending.Clear();
        s_pending.AddRange(s_dirty);
        s_dirty.Clear();
        // Outer layouts first: an inner one may depend on the size its parent gives it.
        s_pending.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        foreach (var rect in s_pending)
            if (rect.IsAlive && rect.SceneObject.ActiveInHierarchy) Rebuild(rect);
        s_pending.Clear();
    }

    internal static void Reset()
    {
        s_dirty.Clear();
        s_pending.Clear();
        s_rebuilding = false;
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static void Rebuild(RectNode rect)
    {
        bool outer = !s_rebuilding;
        s_rebuilding = true;
        try
        {
            Calculate(rect, static e => e.CalculateLayoutInputHorizontal());
            Control(rect, static c => c.SetLayoutHorizontal());
            Calculate(rect, static e => e.CalculateLayoutInputVertical());
            Control(rect, static c => c.SetLayoutVertical());
        }
        finally
        {
            if (outer) s_rebuilding = false;
        }
    }

    // Children before parents: a parent's sizes come from its children's.
    private static void Calculate(RectNode rect, Action<ILayoutElement> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectNode child) Calculate(child, action);
        var all = t_components ??= new List<Component>();
        int start = all.Count;
        rect.SceneObject.GetComponents(all);
        try
        {
            for (int i = start; i < all.Count; i++)
            {
                if (all[i] is not ILayoutElement e || !Enabled(all[i])) continue;
                try { action(e); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        finally
        {
            all.RemoveRange(start, all.Count - start);
        }
    }

    // Parents before children: a child's rectangle depends on the one its parent got. On one object the self
    // controllers (fitters) run before the groups, which lay the children out inside the fitted rectangle.
    private static void Control(RectNode rect, Action<ILayoutController> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var all = t_components ??= new List<Component>();
        int start = all.Count;
        rect.SceneObject.GetComponents(all);
        try
        {
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = start; i < all.Count; i++)
                {
                    if (all[i] is not ILayoutController c || (c is ILayoutSelfController) != (pass == 0) || !Enabled(all[i])) continue;
                    try { action(c); }
                    catch (Exception ex) { EngineLog.Exception(ex); }
                }
            }
        }
        finally
        {
            all.RemoveRange(start, all.Count - start);
        }
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectNode child) Control(child, action);
    }

    private static bool Enabled(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;

    private static bool Has<T>(RectNode rect) where T : class
    {
        var all = t_components ??= new List<Component>();
        int start = all.Count;
        rect.SceneObject.GetComponents(all);
        try
        {
            for (int i = start; i < all.Count; i++)
                if (all[i] is T && Enabled(all[i])) return true;
            return false;
        }
        finally
        {
            all.RemoveRange(start, all.Count - start);
        }
    }
}
