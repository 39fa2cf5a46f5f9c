// The tweening library: stepping by the global time scale, delay, backwards completion, loops, control by target
// and the count of completed tweens, snapping and the even-speed path.
using Engine;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : EngineTestBase
{
    /// <summary>
    /// The one number that the tweens made by Linear read and write. xUnit builds a new instance of
    /// the class for each test, so it starts at 0 every time.
    /// </summary>
    private float _value;

    /// <summary>
    /// Linear easing keeps the value proportional to the time run, so the tests can work out
    /// halfway values by hand. No target is set, so calls that select tweens by target pass these
    /// by.
    /// </summary>
    private Tweener Linear(float end, float duration) =>
        DOTween.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_waits_its_delay_then_runs_on_scaled_time_times_the_global_scale_and_completes_once()
    {
        int done = 0;
        Linear(10f, 1f).SetDelay(0.5f).OnComplete(() => done++);
        DOTween.timeScale = 0.5f;
        // At scale 0.5 a step of 1 counts as 0.5 s, which uses up the delay exactly and leaves
        // nothing for the tween itself.
        DOTween.Step(1f); // half a second of delay
        Assert.Equal(0f, _value);
        DOTween.Step(1f);
        // The second step gives 0.5 s of the 1 s run, so half of 10.
        Assert.Equal(5f, _value, 3);
        DOTween.Step(1f);
        Assert.Equal(10f, _value);
        // A step past the end shows that the callback does not run again and that the finished
        // tween is no longer counted.
        DOTween.Step(1f);
        Assert.Equal(1, done);
        Assert.Equal(0, DOTween.ActiveCount);
    }

    [Fact]
    public void A_kept_tween_plays_backwards_to_its_start_completes_there_and_loops_restart()
    {
        int done = 0;
        // Without SetAutoKill(false) the tween would be gone once complete, and PlayBackwards
        // would have nothing to run.
        var t = Linear(4f, 1f).SetAutoKill(false).OnComplete(() => done++);
        DOTween.Step(1f);
        Assert.True(t.IsComplete);
        t.PlayBackwards();
        DOTween.Step(0.5f);
        Assert.Equal(2f, _value, 3);
        DOTween.Step(0.5f);
        Assert.Equal(0f, _value);
        Assert.True(t.IsComplete && t.IsBackwards);
        // Arriving at the start counts as a completion too: one call forwards and one backwards.
        Assert.Equal(2, done);

        _value = 0f;
        var looped = Linear(1f, 1f).SetLoops(2);
        // 1.25 s is one whole pass of 1 s and 0.25 s of the second, which restarts from 0 and so
        // stands at 0.25, not 1.25.
        DOTween.Step(1.25f);
        Assert.Equal(0.25f, _value, 3);
        Assert.True(looped.IsActive);
    }

    [Fact]
    public void Control_by_target_reaches_only_tweens_with_that_target_and_counts_them()
    {
        var node = new SceneObject("n").Node;
        int calls = 0;
        node.DOLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => calls++);
        Linear(1f, 1f); // no target
        // The return value is the number of tweens reached. The tween without a target is not
        // among them and keeps running below.
        Assert.Equal(1, DOTween.Pause(node));
        // A paused tween does not count as tweening, though it still exists: Play finds it again
        // below.
        Assert.False(DOTween.IsTweening(node));
        DOTween.Step(0.5f);
        Assert.Equal(0f, node.LocalPosition.x);
        Assert.Equal(0.5f, _value, 3);
        Assert.Equal(1, DOTween.Play(node));
        Assert.Equal(1, DOTween.Complete(node, true));
        Assert.Equal(10f, node.LocalPosition.x);
        Assert.Equal(1, calls);
        // Completing has already removed the tween, so a second call finds none and does not
        // repeat the callback.
        Assert.Equal(0, DOTween.Complete(node, true));
    }

    [Fact]
    public void Snapping_rounds_the_moving_values_and_a_destroyed_target_drops_its_tween()
    {
        var obj = new SceneObject("n");
        obj.Node.DOLocalMoveX(10f, 1f, true).SetEase(Ease.Linear);
        // 0.26 of the way to 10 is 2.6, which rounds to 3; cutting off the fraction would give 2.
        DOTween.Step(0.26f);
        Assert.Equal(3f, obj.Node.LocalPosition.x);
        EngineObject.DestroyImmediate(obj);
        DOTween.Step(0.1f);
        Assert.Equal(0, DOTween.ActiveCount);
    }

    [Fact]
    public void A_volume_fade_eases_the_source_down_and_is_dropped_without_its_callback_when_the_source_goes()
    {
        var source = new SceneObject("music").AddComponent<AudioSource>()!;
        bool completed = false;
        source.DOFade(0f, 1f).OnComplete(() => completed = true);
        // The player's own frames drive this fade, not DOTween.Step. After 0.5 s of 1 s the volume
        // must lie strictly between its ends, whatever the easing curve.
        Player.Step(0.25f);
        Player.Step(0.25f);
        Assert.InRange(source.Volume, 0.01f, 0.99f);
        Assert.False(completed);
        // Only the component is destroyed here; its scene object stays. The 5 s that follow are
        // far more than the fade had left.
        EngineObject.DestroyImmediate(source);
        for (int i = 0; i < 10; i++) Player.Step(0.5f);
        Assert.False(completed);
        Assert.Equal(0, DOTween.ActiveCount);

        var other = new SceneObject("sfx").AddComponent<AudioSource>()!;
        other.DOFade(0.25f, 0.5f).OnComplete(() => completed = true);
        // Four frames make 1 s, twice the length of the fade. The flag was still false before it,
        // so only this fade can have set it.
        for (int i = 0; i < 4; i++) Player.Step(0.25f);
        Assert.Equal(0.25f, other.Volume, 3);
        Assert.True(completed);
    }

    [Fact]
    public void An_offset_tween_moves_the_main_texture_offset_only_and_ends_on_its_value()
    {
        var mat = new Material(Shader.Find("Standard"));
        mat.MainTextureOffset = new Vector2(1f, 1f);
        mat.SetTextureOffset("_SecTex", new Vector2(0.5f, 0.5f));
        mat.DOOffset(new Vector2(3f, -1f), 1f).SetEase(Ease.Linear);
        // Halfway from (1, 1) to (3, -1) is (2, 0), so the two axes move in opposite directions at
        // once.
        DOTween.Step(0.5f);
        Assert.Equal(2f, mat.MainTextureOffset.x, 3);
        Assert.Equal(0f, mat.MainTextureOffset.y, 3);
        DOTween.Step(0.5f);
        Assert.Equal(new Vector2(3f, -1f), mat.MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 0.5f), mat.GetTextureOffset("_SecTex"));
        Assert.Equal(0, DOTween.ActiveCount);
    }

    [Fact]
    public void A_path_runs_through_every_point_at_an_even_speed()
    {
        var node = new SceneObject("n").Node;
        // The path begins at the node's own position, 0, so it has two stretches of 10 units. At
        // an even speed the first point is reached after half of the 2 s.
        node.DOLocalPath(new[] { new Vector3(10, 0, 0), new Vector3(20, 0, 0) }, 2f).SetEase(Ease.Linear);
        DOTween.Step(1f);
        Assert.Equal(10f, node.LocalPosition.x, 2);
        DOTween.Step(1f);
        Assert.Equal(new Vector3(20, 0, 0), node.LocalPosition);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 315f)]             // the shortest way, backwards through 360
    [InlineData(RotateMode.FastBeyond360, 135f)]    // the full 270 degrees forwards
    public void A_rotation_tween_turns_the_short_way_or_the_full_difference(RotateMode mode, float halfWayYaw)
    {
        var node = new SceneObject("turn").Node;
        node.DORotate(new Vector3(0, 270, 0), 1f, mode).SetEase(Ease.Linear);
        DOTween.Step(0.5f);
        // From 0 to 270 the short way is -90 degrees, and half of it, -45, reads as 315. The full
        // difference gives 270 / 2 = 135.
        Assert.Equal(halfWayYaw, node.EulerAngles.y, 1);
        DOTween.Step(0.5f);
        // The end is compared as an angle between rotations, because different Euler angles can
        // describe the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 270, 0), node.Rotation) < 0.01f);
    }
}
