// A horizontal scroll view that pages: its content holds equal-width pages side by side; when a drag ends the
// content glides to the nearest whole page in 0.2 seconds, and the left and right buttons move one page. A fifth of
// a second after each move the screen's script is told the page now shown. Page i lies at content x = -i x width.
using System.Collections;
using Engine;

public class CenterOnDragScrollRect : ScrollView, IUnloadCSRefLua
{
    private const float GlideSeconds = 0.2f;

    public Vector2 cellSize;
    public RectNode? contentRectTransform;
    public int index;
    public int currentIndex;
    public Action<double>? action;

    protected override void Start() => Init();

    /// <summary>Reads the page size from the content's first child.</summary>
    public void Init()
    {
        contentRectTransform = Content;
        if (contentRectTransform is { ChildCount: > 0 } c && c.GetChild(0) is RectNode page) cellSize = page.Rect.Size;
        else EngineLog.Error($"CenterOnDragScrollRect \"{Name}\": the content has no page to take its size from");
    }

    public void SetCollBackForLua(Action<double>? action)
    {
        this.action = action;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (!Horizontal || contentRectTransform is not { IsAlive: true } content) return;
        float x = content.AnchoredPosition.x;
        if (x >= 0)
        {
            currentIndex = 0;
            action?.Invoke(0);
            return;
        }
        // Without a page size there is no page to glide to.
        if (cellSize.x <= 0) return;
        index = (int)(-x / cellSize.x);
        float past = -x - index * cellSize.x;
        currentIndex = past > cellSize.x * 0.5f ? index + 1 : index;
        Glide(content, -(cellSize.x * currentIndex));
        Report(currentIndex);
    }

    public void OnLeftClick()
    {
        if (contentRectTransform is not { IsAlive: true } content) return;
        currentIndex--;
        Glide(content, content.AnchoredPosition.x + cellSize.x);
        Report(currentIndex);
    }

    public void OnRightClick()
    {
        if (contentRectTransform is not { IsAlive: true } content) return;
        currentIndex++;
        Glide(content, content.AnchoredPosition.x - cellSize.x);
        Report(currentIndex);
    }

    /// <summary>Shows page <paramref name="index"/> at once, without telling the script.</summary>
    public void MoveCenterToIndex(int index)
    {
        contentRectTransform ??= Content;
        if (contentRectTransform is not { IsAlive: true } content) return;
        content.AnchoredPosition = new Vector2(-index * cellSize.x, content.AnchoredPosition.y);
    }

    /// <summary>Does nothing: a paging view's glide is not stopped by a press.</summary>
    public override void StopMovement()
    {
    }

    public void UnloadFunction() => action = null;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        action = null;
    }

    // The glide moves the anchored x, which the snap and the buttons read.
    private static void Glide(RectNode content, float x) =>
        DOTween.To(() => content.AnchoredPosition.x, v => content.AnchoredPosition = new Vector2(v, content.AnchoredPosition.y), x, GlideSeconds)
            .SetTarget(content);

    private void Report(int page)
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(ReportLater(page));
    }

    private IEnumerator ReportLater(int page)
    {
        yield return new WaitForSeconds(GlideSeconds);
        action?.Invoke(page);
    }
}
