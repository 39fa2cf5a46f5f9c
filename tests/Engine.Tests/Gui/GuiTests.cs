// The immediate-mode GUI headless: what a pass lays out, how its controls answer the injected mouse (press and
// release, depth, windows, scroll views) and what it draws over the frame.
using Engine.Tests.UI;

namespace Engine.Tests.Gui;

public sealed class GuiTests : UITestBase
{
    /// <summary>
    /// Height of the screen, needed to turn GUI positions, measured from the top, into input
    /// positions, measured from the bottom.
    /// </summary>
    private const float H = 640;

    /// <summary>
    /// Runs a test's drawing code in its own OnGUI. Draw is called afresh on every pass, so a
    /// lambda sees the current value of the test's locals, and values it assigns carry over to the
    /// next pass.
    /// </summary>
    private sealed class Overlay : Behaviour
    {
        public Action? Draw;
        public int GuiDepth;

        protected override void OnGUI()
        {
            // Set before drawing, so that the controls which follow take this behaviour's depth.
            Engine.Gui.Depth = GuiDepth;
            Draw?.Invoke();
        }
    }

    private static Overlay Show(Action draw, int depth = 0, string name = "overlay")
    {
        var overlay = new SceneObject(name).AddComponent<Overlay>()!;
        overlay.Draw = draw;
        overlay.GuiDepth = depth;
        return overlay;
    }

    /// <summary>
    /// Searches from the end and throws when nothing matches, so a control that was not laid out
    /// fails the test at once. The kind is needed only where the text alone is not enough.
    /// </summary>
    private static GuiControlInfo Control(string text, GuiControlKind? kind = null) =>
        Engine.Gui.Controls.Last(c => c.Text == text && (kind is null || c.Kind == kind));

    // The mouse in GUI coordinates (top-left origin); the engine's input has its origin at the bottom left.
    private static void Mouse(float x, float y, bool down)
    {
        // For example, a GUI y of 20 becomes an input y of 620.
        EngineModules.InputSource.MousePosition = new Vector2(x, H - y);
        // Sets the held state only. A press or release is a change of that state from one frame to
        // the next, so a frame has to be stepped after each call.
        EngineModules.InputSource.MouseButtons[0] = down;
    }

    private static void Mouse(Vector2 at, bool down) => Mouse(at.x, at.y, down);

    [Fact]
    public void Each_pass_shows_what_it_laid_out_and_nothing_of_the_pass_before()
    {
        string text = "one";
        var overlay = Show(() => GuiLayout.Label(text));
        Frames(1);
        Assert.Equal(["one"], Engine.Gui.Labels);
        text = "two";
        Frames(1);
        Assert.Equal(["two"], Engine.Gui.Labels);
        // No other behaviour draws here, so the labels must become empty and not keep "two" from
        // the last pass.
        overlay.Enabled = false;
        Frames(1);
        Assert.Empty(Engine.Gui.Labels);
    }

    [Fact]
    public void Layout_stacks_a_behaviours_elements_from_the_top_left_and_shares_a_rows_width_among_its_buttons()
    {
        Show(() =>
        {
            GuiLayout.Label("first");
            GuiLayout.Label("second");
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("a");
            GuiLayout.Button("b");
            GuiLayout.Button("c");
            GuiLayout.EndHorizontal();
        });
        Frames(1);
        var first = Control("first").Rect;
        var second = Control("second").Rect;
        Assert.Equal(4, first.x);
        Assert.True(first.y < 5, $"first at {first}");
        Assert.True(second.y >= first.YMax, "the second label is below the first");
        // The layout leaves a margin of 4 at both sides, so a label takes 1136 - 8 = 1128.
        Assert.Equal(1136 - 8, first.width, 1);
        var a = Control("a").Rect;
        var b = Control("b").Rect;
        var c = Control("c").Rect;
        Assert.True(a.y >= second.YMax);
        Assert.Equal(a.width, b.width, 1);
        Assert.Equal(b.width, c.width, 1);
        Assert.True(b.x > a.XMax && c.x > b.XMax);
        // The last button ends 4 short of the right edge, so the three equal widths together fill
        // the whole row.
        Assert.Equal(1136, c.XMax + 4, 1);
    }

