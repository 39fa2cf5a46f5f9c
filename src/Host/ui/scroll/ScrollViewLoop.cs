// The loop scroll views: a long list of data items shown in a grid inside a scroll view by a few item objects.
// Items are cloned from one template, placed in cells by computed positions and recycled: once the content has
// scrolled a row (or column) past the view, the group of items that left at one end moves to the other end and is
// refilled with the next data indexes. The base holds the template, the grid, the count, the live queue, the pool
// and the frame-sliced creation, and runs the algorithms for both directions; HScrollViewLoop and VScrollViewLoop
// give the axis.
using System.Collections;
using Engine;

namespace quelmgame;

[Lua.HotPatchable]
public class ScrollViewLoop : Behaviour
{
    public bool IsPreview;
    public RectNode? prefabItem;
    protected ScrollViewGrid? grid;
    public int totalCount = 99;
    protected RectNode? viewportRect;
    protected RectNode? contentRect;
    internal readonly ItemDeque<ScrollViewBaseItem> items = new();
    internal readonly ItemDeque<ScrollViewBaseItem> recoveryItems = new();
    public ScrollView? scrollRect;
    protected int frameInitCount = 1;
    protected bool isEnableFrameInit = true;
    protected bool isFrameIniting;

    // The state of the direction: the content's axis value at the last shift, the pitch (cell plus spacing), the
    // data indexes of the first and last live items.
    protected float prevAnchoredPosition;
    protected float paddingDistance;
    protected int curEndIndex;
    protected int curBeginIndex;

    private Action<Vector2>? _onScroll;
    private bool _gridMissingLogged;

    /// <summary>The live groups (columns of a horizontal view, rows of a vertical one).</summary>
    private protected virtual int LiveGroups { get => 1; set { } }

    /// <summary>Groups made beyond the visible ones.</summary>
    private protected virtual int SpareGroups => 3;

    private protected virtual bool IsHorizontal => false;

    /// <summary>The data items live now, from the first to the last (read by tests and tools).</summary>
    public int BeginIndex => curBeginIndex;
    public int EndIndex => curEndIndex;

    /// <summary>The item objects the view holds, live and pooled.</summary>
    public int ItemObjectCount => items.Count + recoveryItems.Count;

    /// <summary>The live items in queue order (a copy).</summary>
    public List<ScrollViewBaseItem> LiveItems()
    {
        var list = new List<ScrollViewBaseItem>(items.Count);
        for (int i = 0; i < items.Count; i++) list.Add(items[i]);
        return list;
    }

