// The paging scroll view's snap, buttons and late page reports, and the interface effect player's modes, its
// one-frame switch-on and its shrinking on narrower screens.
using Engine;

namespace Host.Tests.UI.Scroll;

/// <summary>
/// Checks two separate components in a headless scene. The paging tests take a view from Pages, put
/// its content where a drag would have left it or press its buttons, run frames of chosen length,
/// and compare the content's position with the indexes its callback collected in _pages. The effect
/// tests build an inactive object with particle children, configure the component, and only then
/// switch the object on, so that it wakes with its settings in place. Much of what is checked
/// depends on timing, so the number and length of frames between a call and its assertion matter.
/// </summary>
public sealed class PagingAndEffectTests : UIWorld
{
    /// <summary>
    /// Filled by the callback that Pages registers, in the order of the reports; a test that checks
    /// a second case clears it first.
    /// </summary>
    private readonly List<double> _pages = new();

    // A 600-wide view at the centre whose content holds five 600-wide pages side by side, anchored at its left.
    private (CenterOnDragScrollRect view, RectNode content) Pages(int pages = 5)
    {
        var canvas = OverlayCanvas();
        var viewObj = new SceneObject("pager");
        var viewRect = viewObj.AddComponent<RectNode>();
        viewRect.SetParent(canvas.Node, false);
        viewRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600, 300), Vector2.Zero);
        var view = viewObj.AddComponent<CenterOnDragScrollRect>();
        view.Vertical = false;
        view.Inertia = false;
        var content = new SceneObject("content").AddComponent<RectNode>();
        content.SetParent(viewRect, false);
        // Anchor and pivot sit at the left edge, so page i fills the view when the content's x is
        // -600 * i; the expected positions in the tests follow from this.
        content.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(600 * pages, 300), Vector2.Zero);
        for (int i = 0; i < pages; i++)
        {
            var page = new SceneObject("page" + i).AddComponent<RectNode>();
            page.SetParent(content, false);
            page.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(600, 300), new Vector2(600 * i, 0));
        }
        view.Content = content;
        view.SetCollBackForLua(p => _pages.Add(p));
        // A frame of zero seconds runs before the view is handed out, so the tests start with no
        // time elapsed.
        Frame(0);
        return (view, content);
    }

    /// <summary>
    /// No drag is begun or moved: the content is set directly and the end handler called, so the
    /// snap is worked out from the content's position alone.
    /// </summary>
    private static void EndDragAt(CenterOnDragScrollRect view, RectNode content, float x)
    {
        content.AnchoredPosition = new Vector2(x, 0);
        view.OnEndDrag(new PointerEventData { button = PointerButton.Left });
    }

    /// <summary>
    /// Dividing by the page width shows the choice: 1000 / 600 = 1.67 goes to page 2 and 1850 / 600
    /// = 3.08 to page 3. The middle case lies exactly halfway, at 1.5, and must go to the lower
    /// page, 1.
    /// </summary>
    [Theory]
    [InlineData(-1000f, -1200f, 2)]
    [InlineData(-900f, -600f, 1)]
    [InlineData(-1850f, -1800f, 3)]
    public void A_drag_that_ends_between_pages_glides_to_the_nearest_and_reports_it_a_fifth_of_a_second_later(float at, float page, int index)
    {
        var (view, content) = Pages();
        Assert.Equal(new Vector2(600, 300), view.cellSize);
        EndDragAt(view, content, at);
        // The index changes inside the end-drag call, before the content has moved; the callback
        // comes only later.
        Assert.Equal(index, view.currentIndex);
        Frame(0.1f);
        Assert.Empty(_pages);
        // The two frames add up to 0.25 s, past the fifth of a second, while the 0.1 s before was
        // too short for a report.
        Frame(0.15f);
        Assert.Equal(page, content.AnchoredPosition.x, 1);
        Assert.Equal([(double)index], _pages);
    }

    [Fact]
    public void At_or_right_of_the_first_page_page_0_is_reported_at_once_and_without_horizontal_scrolling_nothing_happens()
    {
        var (view, content) = Pages();
        EndDragAt(view, content, 20);
        // No frame has run since the drag ended, so this report came from within the call.
        Assert.Equal([0.0], _pages);
        Assert.Equal(20f, content.AnchoredPosition.x);

        _pages.Clear();
        view.Horizontal = false;
        // With horizontal scrolling on, -900 would glide to -600 and report page 1, as in the
        // theory above.
        EndDragAt(view, content, -900);
        Frame();
        Assert.Empty(_pages);
        Assert.Equal(-900f, content.AnchoredPosition.x);
    }

    [Fact]
    public void The_buttons_move_a_page_each_report_every_index_even_past_the_ends_and_a_page_can_be_shown_at_once()
    {
        var (view, content) = Pages();
        view.OnRightClick();
        Frame(0.25f);
        Assert.Equal(-600f, content.AnchoredPosition.x, 1);
        view.OnLeftClick();
        // Both clicks fall in the same frame, and each must still give its own report: from page 1
        // the index goes to 0 and then to -1, with no clamping at the first page.
        view.OnLeftClick();
        Frame(0.25f);
        Assert.Equal([1.0, 0.0, -1.0], _pages);
        view.MoveCenterToIndex(3);
        Assert.Equal(-1800f, content.AnchoredPosition.x);
        // The direct move sets the position only; the index stays at the -1 the clicks left.
        Assert.Equal(-1, view.currentIndex);
        view.UnloadFunction();
        view.OnRightClick();
        Frame(0.25f);
        // The click after UnloadFunction adds nothing to the three earlier reports.
        Assert.Equal(3, _pages.Count);
    }

    [Fact]
    public void A_content_without_pages_is_logged_and_snaps_nowhere()
    {
        var (view, content) = Pages(pages: 0);
        Assert.True(Log.Has(LogKind.Error, "the content has no page to take its size from"));
        // Unrestricted movement keeps the view from pulling the zero-width content back into
        // bounds, so a changed position could only come from a snap.
        view.Movement = ScrollView.MovementType.Unrestricted;
        EndDragAt(view, content, -500);
        Frame();
        Assert.Equal(-500f, content.AnchoredPosition.x);
    }

    /// <summary>
    /// The particle systems do not play on awake, so one that plays was started by the effect. The
    /// object stays inactive until both fields are set, because switching it on is what wakes the
    /// component.
    /// </summary>
    private UIEffect Effect(UIEffect.PlayModeType mode, bool playOnStart = true)
    {
        var obj = new SceneObject("effect");
        obj.SetActive(false);
        obj.AddComponent<RectNode>();
        for (int i = 0; i < 2; i++)
        {
            var child = new SceneObject("part" + i);
            child.Node.SetParent(obj.Node, false);
            child.AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        }
        var effect = obj.AddComponent<UIEffect>();
        effect.playMode = mode;
        effect.playOnStart = playOnStart;
        obj.SetActive(true);
        return effect;
    }

    [Fact]
    public void Child_mode_switches_the_children_on_a_frame_after_a_play_unless_stopped_meanwhile_and_raises_the_event()
    {
        var effect = Effect(UIEffect.PlayModeType.Objects, playOnStart: false);
        int played = 0;
        effect.onEffectPlay.AddListener(() => played++);
        Frame();
        Assert.All(effect.gameObjects, go => Assert.False(go.ActiveSelf));
        effect.Play(true);
        Assert.All(effect.gameObjects, go => Assert.False(go.ActiveSelf));
        Frame();
        Assert.All(effect.gameObjects, go => Assert.True(go.ActiveSelf));
        Assert.Equal(1, played);

        effect.Play(true);
        // Stopping before the next frame must cancel the pending switch-on as well as hide the
        // children that the first play left showing.
        effect.Stop();
        Frame();
        Assert.All(effect.gameObjects, go => Assert.False(go.ActiveSelf));

        effect.SceneObject.SetActive(false);
        effect.Play(false);
        Assert.True(Log.Has(LogKind.Error, "[UI] Can't play effect active false!"));
        // The stopped play still raised the event, while the play on the inactive object was
        // refused without raising it.
        Assert.Equal(2, played);
    }

    [Fact]
    public void Particle_mode_plays_stops_and_pauses_every_system_below()
    {
        var effect = Effect(UIEffect.PlayModeType.ParticleSystems);
        Frame();
        Assert.Equal(2, effect.particleSystems.Count);
        Assert.All(effect.particleSystems, ps => Assert.True(ps.IsPlaying));
        effect.Pause();
        Assert.All(effect.particleSystems, ps => Assert.True(ps.IsPaused));
        effect.Stop();
        Assert.All(effect.particleSystems, ps => Assert.False(ps.IsPlaying));
    }

    /// <summary>
    /// The first screen's aspect is 1136 / 640 = 1.775, and 1.775 / (16 / 9) = 0.99844. The second
    /// is 2340 / 1080 = 2.167, wider than 16 / 9, so nothing is enlarged and the factor stays 1.
    /// </summary>
    [Theory]
    [InlineData(1136, 640, 0.99844f)]
    [InlineData(2340, 1080, 1f)]
    public void On_a_screen_narrower_than_the_design_the_particle_nodes_shrink_by_the_aspects_ratio(int width, int height, float scale)
    {
        Screen.SetSize(width, height);
        var obj = new SceneObject("effect");
        obj.SetActive(false);
        obj.AddComponent<RectNode>();
        var child = new SceneObject("part");
        child.Node.SetParent(obj.Node, false);
        child.Node.LocalScale = new Vector3(2, 2, 2);
        child.AddComponent<ParticleSystem>();
        var effect = obj.AddComponent<UIEffect>();
        effect.scalePartical = true;
        effect.playMode = UIEffect.PlayModeType.None;
        obj.SetActive(true);
        Frame();
        // The factor multiplies the scale the node already had: 2 * 0.99844 = 1.99688. The play
        // mode is None, so the shrinking does not depend on anything being played.
        Assert.Equal(2 * scale, child.Node.LocalScale.x, 4);
    }
}