    /// <summary>
    /// Press point, release point and whether that clicks, for a button covering x 10 to 110 and y
    /// 10 to 40. Both points must lie on it but need not be the same: (50, 20) to (80, 25) clicks,
    /// while (400, 300) at either end does not.
    /// </summary>
    public static TheoryData<(float X, float Y), (float X, float Y), bool> Presses => new()
    {
        { (50, 20), (50, 20), true },
        { (50, 20), (80, 25), true },
        { (400, 300), (50, 20), false },
        { (50, 20), (400, 300), false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_clicks_once_when_a_press_that_went_down_on_it_is_released_over_it((float X, float Y) press, (float X, float Y) release, bool clicks)
    {
        int clicked = 0;
        Show(() =>
        {
            if (Engine.Gui.Button(new Rect(10, 10, 100, 30), "press")) clicked++;
        });
        Frames(1);
        Mouse(press.X, press.Y, false);
        Frames(1);
        Mouse(press.X, press.Y, true);
        // The button is held for more than one frame, and several frames follow the release, so a
        // control that reported its click repeatedly would push the count above 1.
        Frames(2);
        Mouse(release.X, release.Y, true);
        Frames(1);
        Mouse(release.X, release.Y, false);
        Frames(3);
        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void A_toggle_flips_its_value_when_clicked_and_draws_in_its_on_state()
    {
        bool on = false;
        // The toggle returns the new value, which is handed in again on the next pass; without
        // that assignment a click would not last.
        Show(() => on = Engine.Gui.Toggle(new Rect(10, 10, 120, 24), on, "sound"));
        Frames(1);
        Click(10 + 5, 20);
        Assert.True(on);
        // The click changes the value during a pass. One more pass draws the toggle with the new
        // value from the start, and the pointer still rests on it, hence the hover state.
        Frames(1);
        Assert.Equal(GuiControlState.OnHover, Control("sound").State);
        Click(10 + 5, 20);
        Assert.False(on);
    }

    /// <summary>
    /// Moves there with the button up, presses, then releases, with a frame after each so that
    /// every change is seen. The pointer is left at the point.
    /// </summary>
    private void Click(float x, float y)
    {
        Mouse(x, y, false);
        Frames(1);
        Mouse(x, y, true);
        Frames(1);
        Mouse(x, y, false);
        Frames(1);
    }

    [Fact]
    public void Overlapping_controls_go_by_depth_the_lower_drawn_in_front_and_taking_the_click()
    {
        int back = 0, front = 0;
        Show(() => { if (Engine.Gui.Button(new Rect(10, 10, 200, 40), "back")) back++; }, depth: 0, name: "back");
        Show(() => { if (Engine.Gui.Button(new Rect(50, 10, 200, 40), "front")) front++; }, depth: -5, name: "front");
        Frames(1);
        var order = Engine.Gui.Controls.Select(c => c.Text).ToList();
        Assert.True(order.IndexOf("front") > order.IndexOf("back"), "the lower depth is drawn later, on top");
        // The buttons overlap from x 50 to 210. A click at x 100 is on both and must go only to
        // the front one; x 20 is on the back one alone.
        Click(100, 30);
        Assert.Equal((0, 1), (back, front));
        Click(20, 30);
        Assert.Equal((1, 1), (back, front));
    }

    [Fact]
    public void A_window_lays_its_content_out_inside_itself_and_moves_when_its_title_is_dragged()
    {
        var rect = new Rect(100, 100, 300, 200);
        // The window returns its rectangle, moved if it was dragged. Storing it is what keeps the
        // new place for the next pass.
        Show(() => rect = Engine.Gui.Window(7, rect, _ => GuiLayout.Button("inside"), "title"));
        Frames(1);
        var inside = Control("inside").Rect;
        Assert.True(rect.Contains(inside.Position) && rect.Contains(inside.Max - Vector2.One), $"{inside} in {rect}");
        var skin = Engine.Gui.Skin.Window;
        Assert.True(inside.y >= rect.y + skin.Padding.top, "below the title bar");

        // This point is 50 right of and 10 below the window's corner, in its title. Dragging it by
        // (100, 50) takes the corner from (100, 100) to (200, 150), with the size unchanged.
        Mouse(150, 110, false);
        Frames(1);
        Mouse(150, 110, true);
        Frames(1);
        Mouse(250, 160, true);
        Frames(1);
        Mouse(250, 160, false);
        Frames(1);
        Assert.Equal(new Rect(200, 150, 300, 200), rect);
        Assert.Equal(inside.x + 100, Control("inside").Rect.x, 1);

        // Dragged far away, the title stays on the screen.
        Mouse(210, 160, true);
        Frames(1);
        Mouse(2000, -500, true);
        Frames(1);
        Mouse(2000, -500, false);
        Frames(1);
        // The drag would have put the title above the screen and far to the right. Its top is held
        // at 0 and x at 1096 or less, so at least 40 pixels can still be grabbed.
        Assert.Equal(0, rect.y);
        Assert.True(rect.x <= 1136 - 40);
    }

    [Fact]
    public void A_window_keeps_presses_from_the_controls_under_it()
    {
        int under = 0;
        // This button spans (150, 150) to (250, 190), wholly inside the window drawn over it. Both
        // behaviours have depth 0, so depth does not decide who gets the press.
        Show(() => { if (Engine.Gui.Button(new Rect(150, 150, 100, 40), "under")) under++; }, name: "under");
        Show(() => Engine.Gui.Window(1, new Rect(100, 100, 300, 200), _ => { }, "cover"), name: "cover");
        Frames(1);
        Click(200, 170);
        Assert.Equal(0, under);
        // The query takes input coordinates, so the GUI y is flipped here as well.
        Assert.True(Engine.Gui.IsPointerOverGui(new Vector2(200, H - 170)));
        Assert.False(Engine.Gui.IsPointerOverGui(new Vector2(600, H - 500)));
    }

    [Fact]
    public void A_scroll_view_scrolls_by_the_wheel_and_its_thumb_clamped_to_its_content_with_the_forced_bar_always_shown()
    {
        var scroll = Vector2.Zero;
        int lines = 50;
        Show(() => Engine.Gui.Window(2, new Rect(100, 50, 400, 300), _ =>
        {
            // The offset is passed in and returned on each pass, so this assignment is what makes
            // scrolling last. The final true asks for the vertical bar even when nothing needs
            // scrolling.
            scroll = GuiLayout.BeginScrollView(scroll, false, true);
            for (int i = 0; i < lines; i++) GuiLayout.Label("line " + i);
            GuiLayout.EndScrollView();
        }, "list"));
        Frames(2);
        var view = Engine.Gui.Controls.Single(c => c.Kind == GuiControlKind.ScrollView).Rect;
        Assert.True(Control("line 0").Visible.height > 0);
        // A line scrolled out of view is still laid out and can be found, but the part of it left
        // after clipping has no height.
        Assert.Equal(0, Control("line 40").Visible.height);

        EngineModules.InputSource.MousePosition = new Vector2(view.Center.x, H - view.Center.y);
        EngineModules.InputSource.Scroll = new Vector2(0, -1);
        Frames(1);
        // Back to zero, so the next frame scrolls no further and the offset below is exactly one
        // step.
        EngineModules.InputSource.Scroll = Vector2.Zero;
        Frames(1);
        Assert.Equal(GuiScrolling.WheelStep, scroll.y);

        // The thumb dragged to the bottom of its track shows the end of the list, and no further.
        var thumb = Engine.Gui.Controls.Single(c => c.Kind == GuiControlKind.ScrollThumb && c.Rect.width < 20).Rect;
        Mouse(thumb.Center, false);
        Frames(1);
        Mouse(thumb.Center, true);
        Frames(1);
        // Far beyond the end of the track, so the offset has to be limited to the end of the list.
        Mouse(thumb.Center.x, thumb.Center.y + 2000, true);
        Frames(1);
        Mouse(thumb.Center.x, thumb.Center.y + 2000, false);
        Frames(2);
        Assert.True(Control("line 49").Visible.height > 0);
        Assert.Equal(0, Control("line 0").Visible.height);
        // The offset at the very end; three more notches of the wheel downwards must not change
        // it.
        float end = scroll.y;
        EngineModules.InputSource.MousePosition = new Vector2(view.Center.x, H - view.Center.y);
        EngineModules.InputSource.Scroll = new Vector2(0, -3);
        Frames(1);
        EngineModules.InputSource.Scroll = Vector2.Zero;
        Frames(1);
        Assert.Equal(end, scroll.y);

        // A list that fits still shows its vertical bar, as asked, and scrolls nowhere.
        lines = 2;
        scroll = Vector2.Zero;
        Frames(2);
        Assert.Contains(Engine.Gui.Controls, c => c.Kind == GuiControlKind.ScrollThumb);
        Assert.DoesNotContain(Engine.Gui.Controls, c => c.Kind == GuiControlKind.ScrollThumb && c.Rect.height < 14);
    }

    [Fact]
    public void The_pass_draws_over_the_frame_after_the_cameras_clipped_to_its_window_and_tinted_by_the_background_colour()
    {
        Show(() =>
        {
            Engine.Gui.Window(3, new Rect(100, 100, 200, 120), _ =>
            {
                // Tints only the button: the colour is set back to white before the label is
                // drawn.
                Engine.Gui.BackgroundColor = Color.Red;
                GuiLayout.Button("red");
                Engine.Gui.BackgroundColor = Color.White;
                GuiLayout.Label("a line far too long for the narrow window it is drawn in, so it is cut at the edge");
            }, "clip");
        });
        Frames(1);
        var draws = Backend.Commands.Where(c => c.Kind == RenderCommandKind.DrawTriangles && c.Label == "GUI").ToList();
        Assert.NotEmpty(draws);
        Assert.All(draws, d => Assert.Same(RenderPipeline.Frame, d.Target));
        int firstGui = Backend.Commands.FindIndex(c => c.Label == "GUI");
        Assert.True(Backend.Commands.FindLastIndex(c => c.Label == "Frame") < firstGui, "the GUI comes after the cameras");

        // The vertices have their origin at the bottom left. A window at GUI y 100 with height 120
        // ends at 220, so its lower edge is at 640 - 220 = 420 and its upper one at 540.
        var window = new Rect(100, H - 220, 200, 120);
        foreach (var v in draws.SelectMany(d => d.Vertices))
            Assert.True(v.Position.X >= window.x - 0.01f && v.Position.X <= window.XMax + 0.01f && v.Position.Y >= window.y - 0.01f && v.Position.Y <= window.YMax + 0.01f,
                $"vertex {v.Position} outside the window");
        // Only x is compared with the vertices, because the control's y is measured from the top
        // and theirs from the bottom.
        var button = Control("red").Rect;
        Assert.Contains(draws.SelectMany(d => d.Vertices), v => v.R > 150 && v.G == 0 && v.B == 0
            && v.Position.X > button.x && v.Position.X < button.XMax);
    }

    [Fact]
    public void Rich_text_colour_markup_colours_a_labels_characters()
    {
        Show(() => Engine.Gui.Label(new Rect(10, 10, 400, 30), "<color=#F70000FF>err</color> ok", new GuiStyle()));
        Frames(1);
        var vertices = Backend.Commands.Where(c => c.Label == "GUI" && c.Kind == RenderCommandKind.DrawTriangles).SelectMany(c => c.Vertices).ToList();
        // The red value F7 is 247, which differs from a plain full red, so it can only have come
        // from the markup.
        Assert.Contains(vertices, v => v.R == 0xF7 && v.G == 0 && v.B == 0);
        // After the closing tag the text returns to the style's own colour, which is white here.
        Assert.Contains(vertices, v => v.R == 255 && v.G == 255 && v.B == 255);
    }

    [Fact]
    public void A_call_that_leaves_groups_open_is_closed_with_a_warning_and_the_next_behaviour_lays_out_on_its_own()
    {
        Show(() =>
        {
            // Two groups are begun and neither is ended, so the pass has to close both once this
            // behaviour is done.
            GuiLayout.BeginVertical();
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("left open");
        }, name: "careless");
        Show(() => GuiLayout.Label("next"), name: "next");
        Frames(1);
        Assert.Contains(LoggedOf(LogKind.Warning), l => l.Message.Contains("still open", StringComparison.Ordinal));
        Assert.True(Control("next").Rect.y < 5, "the next behaviour starts again at the top");
    }

    [Fact]
    public void Outside_a_gui_pass_the_functions_log_an_error_and_do_nothing()
    {
        // No frame is stepped, so these calls run outside OnGUI. The button answers false, and the
        // fault shows up in the log and not as an exception.
        Assert.False(Engine.Gui.Button(new Rect(0, 0, 10, 10), "x"));
        GuiLayout.Label("nowhere");
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("OnGUI", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_on_a_gui_control_does_not_reach_the_game_ui_under_it()
    {
        var canvas = MakeCanvas();
        var button = Add<Image>("game button", canvas.Node, Vector2.Zero, new Vector2(400, 200)).SceneObject.AddComponent<Button>()!;
        int game = 0;
        button.OnClick.AddListener(() => game++);
        Show(() => Engine.Gui.Button(new Rect(518, 300, 100, 40), "overlay"));
        Frames(1);
        // The game button covers x 368 to 768 on the screen, and the overlay's button lies over
        // its middle from 518 to 618. This click is on both, so the overlay's button has to take
        // it.
        Click(568, 320);
        Assert.Equal(0, game);
        // At x 418 there is only the game button, which shows that it works and that the overlay
        // blocks no more than its own area.
        Click(568 - 150, 320);
        Assert.Equal(1, game);
    }
}
