/*
 * Checks tweens made through Engine.Tweening.To, which advance as the test runs frames. Make ties
 * each tween to the shared _value field, and the tests then look at that field, at their callbacks
 * and at the count of active tweens. A tween takes its first step in the frame after it is made,
 * so every check depends on how many frames were run before it.
 */
namespace Engine.Tests.Tweening;

public class TweenerTests : EngineTestBase
{
    private float _value;

    private Tweener Make(float to, float duration, EngineObject? target = null) =>
        Engine.Tweening.To(() => _value, v => _value = v, to, duration, target);

    [Fact]
    public void EasesOutOnScaledTimeFromTheFrameAfterItIsMadeAndEndsExactlyBeforeItsCallback()
    {
        _value = 2;
        // NaN stands for "not called yet", since 0 is the value the callback is expected to see.
        float atCallback = float.NaN;
        Make(0, 1).OnComplete(() => atCallback = _value);
        Time.TimeScale = 0.5f;
        Frames(1, 0.25f); // made between frames, so the next frame is its first step
        // The curve is t * (2 - t): at t = 0.125 it gives 0.234, so the value has fallen from 2 to
        // about 1.531.
        Assert.Equal(2 - 2 * 0.125f * (2 - 0.125f), _value, 5); // 0.125 s of 1 s, eased out
        // Seven frames make 0.875 s of scaled time, just short of the end; the eighth reaches 1 s
        // exactly.
        Frames(6, 0.25f);
        Assert.True(float.IsNaN(atCallback));
        Frames(1, 0.25f);
        Assert.Equal(0f, atCallback);
        Assert.Equal(0, Engine.Tweening.ActiveCount);
    }

    [Fact]
    public void KillStopsWithoutTheCallbackUnlessAskedToComplete()
    {
        int calls = 0;
        _value = 0;
        var a = Make(1, 1).OnComplete(() => calls++);
        Frames(5);
        float held = _value;
        a.Kill();
        Frames(100);
        Assert.Equal(held, _value);
        Assert.False(a.IsActive());

        var b = Make(5, 1).OnComplete(() => calls++);
        b.Kill(complete: true);
        // The count of 1 comes from b alone, as killing a did not run its callback.
        Assert.Equal((5f, 1), (_value, calls));
    }

    [Fact]
    public void AVolumeFadeOfADestroyedSourceIsDroppedAndACallbackTweenStartsNextFrame()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>()!;
        bool called = false;
        source.TweenVolume(0, 1).OnComplete(() => called = true);
        Frames(2);
        Assert.True(source.Volume < 1);
        EngineObject.DestroyImmediate(source);
        Frames(60);
        Assert.False(called);
        Assert.Equal(0, Engine.Tweening.ActiveCount);

        _value = 0;
        Tweener? second = null;
        // A duration of zero finishes in the first frame. The value is still exactly 1 after it,
        // so the tween made inside the callback has not stepped in that same frame.
        Make(1, 0).OnComplete(() => second = Make(3, 0.04f));
        Frames(1);
        Assert.Equal(1f, _value);
        Assert.True(second!.IsActive());
        Frames(1);
        Assert.True(_value > 1 && _value < 3);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        float other = 0;
        // The throwing tween is made before the other, and both are due to finish in the same
        // frame.
        Make(1, 0).OnComplete(() => throw new InvalidOperationException("boom"));
        Engine.Tweening.To(() => other, v => other = v, 1, 0);
        Frames(1);
        Assert.Equal(1f, other);
        Assert.Contains(Logged, l => l.Kind == LogKind.Exception && l.Message.Contains("boom"));
    }
}
