// The grid of a loop scroll view: margins, spacing, cell size and how many items share a row or a column. The
// view's items become children of its object, which lies in the scroll view's content so they move with it.
using Engine;

namespace quelmgame;

[Lua.HotPatchable]
public class ScrollViewGrid : Behaviour
{
    public enum ChildLayout
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public float padding_left;
    public float padding_right;
    public float padding_top;
    public float padding_bottom;
    public float spacingX;
    public float spacingY;
    public Vector2 cellSize = new(100, 100);
    public ChildLayout childLayout = ChildLayout.Vertical;

    /// <summary>Items per row of a vertical view.</summary>
    public int column = 1;

    /// <summary>Items per column of a horizontal view.</summary>
    public int row = 1;

    // A horizontal grid hangs from its parent's left edge, a vertical one from its top edge.
    protected override void Start()
    {
        if (Node is not RectNode rect) return;
        var at = childLayout == ChildLayout.Horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        rect.Pivot = at;
        rect.AnchorMin = at;
        rect.AnchorMax = at;
        rect.AnchoredPosition3D = Vector3.Zero;
    }
}
