// The main screen's scrolling widgets in a real window, driven with the X server's mouse: the skill list dragged
// and let go (it glides on and stops), its round icons, nothing of it painted outside its viewport and its
// selection's effects cut at the viewport's edge; the carousel turned to the other character, who then plays the
// hero in the battle; the pager dragged to its next page and moved by its arrows.
using Engine;
using Engine.WindowTests;
using Game.Tests.Support;
using quelmgame;
using static Game.Tests.Support.DemoWindow;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoScrollingWindowTests
{
    // The skill list's viewport in the 1136 x 640 frame, from the top left, and where its entries lie.
    private const int ViewLeft = 32, ViewRight = 316, ViewTop = 148, ViewBottom = 540;
    private static int EntryCentreY(int i) => ViewTop + 4 + 36 + i * 78;
    private const int IconX = ViewLeft + 38;

    private static readonly Color EntryColour = new(0.16f, 0.19f, 0.28f, 1);

    // An entry's background: a plain one, a locked one or the selected one.
    private static readonly Color[] EntryColours = [EntryColour, new(0.14f, 0.14f, 0.16f, 1), new(0.36f, 0.3f, 0.14f, 1)];

    private static bool IsEntry((int r, int g, int b) c) => EntryColours.Any(e => CapturedFrame.IsNear(e, c, 10));

    private static void Save(CapturedFrame frame, string name)
    {
        if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) frame.SavePng(Path.Combine(dir, name + ".png"));
    }

    // Presses, moves in steps a frame apart, holds still for a while (which takes the speed out) and lets go.
    private static void Drag(DemoWindow demo, (int X, int Y) from, (int X, int Y) to, int steps, int hold = 0)
    {
        demo.Input.MoveTo(from.X, from.Y);
        demo.Frames(2);
        demo.Input.Down();
        demo.Frames(2);
        for (int i = 1; i <= steps; i++)
        {
            demo.Input.MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            demo.Frames(1);
        }
        demo.Frames(hold);
        demo.Input.Up();
    }

    private static VScrollViewLoop List() => SceneObject.FindObjectsOfType<VScrollViewLoop>().Single();

    private static float ContentY() => List().scrollRect!.Content!.AnchoredPosition.y;

    private static bool Bright((int r, int g, int b) c) => c.r > 215 && c.g > 180;

    [Fact]
    public void The_skill_list_glides_on_when_let_go_its_icons_are_round_and_nothing_shows_outside_its_viewport()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.UntilLogged("demo: skill list of 200", maxFrames: 120);
        demo.Until(() => !List().IsFrameIniting, 120, "the list's entries were not all made");
        demo.Frames(2);

        // A round icon: the badge's colour at its centre and its edges' middles, the entry's own at its corners.
        var first = demo.Capture();
        Save(first, "skills");
        int y1 = EntryCentreY(1);
        int blue = first.Count(IconX - 27, y1 - 27, IconX + 27, y1 + 27, c => c.b > 150 && c.b > c.r + 40);
        Assert.True(blue > 400, $"the second skill's blue badge has {blue} blue pixels");
        foreach (var (dx, dy) in new[] { (25, 0), (-25, 0), (0, 25), (0, -25) })
            Assert.False(CapturedFrame.IsNear(EntryColour, first.FromTop(IconX + dx, y1 + dy), 12), $"the icon is cut at {dx},{dy}");
        foreach (var (dx, dy) in new[] { (25, 25), (-25, 25), (25, -25), (-25, -25) })
            CapturedFrame.AssertNear(EntryColour, first.FromTop(IconX + dx, y1 + dy), 12, $"the icon's corner at {dx},{dy}");

        // A drag up by 200 pixels moves the list with the pointer; let go while moving, it glides on and stops.
        Drag(demo, (174, 440), (174, 240), steps: 10);
        float released = ContentY();
        Assert.InRange(released, 150, 215);
        var glide = new List<float>();
        demo.Until(() =>
        {
            glide.Add(ContentY());
            return glide.Count > 3 && glide[^1] == glide[^2] && glide[^2] == glide[^3];
        }, 600, "the list did not stop");
        Assert.True(glide[^1] > released + 60, $"the list glided from {released} to {glide[^1]} only");
        for (int i = 1; i < glide.Count; i++) Assert.True(glide[i] >= glide[i - 1], "the glide turned back");
        Assert.DoesNotContain(demo.Log(), e => e.Message.StartsWith("demo: skill selected", StringComparison.Ordinal));
        Assert.True(List().BeginIndex > 0, "no entry was recycled");

        // Entries cross both edges now: nothing of them is drawn above or below the viewport.
        var scrolled = demo.Capture();
        Save(scrolled, "skills-scrolled");
        Assert.Equal(0, scrolled.Count(100, 112, 270, ViewTop - 1, c => IsEntry(c) || c.r > 200 && c.g > 200));
        Assert.Equal(0, scrolled.Count(ViewLeft, ViewBottom + 1, ViewRight, ViewBottom + 7, IsEntry));
        // Within an entry and its gap of 6 from the edges, entries reach both.
        Assert.True(scrolled.Count(ViewLeft, ViewTop, ViewRight, ViewTop + 8, IsEntry) > 200, "no entry reaches the viewport's top edge");
        Assert.True(scrolled.Count(ViewLeft, ViewBottom - 8, ViewRight, ViewBottom, IsEntry) > 200, "no entry reaches the viewport's bottom edge");

        // A tap (no drag) selects the entry under it.
        int entry = List().BeginIndex + 2;
        while (entry % 4 == 3) entry++;
        var item = List().GetInViewUseDataAllItems()!.Single(i => i.dataIndex == entry);
        var cam = item.SceneObject.GetComponentInParent<Canvas>()!.EventCamera;
        var screenPoint = RectNodeUtility.WorldToScreenPoint(cam, item.rect!.Position);
        demo.Input.MoveTo(screenPoint.x, 640 - screenPoint.y);
        demo.Frames(2);
        demo.Input.Click();
        demo.UntilLogged("demo: skill selected " + entry, maxFrames: 60);
    }

    [Fact]
    public void The_selected_skills_sparkles_and_glow_are_cut_at_the_lists_top_edge()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.UntilLogged("demo: skill list of 200", maxFrames: 120);
        demo.Until(() => !List().IsFrameIniting, 120, "the list's entries were not all made");
        // Up by half an entry (the first 10 pixels only start the drag): the selected first entry's middle lies on
        // the top edge. Held still before letting go, it does not glide.
        Drag(demo, (174, 400), (174, 400 - 50), steps: 10, hold: 40);
        demo.Frames(40);
        Assert.InRange(ContentY(), 30, 50);
        int inside = 0;
        for (int i = 0; i < 20; i++)
        {
            demo.Frames(3);
            var f = demo.Capture();
            if (i == 0) Save(f, "skills-effects-cut");
            Assert.Equal(0, f.Count(100, 112, 270, ViewTop - 1, Bright));
            inside += f.Count(ViewLeft, ViewTop, ViewRight, ViewTop + 36, Bright);
        }
        Assert.True(inside > 100, $"the effects show only {inside} bright pixels inside the list");
    }

    [Fact]
    public void Turning_the_carousel_to_the_other_character_makes_it_the_hero_of_the_battle()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.UntilLogged("demo: hero chosen hero", maxFrames: 60);
        var loop = SceneObject.FindObjectsOfType<UI3DLoop>().Single();
        // Dragged sideways across the front card: the ring turns, and on by itself until the other card is in front.
        Drag(demo, (588, 350), (828, 350), steps: 12);
        demo.UntilLogged("demo: hero chosen enemy", maxFrames: 300);
        demo.Until(() => !loop.IsTweening, 600, "the ring did not stop turning");
        demo.Frames(2);
        var front = demo.Capture();
        Save(front, "carousel-enemy");
        // The enemy's red cloth now fills the front card, under the name "出战：敌人".
        Assert.True(front.Count(540, 330, 640, 400, c => c.r > 110 && c.r > c.g + 50) > 500, "the enemy's card is not in front");

        demo.Input.MoveTo(568, 528);
        demo.Frames(2);
        demo.Input.Click();
        demo.UntilLogged("battle: opened", maxFrames: 600);
        demo.Frames(20);
        var battle = demo.Capture();
        Save(battle, "battle-enemy-hero");
        var (hx, hy) = Screen(SceneObject.Find("Hero")!.Node.Position + new Vector3(0, 1.2f, 0));
        // The enemy's model stands on the hero's mark.
        Assert.True(battle.Count(hx - 50, hy - 60, hx + 50, hy + 60, c => c.r > 100 && c.r > c.g + 50 && c.r > c.b + 40) > 300,
            "the hero's side is not the enemy's model");
    }

    [Fact]
    public void The_pager_glides_to_the_page_a_drag_leaves_it_nearest_and_its_arrows_move_a_page()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.UntilLogged("demo: news page 0", maxFrames: 60);
        // Two thirds of a page to the left: past half way, so it glides on to the second page.
        Drag(demo, (1050, 320), (860, 320), steps: 10);
        demo.UntilLogged("demo: news page 1", maxFrames: 120);
        demo.Frames(5);
        var second = demo.Capture();
        Save(second, "news-page-1");
        CapturedFrame.AssertNear(new Color(0.45f, 0.25f, 0.45f, 1), second.FromTop(900, 390), 12, "the second page's colour");

        // The arrow moves on to the last page, and no further.
        demo.Input.MoveTo(1082, 433);
        demo.Frames(2);
        demo.Input.Click();
        demo.UntilLogged("demo: news page 2", maxFrames: 120);
        demo.Frames(20);
        demo.Input.Click();
        demo.Frames(30);
        Assert.DoesNotContain(demo.Log(), e => e.Message == "demo: news page 3");
        CapturedFrame.AssertNear(new Color(0.2f, 0.42f, 0.35f, 1), demo.Capture().FromTop(900, 390), 12, "the last page's colour");
    }
}
