// Layout groups: the sizes nested groups report (from layout elements and texts), where they put their children,
// how extra space is shared by flexible sizes, grids, and the pass that follows changes once per frame.
namespace Engine.Tests.UI;

/// <summary>
/// Builds small trees of layout groups and checks the sizes they report and the rectangles their
/// children end up with. Node, Element and Group create the parts, and Box turns world corners into
/// offsets from the parent's top left. Layout runs in two ways here: ForceRebuildLayoutImmediate
/// applies it on the spot, while Frames lets the frame's own pass pick up changes. Sizes and
/// positions must be read after one of these.
/// </summary>
public sealed class LayoutGroupTests : UITestBase
{
    private static RectNode Node(string name, Node parent)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<RectNode>()!;
        r.SetParent(parent, false);
        return r;
    }

    private static LayoutElement Element(string name, Node parent, float width, float height, float flexibleWidth = -1)
    {
        var e = Node(name, parent).SceneObject.AddComponent<LayoutElement>()!;
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        e.FlexibleWidth = flexibleWidth;
        return e;
    }

    /// <summary>
    /// Forced expansion is switched off so that leftover space goes only to children with a
    /// flexible size. With it on, the expected numbers below would not hold. Without a padding
    /// argument the group gets an empty one.
    /// </summary>
    private static T Group<T>(RectNode rect, float spacing, RectOffset? padding = null) where T : HorizontalOrVerticalLayoutGroup
    {
        var g = rect.SceneObject.AddComponent<T>()!;
        g.Spacing = spacing;
        g.Padding = padding ?? new RectOffset();
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        return g;
    }

    // Left and top edges of a rectangle inside its parent's, in the parent's units.
    private static (float left, float top, float width, float height) Box(RectNode r)
    {
        var parent = (RectNode)r.Parent!;
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        var pc = new Vector3[4];
        parent.GetWorldCorners(pc);
        static float R(float v) => MathF.Round(v, 3);
        // Corner 0 is bottom left, 1 top left and 2 top right. World y grows upwards, so the top
        // offset is the parent's top minus the child's. Rounding to three digits lets tests
        // compare whole tuples exactly.
        return (R(corners[0].x - pc[0].x), R(pc[1].y - corners[1].y), R(corners[2].x - corners[0].x), R(corners[1].y - corners[0].y));
    }

    [Fact]
    public void Nested_groups_report_the_sizes_of_their_children_and_a_fitted_column_takes_them()
    {
        var canvas = MakeCanvas();
        var column = Node("column", canvas.Node);
        Group<VerticalLayoutGroup>(column, 5, new RectOffset(10, 10, 6, 6));
        var fitter = column.SceneObject.AddComponent<ContentSizeFitter>()!;
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row1 = Node("row1", column);
        Group<HorizontalLayoutGroup>(row1, 4);
        var a = Element("a", row1, 100, 40);
        var b = Element("b", row1, 50, 30);
        var row2 = Node("row2", column);
        Group<HorizontalLayoutGroup>(row2, 4);
        Element("c", row2, 80, 20);
        var label = Node("label", row2).SceneObject.AddComponent<Text>()!;
        label.Content = "名字 name";
        label.FontSize = 20;

        float textW = label.PreferredWidth, textH = label.PreferredHeight;
        // Text sizes depend on the font, so they are measured rather than written down. This
        // guards against a measurement near zero, which would make the sums below meaningless.
        Assert.True(textW > 40 && textH > 15, $"text {textW} x {textH}");
        float row2W = 80 + 4 + textW, row2H = MathF.Max(20, textH);
        // Row 1 needs 100 + 4 + 50 = 154. The column takes the wider row plus 20 of padding, and
        // stacks 12 of padding, 40 for row 1, 5 of spacing and row 2.
        float width = 20 + MathF.Max(154, row2W), height = 12 + 40 + 5 + row2H;
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(154, LayoutUtility.GetPreferredWidth(row1), 3);
        Assert.Equal(40, LayoutUtility.GetPreferredHeight(row1), 3);
        // The elements set no minimum width, so only the spacing of 4 remains.
        Assert.Equal(4, LayoutUtility.GetMinWidth(row1), 3);
        Assert.Equal(width, LayoutUtility.GetPreferredWidth(column), 3);
        Assert.Equal(height, LayoutUtility.GetPreferredHeight(column), 3);
        Assert.Equal(width, column.Rect.width, 3);
        Assert.Equal(height, column.Rect.height, 3);

        Assert.Equal((10f, 6f), (Box(row1).left, Box(row1).top));
        // Row 2 starts below the top padding, row 1 and the spacing: 6 + 40 + 5 = 51.
        Assert.Equal((10f, 51f), (Box(row2).left, Box(row2).top));
        Assert.Equal((0f, 0f, 100f, 40f), Box(a.RectNode()));
        Assert.Equal((104f, 0f, 50f, 30f), Box(b.RectNode()));

        // A change to the text is laid out by the next frame's pass.
        label.Content = "名字 a much longer name";
        Frames();
        // The sum counts on row 2 being the wider row, which the longer text ensures.
        Assert.Equal(20 + 80 + 4 + label.PreferredWidth, column.Rect.width, 3);
    }

    [Fact]
    public void Extra_space_goes_by_flexible_sizes_and_too_little_space_shrinks_towards_the_minimums()
    {
        var canvas = MakeCanvas();
        var row = Node("row", canvas.Node);
        row.SizeDelta = new Vector2(304, 50);
        Group<HorizontalLayoutGroup>(row, 4);
        var a = Element("a", row, 50, 20, flexibleWidth: 1);
        var b = Element("b", row, 50, 20, flexibleWidth: 2);
        a.MinWidth = 10;
        b.MinWidth = 30;
        Frames();
        // From 304, the spacing of 4 and the preferred 100 leave 200, shared 1 to 2 on top of each
        // preferred 50.
        Assert.Equal(50 + 200f / 3, a.RectNode().Rect.width, 2);
        Assert.Equal(50 + 400f / 3, b.RectNode().Rect.width, 2);

        // Between the minimum (44) and the preferred (104) total, sizes lie as far between as the space allows.
        row.SizeDelta = new Vector2(74, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // 74 lies halfway from 44 to 104, so both stand halfway between minimum and preferred: 10
        // to 50 gives 30, and 30 to 50 gives 40.
        Assert.Equal(30, a.RectNode().Rect.width, 2);
        Assert.Equal(40, b.RectNode().Rect.width, 2);

        // An element that ignores the layout is left out; one of higher priority wins over a text's size.
        b.IgnoreLayout = true;
        var label = Node("label", row).SceneObject.AddComponent<Text>()!;
        label.Content = "wide text that asks for a lot";
        var over = label.SceneObject.AddComponent<LayoutElement>()!;
        over.PreferredWidth = 12;
        // The layout element sits on the same object as the text and its 12 replaces the text's
        // own width. The query answers without a layout pass.
        Assert.Equal(12, LayoutUtility.GetPreferredWidth(label.RectNode), 3);
        Frames();
        // 66 preferred in 74: the 8 left over go to the only flexible element.
        Assert.Equal(58, a.RectNode().Rect.width, 2);
        // The label starts after a's 58 and the spacing of 4.
        Assert.Equal((62f, 12f), (Box(label.RectNode).left, Box(label.RectNode).width));
    }

    [Fact]
    public void A_grid_places_its_cells_from_the_corner_and_reports_its_size()
    {
        var canvas = MakeCanvas();
        var grid = Node("grid", canvas.Node);
        grid.SizeDelta = new Vector2(210, 170);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>()!;
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Node("cell" + i, grid)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Five cells in two columns need three rows: 2 × 100 + 10 wide and 3 × 50 + 2 × 10 high.
        Assert.Equal(210, LayoutUtility.GetPreferredWidth(grid), 3);
        Assert.Equal(170, LayoutUtility.GetPreferredHeight(grid), 3);
        Assert.Equal((0f, 0f, 100f, 50f), Box(cells[0]));
        Assert.Equal((110f, 0f, 100f, 50f), Box(cells[1]));
        Assert.Equal((0f, 120f, 100f, 50f), Box(cells[4]));

        g.StartCorner = GridLayoutGroup.Corner.LowerRight;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        // Filling now starts at the right column of the bottom row, so the first cell stands where
        // a sixth would have been.
        Assert.Equal((110f, 120f, 100f, 50f), Box(cells[0]));
        // A cell switched off leaves the grid: four cells in two rows, counted from the lower right.
        cells[1].SceneObject.SetActive(false);
        Frames();
        // Two rows are 110 high and stay at the top of the 170 high grid, so the bottom row begins
        // at 60. Cell 2 is now second and cell 4 fourth, which puts cell 4 in the upper left.
        Assert.Equal((110f, 60f, 100f, 50f), Box(cells[0]));
        Assert.Equal((0f, 60f, 100f, 50f), Box(cells[2]));
        Assert.Equal((0f, 0f, 100f, 50f), Box(cells[4]));
    }
}

internal static class LayoutTestExtensions
{
    /// <summary>
    /// Layout elements reach their rectangle through this cast, which throws if the object has a
    /// plain node.
    /// </summary>
    public static RectNode RectNode(this Component c) => (RectNode)c.Node;
}
