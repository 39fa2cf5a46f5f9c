// Lays its children out in cells of one size, row by row or column by column from a chosen corner, as many per
// line as fit or as the constraint fixes.
namespace Engine;

/// <summary>
/// Reports the space a grid of equal cells needs, then sizes and places the children in it.
/// LayoutRebuilder drives the four overrides in a fixed order: horizontal input, horizontal set,
/// vertical input, vertical set. The first one fills RectChildren through the base class and the
/// other three read that list, so none of them gives a right result without it. The vertical input
/// also reads the group's width, which must be final by then. The property setters only store a
/// value and mark the layout for the next pass.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: SetLayoutVertical takes value % 2 as "right" and value / 2 as "lower",
    /// so LowerLeft = 2 gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [Stored] private Corner _startCorner;
    [Stored] private Axis _startAxis;
    [Stored] private Vector2 _cellSize = new(100, 100);
    [Stored] private Vector2 _spacing;
    [Stored] private Constraint _constraint;
    [Stored] private int _constraintCount = 2;

    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Held at 1 or more because the layout methods divide by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children that take part; the count below is stale without this call.
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        // Taking off 0.001 before rounding up stops a quotient a hair above a whole number from
        // adding an empty column. With 3 fixed rows, 6 children give 1.999 and so 2 columns, 7
        // give 2.332 and so 3.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else
        {
            minColumns = 1;
            // Prefers a roughly square grid: 10 children have a root of about 3.16 and ask for 4
            // columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        var pad = Padding;
        // Each column is counted with a gap after it, so one spacing comes off for the last: 3
        // columns of 100 with spacing 10 need 330 - 10 = 320 plus padding. The flexible size of -1
        // leaves that choice to other elements on the object.
        SetLayoutInputForAxis(
            pad.horizontal + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            pad.horizontal + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int minRows;
        var pad = Padding;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // The horizontal set pass has already run, so this is the width the columns will
            // really have.
            float width = RectTransform.Rect.width;
            // One spacing is added because the last cell needs no gap after it: an inner width of
            // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 cells. The 0.001 absorbs
            // float error that would otherwise lose a cell that just fits, and at least one cell
            // is kept however narrow the group is.
            int perRow = Math.Max(1, (int)MathF.Floor((width - pad.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            minRows = (int)MathF.Ceiling(n / (float)perRow);
        }
        float space = pad.vertical + (_cellSize.y + _spacing.y) * minRows - _spacing.y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    // The horizontal pass gives the cells their size; the vertical pass places them on both axes, which changes
    // no size, so every horizontal size is still known before any vertical one.
    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
        {
            var topLeft = new Vector2(0, 1);
            // Writes only when something differs, so a repeated pass leaves the child alone. The
            // position is passed through unchanged.
            if (child.AnchorMin != topLeft || child.AnchorMax != topLeft || child.SizeDelta != _cellSize)
                child.Place(topLeft, topLeft, child.Pivot, _cellSize, child.AnchoredPosition);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        int n = children.Count;
        var pad = Padding;
        var size = RectTransform.Rect.Size;
        int cellsX = 1, cellsY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            // Whole-number division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows. When
            // all fit in one row, cellsY stays 1.
            if (n > cellsX) cellsY = n / cellsX + (n % cellsX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            if (n > cellsY) cellsX = n / cellsY + (n % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less would never fill the width, so the count is unbounded here
            // and clamped to the children below.
            cellsX = _cellSize.x + _spacing.x <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.x - pad.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
            cellsY = _cellSize.y + _spacing.y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.y - pad.vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
        }
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perLine, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perLine = cellsX;
            // Narrows the grid to the cells in use, so that alignment and mirroring ignore empty
            // lines. With 5 children, 3 cells across and room for 4 down, the used block is 3 by
            // 2.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }
        // Size of the used block without padding, which GetStartOffset adds itself.
        var required = new Vector2(actualX * _cellSize.x + (actualX - 1) * _spacing.x, actualY * _cellSize.y + (actualY - 1) * _spacing.y);
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < n; i++)
        {
            int x = _startAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int y = _startAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors the index within the used block, so with 3 columns index 0 becomes 2 and
            // filling starts at the right; the next line does the same from the bottom.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.x + (_cellSize.x + _spacing.x) * x, _cellSize.x);
            SetChildAlongAxis(children[i], 1, start.y + (_cellSize.y + _spacing.y) * y, _cellSize.y);
        }
    }
}
