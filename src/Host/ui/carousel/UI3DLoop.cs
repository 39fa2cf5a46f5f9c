// The 3D carousel: a ring of interface items, each with a canvas of its own, turned about the ring node's forward
// axis by drags (and then on its own until the focused item has crossed the centre point) and by steps to the next
// or previous item. The item nearest the viewer (smallest world z) draws on top and is the focused one.
using Engine;

public class UI3DLoop : Behaviour
{
    public enum TweenDirection
    {
        /// <summary>The ring turns by negative angles.</summary>
        Left = 0,
        /// <summary>The ring turns by positive angles.</summary>
        Right = 1,
    }

    public Node? ShowCenterPointLeft;
    public Node? ShowCenterPointRight;
    public Node? ShowCenterPoint;
    public float rotateSpeed = 0.8f;
    public float changeRotateSpeed = 2;
    public List<UI3DLoopItemBase> items = new();
    private float showCenterPointX;
    private bool isBeginTween;
    private bool isBeginChangeTween;
    private TweenDirection tweenDirect = TweenDirection.Left;
    private TweenDirection tweenChangeDirect = TweenDirection.Left;
    private bool isTweening;

    // A turn whose item never reaches the centre stops after a full revolution.
    private int _turnSteps;

    private static readonly Comparison<UI3DLoopItemBase> s_byWorldZ = static (a, b) => a.Node.Position.z.CompareTo(b.Node.Position.z);

    public bool IsTweening => isTweening;

    protected override void Awake()
    {
        items.Clear();
        items.AddRange(GetComponentsInChildren<UI3DLoopItemBase>(true));
        if (ShowCenterPoint is { IsAlive: true } centre) showCenterPointX = centre.Position.x;
    }

    protected override void Update() => Step();

    private void Step()
    {
        if (isBeginTween)
        {
            var focused = FirstFocused(sorted: false);
            if (!TurnAfterDrag(focused)) return;
        }
        if (isBeginChangeTween)
        {
            SortByDepth();
            var focused = FirstFocused(sorted: false);
            if (!TurnStep(focused)) return;
        }
        isTweening = isBeginTween || isBeginChangeTween;
    }

    // False when the turn ended this frame (the rest of the frame's step is skipped).
    private bool TurnAfterDrag(UI3DLoopItemBase? focused)
    {
        if (focused is not null && (tweenDirect == TweenDirection.Left ? focused.Node.Position.x < showCenterPointX : focused.Node.Position.x > showCenterPointX)
            || ++_turnSteps > MaxSteps(rotateSpeed))
        {
            isBeginTween = false;
            return false;
        }
        Turn(tweenDirect == TweenDirection.Left ? -rotateSpeed : rotateSpeed);
        return true;
    }

    private bool TurnStep(UI3DLoopItemBase? focused)
    {
        if (focused is not null && (tweenChangeDirect == TweenDirection.Left ? focused.Node.Position.x <= showCenterPointX : focused.Node.Position.x >= showCenterPointX)
            || ++_turnSteps > MaxSteps(changeRotateSpeed))
        {
            isBeginChangeTween = false;
            return false;
        }
        Turn(tweenChangeDirect == TweenDirection.Left ? -changeRotateSpeed : changeRotateSpeed);
        return true;
    }

    private static int MaxSteps(float speed) => speed <= 0 ? 0 : (int)MathF.Ceiling(360f / speed);

    private void Turn(float degrees) => Node.Rotate(Vector3.Forward, degrees, Space.Self);

    private UI3DLoopItemBase? FirstFocused(bool sorted)
    {
        foreach (var item in items)
            if (item.IsAlive && item.isFocus) return item;
        return null;
    }

    public void OnDrag(SceneObject go, PointerEventData eventData)
    {
        if (isTweening) return;
        Turn(eventData.delta.x * rotateSpeed);
        ResetDepth();
    }

    public void OnEndDrag(SceneObject go, PointerEventData eventData)
    {
        if (!isTweening) TweenFouceCenter();
    }

    public void OnBeginDrag(SceneObject go, PointerEventData eventData)
    {
    }

    public void OnClickItem(UI3DLoopItemBase item)
    {
    }

    // Sorted by world z, nearest first: sorting orders N down to 1, so the nearest draws on top.
    private void SortByDepth()
    {
        items.RemoveAll(i => !i.IsAlive);
        items.Sort(s_byWorldZ);
        for (int i = 0; i < items.Count; i++) items[i].SetDepth(items.Count - i);
    }

    /// <summary>Re-sorts the items, sets their drawing order and focuses the nearest.</summary>
    public void ResetDepth()
    {
        SortByDepth();
        if (items.Count == 0) return;
        float left = ShowCenterPointLeft is { IsAlive: true } l ? l.Position.x : float.MinValue;
        float right = ShowCenterPointRight is { IsAlive: true } r ? r.Position.x : float.MaxValue;
        int nearest = items[0].itemIndex;
        bool any = false;
        foreach (var item in items)
        {
            float x = item.Node.Position.x;
            bool focus = x > left && x < right && item.itemIndex == nearest;
            item.SetFocus(focus);
            any |= focus;
        }
        if (!any) items[0].SetFocus(true);
    }

    public int GetCurFocusIndex()
    {
        foreach (var item in items)
            if (item.IsAlive && item.isFocus) return item.itemIndex;
        return items.Count > 0 ? items[0].itemIndex : 0;
    }

    public void Next()
    {
        if (isTweening) return;
        isBeginChangeTween = true;
        _turnSteps = 0;
        int n = GetCurFocusIndex() + 1;
        if (n > items.Count) n = 1;
        foreach (var item in items) item.SetFocus(item.itemIndex == n);
        tweenChangeDirect = TweenDirection.Left;
    }

    public void Last()
    {
        if (isTweening) return;
        isBeginChangeTween = true;
        _turnSteps = 0;
        int current = GetCurFocusIndex();
        int n = current >= 2 ? current - 1 : items.Count;
        foreach (var item in items) item.SetFocus(item.itemIndex == n);
        tweenChangeDirect = TweenDirection.Right;
    }

    private void TweenFouceCenter()
    {
        SortByDepth();
        UI3DLoopItemBase? focused = null;
        foreach (var item in items)
            if (item.isFocus)
            {
                focused = item;
                break;
            }
        if (focused is null) return;
        float x = focused.Node.Position.x;
        if (x == showCenterPointX) return;
        tweenDirect = x > showCenterPointX ? TweenDirection.Left : TweenDirection.Right;
        isBeginTween = true;
        _turnSteps = 0;
    }

    // A running turn jumps to its end.
    protected override void OnDisable()
    {
        if (isBeginTween)
        {
            while (isBeginTween) TurnAfterDrag(FirstFocused(sorted: false));
            return;
        }
        if (isBeginChangeTween)
        {
            while (isBeginChangeTween)
            {
                SortByDepth();
                TurnStep(FirstFocused(sorted: false));
            }
            return;
        }
        isTweening = false;
    }
}
