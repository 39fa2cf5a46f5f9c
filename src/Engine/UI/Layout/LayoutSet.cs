// Sets rectangles for the layout controllers, only where a value changes, so that a layout run again over the
// same sizes rebuilds no graphic.
namespace Engine;

internal static class LayoutSet
{
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>The rectangle's size on the axis, its anchors kept.</summary>
    public static void Size(RectNode rect, RectNode.Axis axis, float size)
    {
        int a = (int)axis;
        if (MathF.Abs(rect.Size[a] - size) < 1e-4f) return;
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// Places a child of a group on the axis: anchored at the parent's top left, its near edge at
    /// <paramref name="pos"/> from the parent's left (x) or top (y) edge; with a size, that size too.
    /// </summary>
    public static void AlongAxis(RectNode rect, int axis, float pos, float? size, float scale)
    {
        var sizeDelta = rect.SizeDelta;
        if (size is float s) sizeDelta[axis] = s;
        float extent = sizeDelta[axis];
        var anchored = rect.AnchoredPosition;
        anchored[axis] = axis == 0
            ? pos + extent * rect.Pivot[axis] * scale
            : -pos - extent * (1f - rect.Pivot[axis]) * scale;
        if (rect.AnchorMin != TopLeft || rect.AnchorMax != TopLeft || !Near(rect.SizeDelta, sizeDelta))
            rect.Place(TopLeft, TopLeft, rect.Pivot, sizeDelta, anchored);
        else if (!Near(rect.AnchoredPosition, anchored))
            rect.AnchoredPosition = anchored;
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.x - b.x) < 1e-4f && MathF.Abs(a.y - b.y) < 1e-4f;
}
