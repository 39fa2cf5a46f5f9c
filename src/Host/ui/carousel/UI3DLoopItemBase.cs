// An item of the 3D carousel: it keeps facing forward while the ring turns, passes its drags to the ring, draws
// in the order the ring gives its canvas and tells its script whenever its focus is set.
using Engine;

public class UI3DLoopItemBase : Behaviour
{
    public UI3DLoop? loop;

    /// <summary>The item's number, 1 to the number of items.</summary>
    public int itemIndex;
    public Canvas? canvas;
    public bool isFocus;
    public Action? setFocusCallback;
    public Action? onClick;

    protected override void Awake()
    {
        loop = SceneObject.GetComponentInParent<UI3DLoop>(true);
        if (loop is null) EngineLog.Error("父节点未找到UI3DLoop组件!");
        var listener = EventTriggerListener.Get(SceneObject);
        listener.onClick = OnClick;
        listener.onBeginDragQx = (go, data) => loop?.OnBeginDrag(go, data);
        listener.onDragQx = (go, data) => loop?.OnDrag(go, data);
        listener.onEndDragQx = (go, data) => loop?.OnEndDrag(go, data);
        canvas = GetComponent<Canvas>();
        if (canvas is null) EngineLog.Error("旋转的元素item未挂载Canvas组件");
    }

    protected override void Update() => Node.Rotation = Quaternion.Identity;

    private void OnClick(SceneObject go)
    {
        loop?.OnClickItem(this);
        onClick?.Invoke();
    }

    public void SetDepth(int depth)
    {
        if (canvas is { IsAlive: true } c && c.SortingOrder != depth) c.SortingOrder = depth;
    }

    public void SetFocus(bool isFocus)
    {
        this.isFocus = isFocus;
        setFocusCallback?.Invoke();
    }

    public void SetLuaFocueCallBack(Action? callback) => setFocusCallback = callback;

    protected override void OnDestroy()
    {
        setFocusCallback = null;
        onClick = null;
    }
}