    public bool IsFrameIniting => isFrameIniting;

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollView>();
        viewportRect = scrollRect?.Viewport;
        contentRect = scrollRect?.Content;
        grid = GetComponentInChildren<ScrollViewGrid>(true);
        if (grid is null) EngineLog.Error("未找到组件ScrollViewGrid");
        if (scrollRect is null)
        {
            EngineLog.Error($"ScrollViewLoop \"{Name}\": no scroll view on its object");
            return;
        }
        _onScroll = _ => OnScrollViewChange();
        scrollRect.OnValueChanged.AddListener(_onScroll);
    }

    protected override void Start()
    {
    }

    /// <summary>Runs on every move of the content (nothing here; scripts may patch it).</summary>
    public virtual void OnScrollViewChange()
    {
    }

    // Only its own listener goes: other listeners of the scroll view keep theirs.
    protected override void OnDestroy()
    {
        if (scrollRect is { IsAlive: true } view && _onScroll is not null) view.OnValueChanged.RemoveListener(_onScroll);
        _onScroll = null;
    }

    public virtual void ReLoad() => isFrameIniting = false;

    public virtual void ReloadTargetIndex(int targetIndex) => isFrameIniting = false;

    public virtual void SetCount(int count)
    {
        if (IsPreview) EngineLog.Error("预览状态下 禁止动态设置数量，请取消掉预览。 ");
        totalCount = count;
    }

    public virtual void SetItemPrefab(RectNode? template) => prefabItem = template;

    public virtual void SetPadding(float paddingLeft, float paddingRight, float paddingTop, float paddingBottom)
    {
        if (Grid() is not { } g) return;
        g.padding_left = paddingLeft;
        g.padding_right = paddingRight;
        g.padding_top = paddingTop;
        g.padding_bottom = paddingBottom;
    }

    public virtual void SetCellSieze(Vector2 size)
    {
        if (Grid() is { } g) g.cellSize = size;
    }

    public virtual void SetSpacing(Vector2 spacing)
    {
        if (Grid() is not { } g) return;
        g.spacingX = spacing.x;
        g.spacingY = spacing.y;
    }

    public virtual void SetColumn(int column)
    {
        if (Grid() is { } g) g.column = column;
    }

    public virtual void SetRow(int row)
    {
        if (Grid() is { } g) g.row = row;
    }

    public void SetFrameInitItemCount(int frameInitCount) => this.frameInitCount = frameInitCount;

    public void SetIsEnableFrameInit(bool isEnableFrameInit) => this.isEnableFrameInit = isEnableFrameInit;

    public virtual void Jump(int index)
    {
    }

    public virtual void DestroyAllItems()
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i] is { IsAlive: true } item) Destroy(item.SceneObject);
        items.Clear();
        for (int i = 0; i < recoveryItems.Count; i++)
            if (recoveryItems[i] is { IsAlive: true } item) Destroy(item.SceneObject);
        recoveryItems.Clear();
    }

    public virtual List<ScrollViewBaseItem>? GetInViewUseDataAllItems() => null;

    // ---- the algorithms of both directions ----

    // Every operation needs the grid; without one (logged at creation) the view does nothing, logged once more.
    private protected ScrollViewGrid? Grid()
    {
        if (grid is { IsAlive: true } g) return g;
        if (!_gridMissingLogged) EngineLog.Error($"ScrollViewLoop \"{Name}\" has no ScrollViewGrid: it shows nothing");
        _gridMissingLogged = true;
        return null;
    }

    private protected int GroupSize(ScrollViewGrid g) => Math.Max(1, IsHorizontal ? g.row : g.column);

    private protected float Pitch(ScrollViewGrid g) => IsHorizontal ? g.cellSize.x + g.spacingX : g.cellSize.y + g.spacingY;

    private protected float AxisValue => contentRect is { IsAlive: true } c ? (IsHorizontal ? c.AnchoredPosition.x : c.AnchoredPosition.y) : 0;

    private protected void StartDirection()
    {
        prevAnchoredPosition = AxisValue;
        if (IsPreview) ReLoad();
        if (grid is { IsAlive: true } g) paddingDistance = Pitch(g);
    }

    private protected Vector3 CellPosition(ScrollViewGrid g, int index)
    {
        int size = GroupSize(g);
        int group = index / size, slot = index % size;
        int col = IsHorizontal ? group : slot, row = IsHorizontal ? slot : group;
        float x = g.padding_left + g.cellSize.x / 2 + col * (g.cellSize.x + g.spacingX);
        float y = -(g.padding_top + g.cellSize.y / 2 + row * (g.cellSize.y + g.spacingY));
        return new Vector3(x, y, 0);
    }

    /// <summary>The content's length along the axis for the whole list.</summary>
    private protected float ContentExtent(ScrollViewGrid g)
    {
        int groups = (totalCount + GroupSize(g) - 1) / GroupSize(g);
        return IsHorizontal
            ? g.padding_left + g.padding_right + groups * g.cellSize.x + (groups - 1) * g.spacingX
            : g.padding_top + g.padding_bottom + groups * g.cellSize.y + (groups - 1) * g.spacingY;
    }

    private protected void ReloadDirection()
    {
        isFrameIniting = false;
        RecoverLive();
        if (totalCount <= 0 || Grid() is not { } g || contentRect is not { IsAlive: true } content) return;
        curBeginIndex = curEndIndex = 0;
        content.AnchoredPosition3D = Vector3.Zero;
        prevAnchoredPosition = AxisValue;
        paddingDistance = Pitch(g);
        int live = 1;
        float view = Viewport(IsHorizontal ? 0 : 1);
        float lead = IsHorizontal ? g.padding_left : g.padding_top;
        float cell = IsHorizontal ? g.cellSize.x : g.cellSize.y;
        for (int j = 0; j <= 100; j++)
        {
            if (!(lead + cell / 2 + j * paddingDistance + cell / 2 < view)) break;
            live++;
        }
        live += SpareGroups;
        LiveGroups = live;
        int n = Math.Min(totalCount, live * GroupSize(g));
        if (isEnableFrameInit)
        {
            StopAllRoutines();
            StartRoutine(CreateItems(n));
        }
        else
        {
            for (int i = 0; i < n; i++)
                if (!PlaceNew(g, i)) break;
            curEndIndex = items.Count - 1;
            curBeginIndex = 0;
        }
        SetContentSize(g, content);
    }

    private float Viewport(int axis) => viewportRect is { IsAlive: true } v ? v.Rect.Size[axis] : 0;

    private void SetContentSize(ScrollViewGrid g, RectNode content)
    {
        float extent = ContentExtent(g);
        if (IsHorizontal)
        {
            content.SetSizeWithCurrentAnchors(RectNode.Axis.Horizontal, extent);
            content.SetSizeWithCurrentAnchors(RectNode.Axis.Vertical, Viewport(1));
        }
        else
        {
            content.SetSizeWithCurrentAnchors(RectNode.Axis.Horizontal, Viewport(0));
            content.SetSizeWithCurrentAnchors(RectNode.Axis.Vertical, extent);
        }
    }

    // The first frame makes item 0 alone, each later frame up to the next multiple of the slice.
    private IEnumerator CreateItems(int n)
    {
        isFrameIniting = true;
        int slice = Math.Max(1, frameInitCount);
        for (int i = 0; i < n; i++)
        {
            if (Grid() is not { } g || !PlaceNew(g, i)) break;
            if (i % slice == 0) yield return null;
        }
        isFrameIniting = false;
        curEndIndex = items.Count - 1;
        curBeginIndex = 0;
    }

    private bool PlaceNew(ScrollViewGrid g, int index)
    {
        var item = GetNewItem(g);
        if (item is null) return false;
        item.SceneObject.Name = IndexNames.Of(index);
        // Activated before it is placed: a clone of a template stored inactive runs its creation step now.
        item.SceneObject.SetActiveVirtual(true);
        Place(item, CellPosition(g, index));
        item.dataIndex = index;
        item.UpdateData(index);
        items.PushBack(item);
        return true;
    }

    private static void Place(ScrollViewBaseItem item, Vector3 position)
    {
        var rect = item.rect ?? item.Node as RectNode;
        if (rect is not null) rect.AnchoredPosition3D = position;
    }

    private ScrollViewBaseItem? GetNewItem(ScrollViewGrid g)
    {
        if (recoveryItems.Count > 0) return recoveryItems.PopFront();
        if (prefabItem is not { IsAlive: true } template)
        {
            EngineLog.Error($"ScrollViewLoop \"{Name}\" has no item template");
            return null;
        }
        var clone = Instantiate(template.SceneObject, g.Node, false);
        clone.Node.LocalScale = Vector3.One;
        var item = clone.GetComponent<ScrollViewBaseItem>();
        if (item is null)
        {
            EngineLog.Error($"ScrollViewLoop \"{Name}\": the item template \"{template.Name}\" has no ScrollViewBaseItem");
            Destroy(clone);
            return null;
        }
        if (item is ScrollViewLuaItem lua)
        {
            var source = template.SceneObject.GetComponent<ScrollViewLuaItem>();
            lua.RegisterInitFunction(source?.initCallback);
            lua.RegisterUpdataFunction(source?.updataCallback);
            lua.InitComponent();
        }
        return item;
    }

    /// <summary>Every live item goes to the front of the pool, inactive, in queue order.</summary>
    private protected void RecoverLive()
    {
        if (items.Count == 0) return;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.IsAlive) item.SceneObject.SetActiveVirtual(false);
        }
        while (items.Count > 0)
        {
            var item = items.PopBack();
            if (item.IsAlive) recoveryItems.PushFront(item);
        }
    }

    private protected void JumpDirection(int targetIndex)
    {
        if (Grid() is { } g && contentRect is { IsAlive: true } content)
        {
            // A list of one has nowhere to go: it stays at its start.
            float fraction = totalCount > 1 ? targetIndex / (float)(totalCount - 1) : 0f;
            var p = content.AnchoredPosition3D;
            if (IsHorizontal) content.AnchoredPosition3D = new Vector3(-(ContentExtent(g) - Viewport(0)) * fraction, p.y, 0);
            else content.AnchoredPosition3D = new Vector3(p.x, (ContentExtent(g) - Viewport(1)) * fraction, 0);
        }
        if (scrollRect is { IsAlive: true } view && view.Movement != ScrollView.MovementType.Elastic) view.Movement = ScrollView.MovementType.Elastic;
    }

    private protected void ReloadTargetDirection(int targetIndex)
    {
        isFrameIniting = false;
        if (scrollRect is { IsAlive: true } view) view.Movement = ScrollView.MovementType.Unrestricted;
        ReLoad();
        Jump(targetIndex);
    }

    private protected List<ScrollViewBaseItem> InViewItems()
    {
        var list = new List<ScrollViewBaseItem>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.dataIndex >= curBeginIndex && item.dataIndex <= curEndIndex) list.Add(item);
        }
        return list;
    }

    protected override void Update() => Recycle();

    // Moves whole groups from one end of the live queue to the other while the content has scrolled far enough;
    // a jump shifts as many as it takes in one frame.
    private void Recycle()
    {
        if (isEnableFrameInit && isFrameIniting) return;
        if (items.Count == 0 || grid is not { IsAlive: true } g || contentRect is not { IsAlive: true }) return;
        int size = GroupSize(g);
        float pitch = paddingDistance;
        if (pitch <= 0) return;
        float sign = IsHorizontal ? -1 : 1;
        while (sign * (AxisValue - prevAnchoredPosition) > 2 * pitch)
        {
            if (curEndIndex >= totalCount - 1) break;
            prevAnchoredPosition += sign * pitch;
            float move = LiveGroups * Pitch(g);
            int m = Math.Min(size, totalCount - 1 - curEndIndex);
            for (int k = 0; k < size && items.Count > 0; k++)
            {
                var item = items.PopFront();
                Shift(item, -sign * move);
                curEndIndex++;
                curBeginIndex++;
                if (k < m)
                {
                    item.SceneObject.Name = IndexNames.Of(curEndIndex);
                    item.dataIndex = curEndIndex;
                    item.SceneObject.SetActiveVirtual(true);
                    item.UpdateData(curEndIndex);
                }
                else item.SceneObject.SetActiveVirtual(false);
                items.PushBack(item);
            }
        }
        while (curBeginIndex >= 1 && BackwardDue(pitch))
        {
            prevAnchoredPosition -= sign * pitch;
            float move = LiveGroups * Pitch(g);
            int count = Math.Min(size, items.Count);
            for (int k = count - 1; k >= 0; k--)
            {
                var item = items.PopBack();
                item.SceneObject.SetActiveVirtual(true);
                Shift(item, sign * move);
                curEndIndex--;
                curBeginIndex--;
                item.SceneObject.Name = IndexNames.Of(curBeginIndex);
                item.dataIndex = curBeginIndex;
                item.UpdateData(curBeginIndex);
                items.PushFront(item);
            }
        }
    }

    // Backward shifts: a horizontal view goes back once the content is less than half a pitch past its last
    // shift, a vertical one as soon as it is back before it.
    private bool BackwardDue(float pitch)
    {
        float d = AxisValue - prevAnchoredPosition;
        return IsHorizontal ? d > -0.5f * pitch : d < 0;
    }

    private void Shift(ScrollViewBaseItem item, float by)
    {
        var rect = item.rect ?? item.Node as RectNode;
        if (rect is null) return;
        var p = rect.AnchoredPosition3D;
        rect.AnchoredPosition3D = IsHorizontal ? new Vector3(p.x + by, p.y, 0) : new Vector3(p.x, p.y + by, 0);
    }
}
