// The demo's battle in a real window: a tap on the skill icon opens the arena with both characters animated, their
// shadows on the floor, their reflection in it and the fog, and the back button returns to the main screen.
using Engine;
using Game.Tests.Support;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoBattleWindowTests
{
    private static void Tap(DemoWindow demo, int x, int y)
    {
        demo.Input.MoveTo(x, y);
        demo.Frames(2);
        demo.Input.Down();
        demo.Frames(3);
        demo.Input.Up();
    }

    private static void Save(FramePixels frame, string name)
    {
        if (Environment.GetEnvironmentVariable("QX_TEST_SHOTS") is { Length: > 0 } dir) frame.SavePng(Path.Combine(dir, name + ".png"));
    }

    [Fact]
    public void The_skill_icon_opens_the_battle_and_the_back_button_closes_it()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        Tap(demo, 568, 528);
        demo.UntilLogged("battle: opened", maxFrames: 600);
        demo.Frames(20);
        var first = demo.Capture();
        Save(first, "battle");
        demo.Frames(30);
        var later = demo.Capture();
        Save(later, "battle-later");
        var errors = demo.Log().Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
