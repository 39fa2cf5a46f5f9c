// A scroll view that tells the scripts about its drags: each step after its own handling, and the end also when
// its movement is stopped.
using Engine;

/// <summary>
/// Script callbacks come in through Init and setEndDragCallBack, and each registers this object
/// with the Lua VM, if there is one, as a holder of script references. The drag overrides run the
/// base scrolling first and then the matching callback, if set. UnloadFunction drops all three
/// callbacks, and OnDestroy calls it too.
/// </summary>
public class DragScrollRectBehavior : ScrollView, IUnloadCSRefLua
{
    public delegate void DragScrollRectCallBack(PointerEventData? eventData);

    private DragScrollRectCallBack? _dragCallBack;
    private DragScrollRectCallBack? _dragBeginCallBack;
    private DragScrollRectCallBack? _dragEndCallBack;

    public DragScrollRectCallBack? DragCallBack => _dragCallBack;
    public DragScrollRectCallBack? DragBeginCallBack => _dragBeginCallBack;
    public DragScrollRectCallBack? DragEndCallBack => _dragEndCallBack;

    /// <summary>
    /// The begin callback comes first, the step callback second. Both are overwritten, so null
    /// clears one; the end callback is left as it was.
    /// </summary>
    public void Init(DragScrollRectCallBack? beginCallback, DragScrollRectCallBack? callback)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        _dragCallBack = callback;
        _dragBeginCallBack = beginCallback;
    }

    public void setEndDragCallBack(DragScrollRectCallBack? callback)
    {
        LuaVM.Instance?.AddRefUnloader(this);
        _dragEndCallBack = callback;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _dragBeginCallBack?.Invoke(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        _dragCallBack?.Invoke(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        _dragEndCallBack?.Invoke(eventData);
    }

    public override void StopMovement()
    {
        base.StopMovement();
        // There is no pointer event here, so an end callback must accept null. It can also run
        // when no drag is under way.
        _dragEndCallBack?.Invoke(null);
    }

    public void UnloadFunction()
    {
        _dragCallBack = null;
        _dragBeginCallBack = null;
        _dragEndCallBack = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnloadFunction();
    }
}
