// Solves automatic layout once a pass is recorded: widths first (what each element needs, then what its group gives
// it), then heights at those widths (wrapped text grows), then places. Groups stretch when a child does; a
// stretching scroll view asks for little and takes what is left; margins between neighbours collapse to the larger.
namespace Engine;

/// <summary>
/// Fills in the rectangles of the node tree recorded in GuiPass.Nodes, one root at a time, writing
/// the results back into the nodes. MeasureWidth climbs from children to parents with minimum and
/// preferred widths, SetWidth hands actual widths down, MeasureHeight climbs again using those
/// widths, and Place goes down with positions and heights. Each walk reads what the one before it
/// left, so their order in Solve is fixed. A scroll view can go back a step: PlaceScrollView may
/// find that its vertical bar changes the room, and then repeats the width and height walks for its
/// content before placing it.
/// </summary>
internal static class GuiLayoutSolver
{
    /// <summary>The least room a stretching scroll view asks for.</summary>
    private const float MinScrollView = GuiSkin.ScrollbarSize * 3;

    /// <summary>
    /// Gui.EndPass calls this for each root once the pass is recorded. The root gets the size of
    /// its Area whatever its content measured, so content that cannot shrink to fit runs past the
    /// area.
    /// </summary>
    public static void Solve(int root)
    {
        ref var a = ref GuiPass.Nodes[root];
        var area = a.Area;
        MeasureWidth(root);
        SetWidth(root, area.width);
        MeasureHeight(root);
        Place(root, area.x, area.y, area.height);
    }

    /// <summary>
    /// Areas and scroll contents count as having no margin even if they carry a style, so their
    /// content starts right at the edge they are given.
    /// </summary>
    private static RectOffset Margin(ref GuiNode n) => n.Kind is GuiNodeKind.Area or GuiNodeKind.ScrollContent || n.Style is null ? s_none : n.Style.Margin;

    private static RectOffset Padding(ref GuiNode n) => n.Kind switch
    {
        GuiNodeKind.Area or GuiNodeKind.ScrollContent or GuiNodeKind.Space or GuiNodeKind.Flexible => s_none,
        _ => n.Style?.Padding ?? s_none,
    };

    /// <summary>
    /// Shared by all nodes without a margin or padding, so code here must only read it.
    /// </summary>
    private static readonly RectOffset s_none = new();

    /// <summary>
    /// A scroll view is not in this list: its children hang under a ScrollContent node of its own,
    /// and that node does the stacking.
    /// </summary>
    private static bool IsVertical(GuiNodeKind k) => k is GuiNodeKind.Area or GuiNodeKind.Vertical or GuiNodeKind.ScrollContent;

    // ---- widths ----

