// Scroll views under the injected mouse: the three movement types past an edge, inertia that glides and stops, the
// normalised position with its value event raised once the bars have moved, scroll bars that follow and drive the
// content, and the wheel.
namespace Engine.Tests.UI;

public sealed class ScrollViewTests : UITestBase
{
    private static readonly Vector2 Centre = new(568, 320);
    private ScrollView _view = null!;
    private RectNode _content = null!;

    // A 300 x 300 view at the screen's centre; its 300 x 900 content hangs from the view's top edge.
    private void Build(ScrollView.MovementType movement, bool inertia = true)
    {
        var canvas = MakeCanvas();
        var viewImage = Add<Image>("view", canvas.Node, Vector2.Zero, new Vector2(300, 300));
        _view = viewImage.SceneObject.AddComponent<ScrollView>()!;
        var content = Add<Image>("content", viewImage.Node, Vector2.Zero, new Vector2(300, 900));
        _content = content.RectNode;
        _content.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(300, 900), Vector2.Zero);
        _view.Content = _content;
        _view.Horizontal = false;
        _view.Movement = movement;
        _view.Inertia = inertia;
        Frames();
    }

    private void Pointer(Vector2 at, bool down)
    {
        var input = EngineModules.InputSource;
        input.MousePosition = at;
        input.MouseButtons[0] = down;
    }

    // Presses at the centre, moves by the steps given (a frame each, 1/60 s apart) and releases where it is.
    private void Drag(float dyPerStep, int steps)
    {
        Pointer(Centre, true);
        Frames(1, 1 / 60f);
        var at = Centre;
        for (int i = 0; i < steps; i++)
        {
            at += new Vector2(0, dyPerStep);
            Pointer(at, true);
            Frames(1, 1 / 60f);
        }
        Pointer(at, false);
        Frames(1, 1 / 60f);
    }

    private float Y => _content.AnchoredPosition.y;

    [Theory]
    [InlineData(ScrollView.MovementType.Unrestricted)]
    [InlineData(ScrollView.MovementType.Elastic)]
    [InlineData(ScrollView.MovementType.Clamped)]
    public void Past_the_top_edge_the_content_follows_goes_half_way_or_stops_and_is_brought_back_as_its_type_says(ScrollView.MovementType movement)
    {
        Build(movement, inertia: false);
        // Down by 210: the content's top leaves the view's top edge. The drag starts from where the first step
        // passed the drag threshold, so the content is pulled 189.
        Pointer(Centre, true);
        Frames(1, 1 / 60f);
        for (int i = 1; i <= 10; i++)
        {
            Pointer(Centre - new Vector2(0, 21 * i), true);
            Frames(1, 1 / 60f);
        }
        float held = Y;
        switch (movement)
        {
            case ScrollView.MovementType.Unrestricted: Assert.Equal(-189, held, 2); break;
            case ScrollView.MovementType.Clamped: Assert.Equal(0, held, 2); break;
            // Pulled 189 past the edge of a 300-high view, it follows by (1 - 1 / (189 x 0.55 / 300 + 1)) x 300.
            default: Assert.Equal(-(1 - 1 / (189 * 0.55f / 300 + 1)) * 300, held, 1); break;
        }
        Pointer(Centre - new Vector2(0, 210), false);
        Frames(60, 1 / 60f);
        Assert.Equal(movement == ScrollView.MovementType.Unrestricted ? -189 : 0, Y, 1);
    }

    [Fact]
    public void Released_while_moving_the_content_glides_on_slows_down_and_stops_and_without_inertia_it_stops_at_once()
    {
        Build(ScrollView.MovementType.Elastic);
        Drag(20, 8);
        float released = Y;
        Assert.True(_view.Velocity.y > 500, $"the drag left a speed of {_view.Velocity.y}");
        var speeds = new List<float>();
        var ys = new List<float>();
        for (int i = 0; i < 240 && _view.Velocity != Vector2.Zero; i++)
        {
            Frames(1, 1 / 60f);
            speeds.Add(_view.Velocity.y);
            ys.Add(Y);
        }
        Assert.Equal(Vector2.Zero, _view.Velocity);
        Assert.True(ys[^1] > released + 100, $"it glided from {released} to {ys[^1]} only");
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] >= ys[i - 1], "the glide turned back");
        for (int i = 1; i < speeds.Count - 1; i++) Assert.True(speeds[i] < speeds[i - 1], "the glide did not slow down");
        float stopped = Y;
        Frames(30, 1 / 60f);
        Assert.Equal(stopped, Y);

        Build(ScrollView.MovementType.Elastic, inertia: false);
        Drag(20, 8);
        float end = Y;
        Frames(10, 1 / 60f);
        Assert.Equal(end, Y);
    }

    [Fact]
    public void A_clamped_glide_stops_at_the_far_edge_and_a_press_stops_a_glide()
    {
        Build(ScrollView.MovementType.Clamped);
        Drag(60, 10);
        Frames(240, 1 / 60f);
        // The content's bottom rests on the view's bottom: 900 - 300 up.
        Assert.Equal(600, Y, 2);

        Build(ScrollView.MovementType.Elastic);
        Drag(15, 6);
        Frames(2, 1 / 60f);
        Assert.NotEqual(Vector2.Zero, _view.Velocity);
        Pointer(Centre, true);
        Frames(1, 1 / 60f);
        float held = Y;
        Frames(5, 1 / 60f);
        Assert.Equal(held, Y);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void The_normalised_position_moves_the_content_and_the_value_event_comes_after_the_bar_has_moved()
    {
        Build(ScrollView.MovementType.Elastic);
        var bar = MakeScrollbar(_view.Node);
        _view.VerticalScrollbar = bar;
        var seen = new List<(Vector2 position, float bar, float size)>();
        _view.OnValueChanged.AddListener(p => seen.Add((p, bar.Value, bar.Size)));
        // A new bar is brought to the content at once.
        Frames();
        Assert.Equal((1f, 1f), (Assert.Single(seen).position.y, seen[0].bar));
        seen.Clear();
        Frames();
        Assert.Empty(seen);
        Assert.Equal(1f, _view.VerticalNormalizedPosition, 3);
        _view.VerticalNormalizedPosition = 0.25f;
        // 0 shows the bottom: a quarter of the 600 hidden units above the bottom.
        Assert.Equal(450, Y, 2);
        Assert.Empty(seen);
        Frames();
        var (position, barValue, size) = Assert.Single(seen);
        Assert.Equal(0.25f, position.y, 3);
        Assert.Equal(0.25f, barValue, 3);
        Assert.Equal(1 / 3f, size, 3);
        // The handle covers a third of the track, a quarter of the free length up from its bottom.
        Assert.Equal(0.25f * (2 / 3f), bar.HandleRect!.AnchorMin.y, 3);

        // The bar drives the content: its value goes to the view's position.
        bar.Value = 0.75f;
        Assert.Equal(150, Y, 2);
        Frames();
        Assert.Equal(0.75f, seen[^1].position.y, 3);
    }

    [Fact]
    public void Dragging_the_bar_handle_and_pressing_its_track_move_the_content()
    {
        Build(ScrollView.MovementType.Clamped, inertia: false);
        var bar = MakeScrollbar(_view.Node);
        _view.VerticalScrollbar = bar;
        Frames(2);
        // The track is the view's right edge, 20 wide and 300 high; the handle a third of it at the top.
        var handle = new Vector2(568 + 140, 320 + 100);
        Pointer(handle, true);
        Frames();
        Pointer(handle - new Vector2(0, 100), true);
        Frames();
        Pointer(handle - new Vector2(0, 100), false);
        Frames();
        // 100 of the 200 the handle can travel: half way.
        Assert.Equal(0.5f, bar.Value, 2);
        Assert.Equal(300, Y, 1);
        // A press on the track below the handle moves it down by its length.
        Pointer(new Vector2(568 + 140, 320 - 140), true);
        Frames();
        Pointer(new Vector2(568 + 140, 320 - 140), false);
        Frames();
        Assert.Equal(0.5f - 1 / 3f, bar.Value, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_twenty_units_a_step_and_a_clamped_view_keeps_to_its_edges()
    {
        Build(ScrollView.MovementType.Clamped);
        EngineModules.InputSource.MousePosition = Centre;
        EngineModules.InputSource.Scroll = new Vector2(0, -2);
        Frames();
        EngineModules.InputSource.Scroll = Vector2.Zero;
        Frames();
        Assert.Equal(40, Y, 2);
        EngineModules.InputSource.Scroll = new Vector2(0, 5);
        Frames();
        EngineModules.InputSource.Scroll = Vector2.Zero;
        Frames();
        Assert.Equal(0, Y, 2);
    }

    private static Scrollbar MakeScrollbar(Node view)
    {
        var trackImage = Add<Image>("bar", view, new Vector2(140, 0), new Vector2(20, 300));
        var bar = trackImage.SceneObject.AddComponent<Scrollbar>()!;
        var handle = Add<Image>("handle", trackImage.Node, Vector2.Zero, Vector2.Zero);
        handle.RectNode.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.HandleRect = handle.RectNode;
        bar.BarDirection = Scrollbar.Direction.BottomToTop;
        return bar;
    }
}
