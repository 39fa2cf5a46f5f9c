// A window is shown or hidden as its options ask, whatever the process's earlier windows asked: the window
// library keeps the flags of the last window, and a visible window opened after a hidden one must still show.
namespace Engine.WindowTests.Window;

[Collection(WindowCollection.Name)]
public class WindowVisibilityTests
{
    /// <summary>Steps frames until the X server shows a window of this process, for at most the frames given.</summary>
    private static bool ShownWithin(WindowPlayer player, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (XInput.VisibleWindows().Count > 0) return true;
            player.Step();
        }
        return XInput.VisibleWindows().Count > 0;
    }

    [Fact]
    public void AVisibleWindowOpenedAfterAHiddenOneIsShown()
    {
        using (var hidden = new WindowPlayer(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false }))
        {
            Assert.False(ShownWithin(hidden, 10), "the hidden window is shown");
        }
        using var shown = new WindowPlayer(new WindowOptions { TargetFps = 0, VSync = false });
        Assert.True(ShownWithin(shown, 300), "the window asked to be visible stays hidden");
    }
}
