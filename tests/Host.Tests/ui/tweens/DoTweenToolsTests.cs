// The Lua tween facade: exact tags, brightness keeping alpha, fades without callbacks, by-target control that
// getter tweens escape, completing a node's tweens with callbacks, replaced completions and the delayed scale.
using Engine;

namespace Host.Tests.UI.Tweens;

/// <summary>
/// Exercises the static DoTweenTools facade on fresh scene objects: each test starts tweens, runs
/// default-length frames until they should be over, and compares the component's values and the
/// callbacks that ran. Control by target works on the node, so a tween not tied to that node goes
/// on when the node is paused. Several assertions stand directly after a call with no frame
/// between, which is how the tests tell immediate effects from those that wait for the next frame.
/// </summary>
public sealed class DoTweenToolsTests : UIWorld
{
    /// <summary>
    /// A tag in other casing or a null tag must do nothing at all: the alpha stays at its initial
    /// 1, the callback does not run and no exception is thrown.
    /// </summary>
    [Theory]
    [InlineData("Image_alpha", true)]
    [InlineData("image_alpha", false)]
    [InlineData(null, false)]
    public void DOFloatForLua_tweens_only_for_an_exact_tag(string? tag, bool tweens)
    {
        var go = NewObject("icon");
        var image = go.AddComponent<Image>();
        int done = 0;
        DoTweenTools.DOFloatForLua(go, 0f, 0.5f, tag, () => done++);
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(tweens ? 0f : 1f, image.Color.a, 4);
        Assert.Equal(tweens ? 1 : 0, done);
    }

    [Fact]
    public void Brightness_changes_the_value_and_keeps_the_alpha()
    {
        var go = NewObject("icon");
        var image = go.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 0.5f);
        // An unknown tag returns null and starts nothing, so the single tween that follows
        // accounts for the whole change.
        Assert.Null(DoTweenTools.DOBrightnessForLua(go, 0.5f, 0.5f, "Sprite"));
        Assert.NotNull(DoTweenTools.DOBrightnessForLua(go, 0.5f, 0.5f, "Image"));
        for (int i = 0; i < 3; i++) Frame();
        // Full red has a brightness of 1; halving it takes red from 1 to 0.5, while the alpha of
        // 0.5 was there from the start and must not move.
        Assert.Equal(0.5f, image.Color.r, 3);
        Assert.Equal(0.5f, image.Color.a, 4);
    }

    [Fact]
    public void Pausing_a_node_leaves_the_fill_of_its_image_running_and_completing_it_runs_the_callback_at_once()
    {
        var go = NewObject("bar");
        var image = go.AddComponent<Image>();
        image.FillAmount = 0f;
        var calls = new List<string>();
        DoTweenTools.DOFillAmount(image, 1f, 0.5f);
        DoTweenTools.DOLocalMoveOnComplete(go.Node, new Vector3(5, 0, 0), 1f, false, () => calls.Add("moved"));
        // The pause is by node and so catches the move but not the fill, which finishes in the
        // frames below while the position stays at 0.
        DoTweenTools.pauseForTransform(go.Node);
        Assert.False(DoTweenTools.IsTweening(go.Node));
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, go.Node.LocalPosition.x);

        DoTweenTools.DOPlay(go.Node);
        Assert.True(DoTweenTools.IsTweening(go.Node));
        // The result counts the tweens completed: the move alone, as the fill is already done.
        // Position and callback are checked with no frame in between, so both must happen inside
        // this call.
        Assert.Equal(1, DoTweenTools.CompleteTweenRightNow(go.Node, true));
        Assert.Equal(new Vector3(5, 0, 0), go.Node.LocalPosition);
        Assert.Equal(new[] { "moved" }, calls);
    }

    [Fact]
    public void A_replaced_completion_runs_alone_and_a_fade_without_callback_still_fades()
    {
        var go = NewObject("label");
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        var calls = new List<string>();
        Tweener t = DoTweenTools.DoTweenImageColorAndCall(image, 0f, 0.5f, () => calls.Add("old"));
        // Setting a completion replaces the one given at creation instead of adding to it, so
        // "old" must not appear.
        DoTweenTools.TweenSettingsExtensions_OnComplete(t, () => calls.Add("new"));
        DoTweenTools.DOFade46(group, 0.25f, 0.5f, null);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(new[] { "new" }, calls);
        Assert.Equal(0.25f, group.Alpha, 4);
    }

    [Fact]
    public void The_delayed_scale_starts_a_frame_later_even_without_delay_and_skips_a_destroyed_node()
    {
        var go = NewObject("pop");
        int done = 0;
        DoTweenTools.DODelayScaleOnComplete(go.Node, new Vector3(2, 2, 2), 0.25f, 0f, () => done++);
        // Even a delay of 0 waits for the next frame, so callers cannot count on the tween
        // existing when the call returns.
        Assert.False(DoTweenTools.IsTweening(go.Node));
        Frame();
        Assert.True(DoTweenTools.IsTweening(go.Node));
        Frame();
        Frame();
        Assert.Equal(new Vector3(2, 2, 2), go.Node.LocalScale);
        Assert.Equal(1, done);

        var gone = NewObject("gone");
        DoTweenTools.DODelayScaleOnComplete(gone.Node, Vector3.One * 3, 0.25f, 0.25f, () => done++);
        // The node goes while the delay is still pending. The count staying at 1 shows that the
        // callback is dropped along with the scale.
        EngineObject.DestroyImmediate(gone);
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_global_time_scale_is_read_and_written()
    {
        DoTweenTools.setTweenTimeScale(0.5f);
        Assert.Equal(0.5f, DoTweenTools.getTweenTimeScale());
        var node = NewObject("n").Node;
        DoTweenTools.DOLocalMoveX(node, 10f, 1f, false);
        // At half speed the 1-second move needs 2 seconds, so it must be unfinished after four
        // default frames and complete after eight.
        for (int i = 0; i < 4; i++) Frame();
        Assert.NotEqual(10f, node.LocalPosition.x);
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(10f, node.LocalPosition.x);
    }
}
