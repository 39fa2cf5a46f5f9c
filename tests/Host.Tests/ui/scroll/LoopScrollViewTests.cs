// The loop scroll views headless: how many items a reload makes and where, recycling when the content scrolls a
// pitch past the view (both directions, both ways), the right data on every item after fast scrolling through
// 10,000 entries, jumps, grids of several columns with a short last row, frame-sliced creation, reloads to the
// pool, the Lua item's callbacks and the logged errors.
using Engine;
using quelmgame;

namespace Host.Tests.UI.Scroll;

public sealed class LoopScrollViewTests : UIWorld
{
    /// <summary>An item that remembers what it was last told to show.</summary>
    private sealed class ShownItem : ScrollViewBaseItem
    {
        public int Shown = -1;
        public int Fills;

        public override void UpdateData(int index)
        {
            Shown = index;
            Fills++;
        }
    }

    private RectNode _content = null!;
    private ScrollView _view = null!;

    // A scroll view of the given viewport size at the screen's centre, its content holding the grid, and an
    // inactive 100 x 100 item template; the loop view is added by the caller's type.
    private T Build<T>(Vector2 viewport, int groupSize = 1, float spacing = 0, Vector2? cell = null) where T : ScrollViewLoop
    {
        var canvas = OverlayCanvas();
        var viewObj = new SceneObject("view");
        var viewRect = viewObj.AddComponent<RectNode>();
        viewRect.SetParent(canvas.Node, false);
        viewRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), viewport, Vector2.Zero);
        _view = viewObj.AddComponent<ScrollView>();
        _view.Inertia = false;
        var contentObj = new SceneObject("content");
        _content = contentObj.AddComponent<RectNode>();
        _content.SetParent(viewRect, false);
        bool horizontal = typeof(T) == typeof(HScrollViewLoop);
        var anchor = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        _content.Place(anchor, anchor, anchor, viewport, Vector2.Zero);
        _view.Content = _content;
        _view.Horizontal = horizontal;
        _view.Vertical = !horizontal;
        var grid = contentObj.AddComponent<ScrollViewGrid>();
        grid.childLayout = horizontal ? ScrollViewGrid.ChildLayout.Horizontal : ScrollViewGrid.ChildLayout.Vertical;
        grid.cellSize = cell ?? new Vector2(100, 100);
        grid.spacingX = grid.spacingY = spacing;
        if (horizontal) grid.row = groupSize; else grid.column = groupSize;
        var loop = viewObj.AddComponent<T>();
        var template = new SceneObject("template");
        template.AddComponent<RectNode>().SetParent(canvas.Node, false);
        template.GetComponent<RectNode>()!.SizeDelta = grid.cellSize;
        template.AddComponent<ShownItem>();
        template.SetActive(false);
        loop.SetItemPrefab(template.GetComponent<RectNode>());
        loop.SetIsEnableFrameInit(false);
        Frame();
        return loop;
    }

    private static List<ShownItem> Live(ScrollViewLoop loop) => loop.LiveItems().Cast<ShownItem>().ToList();

    private void ScrollTo(float axis, bool horizontal)
    {
        _content.AnchoredPosition = horizontal ? new Vector2(axis, 0) : new Vector2(0, axis);
        Frame();
    }

    [Fact]
    public void A_horizontal_view_makes_its_visible_columns_and_three_more_and_shifts_a_column_each_way()
    {
        var loop = Build<HScrollViewLoop>(new Vector2(500, 100));
        loop.SetCount(1000);
        loop.ReLoad();
        var live = Live(loop);
        Assert.Equal(Enumerable.Range(0, 8), live.Select(i => i.dataIndex));
        Assert.Equal([50f, 150, 250, 350, 450, 550, 650, 750], live.Select(i => i.rect!.AnchoredPosition.x));
        Assert.Equal(-50f, live[0].rect!.AnchoredPosition.y);
        Assert.Equal("3", live[3].Name);
        // The content spans every column: 1000 of 100.
        Assert.Equal(100000f, _content.Rect.width);

        ScrollTo(-201, horizontal: true);
        live = Live(loop);
        Assert.Equal(Enumerable.Range(1, 8), live.Select(i => i.dataIndex));
        var moved = live[^1];
        Assert.Equal((850f, 8, 8, "8"), (moved.rect!.AnchoredPosition.x, moved.dataIndex, moved.Shown, moved.Name));
        Assert.Equal((1, 8), (loop.BeginIndex, loop.EndIndex));

        ScrollTo(-149, horizontal: true);
        live = Live(loop);
        Assert.Equal(Enumerable.Range(0, 8), live.Select(i => i.dataIndex));
        Assert.Same(moved, live[0]);
        Assert.Equal((50f, 0), (moved.rect!.AnchoredPosition.x, moved.Shown));
        Assert.Equal(8, loop.ItemObjectCount);
    }

    [Theory]
    [InlineData(500f, 8)]
    [InlineData(501f, 9)]
    [InlineData(50f, 4)]
    public void The_visible_columns_count_every_cell_that_ends_inside_the_viewport(float width, int items)
    {
        var loop = Build<HScrollViewLoop>(new Vector2(width, 100));
        loop.SetCount(1000);
        loop.ReLoad();
        Assert.Equal(items, loop.ItemObjectCount);
    }

    [Fact]
    public void Fast_scrolling_through_ten_thousand_entries_both_ways_keeps_the_right_data_on_every_item_and_no_more_items_than_fit()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 500), groupSize: 2, spacing: 10);
        loop.SetCount(10_000);
        loop.ReLoad();
        // 500 high: rows end at 100, 210, ..., 430 inside it (5 rows), 3 spare rows, 2 items a row.
        int made = loop.ItemObjectCount;
        Assert.Equal(16, made);
        float pitch = 110, extent = 5000 * 100 + 4999 * 10;
        var random = new System.Random(7);
        float y = 0;
        for (int step = 0; step < 400; step++)
        {
            // Mostly a few rows a frame, sometimes a leap far away, both ways, and the two ends.
            y = step switch
            {
                100 => extent - 500,
                200 => 0,
                _ => Math.Clamp(y + (random.Next(5) == 0 ? random.Next(-200_000, 200_000) : random.Next(-900, 900)), 0, extent - 500),
            };
            ScrollTo(y, horizontal: false);
            var live = Live(loop);
            Assert.Equal(made, loop.ItemObjectCount);
            Assert.Equal(loop.EndIndex - loop.BeginIndex + 1, live.Count);
            for (int i = 0; i < live.Count; i++)
            {
                var item = live[i];
                Assert.Equal(loop.BeginIndex + i, item.dataIndex);
                if (item.dataIndex >= 10_000) continue;
                Assert.Equal(item.dataIndex, item.Shown);
                Assert.Equal(item.dataIndex.ToString(), item.Name);
                // Each item stands in the cell of its index.
                Assert.Equal(50 + item.dataIndex % 2 * 110, item.rect!.AnchoredPosition.x, 2);
                Assert.Equal(-(50 + item.dataIndex / 2 * pitch), item.rect.AnchoredPosition.y, 2);
            }
            // The items cover the rows the viewport shows.
            int firstRow = (int)(y / pitch), lastRow = Math.Min(4999, (int)((y + 500) / pitch));
            Assert.InRange(firstRow * 2, loop.BeginIndex, loop.EndIndex);
            Assert.InRange(lastRow * 2 + 1, loop.BeginIndex, loop.EndIndex);
        }
    }

    [Fact]
    public void A_jump_moves_the_content_to_the_index_share_of_its_length_and_the_next_frame_brings_the_items()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 500));
        loop.SetCount(1001);
        loop.ReLoad();
        _view.Movement = ScrollView.MovementType.Clamped;
        loop.Jump(500);
        // Half of (1001 x 100 - 500).
        Assert.Equal((100100f - 500) / 2, _content.AnchoredPosition.y, 1);
        Assert.Equal(ScrollView.MovementType.Elastic, _view.Movement);
        Frame();
        Assert.InRange(500, loop.BeginIndex, loop.EndIndex);
        Assert.Equal(500, Live(loop).Single(i => i.dataIndex == 500).Shown);

        _view.Movement = ScrollView.MovementType.Clamped;
        loop.ReloadTargetIndex(1000);
        Assert.Equal(100100f - 500, _content.AnchoredPosition.y, 1);
        Assert.Equal(ScrollView.MovementType.Elastic, _view.Movement);
        Frame();
        Assert.Equal(1000, loop.LiveItems().Where(i => i.SceneObject.ActiveSelf).Max(i => i.dataIndex));

        // A list of one has nowhere to jump to.
        loop.SetCount(1);
        loop.ReLoad();
        loop.Jump(0);
        Assert.Equal(0f, _content.AnchoredPosition.y);
    }

    [Fact]
    public void A_short_last_row_hides_its_surplus_items_and_a_backward_shift_brings_them_back_with_valid_indexes()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 200), groupSize: 3);
        loop.SetRestRowCount(0);
        loop.SetCount(8);
        loop.ReLoad();
        // Two visible rows of three, no spare: items 0 to 5, then 6 and 7 need the row that 0..2 leave.
        Assert.Equal(6, loop.ItemObjectCount);
        Assert.Equal([50f, 150, 250], Live(loop).Take(3).Select(i => i.rect!.AnchoredPosition.x));
        ScrollTo(201, horizontal: false);
        var live = Live(loop);
        // The surplus item is hidden and keeps its old index, which leaves it out of the items in view.
        Assert.Equal([3, 4, 5, 6, 7, 2], live.Select(i => i.dataIndex));
        Assert.False(live[^1].SceneObject.ActiveSelf);
        Assert.True(live[^2].SceneObject.ActiveSelf);
        Assert.Equal(8, loop.EndIndex);
        Assert.Equal([3, 4, 5, 6, 7], loop.GetInViewUseDataAllItems()!.Select(i => i.dataIndex));
        ScrollTo(500, horizontal: false);
        Assert.Equal(3, loop.BeginIndex);

        ScrollTo(0, horizontal: false);
        live = Live(loop);
        Assert.Equal(Enumerable.Range(0, 6), live.Select(i => i.dataIndex));
        Assert.All(live, i => Assert.True(i.SceneObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 6), live.Select(i => i.Shown));
    }

    [Fact]
    public void Frame_sliced_creation_makes_the_first_item_alone_then_a_slice_a_frame_and_holds_scrolling_meanwhile()
    {
        // 900 high: nine rows and three spare, so all twelve are made.
        var loop = Build<VScrollViewLoop>(new Vector2(300, 900));
        loop.SetIsEnableFrameInit(true);
        loop.SetFrameInitItemCount(5);
        loop.SetCount(30);
        loop.ReLoad();
        var made = new List<int> { loop.LiveItems().Count };
        Assert.True(loop.IsFrameIniting);
        // The content has its size at once.
        Assert.Equal(3000f, _content.Rect.height);
        _content.AnchoredPosition = new Vector2(0, 250);
        for (int i = 0; i < 3; i++)
        {
            Frame();
            made.Add(loop.LiveItems().Count);
        }
        Assert.Equal([1, 6, 11, 12], made);
        Assert.False(loop.IsFrameIniting);
        // Scrolled while they were made, the items shift only once it is done.
        Assert.Equal((0, 11), (loop.BeginIndex, loop.EndIndex));
        Frame();
        Assert.Equal(1, loop.BeginIndex);
    }

    [Fact]
    public void Reloads_return_the_items_to_the_pool_and_destroying_them_empties_both()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 300));
        loop.SetCount(100);
        loop.ReLoad();
        var first = loop.LiveItems();
        Assert.Equal(6, first.Count);
        _content.AnchoredPosition = new Vector2(0, 250);
        var size = _content.Rect.height;

        // A count of nothing only hides them.
        loop.SetCount(0);
        loop.ReLoad();
        Assert.Empty(loop.LiveItems());
        Assert.Equal(6, loop.ItemObjectCount);
        Assert.All(first, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.Equal((250f, size), (_content.AnchoredPosition.y, _content.Rect.height));

        // A smaller count takes the pooled items first, in the order they went in; the rest stay pooled.
        loop.SetCount(2);
        loop.ReLoad();
        Assert.Equal(first.Take(2), loop.LiveItems());
        Assert.Equal(6, loop.ItemObjectCount);
        loop.DestroyAllItems();
        Assert.Equal(0, loop.ItemObjectCount);
        Frame();
        Assert.All(first, i => Assert.False(i.IsAlive));
    }

    [Fact]
    public void Lua_items_get_the_templates_callbacks_set_up_once_per_clone_and_a_failing_fill_leaves_the_view_in_order()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 300));
        var template = new SceneObject("luaTemplate");
        template.AddComponent<RectNode>().SizeDelta = new Vector2(100, 100);
        var source = template.AddComponent<ScrollViewLuaItem>();
        template.SetActive(false);
        var inits = new List<ScrollViewLuaItem>();
        var fills = new List<int>();
        source.RegisterInitFunction(item => inits.Add(item));
        source.RegisterUpdataFunction((item, index) =>
        {
            if (index == 7) throw new InvalidOperationException("a script failed on 7");
            fills.Add(index);
        });
        loop.SetItemPrefab(template.GetComponent<RectNode>());
        loop.SetCount(50);
        loop.ReLoad();
        Assert.Equal(6, inits.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 6), fills);
        // Three rows on: 6, 7 (whose fill fails) and 8.
        ScrollTo(450, horizontal: false);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 8], fills);
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("a script failed on 7"));
        Assert.Equal(Enumerable.Range(3, 6), loop.LiveItems().Select(i => i.dataIndex));
        // Pooled and reused clones are not set up again.
        loop.ReLoad();
        Assert.Equal(6, inits.Count);
        var clone = (ScrollViewLuaItem)loop.LiveItems()[0];
        clone.UnloadFunction();
        Assert.Null(clone.updataCallback);
        Assert.Null(clone.initCallback);
        // The template never woke (it is kept switched off), yet destroying it drops its functions.
        EngineObject.DestroyImmediate(template);
        Assert.Null(source.updataCallback);
        Assert.Null(source.initCallback);
    }

    [Fact]
    public void Missing_parts_and_values_out_of_range_are_logged_and_the_view_goes_on()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 300));
        loop.IsPreview = true;
        loop.SetCount(5);
        Assert.Equal(5, loop.totalCount);
        Assert.True(Log.Has(LogKind.Error, "预览状态下 禁止动态设置数量，请取消掉预览。 "));
        loop.IsPreview = false;
        ((VScrollViewLoop)loop).SetRestRowCount(4);
        Assert.True(Log.Has(LogKind.Error, "restRowCount必须在0-3之间"));

        // A template without an item component gives no item.
        var bare = new SceneObject("bare");
        bare.AddComponent<RectNode>();
        loop.SetItemPrefab(bare.GetComponent<RectNode>());
        loop.ReLoad();
        Assert.Empty(loop.LiveItems());
        Assert.Contains(Log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("has no ScrollViewBaseItem"));

        // A view without a grid logs at its creation and shows nothing.
        var lone = new SceneObject("lone");
        lone.AddComponent<RectNode>();
        lone.AddComponent<ScrollView>();
        var gridless = lone.AddComponent<VScrollViewLoop>();
        Assert.True(Log.Has(LogKind.Error, "未找到组件ScrollViewGrid"));
        gridless.SetCount(10);
        gridless.ReLoad();
        Frame();
        Assert.Empty(gridless.LiveItems());
    }

    [Fact]
    public void Destroying_a_loop_view_leaves_the_scroll_views_other_listeners_and_the_handle_size_stays_in_its_range()
    {
        var loop = Build<VScrollViewLoop>(new Vector2(300, 300));
        var moves = 0;
        _view.OnValueChanged.AddListener(_ => moves++);
        var barObj = new SceneObject("bar");
        barObj.AddComponent<RectNode>().SetParent(_view.Node, false);
        var bar = barObj.AddComponent<Scrollbar>();
        var handle = new SceneObject("handle").AddComponent<RectNode>();
        handle.SetParent(barObj.Node, false);
        bar.HandleRect = handle;
        _view.VerticalScrollbar = bar;
        var clamp = _view.SceneObject.AddComponent<ScrollbarHandleSize>();
        clamp.minSize = 0.2f;
        loop.SetCount(1000);
        loop.ReLoad();
        Frame();
        // A thousand rows show a tiny handle; the clamp keeps it at 0.2 after every move.
        Assert.Equal(0.2f, bar.Size, 4);
        ScrollTo(5000, horizontal: false);
        Assert.Equal(0.2f, bar.Size, 4);
        EngineObject.Destroy(loop);
        Frame();
        int before = moves;
        ScrollTo(100, horizontal: false);
        Assert.Equal(before + 1, moves);
    }
}
