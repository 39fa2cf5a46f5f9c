// The demo's battle in a real window: a tap on the skill icon opens the arena with both characters animated, their
// shadows on the floor, their reflection in it and the fog, and the back button returns to the main screen.
using Engine;
using Engine.WindowTests;
using Game.Tests.Support;
using static Game.Tests.Support.DemoWindow;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoBattleWindowTests
{
    // The hero's blue cloth and the enemy's red cloth, as lit in the arena.
    private static bool Blue((int R, int G, int B) c) => c.B > 110 && c.B > c.R + 50 && c.B > c.G + 20;
    private static bool Red((int R, int G, int B) c) => c.R > 100 && c.R > c.G + 50 && c.R > c.B + 40;

    // The same, mixed into the floor's greys by the mirror.
    private static bool Bluish((int R, int G, int B) c) => c.B > c.R + 22 && c.B > c.G + 8;
    private static bool Reddish((int R, int G, int B) c) => c.R > c.G + 25 && c.R > c.B + 18;

    [Fact]
    public void The_skill_icon_opens_the_battle_and_the_back_button_closes_it()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.Tap(568, 528);
        demo.UntilLogged("battle: opened", maxFrames: 600);
        demo.Frames(20);
        var frame = demo.Capture();
        DemoWindow.Save(frame, "battle");
        var errors = demo.Log().Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        var hero = SceneObject.Find("Hero")!;
        var enemy = SceneObject.Find("Enemy")!;
        var (hx, hy) = Screen(hero.Node.Position + new Vector3(0, 1.2f, 0));
        var (ex, ey) = Screen(enemy.Node.Position + new Vector3(0, 1.2f, 0));
        Assert.True(frame.Count(hx - 40, hy - 60, hx + 40, hy + 60, Blue) > 300, "the hero's blue cloth is not on screen");
        Assert.True(frame.Count(ex - 50, ey - 60, ex + 50, ey + 60, Red) > 300, "the enemy's red cloth is not on screen");

        // Mirrored in the floor: the same colours below the feet, upside down.
        var (rx, ry) = Screen(hero.Node.Position + new Vector3(0, -1.1f, 0));
        Assert.True(frame.Count(rx - 40, ry - 50, rx + 40, ry + 50, Bluish) > 60, "the hero has no reflection in the floor");
        var (sx, sy) = Screen(enemy.Node.Position + new Vector3(0, -1.1f, 0));
        Assert.True(frame.Count(sx - 50, sy - 50, sx + 50, sy + 50, Reddish) > 60, "the enemy has no reflection in the floor");

        // Fog: the floor far away has the fog's colour, near by it has the tiles' own greys.
        var fog = new Color(0.74f, 0.64f, 0.6f, 1);
        Color32 f = fog;
        var (fx, fy) = Screen(new Vector3(0, 0, 26));
        var far = frame.FromTop(fx, fy + 2);
        Assert.True(Math.Abs(far.r - f.r) < 40 && Math.Abs(far.g - f.g) < 40 && Math.Abs(far.b - f.b) < 40, $"the far floor is {far}, not fog");

        // Animated: the idle clip moves the characters between two frames.
        demo.Frames(40);
        var later = demo.Capture();
        DemoWindow.Save(later, "battle-later");
        int moved = 0;
        for (int y = hy - 80; y < hy + 80; y++)
            for (int x = hx - 50; x < hx + 50; x++)
                if (frame.FromTop(x, y) != later.FromTop(x, y)) moved++;
        Assert.True(moved > 30, $"only {moved} pixels of the hero changed in 40 frames");

        // Shadows: the shadow projectors darken the floor beside each character, away from the sun.
        Assert.True(ShadowDarkens(demo, hero), "the hero casts no shadow");
        Assert.True(ShadowDarkens(demo, enemy), "the enemy casts no shadow");

        // Back to the main screen.
        demo.Tap(100, 52);
        demo.UntilLogged("battle: closed", maxFrames: 600);
        demo.Frames(5);
        Assert.Null(SceneObject.Find("Hero"));
        Assert.Null(SceneObject.Find("BattleCanvas"));
        var main = demo.Capture();
        DemoWindow.Save(main, "main-again");
        Assert.True(main.Count(520, 480, 616, 576, c => c.r > 150 && c.g > 120) > 100, "the main screen's skill icon is not back");
    }

    /// <summary>Whether the floor under the shadow is darker with the character's shadow rig on than off.</summary>
    private static bool ShadowDarkens(DemoWindow demo, SceneObject character)
    {
        var sun = SceneObject.Find("Sun")!.Node.Forward;
        var along = new Vector3(sun.x, 0, sun.z).Normalized;
        var (x, y) = Screen(character.Node.Position + along * 0.7f);
        var on = demo.Capture();
        var rig = character.GetComponentInChildren<ShadowProjector>()!;
        rig.SceneObject.SetActive(false);
        demo.Frames(2);
        var off = demo.Capture();
        rig.SceneObject.SetActive(true);
        demo.Frames(2);
        int sumOn = 0, sumOff = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var a = on.FromTop(x + dx, y + dy);
                var b = off.FromTop(x + dx, y + dy);
                sumOn += a.r + a.g + a.b;
                sumOff += b.r + b.g + b.b;
            }
        return sumOn < sumOff * 0.85;
    }
}
