// The items of the curve carousel: the base that the carousel places, and the raw-image item of this game.
using Engine;

public class LoopItem : Behaviour
{
    private int curveOffSetIndex;
    private int curRealIndex;
    private float dCurveCenterOffset;
    protected Node? mTrs;

    /// <summary>The carousel that collected this item (picks go to it before the last-made carousel).</summary>
    internal LoopScrollView? Carousel;

    public int CurveOffSetIndex { get => curveOffSetIndex; set => curveOffSetIndex = value; }
    public int RealIndex { get => curRealIndex; set => curRealIndex = value; }
    public float CenterOffSet { get => dCurveCenterOffset; set => dCurveCenterOffset = value; }

    protected override void Awake()
    {
        mTrs = Node;
        OnAwake();
    }

    protected override void Start() => OnStart();

    public void UpdateScrollViewItems(float xValue, float depthCurveValue, int depthFactor, float itemCount, float yValue, float scaleValue)
    {
        Node.LocalPosition = new Vector3(xValue, yValue, 1);
        SetItemDepth(depthCurveValue, depthFactor, itemCount);
        Node.LocalScale = new Vector3(scaleValue, scaleValue, 1);
    }

    public virtual void OnClickEnhanceItem()
    {
        var carousel = Carousel is { IsAlive: true } own ? own : LoopScrollView.GetInstance();
        carousel?.SetHorizontalTargetItemIndex(this);
    }

    protected virtual void OnStart() { }
    protected virtual void OnAwake() { }
    protected virtual void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount) { }
    public virtual void SetSelectState(bool isCenter) { }
}

/// <summary>The carousel item of this game: a raw image with a button; the nearest to the depth curve's middle
/// is drawn last.</summary>
public class MyLoopItem : LoopItem
{
    private Button? uButton;
    private RawImage? rawImage;

    protected override void OnStart()
    {
        rawImage = GetComponent<RawImage>();
        uButton = GetComponent<Button>();
        uButton?.OnClick.AddListener(() => { });
    }

    protected override void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount) =>
        Node.SetSiblingIndex((int)(depthCurveValue * itemCount));

    public override void SetSelectState(bool isCenter) => rawImage ??= GetComponent<RawImage>();
}
