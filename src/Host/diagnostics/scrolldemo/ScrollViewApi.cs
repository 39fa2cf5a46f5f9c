// The scroll-view demo screens: a row of buttons that reload a horizontal or a vertical loop view with other
// layouts, counts and item templates (built-in "item2", "item3" and "item4" among them), or jump within it.
using Engine;

namespace quelmgame;

/// <summary>
/// Each concrete screen supplies its view and wires its buttons in Awake; a click then runs a
/// handler that hands one complete set of layout values to Reload, so no handler relies on what an
/// earlier one left behind.
/// </summary>
public abstract class ScrollViewApiBase : Behaviour
{
    public RectNode? prefabItem1;

    /// <summary>
    /// Read again on each reload, so a view assigned or replaced after Awake is picked up by the
    /// next click.
    /// </summary>
    private protected abstract ScrollViewLoop? View { get; }

    // Every reload sets the layout afresh, drops the old items and builds from index 0.
    private protected void Reload(int groups, Vector4 margins, Vector2 cell, RectNode? template, int count, bool rows)
    {
        // Without a live view the reload ends here, before any setting is touched.
        if (View is not { IsAlive: true } view) return;
        // The meaning of groups follows rows: 7 with rows true becomes SetRow(7), 13 with rows
        // false becomes SetColumn(13).
        if (rows) view.SetRow(groups); else view.SetColumn(groups);
        view.SetPadding(margins.x, margins.y, margins.z, margins.w);
        view.SetCellSieze(cell);
        view.SetSpacing(new Vector2(10, 10));
        view.SetItemPrefab(template);
        view.SetCount(count);
        view.DestroyAllItems();
        view.ReLoad();
    }

    /// <summary>A built-in item template by name; a missing one is logged and the reload does not happen.</summary>
    private protected static RectNode? BuiltIn(string name)
    {
        var template = Resources.Load<SceneObject>(name);
        // Two cases fall through to the error: nothing was loaded under the name, or the loaded
        // object's node is not a RectNode.
        if (template?.Node is RectNode rect) return rect;
        EngineLog.Error($"scroll-view demo: the built-in item template \"{name}\" is missing");
        return null;
    }

    /// <summary>
    /// Call it once per button: each call wraps the handler in a new delegate, so a second call
    /// would add a second listener. A null or dead button is passed over, so a screen can leave
    /// buttons out.
    /// </summary>
    private protected static void Wire(Button? button, Action handler)
    {
        if (button is { IsAlive: true }) button.OnClick.AddListener(() => handler());
    }
}

public class HScrollViewApi : ScrollViewApiBase
{
    public Button? bt_loadList;
    public Button? bt_loadLis2;
    public Button? bt_loadList3;
    public Button? bt_changeItem;
    public Button? bt_changeItem2;
    public Button? bt_changeItem3;
    public Button? bt_jump;
    public HScrollViewLoop? scrollView;

    private protected override ScrollViewLoop? View => scrollView;

    protected override void Awake()
    {
        Wire(bt_loadList, OnLoadList);
        Wire(bt_loadLis2, OnLoadList2);
        Wire(bt_loadList3, OnLoadList3);
        Wire(bt_changeItem, OnChangeItem);
        Wire(bt_changeItem2, OnChangeItem2);
        Wire(bt_changeItem3, OnChangeItem3);
        Wire(bt_jump, OnJump);
    }

    private static readonly Vector4 Margins = new(30, 10, 10, 10);

    public void OnLoadList() => Reload(7, Margins, new Vector2(100, 100), prefabItem1, 1000, rows: true);
    public void OnLoadList2() => Reload(7, Margins, new Vector2(100, 100), prefabItem1, 500, rows: true);
    public void OnLoadList3() => Reload(7, Margins, new Vector2(100, 100), prefabItem1, 50, rows: true);

    public void OnChangeItem()
    {
        // When BuiltIn returns null the view keeps its present layout and items.
        if (BuiltIn("item2") is { } t) Reload(7, Margins, new Vector2(200, 100), t, 1000, rows: true);
    }

    public void OnChangeItem2()
    {
        // Taller cells need fewer rows: 2 rows of 300 with one gap of 10 take 610, where 7 rows of
        // 100 with six gaps take 760.
        if (BuiltIn("item3") is { } t) Reload(2, Margins, new Vector2(200, 300), t, 1000, rows: true);
    }

    public void OnChangeItem3()
    {
        // A single row of 599-high cells, with its own margins instead of the shared ones and 100
        // items instead of 1000.
        if (BuiltIn("item4") is { } t) Reload(1, new Vector4(10, 10, 50, 10), new Vector2(399, 599), t, 100, rows: true);
    }

    /// <summary>Moves the view's horizontal bar to its far end.</summary>
    public void OnJump()
    {
        // Goes through the scrollbar, not Jump, so the target needs no item number; if the view,
        // its scroll rect or the bar is null, nothing happens.
        if (scrollView?.scrollRect?.HorizontalScrollbar is { } bar) bar.Value = 1;
    }

    public void OnJump1() => scrollView?.Jump(489);
    public void OnJump2() => scrollView?.Jump(10);
}

/// <summary>
/// The vertical counterpart passes rows: false throughout, so its group counts are columns.
/// </summary>
public class VScrollViewApi : ScrollViewApiBase
{
    public Button? bt_loadList;
    public Button? bt_loadLis2;
    public Button? bt_loadList3;
    public Button? bt_jump1;
    public Button? bt_jump2;
    public Button? bt_changeItem;
    public Button? bt_changeItem2;
    public VScrollViewLoop? scrollView;

    private protected override ScrollViewLoop? View => scrollView;

    protected override void Awake()
    {
        Wire(bt_loadList, OnLoadList);
        Wire(bt_loadLis2, OnLoadList2);
        Wire(bt_loadList3, OnLoadList3);
        Wire(bt_jump1, OnJump1);
        Wire(bt_jump2, OnJump2);
        Wire(bt_changeItem, OnChangeItem);
        Wire(bt_changeItem2, OnChangeItem2);
    }

    private static readonly Vector4 Margins = new(30, 0, 10, 10);

    /// <summary>
    /// 13 columns of 100 with twelve gaps of 10 span 1420, margins not counted.
    /// </summary>
    public void OnLoadList() => Reload(13, Margins, new Vector2(100, 100), prefabItem1, 1000, rows: false);
    public void OnLoadList2() => Reload(13, Margins, new Vector2(100, 100), prefabItem1, 500, rows: false);
    public void OnLoadList3() => Reload(13, Margins, new Vector2(100, 100), prefabItem1, 50, rows: false);

    public void OnChangeItem()
    {
        // Cells twice as wide bring the columns down to 7, which span 1460 with their six gaps,
        // close to the 1420 of the plain lists.
        if (BuiltIn("item2") is { } t) Reload(7, Margins, new Vector2(200, 100), t, 1000, rows: false);
    }

    public void OnChangeItem2()
    {
        // The width stays 200, so the 7 columns stay too; only the cell height grows, from 100 to
        // 300.
        if (BuiltIn("item3") is { } t) Reload(7, Margins, new Vector2(200, 300), t, 1000, rows: false);
    }

    public void OnJump1() => scrollView?.Jump(489);
    public void OnJump2() => scrollView?.Jump(10);
}
