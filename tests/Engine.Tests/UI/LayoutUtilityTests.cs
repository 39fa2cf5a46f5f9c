// Layout queries read a rectangle's text; the immediate rebuild runs the enabled fitters below a rectangle.

namespace Engine.Tests.UI;

/// <summary>
/// Checks size queries against a text's own measurements, and that an immediate rebuild resizes
/// fitted rectangles down a tree. FittedLabel makes the labels for both tests, with a start size
/// that fitting has to change.
/// </summary>
public sealed class LayoutUtilityTests : UITestBase
{
    /// <summary>
    /// The rectangle starts at 10 by 10, smaller than the two lines of text need, so a fitted label
    /// can be told from an untouched one. A null parent leaves the object at the root.
    /// </summary>
    private static (Text text, ContentSizeFitter fitter) FittedLabel(string name, Node? parent)
    {
        var go = new SceneObject(name);
        var text = go.AddComponent<Text>()!;
        if (parent is not null) go.Node.SetParent(parent, false);
        text.RectNode.SizeDelta = new Vector2(10, 10);
        text.Content = "some words\nand a second line";
        var fitter = go.AddComponent<ContentSizeFitter>()!;
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return (text, fitter);
    }

    [Fact]
    public void SizesComeFromTheTextAndAreZeroWithoutOne()
    {
        var (text, _) = FittedLabel("label", null);
        Assert.Equal(text.PreferredWidth, LayoutUtility.GetPreferredSize(text.RectNode, RectNode.Axis.Horizontal), 3);
        Assert.Equal(text.PreferredHeight, LayoutUtility.GetPreferredSize(text.RectNode, RectNode.Axis.Vertical), 3);
        Assert.Equal(0f, LayoutUtility.GetMinSize(text.RectNode, RectNode.Axis.Horizontal));

        var empty = new SceneObject("empty").AddComponent<RectNode>()!;
        Assert.Equal(0f, LayoutUtility.GetPreferredSize(empty, RectNode.Axis.Vertical));
    }

    [Fact]
    public void TheImmediateRebuildFitsTheRectangleAndItsChildrenButNotDisabledFitters()
    {
        var (top, _) = FittedLabel("top", null);
        var (child, _) = FittedLabel("child", top.Node);
        var (off, offFitter) = FittedLabel("off", top.Node);
        // Must happen before the rebuild, which skips this fitter although it sits below the
        // rebuilt rectangle.
        offFitter.Enabled = false;

        LayoutRebuilder.ForceRebuildLayoutImmediate(top.RectNode);

        foreach (var t in new[] { top, child })
        {
            // Without this check, a text that happened to measure 10 by 10 would pass unfitted.
            Assert.True(t.PreferredWidth > 10 && t.PreferredHeight > 10);
            Assert.Equal(t.PreferredWidth, t.RectNode.Rect.width, 3);
            Assert.Equal(t.PreferredHeight, t.RectNode.Rect.height, 3);
        }
        Assert.Equal(new Vector2(10, 10), off.RectNode.SizeDelta);
    }
}
