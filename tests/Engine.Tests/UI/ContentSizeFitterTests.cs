// The fitter sizes its rectangle to the text's preferred width on the horizontal pass, and leaves unconstrained axes.

namespace Engine.Tests.UI;

public sealed class ContentSizeFitterTests : UITestBase
{
    [Fact]
    public void TheHorizontalPassGivesTheTextsPreferredWidthAndLeavesTheHeight()
    {
        var go = new SceneObject("label");
        var text = go.AddComponent<Text>();
        // The width of 10 is too narrow for the text, so growth is visible. The height of 30 must
        // survive because no vertical fit is set.
        text.RectNode.SizeDelta = new Vector2(10, 30);
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        text.Content = "a longer line of text";
        // The two passes are called by hand, so the sizes do not depend on a frame being run.
        fitter.SetLayoutHorizontal();
        fitter.SetLayoutVertical();
        float wide = text.RectNode.Rect.width;
        Assert.Equal(text.PreferredWidth, wide, 3);
        Assert.True(wide > 10);
        Assert.Equal(30, text.RectNode.Rect.height, 3);

        text.Content = "a";
        fitter.SetLayoutHorizontal();
        Assert.True(text.RectNode.Rect.width < wide);

        // The minimum width of a text is 0, so this mode collapses the rectangle.
        fitter.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
        fitter.SetLayoutHorizontal();
        Assert.Equal(0, text.RectNode.Rect.width, 3);
    }
}
