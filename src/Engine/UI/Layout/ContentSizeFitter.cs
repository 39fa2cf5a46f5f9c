// Sizes its own rectangle to the minimum or preferred size its object's layout elements ask for, per axis.
namespace Engine;

public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [Stored] private FitMode _horizontalFit;
    [Stored] private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value) return;
            _horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value) return;
            _verticalFit = value;
            SetDirty();
        }
    }

    /// <summary>The horizontal layout pass: the width becomes the fitted width (a text's minimum width is 0).</summary>
    public void SetLayoutHorizontal() => Fit(RectNode.Axis.Horizontal, HorizontalFit);

    public void SetLayoutVertical() => Fit(RectNode.Axis.Vertical, VerticalFit);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (IsAlive && Node is RectNode rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private void Fit(RectNode.Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Node is not RectNode rect) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        LayoutSet.Size(rect, axis, size);
    }
}