    private static void MeasureWidth(int i)
    {
        // Children are measured before their parent, which leaves MinW (how far a row may squeeze
        // the node), PrefW and StretchW for SetWidth. The first two include the node's padding but
        // not its margin, which the parent adds.
        ref var n = ref GuiPass.Nodes[i];
        var pad = Padding(ref n);
        // Space and flexible space act along their group's direction only: Space(20) is 20 wide in
        // a row, but 0 wide and 20 high in a vertical group.
        bool parentHorizontal = n.Parent >= 0 && GuiPass.Nodes[n.Parent].Kind == GuiNodeKind.Horizontal;
        bool childStretch = false;
        switch (n.Kind)
        {
            case GuiNodeKind.Leaf:
            {
                var style = n.Style!;
                // A live image decides the size; one that is no longer alive falls back to
                // measuring the text.
                float w = n.Image is { IsAlive: true } img ? img.Width : GuiTextMeasure.Size(n.Text, style).x;
                w += pad.horizontal;
                n.PrefW = w;
                // Wrapping text may be squeezed to 32 pixels plus padding, or to its own width if
                // that is less: text 200 wide with padding 4 + 4 prefers 208 and accepts 40. Text
                // that does not wrap has equal minimum and preferred widths, so a row cannot
                // squeeze it.
                n.MinW = style.WordWrap ? MathF.Min(w, pad.horizontal + 32) : w;
                // The style's fixed width already includes the padding.
                if (style.FixedWidth > 0) n.MinW = n.PrefW = style.FixedWidth;
                break;
            }
            case GuiNodeKind.Space:
                n.MinW = n.PrefW = parentHorizontal ? n.SpacePixels : 0;
                break;
            case GuiNodeKind.Flexible:
                n.MinW = n.PrefW = 0;
                break;
            case GuiNodeKind.Horizontal:
            {
                float pref = 0, min = 0, lastMargin = 0;
                bool first = true;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    MeasureWidth(c);
                    ref var child = ref GuiPass.Nodes[c];
                    var m = Margin(ref child);
                    // Neighbouring margins collapse to the larger: a right margin of 4 next to a
                    // left margin of 6 leaves 6, not 10. The outer margins of the first and last
                    // child count in full. SetRowWidths and Place repeat this sum and must stay in
                    // step with it, or the children will not fill the row exactly.
                    float gap = first ? m.left : MathF.Max(lastMargin, m.left);
                    pref += gap + child.PrefW;
                    min += gap + child.MinW;
                    lastMargin = m.right;
                    first = false;
                    childStretch |= child.StretchW;
                }
                n.PrefW = pref + lastMargin + pad.horizontal;
                n.MinW = min + lastMargin + pad.horizontal;
                break;
            }
            case GuiNodeKind.ScrollView:
            {
                // Only a vertical bar already marked as shown is counted here; PlaceScrollView
                // settles the matter once the height is known.
                float bar = n.ShowV ? GuiSkin.ScrollbarSize : 0;
                float content = 0;
                if (n.Content >= 0)
                {
                    MeasureWidth(n.Content);
                    content = GuiPass.Nodes[n.Content].PrefW;
                }
                n.PrefW = content + bar + pad.horizontal;
                n.MinW = MathF.Min(n.PrefW, MinScrollView + pad.horizontal);
                break;
            }
            default:
            {
                float pref = 0, min = 0;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    MeasureWidth(c);
                    ref var child = ref GuiPass.Nodes[c];
                    var m = Margin(ref child);
                    // Stacked children share the width, so the widest one with its margins
                    // decides.
                    pref = MathF.Max(pref, child.PrefW + m.horizontal);
                    min = MathF.Max(min, child.MinW + m.horizontal);
                    childStretch |= child.StretchW;
                }
                n.PrefW = pref + pad.horizontal;
                n.MinW = min + pad.horizontal;
                break;
            }
        }
        n = ref GuiPass.Nodes[i];
        bool styleStretch = n.Style?.StretchWidth ?? false;
        // An explicit ExpandWidth option (0 or 1; negative means not given) beats the style and
        // the children. A row holding a flexible space therefore stretches by itself, but
        // ExpandWidth(false) keeps it at its preferred width.
        n.StretchW = n.Kind switch
        {
            GuiNodeKind.Flexible => parentHorizontal,
            GuiNodeKind.Space => false,
            GuiNodeKind.Leaf or GuiNodeKind.ScrollView => n.ExpandWidth >= 0 ? n.ExpandWidth == 1 : styleStretch,
            _ => n.ExpandWidth >= 0 ? n.ExpandWidth == 1 : styleStretch || childStretch,
        };
        // Wide content would otherwise claim its full width and squeeze the neighbours; the view
        // starts from its minimum and grows with the room left over.
        if (n.Kind == GuiNodeKind.ScrollView && n.StretchW) n.PrefW = n.MinW;
        // Both widths are raised, so neither squeezing nor plain placement goes below the
        // requested minimum.
        if (n.MinWidth > 0)
        {
            n.MinW = MathF.Max(n.MinW, n.MinWidth);
            n.PrefW = MathF.Max(n.PrefW, n.MinWidth);
        }
        // Applied last, so it overrides the style, the minimum and stretching: Width(100) with
        // MinWidth(150) gives 100.
        if (n.FixedWidth > 0)
        {
            n.MinW = n.PrefW = n.FixedWidth;
            n.StretchW = false;
        }
    }

    /// <summary>
    /// Needs the results of MeasureWidth for the whole subtree. The width given includes padding,
    /// and is stored as it comes.
    /// </summary>
    private static void SetWidth(int i, float width)
    {
        ref var n = ref GuiPass.Nodes[i];
        n.Rect.width = width;
        var pad = Padding(ref n);
        float inner = width - pad.horizontal;
        switch (n.Kind)
        {
            case GuiNodeKind.Horizontal:
                SetRowWidths(i, inner);
                break;
            case GuiNodeKind.ScrollView:
                SetScrollContentWidth(i);
                break;
            case GuiNodeKind.Leaf:
            case GuiNodeKind.Space:
            case GuiNodeKind.Flexible:
                break;
            default:
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    ref var child = ref GuiPass.Nodes[c];
                    float room = inner - Margin(ref child).horizontal;
                    // With 200 inside the padding and margins of 4 + 4, a stretching child gets
                    // 192, but not less than its minimum. Other children keep their preferred
                    // width even when it exceeds the room.
                    SetWidth(c, child.StretchW ? MathF.Max(room, child.MinW) : child.PrefW);
                }
                break;
        }
    }

    private static void SetRowWidths(int i, float inner)
    {
        ref var n = ref GuiPass.Nodes[i];
        float used = 0, lastMargin = 0, shrinkable = 0;
        int stretchers = 0;
        bool first = true;
        for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
        {
            ref var child = ref GuiPass.Nodes[c];
            var m = Margin(ref child);
            used += (first ? m.left : MathF.Max(lastMargin, m.left)) + child.PrefW;
            lastMargin = m.right;
            first = false;
            if (child.StretchW) stretchers++;
            shrinkable += child.PrefW - child.MinW;
        }
        used += lastMargin;
        float extra = inner - used;
        // Computed before the loop below recurses, because a row nested in this one reuses
        // s_prefs. With no stretching child the spare room stays empty at the right end.
        float level = extra > 0 && stretchers > 0 ? StretchLevel(i, extra) : 0;
        for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
        {
            ref var child = ref GuiPass.Nodes[c];
            float w = child.PrefW;
            // When room is short, each child gives up width in proportion to what it can spare.
            // Preferred widths of 150 and 150 with minimums of 50 and 100 in a room of 240 lack 60
            // of 150 spare, so they lose 40 and 20 and become 110 and 130. Once all children are
            // at their minimum, the row overflows.
            if (extra > 0 && child.StretchW) w = MathF.Max(w, level);
            else if (extra < 0 && shrinkable > 0) w -= MathF.Min(-extra, shrinkable) * (child.PrefW - child.MinW) / shrinkable;
            SetWidth(c, w);
        }
    }

    // The width the stretching children of a row grow to: the room left over evens them out, so they end up the same
    // width, save those whose own content is wider still.
    private static float StretchLevel(int row, float extra)
    {
        s_prefs.Clear();
        float room = extra;
        for (int c = GuiPass.Nodes[row].FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
        {
            ref var child = ref GuiPass.Nodes[c];
            if (!child.StretchW) continue;
            s_prefs.Add(child.PrefW);
            room += child.PrefW;
        }
        s_prefs.Sort();
        int count = s_prefs.Count;
        // Takes out the widest children while they exceed an even share. With 60 extra and widths
        // 20, 40 and 150, room is 270 and the share 90; 150 is taken out, leaving 120 for two, so
        // the level is 60 and the row ends as 60, 60, 150.
        for (int k = s_prefs.Count - 1; k >= 0 && s_prefs[k] > room / count; k--)
        {
            room -= s_prefs[k];
            count--;
        }
        return count > 0 ? room / count : 0;
    }

    private static readonly List<float> s_prefs = new();

    private static void SetScrollContentWidth(int i)
    {
        ref var n = ref GuiPass.Nodes[i];
        if (n.Content < 0) return;
        var pad = Padding(ref n);
        float view = n.Rect.width - pad.horizontal - (n.ShowV ? GuiSkin.ScrollbarSize : 0);
        ref var content = ref GuiPass.Nodes[n.Content];
        // Content narrower than the view is widened to it, so stretching children fill the view;
        // wider content keeps its width and scrolls. The result depends on ShowV, so it must be
        // computed again when that changes.
        SetWidth(n.Content, MathF.Max(content.PrefW, view));
    }

    // ---- heights ----

    private static void MeasureHeight(int i)
    {
        // Relies on Rect.width from SetWidth. Heights have no minimum to shrink to: a group that
        // is too short lets its children overflow.
        ref var n = ref GuiPass.Nodes[i];
        var pad = Padding(ref n);
        bool parentVertical = n.Parent >= 0 && IsVertical(GuiPass.Nodes[n.Parent].Kind);
        bool childStretch = false;
        switch (n.Kind)
        {
            case GuiNodeKind.Leaf:
            {
                var style = n.Style!;
                // An image asks for its own height, not one scaled to the width it was given; text
                // is measured wrapped at the width inside the padding.
                float h = n.Image is { IsAlive: true } img ? img.Height
                    : GuiTextMeasure.Height(n.Text, style, n.Rect.width - pad.horizontal);
                n.PrefH = style.FixedHeight > 0 ? style.FixedHeight : h + pad.vertical;
                break;
            }
            case GuiNodeKind.Space:
                n.PrefH = parentVertical ? n.SpacePixels : 0;
                break;
            case GuiNodeKind.Flexible:
                n.PrefH = 0;
                break;
            case GuiNodeKind.Horizontal:
            {
                float h = 0;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    MeasureHeight(c);
                    ref var child = ref GuiPass.Nodes[c];
                    // Row children stand side by side, so their top and bottom margins do not
                    // collapse with each other.
                    h = MathF.Max(h, child.PrefH + Margin(ref child).vertical);
                    childStretch |= child.StretchH;
                }
                n.PrefH = h + pad.vertical;
                break;
            }
            case GuiNodeKind.ScrollView:
            {
                float content = 0;
                if (n.Content >= 0)
                {
                    MeasureHeight(n.Content);
                    content = GuiPass.Nodes[n.Content].PrefH;
                }
                n = ref GuiPass.Nodes[i];
                // A horizontal bar that only turns out to be needed in PlaceScrollView is not in
                // this sum; it takes its room from the view.
                n.PrefH = content + (n.ShowH ? GuiSkin.ScrollbarSize : 0) + pad.vertical;
                break;
            }
            default:
            {
                float h = 0, lastMargin = 0;
                bool first = true;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    MeasureHeight(c);
                    ref var child = ref GuiPass.Nodes[c];
                    var m = Margin(ref child);
                    h += (first ? m.top : MathF.Max(lastMargin, m.top)) + child.PrefH;
                    lastMargin = m.bottom;
                    first = false;
                    childStretch |= child.StretchH;
                }
                n.PrefH = h + lastMargin + pad.vertical;
                break;
            }
        }
        n = ref GuiPass.Nodes[i];
        bool styleStretch = n.Style?.StretchHeight ?? false;
        n.StretchH = n.Kind switch
        {
            GuiNodeKind.Flexible => parentVertical,
            GuiNodeKind.Space => false,
            GuiNodeKind.Leaf or GuiNodeKind.ScrollView => n.ExpandHeight >= 0 ? n.ExpandHeight == 1 : styleStretch,
            _ => n.ExpandHeight >= 0 ? n.ExpandHeight == 1 : styleStretch || childStretch,
        };
        // Long content would push the rest of the group away, so the view asks for a small height
        // and Place adds its share of the spare room. Content shorter than that keeps its own
        // height.
        if (n.Kind == GuiNodeKind.ScrollView && n.StretchH) n.PrefH = MathF.Min(n.PrefH, MinScrollView + pad.vertical);
        if (n.MinHeight > 0) n.PrefH = MathF.Max(n.PrefH, n.MinHeight);
        if (n.FixedHeight > 0)
        {
            n.PrefH = n.FixedHeight;
            n.StretchH = false;
        }
    }

    // ---- places ----

    private static void Place(int i, float x, float y, float height)
    {
        // Rect.width is already set and stays as it is; only the position and height are written
        // here.
        ref var n = ref GuiPass.Nodes[i];
        n.Rect.x = x;
        n.Rect.y = y;
        n.Rect.height = height;
        var pad = Padding(ref n);
        switch (n.Kind)
        {
            case GuiNodeKind.Leaf:
            case GuiNodeKind.Space:
            case GuiNodeKind.Flexible:
                return;
            case GuiNodeKind.ScrollView:
                PlaceScrollView(i);
                return;
            case GuiNodeKind.Horizontal:
            {
                float cx = x + pad.left, lastMargin = 0;
                float inner = height - pad.vertical;
                bool first = true;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    ref var child = ref GuiPass.Nodes[c];
                    var m = Margin(ref child);
                    cx += first ? m.left : MathF.Max(lastMargin, m.left);
                    // A stretching child fills the row's height less its margins, though never
                    // below its preferred height; the others keep theirs and line up at the top.
                    float h = child.StretchH ? MathF.Max(child.PrefH, inner - m.vertical) : child.PrefH;
                    Place(c, cx, y + pad.top + m.top, h);
                    cx += GuiPass.Nodes[c].Rect.width;
                    lastMargin = m.right;
                    first = false;
                }
                return;
            }
            default:
            {
                float used = 0, lastMargin = 0;
                int stretchers = 0;
                bool first = true;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    ref var child = ref GuiPass.Nodes[c];
                    var m = Margin(ref child);
                    used += (first ? m.top : MathF.Max(lastMargin, m.top)) + child.PrefH;
                    lastMargin = m.bottom;
                    first = false;
                    if (child.StretchH) stretchers++;
                }
                used += lastMargin;
                // Clamped at zero, so children that need more than the height keep their preferred
                // heights and run past the bottom.
                float extra = MathF.Max(0, height - pad.vertical - used);
                float cy = y + pad.top;
                lastMargin = 0;
                first = true;
                for (int c = n.FirstChild; c >= 0; c = GuiPass.Nodes[c].Next)
                {
                    ref var child = ref GuiPass.Nodes[c];
                    var m = Margin(ref child);
                    cy += first ? m.top : MathF.Max(lastMargin, m.top);
                    // Unlike widths in a row, the spare height is split evenly on top of each
                    // preferred height, not levelled: 60 extra for stretching children of 50 and
                    // 100 gives 80 and 130.
                    float h = child.PrefH + (child.StretchH && stretchers > 0 ? extra / stretchers : 0);
                    Place(c, x + pad.left + m.left, cy, h);
                    cy += h;
                    lastMargin = m.bottom;
                    first = false;
                }
                return;
            }
        }
    }

    /// <summary>
    /// Called from Place once the view's own rectangle is complete, as the bars depend on its final
    /// size. It leaves the visible part in Clip and the limited position in Scroll.
    /// </summary>
    private static void PlaceScrollView(int i)
    {
        ref var n = ref GuiPass.Nodes[i];
        var inner = Padding(ref n).Remove(n.Rect);
        if (n.Content < 0)
        {
            n.Clip = inner;
            return;
        }
        float bar = GuiSkin.ScrollbarSize;
        var size = new Vector2(GuiPass.Nodes[n.Content].PrefW, GuiPass.Nodes[n.Content].PrefH);
        // Bars appear when asked for or when the content does not fit; one bar can make the other needed.
        bool showV = n.AlwaysV || size.y > inner.height - (n.AlwaysH ? bar : 0);
        bool showH = n.AlwaysH || size.x > inner.width - (showV ? bar : 0);
        // The horizontal bar takes height, which may call for the vertical one. If a bar were 10
        // thick, content of 120 by 95 in a view of 100 by 100 fits in height at first, needs the
        // horizontal bar, and then has only 90 for its 95.
        if (!showV && showH) showV = size.y > inner.height - bar;
        if (showV != n.ShowV)
        {
            // The content was given its width for the other choice: measure it again.
            n.ShowV = showV;
            SetScrollContentWidth(i);
            // A narrower content may wrap into more lines, and the scroll range below needs the
            // new height. The view keeps its own size, and the content's PrefW is unchanged, so
            // the horizontal choice still holds.
            MeasureHeight(GuiPass.Nodes[i].Content);
            n = ref GuiPass.Nodes[i];
        }
        n.ShowH = showH;
        var clip = new Rect(inner.x, inner.y, MathF.Max(0, inner.width - (showV ? bar : 0)), MathF.Max(0, inner.height - (showH ? bar : 0)));
        n.Clip = clip;
        ref var content = ref GuiPass.Nodes[n.Content];
        float maxX = MathF.Max(0, content.Rect.width - clip.width);
        float maxY = MathF.Max(0, content.PrefH - clip.height);
        // Keeps the view from scrolling past the end, also when the content has become shorter:
        // content 500 high in a clip of 200 allows at most 300, so a position of 450 becomes 300.
        n.Scroll = new Vector2(Math.Clamp(n.Scroll.x, 0, maxX), Math.Clamp(n.Scroll.y, 0, maxY));
        // Scrolling is just this shift of the content up and left of the clip. The height is at
        // least the clip's, so flexible space in short content still has room to fill.
        Place(n.Content, clip.x - n.Scroll.x, clip.y - n.Scroll.y, MathF.Max(content.PrefH, clip.height));
    }
}
