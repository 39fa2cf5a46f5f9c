// Layout queries and the immediate layout pass: the minimum and preferred sizes a rectangle's layout elements
// ask for, and a rebuild that runs the content-size fitters below a rectangle at once.
namespace Engine;

public static class LayoutUtility
{
    /// <summary>The minimum size on the axis (a text asks for none).</summary>
    public static float GetMinSize(RectNode rect, RectNode.Axis axis) => 0f;

    /// <summary>The preferred size on the axis: the text's on the same object, never below the minimum.</summary>
    public static float GetPreferredSize(RectNode rect, RectNode.Axis axis)
    {
        float preferred = 0f;
        if (rect.SceneObject.GetComponent<Text>() is { } text)
            preferred = axis == RectNode.Axis.Horizontal ? text.PreferredWidth : text.PreferredHeight;
        return Math.Max(GetMinSize(rect, axis), preferred);
    }
}

public static class LayoutRebuilder
{
    /// <summary>Runs the layout of the rectangle and everything below it now: every active fitter's horizontal
    /// pass, then every vertical pass.</summary>
    public static void ForceRebuildLayoutImmediate(RectNode rect)
    {
        var fitters = rect.GetComponentsInChildren<ContentSizeFitter>().Where(f => f.IsActiveAndEnabled).ToList();
        foreach (var f in fitters) f.SetLayoutHorizontal();
        foreach (var f in fitters) f.SetLayoutVertical();
    }
}
