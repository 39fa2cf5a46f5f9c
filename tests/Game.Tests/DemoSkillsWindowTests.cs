// The demo battle's three skills cast with the mouse in a real window: sparks on the enemy at the combo's hits, the
// flames trailing from the hand while the fireball is cast, the fireball between the two, the grey screen of the
// ultimate and its blast in colour, the victory, and the way back to the main screen.
using Engine;
using Engine.WindowTests;
using Game.Tests.Support;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoSkillsWindowTests
{
    // The skill buttons at the bottom right of the 1136 x 640 frame, and the back button.
    private static readonly (int X, int Y) Combo = (726, 522), Fireball = (876, 522), Ultimate = (1026, 522), Back = (100, 52);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    private static void GameSeconds(DemoWindow demo, float seconds)
    {
        float until = Time.GameTime + seconds;
        demo.Until(() => Time.GameTime >= until, 600, $"{seconds} s of game time did not pass");
    }

    private static Vector3 Bone(string character, string path) => SceneObject.Find(character)!.Node.Find(path)!.Position;

    // Fire and sparks: bright, warm and well saturated.
    private static bool Fiery((int r, int g, int b) c) => c.r > 200 && c.g > 90 && c.r > c.b + 90;

    // A blow's light on the enemy: near white or golden.
    private static bool Bright((int r, int g, int b) c) => c.r > 225 && c.g > 200 && c.b > 140;

    private static int Count(CapturedFrame frame, (int X, int Y) at, int half, Func<(int r, int g, int b), bool> test) =>
        frame.Count(at.X - half, at.Y - half, at.X + half, at.Y + half, test);

    /// <summary>The mean saturation (max minus min channel) of the picture above the buttons, 0 to 255.</summary>
    private static double Saturation(CapturedFrame frame)
    {
        long sum = 0;
        int n = 0;
        for (int y = 100; y < 440; y += 4)
            for (int x = 40; x < 1100; x += 4)
            {
                var c = frame.FromTop(x, y);
                sum += Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));
                n++;
            }
        return sum / (double)n;
    }

    [Fact]
    public void The_three_skills_cast_with_the_mouse_show_their_effects_and_the_victory()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.Tap(568, 528);
        demo.UntilLogged("battle: skills ready", maxFrames: 600);
        demo.Frames(10);
        var ready = demo.Capture();
        DemoWindow.Save(ready, "skills-0-ready");
        double colour = Saturation(ready);

        // The combo: the first blow lands on the enemy's chest in a burst of light.
        demo.Tap(Combo.X, Combo.Y);
        demo.UntilLogged("battle: hit 15 hp 85", maxFrames: 600);
        // The burst is random and short: its brightest moment within the first fifth of a second counts.
        int sparks = 0;
        CapturedFrame? blow = null;
        for (int frame = 0; frame < 12; frame++)
        {
            demo.Frames(1);
            var shot = demo.Capture();
            int bright = Count(shot, DemoWindow.Screen(Bone("Enemy", "body/spine/chest")), 70, Bright);
            if (blow is null || bright > sparks) (blow, sparks) = (shot, bright);
        }
        DemoWindow.Save(blow!, "skills-1-combo-hit");
        Assert.True(sparks > 150, $"only {sparks} bright pixels at the enemy's chest at the combo's first hit");
        demo.UntilLogged("battle: skill combo ended", maxFrames: 900);

        // The fireball: flames gather in the hand and trail behind it as the arms rise.
        demo.Tap(Fireball.X, Fireball.Y);
        demo.UntilLogged("battle: take start skill_fireball", maxFrames: 60);
        GameSeconds(demo, 0.35f);
        var cast = demo.Capture();
        DemoWindow.Save(cast, "skills-3-fireball-hand");
        int flames = Count(cast, DemoWindow.Screen(Bone("Hero", "body/hand")), 45, Fiery);
        Assert.True(flames > 60, $"only {flames} fiery pixels near the casting hand");

        // Half-way, the fireball is between the two, above the ground.
        demo.UntilLogged("battle: fireball midway", maxFrames: 600);
        var flight = demo.Capture();
        DemoWindow.Save(flight, "skills-4-fireball-flight");
        var hero = DemoWindow.Screen(Bone("Hero", "body/hand"));
        var enemy = DemoWindow.Screen(Bone("Enemy", "body/spine/chest"));
        int ball = flight.Count(Math.Min(hero.X, enemy.X) + 40, Math.Min(hero.Y, enemy.Y) - 160, Math.Max(hero.X, enemy.X) - 40, Math.Max(hero.Y, enemy.Y) + 10, Fiery);
        Assert.True(ball > 150, $"only {ball} fiery pixels between the hero and the enemy in mid-flight");
        demo.UntilLogged("battle: hit 25 hp 30", maxFrames: 600);
        demo.Frames(3);
        DemoWindow.Save(demo.Capture(), "skills-5-fireball-hit");
        demo.UntilLogged("battle: skill fireball ended", maxFrames: 900);

        // The ultimate: the scene drains of colour while the power gathers, and comes back with the blast.
        demo.Tap(Ultimate.X, Ultimate.Y);
        demo.UntilLogged("battle: event grey_on", maxFrames: 600);
        GameSeconds(demo, 0.5f);
        var grey = demo.Capture();
        DemoWindow.Save(grey, "skills-6-ultimate-grey");
        double drained = Saturation(grey);
        Assert.True(drained < colour * 0.25, $"the scene is not grey at the ultimate (saturation {drained:F1} against {colour:F1})");
        demo.UntilLogged("battle: skill clock 0.2", maxFrames: 600);
        GameSeconds(demo, 0.25f);
        var blast = demo.Capture();
        DemoWindow.Save(blast, "skills-7-ultimate-hit");
        Assert.True(Saturation(blast) > drained * 2, "the colour did not come back with the ultimate's blast");

        demo.UntilLogged("battle: victory shown", maxFrames: 1200);
        demo.Frames(5);
        var victory = demo.Capture();
        DemoWindow.Save(victory, "skills-8-victory");
        // The gold title of the result panel.
        Assert.True(victory.Count(480, 120, 660, 220, c => c.r > 220 && c.g > 170 && c.b < 120) > 800, "the victory is not shown");

        demo.Tap(Back.X, Back.Y);
        demo.UntilLogged("battle: closed", maxFrames: 600);
        var errors = demo.Log().Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
