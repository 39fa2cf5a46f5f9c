// The demo answers real input in its window: the pointer sent by the X server reaches the main screen's widgets.
using Engine.WindowTests;
using Game.Tests.Support;

namespace Game.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoInputWindowTests
{
    [Fact]
    public void A_real_click_on_the_skill_icon_reaches_the_main_screen()
    {
        using var demo = new DemoWindow().StartToMainScreen();
        // The icon: 96 pixels square, centred 112 pixels above the bottom edge of the 1136 x 640 frame.
        demo.Input.MoveTo(568, 528);
        demo.Frames(2);
        demo.Input.Down();
        demo.Frames(3);
        demo.Input.Up();
        demo.UntilLogged("demo: skill icon tapped", maxFrames: 120);

        // A click beside the icon is not a tap on it.
        int taps = demo.Log().Count(e => e.Message == "demo: skill icon tapped");
        demo.Input.MoveTo(300, 528);
        demo.Frames(2);
        demo.Input.Down();
        demo.Frames(3);
        demo.Input.Up();
        demo.Frames(10);
        Assert.Equal(taps, demo.Log().Count(e => e.Message == "demo: skill icon tapped"));
    }
}
