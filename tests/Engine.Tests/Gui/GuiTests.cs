namespace Engine.Tests.Gui;

public sealed class GuiTests : EngineTestBase
{
    private sealed class Overlay : Behaviour
    {
        public string Text = "";
        protected override void OnGUI() => GuiLayout.Label(Text);
    }

    [Fact]
    public void Each_pass_shows_what_it_laid_out_and_nothing_of_the_pass_before()
    {
        var overlay = new SceneObject("overlay").AddComponent<Overlay>();
        overlay.Text = "one";
        Frames(1);
        Assert.Equal(["one"], Engine.Gui.Labels);
        overlay.Text = "two";
        Frames(1);
        Assert.Equal(["two"], Engine.Gui.Labels);
        overlay.Enabled = false;
        Frames(1);
        Assert.Empty(Engine.Gui.Labels);
    }
}
