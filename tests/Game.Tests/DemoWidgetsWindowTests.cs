// The main screen's widgets and the battle's plates in a real window, driven with the X server's mouse and
// keyboard: a name typed (Chinese too) and saved with a toast, the music toggled, the skill's tip on a long press,
// the debug message box, the plates above the characters and the hero turned by a drag.
using Engine;
using Engine.WindowTests;
using Game.Tests.Support;
using static Game.Tests.Support.DemoWindow;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoWidgetsWindowTests
{
    // Where the widgets lie in the 1136 x 640 frame, from the top left.
    private static readonly (int X, int Y) NameInput = (228, 56), MusicRow = (1000, 96), MusicCheck = (926, 96);
    private static readonly (int X, int Y) SkillIcon = (568, 528), SkillTip = (868, 528), DebugButton = (1022, 588);
    private static readonly (int X, int Y) BoxPanel = (568, 200), BoxClose = (568, 490);

    private static readonly Color CheckGreen = new(0.2f, 0.75f, 0.3f, 1), BoxWhite = new(0.93f, 0.93f, 0.9f, 1);

    private static void ClickAt(DemoWindow demo, (int X, int Y) at)
    {
        demo.Input.MoveTo(at.X, at.Y);
        demo.Frames(2);
        // Press and release together: they land between two frames and still make a click.
        demo.Input.Click();
    }

    // The tip's yellow text beside the icon.
    private static int TipText(CapturedFrame f) =>
        f.Count(SkillTip.X - 220, SkillTip.Y - 20, SkillTip.X + 220, SkillTip.Y + 20, c => c.r > 180 && c.g > 140 && c.b < 150);

    private static int Count(CapturedFrame f, (int X, int Y) at, int half, Color color) =>
        f.Count(at.X - half, at.Y - half, at.X + half, at.Y + half, c => CapturedFrame.IsNear(color, c, 30));

    [Fact]
    public void The_main_screen_takes_a_typed_name_the_music_toggle_a_long_press_and_the_debug_box()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        demo.UntilLogged("demo: welcome written", maxFrames: 600);

        // A name: a click gives the field the keyboard; the name filter drops the underscore and the limit of
        // eight characters holds; Enter saves it, and a toast above everything says so.
        ClickAt(demo, NameInput);
        demo.Frames(3);
        demo.Input.TypeWhileRunning("侠客Li_7号xyz", () => demo.Frames(1));
        demo.Frames(3);
        demo.Input.Key("Return");
        demo.UntilLogged("demo: name saved 侠客Li7号xy", maxFrames: 120);
        Assert.Equal("侠客Li7号xy", Prefs.GetString("PlayerName"));
        demo.Frames(3);
        var toast = demo.Capture();
        DemoWindow.Save(toast, "name-toast");
        Assert.Equal(5001, SceneObject.FindObjectsOfType<UIDebugMessageBox>().Single().order);
        Assert.True(Count(toast, BoxPanel, 20, new Color(0.13f, 0.16f, 0.24f, 1)) > 200, "the toast's box is not shown");
        Assert.True(toast.Count(120, 40, 340, 72, c => c.r < 80 && c.g < 80) > 40, "the typed name is not in the field");
        ClickAt(demo, BoxClose);
        demo.Frames(3);
        Assert.Empty(SceneObject.FindObjectsOfType<UIDebugMessageBox>());

        // The music toggle: its check fades out, the volume goes to 0 and is kept; a second click brings it back.
        Assert.True(Count(demo.Capture(), MusicCheck, 8, CheckGreen) > 100, "the music starts on");
        ClickAt(demo, MusicRow);
        demo.UntilLogged("demo: music off", maxFrames: 60);
        demo.Frames(12);
        var off = demo.Capture();
        DemoWindow.Save(off, "music-off");
        Assert.True(Count(off, MusicCheck, 8, BoxWhite) > 100, "the music check is still shown");
        Assert.Equal(0f, Prefs.GetFloat("MusicVolume", 1));
        ClickAt(demo, MusicRow);
        demo.UntilLogged("demo: music on", maxFrames: 60);
        demo.Frames(12);
        Assert.True(Count(demo.Capture(), MusicCheck, 8, CheckGreen) > 100, "the music check did not come back");
        Assert.Equal(1f, Prefs.GetFloat("MusicVolume", 0));

        // A long press on the skill icon shows its tip while held; the release opens no battle.
        demo.Input.MoveTo(SkillIcon.X, SkillIcon.Y);
        demo.Frames(2);
        demo.Input.Down();
        demo.UntilLogged("demo: skill tip shown", maxFrames: 120);
        demo.Frames(2);
        var held = demo.Capture();
        DemoWindow.Save(held, "skill-tip");
        Assert.True(TipText(held) > 150, "the tip is not shown");
        demo.Input.Up();
        demo.Frames(10);
        Assert.False(demo.Logged("demo: skill icon tapped"));
        Assert.Equal(0, TipText(demo.Capture()));

        // The debug message box opens over the screen.
        ClickAt(demo, DebugButton);
        demo.UntilLogged("demo: debug message box opened", maxFrames: 60);
        demo.Frames(3);
        var box = demo.Capture();
        DemoWindow.Save(box, "debug-box");
        Assert.True(Count(box, BoxPanel, 20, new Color(0.13f, 0.16f, 0.24f, 1)) > 200, "the debug box is not shown");
        var errors = demo.Log().Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_battle_shows_a_plate_above_each_character_and_a_sideways_drag_turns_the_hero()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        ClickAt(demo, SkillIcon);
        demo.UntilLogged("battle: opened", maxFrames: 600);
        demo.Frames(20);
        var frame = demo.Capture();
        DemoWindow.Save(frame, "battle-plates");
        var hero = SceneObject.Find("Hero")!;
        var enemy = SceneObject.Find("Enemy")!;
        var heroBar = Screen(hero.Node.Position + Vector3.Up * 2.25f);
        var enemyBar = Screen(enemy.Node.Position + Vector3.Up * 2.25f);
        Assert.True(Count(frame, heroBar, 12, new Color(0.25f, 0.85f, 0.35f, 1)) > 60, "no green plate above the hero");
        Assert.True(frame.Count(enemyBar.X - 60, enemyBar.Y - 10, enemyBar.X + 60, enemyBar.Y + 10,
            c => CapturedFrame.IsNear(new Color(0.9f, 0.25f, 0.2f, 1), c, 40)) > 60, "no red plate above the enemy");

        // Dragged to the right across the screen: the hero turns, and the drag counts as a far one.
        float yaw = hero.Node.EulerAngles.y;
        demo.Input.MoveTo(300, 420);
        demo.Frames(2);
        demo.Input.Down();
        demo.Frames(2);
        for (int x = 340; x <= 900; x += 40)
        {
            demo.Input.MoveTo(x, 420);
            demo.Frames(1);
        }
        demo.Input.Up();
        demo.UntilLogged("battle: hero dragged right far", maxFrames: 60);
        demo.Frames(2);
        float turned = Mathf.DeltaAngle(yaw, hero.Node.EulerAngles.y);
        Assert.InRange(turned, 60f, 140f);
        var after = demo.Capture();
        DemoWindow.Save(after, "battle-turned");
        var (hx, hy) = Screen(hero.Node.Position + new Vector3(0, 1.2f, 0));
        int changed = 0;
        for (int y = hy - 80; y < hy + 80; y++)
            for (int x = hx - 50; x < hx + 50; x++)
                if (frame.FromTop(x, y) != after.FromTop(x, y)) changed++;
        Assert.True(changed > 500, $"only {changed} pixels of the hero changed when it turned");
        Assert.True(Count(after, Screen(hero.Node.Position + Vector3.Up * 2.25f), 12, new Color(0.25f, 0.85f, 0.35f, 1)) > 60, "the plate left the hero");
    }
}
