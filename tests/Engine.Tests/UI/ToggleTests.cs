// Toggles flip on a click or submit, tell their listeners, keep their group's one-on rule, and fade their check
// graphic in real time whatever the time scale.
namespace Engine.Tests.UI;

public sealed class ToggleTests : UITestBase
{
    /// <summary>
    /// The background image carries the Toggle and takes the pointer hits; the check on top of it
    /// is no raycast target, so it cannot catch the click itself. With a log, each change adds a
    /// line such as "music True".
    /// </summary>
    private (Toggle toggle, Image check) MakeToggle(string name, Node parent, Vector2 at, List<string>? log = null)
    {
        var bg = Add<Image>(name, parent, at, new Vector2(60, 60));
        var check = Add<Image>(name + " check", bg.Node, Vector2.Zero, new Vector2(40, 40));
        check.RaycastTarget = false;
        var t = bg.SceneObject.AddComponent<Toggle>()!;
        t.Graphic = check;
        if (log is not null) t.OnValueChanged.AddListener(v => log.Add($"{name} {v}"));
        return (t, check);
    }

    [Fact]
    public void A_click_flips_the_toggle_and_its_check_fades_over_a_tenth_of_a_second_of_real_time()
    {
        var canvas = MakeCanvas();
        var log = new List<string>();
        var (toggle, check) = MakeToggle("music", canvas.Node, Vector2.Zero, log);
        Frames();
        Assert.Equal(0f, check.FadeColor.a);

        Time.TimeScale = 0;
        try
        {
            // The centre of the 1136 x 640 screen, where the toggle sits.
            EngineModules.InputSource.MousePosition = new Vector2(568, 320);
            EngineModules.InputSource.ClickMouse();
            // Half of the 0.1 s fade, so alpha is near 0.5; the next 0.06 s passes the end and
            // alpha must stop at exactly 1.
            Frames(1, 0.05f);
            Assert.True(toggle.IsOn);
            Assert.Equal(["music True"], log);
            Assert.InRange(check.FadeColor.a, 0.4f, 0.6f);
            Frames(1, 0.06f);
            Assert.Equal(1f, check.FadeColor.a);
        }
        finally
        {
            // The time scale is global, so it is put back even when an assertion fails.
            Time.TimeScale = 1;
        }

        // Without a transition the check shows the value at once; setting without notify changes no listener.
        toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(0f, check.FadeColor.a);
        Assert.Single(log);
        // The mouse still rests on the toggle, so only Interactable can stop this click.
        toggle.Interactable = false;
        EngineModules.InputSource.ClickMouse();
        Frames();
        Assert.False(toggle.IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_keeps_one_toggle_on_unless_it_allows_all_off(bool allowSwitchOff)
    {
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>()!;
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new[] { "a", "b", "c" }.Select((n, i) => MakeToggle(n, canvas.Node, new Vector2(-100 + i * 100, 0), log).toggle).ToArray();
        foreach (var t in toggles) t.Group = group;
        Frames();
        // At start a group that may not be all off switches its first toggle on.
        Assert.Equal(allowSwitchOff ? [false, false, false] : [true, false, false], toggles.Select(t => t.IsOn));
        // Drops what the start logged, so the next check sees one change only.
        log.Clear();

        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The toggle that gives way reports before the new one; where all may be off, none was on
        // to give way.
        Assert.Equal(allowSwitchOff ? ["c True"] : ["a False", "c True"], log);

        // A group that needs one on refuses this and c stays on.
        toggles[2].IsOn = false;
        Assert.Equal(!allowSwitchOff, toggles[2].IsOn);
        Assert.Equal(allowSwitchOff, !group.AnyTogglesOn());

        // Unlike switching off a single toggle, this clears even a group that forbids all off, and
        // leaves its setting alone.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(allowSwitchOff, group.AllowSwitchOff);
    }
}
