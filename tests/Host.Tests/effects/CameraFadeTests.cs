// The screen fade's timeline on game time: fading in from a colour, out to it, after a delay, at once, and a fade
// started from the finish callback of another.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Steps CameraFade along the game clock and reads its overlay colour back. Each test starts a fade
/// with StartAlphaFade, runs frames of 0.1 s and checks Shown, CameraFade.Current and a count kept
/// by the finish callback. Current is the state the tests share with the code: it goes null after a
/// finished fade-in and stays set after a fade-out.
/// </summary>
public sealed class CameraFadeTests : HostWorld
{
    private const float Frame = 0.1f;

    /// <summary>
    /// Gives transparent black when there is no fade, so an alpha of 0 alone does not prove that
    /// one exists.
    /// </summary>
    private static Color Shown => CameraFade.Current?.m_CurrentScreenOverlayColor ?? new Color(0, 0, 0, 0);

    [Fact]
    public void A_black_fade_in_clears_in_its_time_then_calls_back_and_goes()
    {
        int finished = 0;
        CameraFade.StartAlphaFade(Color.Black, true, 1f, 0f, () => finished++);
        var fade = CameraFade.Current!;
        Assert.Equal("CameraFade", fade.SceneObject.Name);
        Assert.Equal(Color.Black, Shown);
        Frames(5, Frame);
        Assert.InRange(Shown.a, 0.4f, 0.6f);
        Assert.Contains(Gui.Controls, c => c.Kind == GuiControlKind.Label && c.Rect == new Rect(-10, -10, Screen.Width + 10, Screen.Height + 10));
        // Eleven frames make 1.1 s, so rounding in the summed steps can't leave the 1 s fade
        // unfinished.
        Frames(6, Frame);
        Assert.Equal(1, finished);
        Assert.False(fade.IsAlive);
        Assert.Null(CameraFade.Current);
        Frames(1, Frame);
        Assert.DoesNotContain(Gui.Controls, c => c.Kind == GuiControlKind.Label);
    }

    [Fact]
    public void A_fade_out_reaches_its_colour_and_stays()
    {
        CameraFade.StartAlphaFade(Color.Black, false, 0.5f);
        Assert.Equal(0, Shown.a);
        Frames(10, Frame);
        Assert.Equal(Color.Black, Shown);
        Assert.NotNull(CameraFade.Current);
        Frames(5, Frame);
        Assert.Equal(Color.Black, Shown);
    }

    [Fact]
    public void A_delayed_fade_shows_its_start_colour_at_once_and_changes_only_after_the_delay()
    {
        CameraFade.StartAlphaFade(Color.Black, true, 1f, 2f);
        Frames(15, Frame);
        Assert.Equal(Color.Black, Shown);
        // Now 2.5 s in: 2 s of delay and half of the fade.
        Frames(10, Frame);
        Assert.True(Shown.a < 0.95f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_of_no_duration_ends_at_once_and_calls_back_at_once(bool fadeIn)
    {
        int finished = 0;
        CameraFade.StartAlphaFade(Color.Black, fadeIn, 0f, 0f, () => finished++);
        // No frame has run yet, so the callback came from inside StartAlphaFade.
        Assert.Equal(1, finished);
        Frames(1, Frame);
        if (fadeIn) Assert.Null(CameraFade.Current);
        else Assert.Equal(Color.Black, Shown);
    }

    [Fact]
    public void A_fade_started_from_a_finish_callback_keeps_the_overlay_and_its_own_callback()
    {
        int second = 0;
        CameraFade.StartAlphaFade(Color.Black, true, 0.5f, 0f, () =>
            CameraFade.StartAlphaFade(Color.Black, false, 0.5f, 0f, () => second++));
        Frames(8, Frame);
        // The first fade ended near 0.5 s; its clean-up must not remove the one its callback
        // began.
        Assert.NotNull(CameraFade.Current);
        Frames(8, Frame);
        Assert.Equal(1, second);
        Assert.Equal(Color.Black, Shown);
    }
}
