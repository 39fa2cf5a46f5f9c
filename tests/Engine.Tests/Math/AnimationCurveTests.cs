/*
 * Checks AnimationCurve through its public calls: each test builds a small curve, evaluates it at
 * chosen times and compares the result with numbers worked out by hand. The first tests cover a
 * single segment, the choice among several and the degenerate curves with one key or none. The
 * wrap tests share one straight line from (0, 1) to (4, 3), so an expected value can be read as 1
 * + time / 2 once the time is wrapped. The last two cover key editing and the packed float form.
 */
namespace Engine.Tests.Math;

public class AnimationCurveTests
{
    // Keys (0, 0) leaving with slope 2 and (2, 1) arriving flat.
    private static AnimationCurve Sample() => new(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, 0, 0));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.71875f)]  // u = 0.25: h10 = 0.140625 (x dt x slope = 0.5625) + h01 = 0.15625
    [InlineData(1f, 1f)]          // u = 0.5: h10 = 0.125 (x 4 = 0.5) + h01 = 0.5
    [InlineData(2f, 1f)]
    public void EvaluatesCubicHermiteSegments(float time, float expected)
    {
        Assert.Equal(expected, Sample().Evaluate(time), 5);
    }

    [Fact]
    public void FindsTheRightSegmentAmongSeveral()
    {
        // Sorting gives (0, 0), (1, 4), (2, 10), so 0.5 averages 0 and 4, and 1.5 averages 4 and
        // 10.
        var curve = new AnimationCurve(new Keyframe(2, 10), new Keyframe(0, 0), new Keyframe(1, 4)); // unsorted on purpose
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(2f, curve.Evaluate(0.5f), 5);  // flat tangents: halfway is the mean
        Assert.Equal(7f, curve.Evaluate(1.5f), 5);
        Assert.Equal(4f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void LinearAndEmptyAndSingleKeyCurves()
    {
        AnimationCurve line = AnimationCurve.Linear(0, 1, 4, 3);
        Assert.Equal(1.5f, line.Evaluate(1f), 5);
        Assert.Equal(2.5f, line.Evaluate(3f), 5);
        // With no keys the curve yields 0, and a single key gives its value at other times too,
        // here six units before it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1, 7)).Evaluate(-5f));
        Assert.Equal(0.5f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.5f), 5);
        // Both tangents are flat, so only 3u² - 2u³ is left: 0.1875 - 0.03125 = 0.15625 at u =
        // 0.25.
        Assert.Equal(0.15625f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.25f), 5);
    }

    [Fact]
    public void InfiniteTangentMakesAStep()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5), new Keyframe(2, 9));
        // Compared without a precision: the first key's value must hold unchanged right up to the
        // next key, with no NaN from the infinite slope.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(7f, curve.Evaluate(1.5f), 5);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 5f, 3f)]
    [InlineData(WrapMode.ClampForever, 5f, 3f)]
    [InlineData(WrapMode.Loop, 5f, 1.5f)]     // 5 -> 1 in [0, 4]
    [InlineData(WrapMode.Loop, 8f, 1f)]       // a whole number of loops lands on the start
    [InlineData(WrapMode.PingPong, 5f, 2.5f)] // 5 -> 3 on the way back
    [InlineData(WrapMode.PingPong, 9f, 1.5f)] // 9 -> 1 on the second pass out
    public void PostWrapModes(WrapMode mode, float time, float expected)
    {
        AnimationCurve line = AnimationCurve.Linear(0, 1, 4, 3);
        line.PostWrapMode = mode;
        Assert.Equal(expected, line.Evaluate(time), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 1f)]
    [InlineData(WrapMode.Loop, -1f, 2.5f)]      // -1 -> 3
    [InlineData(WrapMode.PingPong, -1f, 1.5f)]  // -1 -> 1
    public void PreWrapModes(WrapMode mode, float time, float expected)
    {
        AnimationCurve line = AnimationCurve.Linear(0, 1, 4, 3);
        line.PreWrapMode = mode;
        Assert.Equal(expected, line.Evaluate(time), 4);
    }

    [Fact]
    public void KeyEditingKeepsTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 2));
        Assert.Equal(1, curve.AddKey(1, 5));
        // A time that is already taken is refused with -1, and the length of 3 below shows that
        // nothing was added.
        Assert.Equal(-1, curve.AddKey(1, 6));
        Assert.Equal(3, curve.Length);
        // The returned index is the key's new place: moving time 0 to time 3 carries it past 1 and
        // 2, to index 2.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3, 1)));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.time));
        curve.RemoveKey(0);
        Assert.Equal(2, curve.Length);
        // Keys hands out a copy, so writing to the array must leave the curve as it was.
        Keyframe[] copy = curve.Keys;
        copy[0].value = 99;
        Assert.NotEqual(99f, curve[0].value);
    }

    [Fact]
    public void FromPackedReadsFourFloatsPerKey()
    {
        AnimationCurve curve = AnimationCurve.FromPacked([0, 0, 0, 2, 2, 1, 0, 0]);
        Assert.Equal(0.71875f, curve.Evaluate(0.5f), 5);
        // Three floats do not fill a group of four.
        Assert.Throws<ArgumentException>(() => AnimationCurve.FromPacked([0, 0, 0]));
    }
}
