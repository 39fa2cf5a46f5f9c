// A panel dragged sideways: each drag step moves it by the pointer's horizontal movement while its edge flags
// allow, and the end of the drag tells the scripts its direction and whether it went far enough to count.
using Engine;

[Lua.HotPatchable]
public class MyDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IUnloadCSRefLua
{
    public delegate void MyDragCallBack(bool isLeft, bool isNeedMove);

    /// <summary>World units the panel moves per screen pixel.</summary>
    public const float MoveFactor = 0.003f;

    /// <summary>Screen pixels a drag must cover to count as a move.</summary>
    public const float NeedMoveDistance = 500f;

    public Node? _panel;
    private Vector3 _moveVector = new(0.015f, 0, 0);
    private Vector3 _LastVector;
    private Vector3 _startVector;
    private MyDragCallBack? _dragCallBack;
    private bool _isContToLeft;
    private bool _isContToRight;

    public void Init(Node? panel, MyDragCallBack? callback)
    {
        if (!EngineObject.Alive(panel)) return;
        _panel = panel;
        _dragCallBack = callback;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    /// <summary>A rightward drag may move the panel.</summary>
    public void SetLeftBoundary(bool value) => _isContToLeft = value;

    /// <summary>A leftward drag may move the panel.</summary>
    public void SetRightBoundary(bool value) => _isContToRight = value;

    public void OnBeginDrag(PointerEventData eventData) => _LastVector = _startVector = At(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!EngineObject.Alive(_panel)) return;
        var now = At(eventData);
        float diff = now.x - _LastVector.x;
        _moveVector.x = diff * MoveFactor;
        bool blocked = (diff > 0 && !_isContToLeft) || (diff < 0 && !_isContToRight);
        if (!blocked) _panel!.Position += _moveVector;
        _LastVector = now;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        float diff = At(eventData).x - _startVector.x;
        _dragCallBack?.Invoke(diff > 0, MathF.Abs(diff) >= NeedMoveDistance);
    }

    public void UnloadFunction() => _dragCallBack = null;

    protected override void OnDestroy() => UnloadFunction();

    private static Vector3 At(PointerEventData e) => new(e.position.x, e.position.y, 0);
}
