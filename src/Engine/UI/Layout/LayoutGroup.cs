// Base of the layout groups: the children it lays out, the padding and the alignment of the content inside the
// group's rectangle, and the sizes the group reports to its own parent's layout.
namespace Engine;

public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [Stored] private RectOffset _padding = new();
    [Stored] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectNode> _rectChildren = new();
    private readonly List<ILayoutIgnorer> _ignorers = new();
    private Vector2 _totalMin = Vector2.Zero, _totalPreferred = Vector2.Zero, _totalFlexible = Vector2.Zero;
    private int _childSignature;

    public RectOffset Padding
    {
        get => _padding ??= new RectOffset();
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; SetDirty(); }
    }

    protected RectNode RectTransform => (RectNode)Node;

    /// <summary>The active children that take part (those with an ignorer that ignores are left out).</summary>
    protected List<RectNode> RectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        if (Node is not RectNode rect) return;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is not RectNode child || !child.SceneObject.ActiveInHierarchy) continue;
            _ignorers.Clear();
            child.SceneObject.GetComponents(_ignorers);
            bool take = _ignorers.Count == 0;
            foreach (var ig in _ignorers)
            {
                if (ig.IgnoreLayout) continue;
                take = true;
                break;
            }
            if (take) _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => _totalMin.x;
    public virtual float PreferredWidth => _totalPreferred.x;
    public virtual float FlexibleWidth => _totalFlexible.x;
    public virtual float MinHeight => _totalMin.y;
    public virtual float PreferredHeight => _totalPreferred.y;
    public virtual float FlexibleHeight => _totalFlexible.y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>0 at the start, 0.5 centred, 1 at the end of the axis (x left to right, y top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of that size starts on the axis, by the padding and the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var pad = Padding;
        float required = requiredSpaceWithoutPadding + (axis == 0 ? pad.horizontal : pad.vertical);
        float available = RectTransform.Rect.Size[axis];
        return (axis == 0 ? pad.left : pad.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectNode rect, int axis, float pos, float size) =>
        LayoutSet.AlongAxis(rect, axis, pos, size, 1f);

    protected static void SetChildAlongAxisWithScale(RectNode rect, int axis, float pos, float size, float scale) =>
        LayoutSet.AlongAxis(rect, axis, pos, size, scale);

    protected static void SetChildAlongAxisWithScale(RectNode rect, int axis, float pos, float scale) =>
        LayoutSet.AlongAxis(rect, axis, pos, null, scale);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    // Children that come, go, or switch on or off are seen here, since they have no hook of their own.
    protected override void Update()
    {
        if (Node is not RectNode rect) return;
        int signature = rect.ChildCount;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            var child = rect.GetChild(i);
            signature = signature * 31 + (child.SceneObject.ActiveSelf ? child.GetHashCode() : 7);
        }
        if (signature == _childSignature) return;
        _childSignature = signature;
        SetDirty();
    }

    /// <summary>Marks the group's layout for the next pass.</summary>
    protected void SetDirty()
    {
        if (IsAlive && Node is RectNode rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
