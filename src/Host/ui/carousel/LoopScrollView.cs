// The curve carousel: the children of its object are laid along a line by one scalar, the carousel value. Each
// item sits at its own offset from it; three curves turn the item's parameter (value plus offset) into its place
// along the line, its scale and its depth. Drags move the value; at the end of a drag, after a button or when an
// item is picked, the value glides for a fixed time until one item lands on the middle of the curves, and that
// item becomes the selected centre item. The screen's script is told the list index of each new centre item.
using Engine;

/// <summary>
/// Lays out and animates a carousel that has to be set up through InitLoopScrollView, which
/// collects the items, has StartUp give each its offset and shows the first layout. From then on
/// curHorizontalValue drives the layout. Drag moves change it and redraw at once through PlaceNow,
/// while picks, buttons and the end of a drag only record a start and a target, which Update then
/// walks through in TweenStep. canChangeItem refuses picks and buttons until that glide ends; drags
/// do not ask it.
/// </summary>
public class LoopScrollView : Behaviour, IStoredFieldCallbacks
{
    public AnimationCurve scaleCurve = AnimationCurve.Linear(0, 1, 1, 1);
    public AnimationCurve positionCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve depthCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));

    // Stored content gives the curves as four floats a key (time, value, in-tangent, out-tangent) and their wraps.
    [Stored] private float[]? _scaleCurveKeys = null;
    [Stored] private float[]? _positionCurveKeys = null;
    [Stored] private float[]? _depthCurveKeys = null;
    [Stored] private WrapMode _curvePreWrap = WrapMode.Clamp;
    [Stored] private WrapMode _curvePostWrap = WrapMode.Clamp;

    public int startCenterIndex;
    public float cellWidth = 10;
    public float totalHorizontalWidth = 500;
    public float yFixedPositionValue = 46;
    public float lerpDuration = 0.2f;
    private float mCurrentDuration;
    private int mCenterIndex;
    private bool enableLerpTween = true;
    private LoopItem? curCenterItem;
    private LoopItem? preCenterItem;
    private bool canChangeItem = true;
    private float dFactor = 0.2f;
    private float originHorizontalValue = 0.1f;
    /// <summary>
    /// During a glide this already holds the target, and the value on show lies between
    /// originHorizontalValue and it. A drag that interrupts the glide therefore goes on from the
    /// target.
    /// </summary>
    public float curHorizontalValue = 0.5f;
    public int depthFactor = 5;

    // Each carousel keeps its own direction, so two carousels of different directions lay themselves out right.
    private bool _isHorizontal;
    public LoopScrollViewDragController? dragController;
    public Action<double>? luaCallBack;
    public List<LoopItem> listEnhanceItems = new();
    private List<LoopItem> listSortedItems = new();
    private bool initOk;
    private static LoopScrollView? instance;
    public float factor = 0.001f;

    public LoopItem? CurrentCenterItem => curCenterItem;
    public bool IsHorizontal => _isHorizontal;
    public bool CanChangeItem => canChangeItem;
    public bool IsTweening => enableLerpTween;

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        if (Curve(_scaleCurveKeys) is { } s) scaleCurve = s;
        if (Curve(_positionCurveKeys) is { } p) positionCurve = p;
        if (Curve(_depthCurveKeys) is { } d) depthCurve = d;
    }

    private AnimationCurve? Curve(float[]? packed)
    {
        // A missing array, or one that is not whole keys of four floats, gives null, and
        // OnAfterLoad then keeps the curve the field already has.
        if (packed is not { Length: > 0 } || packed.Length % 4 != 0) return null;
        var c = AnimationCurve.FromPacked(packed);
        c.PreWrapMode = _curvePreWrap;
        c.PostWrapMode = _curvePostWrap;
        return c;
    }

    protected override void Awake() => instance = this;

    public static LoopScrollView? GetInstance() => instance;

    public void InitLoopScrollView(int centerIndex, int width, Action<double>? callback, bool isHorizontal)
    {
        cellWidth = width;
        luaCallBack = callback;
        _isHorizontal = isHorizontal;
        // A second set-up collects the items afresh instead of adding them again.
        listEnhanceItems.Clear();
        listEnhanceItems.AddRange(GetComponentsInChildren<LoopItem>());
        if (listEnhanceItems.Count == 0)
        {
            EngineLog.Error($"LoopScrollView \"{Name}\" has no items to lay out");
            return;
        }
        startCenterIndex = centerIndex;
        StartUp();
        // Set last because enableLerpTween starts out true: without this flag Update would glide
        // before any item had an offset.
        initOk = true;
    }

    private void StartUp()
    {
        canChangeItem = true;
        int count = listEnhanceItems.Count;
        dFactor = MathF.Round(1f / count * 10000f, MidpointRounding.ToEven) * 0.0001f;
        mCenterIndex = (count - 1) / 2;
        for (int i = count - 1; i >= 0; i--)
        {
            var item = listEnhanceItems[i];
            item.CurveOffSetIndex = i;
            // Offsets are one dFactor apart and zero at index count / 2: five items get -0.4,
            // -0.2, 0, 0.2 and 0.4, four get -0.5, -0.25, 0 and 0.25.
            item.CenterOffSet = dFactor * (mCenterIndex + i - (count - 1));
            item.Carousel = this;
            item.SetSelectState(false);
            if (item.GetComponent<UDragLoopView>() is { } drag) drag.SetScrollView(this);
        }
        if (startCenterIndex < 0 || startCenterIndex >= count)
        {
            EngineLog.Error("## startCenterIndex < 0 || startCenterIndex >= listEnhanceItems.Count  out of index ##");
            startCenterIndex = mCenterIndex;
        }
        listSortedItems = new List<LoopItem>(listEnhanceItems);
        totalHorizontalWidth = count * cellWidth;
        curCenterItem = listEnhanceItems[startCenterIndex];
        luaCallBack?.Invoke(startCenterIndex);
        // An item is central when value plus offset is 0.5, so starting on index 3 of five (offset
        // 0.2) gives 0.3.
        curHorizontalValue = 0.5f - curCenterItem.CenterOffSet;
        PlaceNow();
    }

    // Sort, lay out at the current value, update the selection and stop any glide.
    private void PlaceNow()
    {
        SortEnhanceItem();
        originHorizontalValue = curHorizontalValue;
        UpdateEnhanceScrollView(curHorizontalValue);
        OnTweenOver();
        // canChangeItem is left alone here: a drag that cuts a glide short keeps picks locked
        // until the glide after the drag's end has finished.
        enableLerpTween = false;
    }

    protected override void Update()
    {
        if (initOk && enableLerpTween) TweenStep();
    }

    private void TweenStep()
    {
        // Capping the time at lerpDuration makes the last step land on the target: with 0.2 and
        // frames of 0.06 the fractions are 0.3, 0.6, 0.9 and 1. A duration of zero finishes in the
        // first frame.
        mCurrentDuration = MathF.Min(mCurrentDuration + Time.DeltaTime, lerpDuration);
        float t = lerpDuration > 0 ? mCurrentDuration / lerpDuration : 1;
        UpdateEnhanceScrollView(originHorizontalValue + (curHorizontalValue - originHorizontalValue) * t);
        if (mCurrentDuration < lerpDuration) return;
        canChangeItem = true;
        enableLerpTween = false;
        OnTweenOver();
    }

    public void UpdateEnhanceScrollView(float fValue)
    {
        int count = listEnhanceItems.Count;
        foreach (var item in listEnhanceItems)
        {
            float t = fValue + item.CenterOffSet;
            float p = positionCurve.Evaluate(t) * totalHorizontalWidth;
            float s = scaleCurve.Evaluate(t);
            float d = depthCurve.Evaluate(t);
            if (_isHorizontal) item.UpdateScrollViewItems(p, d, depthFactor, count, yFixedPositionValue, s);
            else item.UpdateScrollViewItems(yFixedPositionValue, d, depthFactor, count, p, s);
        }
    }

    private void SortEnhanceItem()
    {
        // RealIndex is the rank by coordinate, lowest first, unlike CurveOffSetIndex, which is the
        // list order; items at equal coordinates rank in no fixed order.
        listSortedItems.Sort((a, b) => Along(a).CompareTo(Along(b)));
        for (int i = 0; i < listSortedItems.Count; i++) listSortedItems[i].RealIndex = i;
    }

    private float Along(LoopItem item) => _isHorizontal ? item.Node.LocalPosition.x : item.Node.LocalPosition.y;

    public void SetHorizontalTargetItemIndex(LoopItem selectItem)
    {
        if (!canChangeItem || ReferenceEquals(curCenterItem, selectItem)) return;
        canChangeItem = false;
        preCenterItem = curCenterItem;
        curCenterItem = selectItem;
        float centre = positionCurve.Evaluate(0.5f) * totalHorizontalWidth;
        bool beyond = Along(selectItem) > centre;
        SortEnhanceItem();
        // The number of places between the two items, each worth one dFactor. With five items,
        // picking the one two places to the right gives 0.4, so the value goes from 0.5 to 0.1 and
        // the item's parameter from 0.9 to 0.5.
        int moves = Math.Abs(Math.Abs(selectItem.RealIndex) - Math.Abs(preCenterItem?.RealIndex ?? 0));
        float step = moves * dFactor;
        // The signs differ because the horizontal case expects a position curve that rises through
        // the middle and the vertical case one that falls: a larger value then moves items to
        // higher x but to lower y.
        float move = _isHorizontal ? (beyond ? -step : step) : (beyond ? step : -step);
        originHorizontalValue = curHorizontalValue;
        curHorizontalValue += move;
        mCurrentDuration = 0;
        enableLerpTween = true;
    }

    public void OnBtnRightClick()
    {
        if (!canChangeItem || curCenterItem is null) return;
        int next = curCenterItem.CurveOffSetIndex + 1;
        if (next >= listEnhanceItems.Count) next = 0;
        SetHorizontalTargetItemIndex(listEnhanceItems[next]);
        // curCenterItem is already the new item here, although its glide has only begun;
        // SetHorizontalTargetItemIndex itself does not call the script.
        luaCallBack?.Invoke(curCenterItem.CurveOffSetIndex);
    }

    public void OnBtnLeftClick()
    {
        if (!canChangeItem || curCenterItem is null) return;
        int next = curCenterItem.CurveOffSetIndex - 1;
        if (next < 0) next = listEnhanceItems.Count - 1;
        SetHorizontalTargetItemIndex(listEnhanceItems[next]);
        luaCallBack?.Invoke(curCenterItem.CurveOffSetIndex);
    }

    public void OnDragEnhanceViewMove(Vector2 delta)
    {
        if (_isHorizontal)
        {
            if (delta.x == 0) return;
            curHorizontalValue += delta.x * factor;
        }
        else
        {
            if (delta.y == 0) return;
            curHorizontalValue -= delta.y * factor;
        }
        PlaceNow();
    }

    public void OnDragEnhanceViewEnd()
    {
        if (listEnhanceItems.Count == 0) return;
        float v = curHorizontalValue;
        float a = v >= 0 ? 0.5f : -0.5f;
        float f = MathF.Abs(v - MathF.Truncate(v));
        LoopItem? winner = null;
        float best = float.MaxValue;
        foreach (var item in listEnhanceItems)
        {
            // The values that centre an item are a minus its offset, plus whole turns, so only the
            // fractional part is compared. For 1.27 and five items, f is 0.27 and the item with
            // offset 0.2 wins at 0.3; on a tie the earlier item stays.
            float distance = MathF.Abs(f - MathF.Abs(a - item.CenterOffSet));
            if (distance < best)
            {
                best = distance;
                winner = item;
            }
        }
        originHorizontalValue = v;
        preCenterItem = curCenterItem;
        curCenterItem = winner!;
        luaCallBack?.Invoke(winner!.CurveOffSetIndex);
        // Restores the whole turns: 1.27 glides to 1 + 0.3 = 1.3, where the winner's parameter is
        // 1.5. That is the middle only on curves that repeat beyond 0 to 1.
        curHorizontalValue = MathF.Truncate(v) + (a - winner!.CenterOffSet);
        mCurrentDuration = 0;
        enableLerpTween = true;
        canChangeItem = false;
    }

    private void OnTweenOver()
    {
        // Order matters: a drag can end on the item that was already central, and both fields then
        // hold it, so deselecting must come first.
        preCenterItem?.SetSelectState(false);
        curCenterItem?.SetSelectState(true);
    }

    public void DisableLerpTween() => enableLerpTween = false;

    public void EnableDrag(bool isEnabled)
    {
        if (!isEnabled && dragController is { IsAlive: true } c) c.Enabled = false;
    }

    protected override void OnDestroy() => luaCallBack = null;
}
