// Lays children out in a row or a column: along the axis each child gets its minimum size, more up to its
// preferred size as space allows, then a share of what is left by its flexible size; across it, the inner size
// clamped between its minimum and (unless it is flexible) its preferred size.
namespace Engine;

/// <summary>
/// Shares out a row's or column's space among its children, for subclasses that say through
/// isVertical which way the group runs. CalcAlongAxis sums up what the children ask for and stores
/// the totals in the base class; SetChildrenAlongAxis later compares those totals with the real
/// size and places the children. For the group's own direction the first must therefore run before
/// the second on the same axis, and RectChildren must be filled before either. Both read each child
/// through GetChildSizes, so that the sizes reported and the sizes given follow the same rules.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Stored] private float _spacing;
    [Stored] private bool _childForceExpandWidth = true;
    [Stored] private bool _childForceExpandHeight = true;
    [Stored] private bool _childControlWidth = true;
    [Stored] private bool _childControlHeight = true;
    [Stored] private bool _childScaleWidth;
    [Stored] private bool _childScaleHeight;
    [Stored] private bool _reverseArrangement;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    /// <summary>Children take at least one share of extra width, flexible or not.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; SetDirty(); } }

    /// <summary>The group sets its children's widths (else it only places them and uses their own width).</summary>
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; SetDirty(); } }

    /// <summary>Children's scales count in their sizes.</summary>
    public bool ChildScaleWidth { get => _childScaleWidth; set { _childScaleWidth = value; SetDirty(); } }
    public bool ChildScaleHeight { get => _childScaleHeight; set { _childScaleHeight = value; SetDirty(); } }

    /// <summary>Lays the children out last first.</summary>
    public bool ReverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; SetDirty(); } }

    /// <summary>
    /// Computes the group's minimum, preferred and flexible size on one axis (0 is x, 1 is y),
    /// starting from the padding, so an empty group asks for its padding alone.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var pad = Padding;
        float combinedPadding = axis == 0 ? pad.horizontal : pad.vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the group's direction: a vertical group on x, or a
        // horizontal one on y.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // The flexible share is scaled too, because the space a child takes up is its size
            // times its scale. A share of 1 at scale 2 counts as 2, so a surplus of 100 gives a
            // multiplier of 50, a size of 50 and an extent of 100.
            if (useScale)
            {
                float s = child.LocalScale[axis];
                min *= s;
                preferred *= s;
                flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Across the axis children do not add up; the largest one decides, with the
                // padding counted once.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added a gap after every child, so the last one comes off: padding 20,
            // minimums 50 and 30 and spacing 10 give 120 - 10 = 110.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps the range from minimum to preferred from being negative, since
        // SetChildrenAlongAxis interpolates over it.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Gives the children their place on one axis, and their size where the group controls it, from
    /// the group's current rectangle.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var pad = Padding;
        float size = RectTransform.Rect.Size[axis];
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        int count = children.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? pad.horizontal : pad.vertical);
            for (int k = 0; k < count; k++)
            {
                // Reversing changes only which child comes next; positions still advance from the
                // left or top.
                var child = children[_reverseArrangement ? count - 1 - k : k];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? child.LocalScale[axis] : 1f;
                // With an inner size of 200, a minimum of 50 and a preferred size of 120, an
                // inflexible child gets 120 and a flexible one 200. The inner Max keeps the upper
                // bound from dropping under the lower one, on which Math.Clamp throws.
                float required = Math.Clamp(innerSize, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required * scale);
                // A child whose size is not controlled keeps its own and is aligned inside the
                // slot: a slot of 200 and a child of 80, centred, shift it by 60.
                if (controlSize) SetChildAlongAxisWithScale(child, axis, start, required, scale);
                else SetChildAlongAxisWithScale(child, axis, start + (required - child.SizeDelta[axis]) * alignment, scale);
            }
            return;
        }
        float pos = axis == 0 ? pad.left : pad.top;
        float flexibleMultiplier = 0;
        // Both values include the padding, so the difference is the space left once every child
        // has its preferred size.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child the whole block moves by the alignment. GetStartOffset adds
            // the padding again, hence the subtraction. Otherwise the surplus is split by share:
            // 90 over shares 1 and 2 gives a multiplier of 30, so 30 and 60.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? pad.horizontal : pad.vertical));
            else if (GetTotalFlexibleSize(axis) > 0)
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Tells how far the children grow from minimum to preferred: a size of 150 between totals
        // of 100 and 200 gives 0.5. Equal totals are skipped, as they would divide by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int k = 0; k < count; k++)
        {
            var child = children[_reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? child.LocalScale[axis] : 1f;
            // At a factor of 0.5, a child with minimum 40 and preferred 80 gets 60. The flexible
            // part is non-zero only when there is a surplus, so it comes on top of the preferred
            // size.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else SetChildAlongAxisWithScale(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment, scale);
            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // uses up all the space assigned to it.
            pos += childSize * scale + _spacing;
        }
    }

    /// <summary>
    /// An uncontrolled child reports its present SizeDelta as both minimum and preferred, so its
    /// slot cannot shrink below it. Forced expansion can still widen the slot around it.
    /// </summary>
    private static void GetChildSizes(RectNode child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            var a = (RectNode.Axis)axis;
            min = LayoutUtility.GetMinSize(child, a);
            preferred = LayoutUtility.GetPreferredSize(child, a);
            flexible = LayoutUtility.GetFlexibleSize(child, a);
        }
        // Raises the share to at least 1 and keeps a larger one: 0 becomes 1, 2 stays 2.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
