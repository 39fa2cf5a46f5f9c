/*
 * Checks the vector types and the scalar helpers in Mathf, mostly by exact small numbers. It
 * covers the tolerant == beside the strict Equals, text that ignores the current culture,
 * interpolation with and without clamping, conversions between vector sizes, and angle wrapping.
 * The last two tests sample behaviour over many steps: SmoothDamp over simulated frames, where the
 * velocity must be carried from call to call, and Perlin noise along a slanted line.
 */
using System.Globalization;

namespace Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void EqualityToleratesFloatNoiseOnly()
    {
        var a = new Vector3(1, 2, 3);
        Assert.True(a == new Vector3(1, 2, 3.000005f));
        Assert.True(a != new Vector3(1, 2, 3.0001f));
        // Equals sees the difference of 0.000005 that == forgives, so the two operators are not
        // interchangeable.
        Assert.False(a.Equals(new Vector3(1, 2, 3.000005f)));
        Assert.True(new Vector2(1, 1) == new Vector2(1.000001f, 1));
        Assert.True(new Color(1, 0, 0) == new Color(1, 0, 0.000001f));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("zh-CN")]
    public void TextIsInvariantWhateverTheCulture(string culture)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, which would show up in these texts if the
            // current culture were used.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("(1.00, 2.00, 3.00)", new Vector3(1, 2, 3).ToString());
            Assert.Equal("(1.50, -2.25)", new Vector2(1.5f, -2.25f).ToString());
            Assert.Equal("(1.000, 2.500, 3.000)", new Vector3(1, 2.5f, 3).ToString("F3"));
            Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1, 0.5f, 0).ToString());
            Assert.Equal("(x:1.00, y:2.00, width:3.00, height:4.00)", new Rect(1, 2, 3, 4).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void LengthsDirectionsAndProducts()
    {
        var v = new Vector3(3, 0, 4);
        Assert.Equal(5f, v.Magnitude);
        Assert.Equal(25f, v.SqrMagnitude);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), v.Normalized);
        // A vector this short has no reliable direction, so it normalizes to zero instead of being
        // blown up to length 1.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).Normalized);
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up)); // left-handed: x cross y = z
        Assert.Equal(90f, Vector3.Angle(Vector3.Right, Vector3.Forward), 4);
        // No angle is defined for a zero vector; the result is 0, not NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.Forward));
        // Positive angles about up turn forward to the right, so left is -90.
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Left, Vector3.Up), 4);
        Assert.Equal(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1f));
        // Only 0.5 is left and the step is 1, so it lands on the target instead of passing it.
        Assert.Equal(new Vector3(10, 0, 0), Vector3.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1f));
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 0.5f));
        Assert.Equal(new Vector3(10, 0, 0), Vector3.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 2f));
        Assert.Equal(new Vector3(20, 0, 0), Vector3.LerpUnclamped(Vector3.Zero, new Vector3(10, 0, 0), 2f));
        Assert.Equal(new Vector3(0, 0, 2), Vector3.ProjectOnPlane(new Vector3(0, 3, 2), Vector3.Up));
        Assert.Equal(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.Up));
    }

    [Fact]
    public void SlerpTurnsTheDirectionAndLerpsTheLength()
    {
        // The lengths 1 and 3 blend to 2, while the 90 degrees between the directions are halved
        // to 45.
        Vector3 mid = Vector3.Slerp(Vector3.Right, Vector3.Forward * 3, 0.5f);
        Assert.Equal(2f, mid.Magnitude, 4);
        Assert.Equal(45f, Vector3.Angle(Vector3.Right, mid), 3);
        // Opposite directions share no single plane to turn in. Whichever is picked, the middle
        // must be perpendicular and keep its length, where a plain Lerp would pass through zero.
        Vector3 half = Vector3.Slerp(Vector3.Right, Vector3.Left, 0.5f);
        Assert.Equal(1f, half.Magnitude, 4);
        Assert.Equal(90f, Vector3.Angle(Vector3.Right, half), 3);
        // The two limits work separately: the angle stops at 45 of 90 degrees, and the length at 1
        // + 0.5 of the 2 it is heading for.
        Vector3 turned = Vector3.RotateTowards(Vector3.Right, Vector3.Back * 2, MathF.PI / 4, 0.5f);
        Assert.Equal(45f, Vector3.Angle(Vector3.Right, turned), 3);
        Assert.Equal(1.5f, turned.Magnitude, 4);
        Assert.True(Vector3.Back * 2 == Vector3.RotateTowards(Vector3.Right, Vector3.Back * 2, MathF.PI, 5f));
    }

    [Fact]
    public void ConversionsBetweenSizes()
    {
        Vector2 flat = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), flat);
        Vector3 raised = new Vector2(4, 5);
        Assert.Equal(new Vector3(4, 5, 0), raised);
        Vector4 four = new Vector3(1, 2, 3);
        // The added w is 0, so a 4x4 matrix applied to the result ignores translation. A position
        // needs its w set to 1.
        Assert.Equal(0f, four.w);
        Vector4 fromColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(0.4f, fromColor.w);
    }

    /// <summary>
    /// Unlike the % operator, Repeat gives no negative result for a negative input: -10 becomes
    /// 350, and exactly two lengths become 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void RepeatWraps(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// A half turn comes out as +180 whether the target is 180 or -180, so the result lies above
    /// -180 and up to 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(90f, 90f + 720f, 0f)]
    public void DeltaAngleIsTheShortestTurn(float from, float to, float expected) => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    [Fact]
    public void ScalarHelpers()
    {
        // Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4.
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
        Assert.Equal(-3, Mathf.FloorToInt(-2.5f));
        // Zero counts as positive; there is no result of 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(1.5f, Mathf.PingPong(2.5f, 2f), 5);
        Assert.Equal(0.25f, Mathf.InverseLerp(2, 6, 3));
        // Equal ends would mean a division by zero; the answer is 0 instead.
        Assert.Equal(0f, Mathf.InverseLerp(2, 2, 3));
        // The short way from 10 to 330 is -40, and half of it leads to -10.
        Assert.Equal(-10f, Mathf.LerpAngle(10, 330, 0.5f), 4); // the short way, not brought into [0, 360)
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.Equal(64, Mathf.NextPowerOfTwo(33));
        // 40 is 8 away from 32 and 24 away from 64.
        Assert.Equal(32, Mathf.ClosestPowerOfTwo(40));
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        float value = 0f, velocity = 0f;
        float last = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The velocity is both input and output, so it must survive between frames. The 200
            // frames make about 3.3 seconds, some eleven times the smoothing time.
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(value >= last && value <= 10f);
            last = value;
        }
        Assert.Equal(10f, value, 2);

        // A frozen frame (time scale 0) at the target must not poison the velocity.
        velocity = 0f;
        // With a time step of 0, a velocity worked out as distance over time would be 0 / 0, and
        // the NaN would spread into later frames.
        Assert.Equal(10f, Mathf.SmoothDamp(10f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(0f, velocity);
        Vector3 v3 = Vector3.Zero;
        Assert.Equal(Vector3.One, Vector3.SmoothDamp(Vector3.One, Vector3.One, ref v3, 0.3f, float.PositiveInfinity, 0f));
        Assert.False(float.IsNaN(v3.x));
    }

    [Fact]
    public void PerlinNoiseIsSmoothDeterministicAndBounded()
    {
        // Started at the opposite ends of the range, so that the first sample replaces them.
        float min = 1f, max = 0f;
        for (int i = 0; i < 2000; i++)
        {
            float x = i * 0.137f, y = i * 0.071f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
            // Moving by 0.001 may change the noise by less than 0.01, which rules out jumps at
            // cell borders.
            Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        Assert.True(max - min > 0.4f, "noise should vary");
        // Gradient noise is zero at whole-number coordinates, which is the middle of the 0 to 1
        // range.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3, 7), 5);
    }
}
