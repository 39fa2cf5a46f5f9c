// The scroll-view demo screens: each button's handler makes the view's calls in their order with its values, the
// built-in item templates come from the built-in resources, and the demo items show their index.
using Engine;
using Host.Tests.UI;
using quelmgame;

namespace Host.Tests.Diagnostics.ScrollDemo;

/// <summary>
/// Drives the demo screens of the scroll views through their handlers. The vertical test swaps in a
/// RecordingView that overrides the view's calls and only writes them down, so order and arguments
/// are compared as text. The horizontal test uses a real HScrollViewLoop on a canvas and checks the
/// items it lays out and where its jump ends. Both register item templates in the static Resources
/// under the names the handlers look up, and unregister them in a finally block so that other tests
/// do not see them.
/// </summary>
public sealed class ScrollViewApiTests : UIWorld
{
    /// <summary>A vertical view that writes down its calls.</summary>
    private sealed class RecordingView : VScrollViewLoop
    {
        /// <summary>
        /// One line of text per call, in call order; the test clears it between button clicks, so
        /// each comparison covers a single handler.
        /// </summary>
        public readonly List<string> Calls = new();

        public override void SetColumn(int column) => Calls.Add($"SetColumn {column}");
        public override void SetRow(int row) => Calls.Add($"SetRow {row}");
        public override void SetPadding(float l, float r, float t, float b) => Calls.Add($"SetPadding {l} {r} {t} {b}");
        public override void SetCellSieze(Vector2 size) => Calls.Add($"SetCellSieze {size.x} {size.y}");
        public override void SetSpacing(Vector2 spacing) => Calls.Add($"SetSpacing {spacing.x} {spacing.y}");
        public override void SetItemPrefab(RectNode? template) => Calls.Add($"SetItemPrefab {template?.Name}");
        public override void SetCount(int count) => Calls.Add($"SetCount {count}");
        public override void DestroyAllItems() => Calls.Add("DestroyAllItems");
        public override void ReLoad() => Calls.Add("ReLoad");
        public override void Jump(int index) => Calls.Add($"Jump {index}");
    }

    /// <summary>
    /// Builds an item as a sized rect with a Text child. It is switched off before ScrollViewItem
    /// is added, so the item component joins an inactive object.
    /// </summary>
    private static SceneObject Template(string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>().SizeDelta = size;
        var text = new SceneObject("Text");
        text.AddComponent<RectNode>().SetParent(obj.Node, false);
        text.AddComponent<Text>();
        obj.SetActive(false);
        obj.AddComponent<ScrollViewItem>();
        return obj;
    }

    [Fact]
    public void The_vertical_screens_buttons_reload_with_their_layouts_and_jump()
    {
        var obj = new SceneObject("demo");
        // Kept inactive while the view, the prefab and the buttons are assigned; whatever the
        // screen does on waking then finds them all set.
        obj.SetActive(false);
        var view = obj.AddComponent<RecordingView>();
        var api = obj.AddComponent<VScrollViewApi>();
        api.scrollView = view;
        api.prefabItem1 = Template("item1", new Vector2(100, 100)).GetComponent<RectNode>();
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++) buttons[i] = new SceneObject("b" + i).AddComponent<Button>();
        api.bt_loadList3 = buttons[0];
        api.bt_jump1 = buttons[1];
        api.bt_changeItem = buttons[2];
        var item2 = Template("item2", new Vector2(200, 100));
        // Only "item2" is registered. The missing "item3" is needed further down for the failure
        // case.
        Resources.Register("item2", item2);
        try
        {
            obj.SetActive(true);
            buttons[0].OnClick.Invoke();
            Assert.Equal(["SetColumn 13", "SetPadding 30 0 10 10", "SetCellSieze 100 100", "SetSpacing 10 10", "SetItemPrefab item1",
                "SetCount 50", "DestroyAllItems", "ReLoad"], view.Calls);
            view.Calls.Clear();
            buttons[1].OnClick.Invoke();
            Assert.Equal(["Jump 489"], view.Calls);
            view.Calls.Clear();
            buttons[2].OnClick.Invoke();
            Assert.Equal(["SetColumn 7", "SetPadding 30 0 10 10", "SetCellSieze 200 100", "SetSpacing 10 10", "SetItemPrefab item2",
                "SetCount 1000", "DestroyAllItems", "ReLoad"], view.Calls);
            view.Calls.Clear();
            // The template lookup comes before any call on the view: with "item3" unregistered,
            // the handler logs an error and leaves the current layout untouched.
            api.OnChangeItem2();
            Assert.Empty(view.Calls);
            Assert.True(Log.Has(LogKind.Error, "the built-in item template \"item3\" is missing"));
        }
        finally
        {
            Resources.Unregister("item2");
        }
    }

    [Fact]
    public void The_horizontal_screen_loads_the_large_item_a_column_at_a_time_and_its_jump_moves_the_bar_to_the_end()
    {
        var canvas = OverlayCanvas();
        var viewObj = new SceneObject("view");
        viewObj.SetActive(false);
        var rect = viewObj.AddComponent<RectNode>();
        rect.SetParent(canvas.Node, false);
        // The view is 800 by 620, so a 599 high item leaves room for one row only and further
        // items go to new columns.
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(800, 620), Vector2.Zero);
        var scroll = viewObj.AddComponent<ScrollView>();
        var content = new SceneObject("content").AddComponent<RectNode>();
        content.SetParent(rect, false);
        content.SceneObject.AddComponent<ScrollViewGrid>().childLayout = ScrollViewGrid.ChildLayout.Horizontal;
        scroll.Content = content;
        scroll.Vertical = false;
        var barObj = new SceneObject("bar");
        barObj.AddComponent<RectNode>().SetParent(rect, false);
        var bar = barObj.AddComponent<Scrollbar>();
        scroll.HorizontalScrollbar = bar;
        var view = viewObj.AddComponent<HScrollViewLoop>();
        // Set before the view wakes, because the live items are counted straight after the load
        // with no frame run in between.
        view.SetIsEnableFrameInit(false);
        var api = viewObj.AddComponent<HScrollViewApi>();
        api.scrollView = view;
        var item4 = Template("item4", new Vector2(399, 599));
        Resources.Register("item4", item4);
        try
        {
            viewObj.SetActive(true);
            Frame();
            api.OnChangeItem3();
            // 800 wide: two whole columns of 409 fit, and three spare.
            var live = view.LiveItems();
            // Two visible columns plus three spare make five live items, with one item to a
            // column.
            Assert.Equal(5, live.Count);
            Assert.Equal(["0", "1", "2"], live.Take(3).Select(i => ((ScrollViewItem)i).text!.Content));
            // Item centres: 10 of space at the left, half the width (199.5), then one column step
            // of 409, which is the 399 wide item and a gap of 10. That gives 618.5 for the second
            // item.
            Assert.Equal(10 + 399 / 2f + 409, live[1].rect!.AnchoredPosition.x, 2);
            // Measured downwards from the top, hence negative: 50 of space and half the height of
            // 599 give -349.5. The second item shares the first row.
            Assert.Equal(-(50 + 599 / 2f), live[1].rect!.AnchoredPosition.y, 2);
            api.OnJump();
            Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        }
        finally
        {
            Resources.Unregister("item4");
        }
    }
}
