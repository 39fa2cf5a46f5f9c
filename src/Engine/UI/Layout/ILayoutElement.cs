// The roles in a layout: elements report the sizes they ask for, controllers set rectangles, groups set their
// children's, self controllers their own; an ignorer takes its object out of its parent group.
namespace Engine;

/// <summary>
/// Reports the sizes a rectangle asks for on each axis: minimum, preferred, and the share of extra space it takes
/// (flexible). A negative value means "no opinion": another element on the object decides. Horizontal inputs are
/// computed before vertical ones, children before parents.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Of several elements on one object, those of the highest priority decide.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles: all horizontal passes run before the vertical ones, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Sets the rectangles of its object's children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>Sets its own object's rectangle; runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Takes its object out of the parent group's layout while <see cref="IgnoreLayout"/> holds.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
