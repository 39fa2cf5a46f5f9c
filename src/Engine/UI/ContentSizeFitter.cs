// Sizes its rect node to the preferred size of the text on the same object, per axis.
namespace Engine;

public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [field: Stored] public FitMode HorizontalFit { get; set; }
    [field: Stored] public FitMode VerticalFit { get; set; }

    /// <summary>The horizontal layout pass: the width becomes the fitted width (a text's minimum width is 0).</summary>
    public void SetLayoutHorizontal() => Fit(RectNode.Axis.Horizontal, HorizontalFit);

    public void SetLayoutVertical() => Fit(RectNode.Axis.Vertical, VerticalFit);

    private void Fit(RectNode.Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Node is not RectNode rect) return;
        float size = 0;
        if (mode == FitMode.PreferredSize && SceneObject.GetComponent<Text>() is { } text)
            size = axis == RectNode.Axis.Horizontal ? text.PreferredWidth : text.PreferredHeight;
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
