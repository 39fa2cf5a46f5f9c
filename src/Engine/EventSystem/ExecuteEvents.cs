// Sends an event of one kind to an object (every active and enabled handler on it, in component order), or to the
// nearest object from a start object upwards that handles the kind. A handler that throws is logged and the
// others still run.
namespace Engine;

public static class ExecuteEvents
{
    [ThreadStatic] private static List<IEventSystemHandler>? t_handlers;

    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = static (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, d) => h.OnScroll(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, AxisEventData> moveHandler = static (h, d) => h.OnMove(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>Calls every active and enabled handler of the kind on the object; true when there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler where TData : BaseEventData
    {
        if (target is null || !target.IsAlive) return false;
        var all = t_handlers ??= new List<IEventSystemHandler>();
        int start = all.Count; // nested sends (a handler that sends another event) use the list's tail
        target.GetComponents(all);
        bool any = false;
        try
        {
            for (int i = start; i < all.Count; i++)
            {
                if (all[i] is not T handler || !ShouldSend(all[i])) continue;
                any = true;
                try { call(handler, data); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        finally
        {
            all.RemoveRange(start, all.Count - start);
        }
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> upwards that handles the kind; returns it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? root, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler where TData : BaseEventData
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an active and enabled handler of the kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root.IsAlive) return null;
        for (Node? n = root.Node; n is not null; n = n.Parent)
            if (CanHandle<T>(n.SceneObject)) return n.SceneObject;
        return null;
    }

    /// <summary>Whether the object itself has an active and enabled handler of the kind.</summary>
    public static bool CanHandle<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        if (obj is null || !obj.IsAlive || !obj.ActiveInHierarchy) return false;
        var all = t_handlers ??= new List<IEventSystemHandler>();
        int start = all.Count;
        obj.GetComponents(all);
        try
        {
            for (int i = start; i < all.Count; i++)
                if (all[i] is T && ShouldSend(all[i])) return true;
            return false;
        }
        finally
        {
            all.RemoveRange(start, all.Count - start);
        }
    }

    private static bool ShouldSend(IEventSystemHandler h) => h is not Behaviour b || b.IsActiveAndEnabled;
}
