// Layout queries: the minimum, preferred and flexible sizes a rectangle asks for, decided among the enabled
// layout elements on its object by priority (the highest priority wins; among equals, the largest value).
namespace Engine;

/// <summary>
/// Answers what size a rectangle asks for by querying the layout elements on its object. The
/// axis-based getters pick the width or height version, and these all end in GetLayoutProperty,
/// which chooses the deciding value. Nothing is computed or cached here: the elements must already
/// have run their layout input for the axis, or the answer reflects an earlier pass.
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// Scratch list reused by the calls on one thread. Each call works only on the tail it
    /// appended, so a property getter that queries sizes itself does not disturb the outer call.
    /// </summary>
    [ThreadStatic] private static List<ILayoutElement>? t_elements;

    public static float GetMinSize(RectNode rect, RectNode.Axis axis) =>
        axis == RectNode.Axis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectNode rect, RectNode.Axis axis) =>
        axis == RectNode.Axis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectNode rect, RectNode.Axis axis) =>
        axis == RectNode.Axis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectNode rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0);
    public static float GetMinHeight(RectNode rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0);

    /// <summary>
    /// The two queries are decided separately, so the minimum may come from another element than
    /// the preferred width. A preferred 50 with a minimum of 80 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectNode rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0));

    public static float GetPreferredHeight(RectNode rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectNode rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectNode rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    /// <summary>The value of the deciding element, or <paramref name="defaultValue"/> when none has an opinion.</summary>
    public static float GetLayoutProperty(RectNode? rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        // A null or dead rectangle yields 0, whatever the default is.
        if (rect is null || !rect.IsAlive) return 0;
        var all = t_elements ??= new List<ILayoutElement>();
        int start = all.Count;
        rect.SceneObject.GetComponents(all);
        float value = defaultValue;
        int best = int.MinValue;
        try
        {
            for (int i = start; i < all.Count; i++)
            {
                var e = all[i];
                if (e is Behaviour b && !b.IsActiveAndEnabled) continue;
                int priority = e.LayoutPriority;
                // Skipped before the property is read, since a higher priority has already given a
                // value.
                if (priority < best) continue;
                float v = property(e);
                // A negative value leaves best untouched, so a lower priority can still decide: a
                // LayoutElement of priority 1 at -1 beside a group of priority 0 asking 120 gives
                // 120.
                if (v < 0) continue;
                if (priority > best)
                {
                    value = v;
                    best = priority;
                }
                else if (v > value)
                {
                    value = v;
                }
            }
        }
        finally
        {
            // Cuts the list back even when a getter throws, so an enclosing call finds its own
            // entries intact.
            all.RemoveRange(start, all.Count - start);
        }
        return value;
    }
}
