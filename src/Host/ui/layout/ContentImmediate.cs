// Tells Lua the size a content-size-fitted element wants right now, without waiting for the frame's layout.
using Engine;

[Lua.HotPatchable]
public class ContentImmediate : Behaviour
{
    private RectNode? m_RectTransform;
    private ContentSizeFitter? m_ContentSizeFitter;

    public RectNode rectTransform => m_RectTransform ??= SceneObject.GetComponent<RectNode>() ?? SceneObject.AddComponent<RectNode>()!;

    public ContentSizeFitter? contentSizeFitter => m_ContentSizeFitter ??= SceneObject.GetComponent<ContentSizeFitter>();

    /// <summary>Lays the element out now and returns, per axis, its minimum size where the fitter fits to the
    /// minimum, else its preferred size.</summary>
    public Vector2 GetPreferredSize()
    {
        var rect = rectTransform;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var fitter = contentSizeFitter;
        if (fitter is null)
            Logger.WarningLog("ContentImmediate: no ContentSizeFitter on \"{0}\"; reporting the preferred size", SceneObject.Name);
        return new Vector2(
            SizeOn(rect, RectNode.Axis.Horizontal, fitter?.HorizontalFit),
            SizeOn(rect, RectNode.Axis.Vertical, fitter?.VerticalFit));
    }

    private static float SizeOn(RectNode rect, RectNode.Axis axis, ContentSizeFitter.FitMode? mode) =>
        mode == ContentSizeFitter.FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
}
