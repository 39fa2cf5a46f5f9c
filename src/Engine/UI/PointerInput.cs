// The engine's pointer input for the UI until the full event system exists: each frame after input is sampled,
// a press finds the topmost raycast-target graphic and the nearest handlers above it; a release over the same click
// handler clicks it once; moves while pressed drag the drag handler.
namespace Engine;

public static class PointerInput
{
    private static readonly List<RaycastResult> s_hits = new();
    private static readonly List<IEventSystemHandler> s_handlers = new();
    private static PointerEventData? s_press;
    private static Vector2 s_lastPosition;

    /// <summary>When false, no pointer events are sent (the event system takes over).</summary>
    public static bool Enabled { get; set; } = true;

    internal static void Reset()
    {
        s_press = null;
        s_hits.Clear();
    }

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        UISystem.PrepareCanvases();
        var results = new List<RaycastResult>();
        UISystem.Raycast(screenPoint, results);
        return results;
    }

    public static bool IsPointerOverGraphic(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    /// <summary>The input stage's pointer step.</summary>
    public static void Process()
    {
        if (!Enabled) return;
        var pos = new Vector2(Input.MousePosition.x, Input.MousePosition.y);
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0);
        bool moved = s_press is not null && (pos - s_lastPosition).SqrMagnitude > 0;
        if (!down && !up && !moved) return;
        UISystem.PrepareCanvases();
        if (down)
        {
            var hit = Top(pos);
            var data = new PointerEventData
            {
                button = PointerButton.Left,
                position = pos,
                pressPosition = pos,
                eligibleForClick = true,
                pointerPressRaycast = hit,
                pointerCurrentRaycast = hit,
                clickTime = Time.UnscaledTime,
            };
            s_press = data;
            if (hit.gameObject is { } target)
            {
                var downObj = Execute<IPointerDownHandler>(target, data, static (h, d) => h.OnPointerDown(d));
                data.pointerPress = downObj ?? FindHandlerObject<IPointerClickHandler>(target);
                data.rawPointerPress = target;
                data.pointerDrag = FindHandlerObject<IDragHandler>(target);
            }
        }
        else if (moved && s_press is { } drag && drag.pointerDrag is { } dragObj && Input.GetMouseButton(0))
        {
            drag.delta = pos - s_lastPosition;
            drag.position = pos;
            drag.dragging = true;
            drag.pointerCurrentRaycast = Top(pos);
            Execute<IDragHandler>(dragObj, drag, static (h, d) => h.OnDrag(d));
        }
        if (up && s_press is { } press)
        {
            press.position = pos;
            var hit = Top(pos);
            press.pointerCurrentRaycast = hit;
            if (press.pointerPress is { } pressed)
            {
                Execute<IPointerUpHandler>(pressed, press, static (h, d) => h.OnPointerUp(d));
                var releaseClick = hit.gameObject is { } t ? FindHandlerObject<IPointerClickHandler>(t) : null;
                if (releaseClick == pressed && press.eligibleForClick)
                {
                    press.clickCount = 1;
                    Execute<IPointerClickHandler>(pressed, press, static (h, d) => h.OnPointerClick(d));
                }
            }
            s_press = null;
        }
        s_lastPosition = pos;
    }

    private static RaycastResult Top(Vector2 pos)
    {
        UISystem.Raycast(pos, s_hits);
        return s_hits.Count > 0 ? s_hits[0] : default;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of the kind.</summary>
    internal static SceneObject? FindHandlerObject<T>(SceneObject start) where T : class, IEventSystemHandler
    {
        for (Node? n = start.Node; n is not null; n = n.Parent)
        {
            if (!n.SceneObject.ActiveInHierarchy) continue;
            s_handlers.Clear();
            n.SceneObject.GetComponents(s_handlers);
            foreach (var h in s_handlers)
                if (h is T && (h is not Behaviour b || b.IsActiveAndEnabled)) return n.SceneObject;
        }
        return null;
    }

    /// <summary>Sends an event to every handler of the nearest object that has one; returns that object.</summary>
    internal static SceneObject? Execute<T>(SceneObject start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = FindHandlerObject<T>(start);
        if (target is null) return null;
        var list = new List<IEventSystemHandler>();
        target.GetComponents(list);
        foreach (var h in list)
        {
            if (h is not T handler || (h is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try { call(handler, data); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
        return target;
    }
}
