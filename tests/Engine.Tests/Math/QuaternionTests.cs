/*
 * Checks Quaternion against the engine's left-handed convention: Euler angles in both directions,
 * look and from-to rotations, interpolation, equality and text. Most comparisons go through
 * AssertSameRotation, which measures the angle between two rotations with AngleBetween instead of
 * comparing components, because q and -q are the same rotation and several Euler triples can
 * describe one. Normalize360 and AngleGap serve the tests that compare the angles themselves. The
 * Euler tests lean on the poles, pitch +-90, where yaw and roll can no longer be told apart.
 */
using System.Globalization;

namespace Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// The default tolerance is a thousandth of a degree. Tests near the poles pass a wider one.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-3f)
    {
        float angle = AngleBetween(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle} degrees: {expected} vs {actual}");
    }

    // Read from the vector part of the difference: acos of a dot near 1 cannot resolve small angles in floats.
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The product is the turn that leads from a to b. Both are normalized first, since the
        // sine read from it below is right only for unit quaternions.
        Quaternion d = Quaternion.Inverse(a.Normalized) * b.Normalized;
        // For a unit quaternion this length is the sine of half the angle. Negating a or b leaves
        // it unchanged, which is what makes the comparison blind to sign.
        float s = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        // Rounding can lift s slightly above 1, where Asin would return NaN. The result lies
        // between 0 and 180 degrees; a 90 degree turn gives s = 0.7071, a half angle of 45, and so
        // 90.
        return 2f * MathF.Asin(MathF.Min(1f, s)) * Mathf.Rad2Deg;
    }

    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F6}, got {actual:F6}");
    }

    private static float Normalize360(float a)
    {
        // The remainder keeps the sign of a: -400 gives -40, and the next line makes it 320.
        a %= 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle plus 360 can round to exactly 360 in a float, which has to count
        // as 0.
        return a >= 360f ? 0f : a;
    }

    /// <summary>
    /// Goes by the shortest turn, so 359.999 and 0 are 0.001 apart and not almost a full circle.
    /// </summary>
    private static float AngleGap(float a, float b) => MathF.Abs(Mathf.DeltaAngle(a, b));

    [Fact]
    public void EulerFollowsTheEngineConvention()
    {
        // Left-handed, y up, +z forward: yaw turns forward to the right, pitch turns it down, roll turns right to up.
        AssertVector(Vector3.Right, Quaternion.Euler(0, 90, 0) * Vector3.Forward);
        AssertVector(Vector3.Down, Quaternion.Euler(90, 0, 0) * Vector3.Forward);
        AssertVector(Vector3.Up, Quaternion.Euler(0, 0, 90) * Vector3.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -100)]
    [InlineData(90, 30, 60)]
    [InlineData(300, 400, -720)]
    public void EulerAppliesZThenXThenY(float x, float y, float z)
    {
        // In a quaternion product the rightmost factor acts first, so roll about z stands last and
        // yaw about y stands first.
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.Up) * Quaternion.AngleAxis(x, Vector3.Right) * Quaternion.AngleAxis(z, Vector3.Forward);
        AssertSameRotation(composed, Quaternion.Euler(x, y, z));

        var point = new Vector3(0.3f, -1.2f, 2f);
        // The same order again, one turn at a time on a point, so that the product and the
        // rotation of a vector are checked against each other.
        Vector3 stepwise = Quaternion.AngleAxis(y, Vector3.Up) * (Quaternion.AngleAxis(x, Vector3.Right) * (Quaternion.AngleAxis(z, Vector3.Forward) * point));
        AssertVector(stepwise, Quaternion.Euler(x, y, z) * point, 1e-4f);
    }

    // Away from the poles the angles come back as given, brought into [0, 360).
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(45, 90, 135)]
    [InlineData(-89, 180, 270)]
    [InlineData(89, 359, 1)]
    [InlineData(0, 360, 0)]
    [InlineData(30, -180, 180)]
    [InlineData(-30, 725, -400)]
    [InlineData(60, 0.001f, 359.999f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 back = Quaternion.Euler(x, y, z).EulerAngles;
        for (int i = 0; i < 3; i++) Assert.InRange(back[i], 0f, 359.99999f);
        Assert.True(AngleGap(Normalize360(x), back.x) < 2e-3f, $"x {back.x}");
        Assert.True(AngleGap(Normalize360(y), back.y) < 2e-3f, $"y {back.y}");
        Assert.True(AngleGap(Normalize360(z), back.z) < 2e-3f, $"z {back.z}");
        // The angles may each be off by a little, so the rotation they rebuild is held to the
        // tighter default tolerance.
        AssertSameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(back));
    }

    // Pitch beyond +-90 is the same rotation as a pitch inside it with yaw and roll turned half round.
    [Theory]
    [InlineData(120, 10, 20)]
    [InlineData(180, 0, 0)]
    [InlineData(-135, 45, 90)]
    public void EulerAnglesOfLargePitchKeepTheRotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 back = q.EulerAngles;
        // Angles are reported from 0 up to 360, so a pitch within +-90 shows as at most 90 or at
        // least 270. For example, (120, 10, 20) is the same rotation as (60, 190, 200).
        Assert.True(back.x <= 90f || back.x >= 270f, $"pitch {back.x} should be within +-90");
        AssertSameRotation(q, Quaternion.Euler(back));
    }

    // At and near the poles y and z mix; the rotation must survive, and exactly at a pole z is 0.
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 60)]
    [InlineData(-90, 30, 60)]
    [InlineData(270, 200, 10)]
    [InlineData(89.9f, 30, 60)]
    [InlineData(89.99f, 30, 60)]
    [InlineData(89.999f, 120, -45)]
    [InlineData(-89.995f, -10, 170)]
    [InlineData(90.01f, 5, 5)]
    public void EulerAnglesSurviveGimbalLock(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 back = q.EulerAngles;
        AssertSameRotation(q, Quaternion.Euler(back), 2e-3f);
        // A pitch past the pole is expected folded back: 90.01 becomes 180 - 90.01 = 89.99. Only
        // the pitch is compared, because yaw and roll trade off against each other here.
        Assert.True(AngleGap(back.x, Normalize360(x > 90 && x < 270 ? 180 - x : x)) < 2e-2f, $"pitch {back.x}");
    }

    [Fact]
    public void EulerAnglesRoundTripOverAGridIncludingNearPoles()
    {
        // Crowded towards the poles, where small errors in the sine of the pitch grow most, with
        // two values beyond 90. With 17 yaws and 17 rolls each, the 15 pitches make 4335
        // rotations.
        float[] pitches = [-90f, -89.9999f, -89.99f, -89.5f, -60f, -15f, 0f, 15f, 45f, 89.5f, 89.99f, 89.9999f, 90f, 135f, 200f];
        float worst = 0f;
        foreach (float x in pitches)
            for (float y = -180f; y <= 180f; y += 22.5f)
                for (float z = -180f; z <= 180f; z += 22.5f)
                {
                    Quaternion q = Quaternion.Euler(x, y, z);
                    Quaternion back = Quaternion.Euler(q.EulerAngles);
                    // Keeps the largest error for the message. A NaN is carried through MathF.Max
                    // and fails the final check.
                    worst = MathF.Max(worst, AngleBetween(q, back));
                }
        Assert.True(worst < 2e-3f, $"worst round-trip error {worst} degrees");
    }

    [Fact]
    public void EulerAnglesAtAPolePutTheTurnInY()
    {
        // With pitch at 90 the yaw and roll axes line up, so only one combined angle is left: 30 -
        // 60 = -30, reported as 330. At the lower pole they add up to 90 instead.
        Vector3 up = Quaternion.Euler(90, 30, 60).EulerAngles;
        Assert.Equal(90f, up.x, 3);
        Assert.Equal(0f, up.z, 3);
        Assert.Equal(330f, up.y, 2); // y - z at the upper pole

        Vector3 down = Quaternion.Euler(-90, 30, 60).EulerAngles;
        Assert.Equal(270f, down.x, 3);
        Assert.Equal(0f, down.z, 3);
        Assert.Equal(90f, down.y, 2); // y + z at the lower pole
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(-1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, -1, 0, 1, 0)]
    [InlineData(1, 1, 1, 0, 1, 0)]
    [InlineData(0.2f, -3, 0.5f, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]   // forward parallel to up
    [InlineData(0, -2, 0, 0, 1, 0)]  // forward opposite to up
    [InlineData(3, 0, 4, 0, 0, 1)]
    public void LookRotationFacesForwardWithUpAsCloseAsPossible(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = Quaternion.LookRotation(forward, up);
        Assert.Equal(1f, q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w, 4);
        AssertVector(forward.Normalized, q * Vector3.Forward, 1e-5f);
        Vector3 newUp = q * Vector3.Up;
        // The up vector given need not be perpendicular to forward, but the one that results must
        // be.
        Assert.Equal(0f, Vector3.Dot(newUp, forward.Normalized), 4);
        // When forward and up are parallel they span no plane, so there is nothing to compare the
        // new up with. Those cases check only unit length, direction and perpendicularity.
        if (Vector3.Cross(up, forward).SqrMagnitude > 1e-6f)
        {
            // The new up lies in the plane of forward and up, on up's side.
            Assert.Equal(0f, Vector3.Dot(newUp, Vector3.Cross(up, forward).Normalized), 4);
            // The plane check alone would also accept an upside-down result.
            Assert.True(Vector3.Dot(newUp, up) > 0f);
        }
    }

    [Fact]
    public void LookRotationOfKnownDirections()
    {
        AssertSameRotation(Quaternion.Identity, Quaternion.LookRotation(Vector3.Forward));
        AssertSameRotation(Quaternion.Euler(0, 90, 0), Quaternion.LookRotation(Vector3.Right));
        AssertSameRotation(Quaternion.Euler(0, 180, 0), Quaternion.LookRotation(Vector3.Back));
        // Looking upwards is a negative pitch, since positive pitch turns forward down.
        AssertSameRotation(Quaternion.Euler(-45, 0, 0), Quaternion.LookRotation(new Vector3(0, 1, 1)));
        // A zero direction has no facing, and gives the identity.
        AssertSameRotation(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]  // opposite
    [InlineData(1, 0, 0, -1, 0, 0)]  // opposite along x
    [InlineData(1, 2, 3, -3, 0.5f, 2)]
    [InlineData(0, 5, 0, 0, 1, 0)]   // same
    public void FromToRotationTurnsOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Quaternion.FromToRotation(from, to);
        // The inputs have different lengths and a rotation keeps length, so only directions are
        // compared.
        AssertVector(to.Normalized, (q * from).Normalized, 1e-5f);
        // Matching the angle between the vectors rules out any extra twist about the target
        // direction. For opposite vectors it must be 180, whichever perpendicular axis is chosen.
        Assert.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void InverseMultiplicationAndAngles()
    {
        Quaternion q = Quaternion.Euler(30, 60, 90);
        AssertSameRotation(Quaternion.Identity, Quaternion.Inverse(q) * q);
        AssertSameRotation(Quaternion.Identity, q * Quaternion.Inverse(q));
        var p = new Vector3(1, 2, 3);
        AssertVector(p, Quaternion.Inverse(q) * (q * p), 1e-5f);
        // The matrix and the quaternion must turn a vector the same way, or objects and their
        // maths would disagree.
        AssertVector(Matrix4x4.Rotate(q).MultiplyVector(p), q * p, 1e-5f);

        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, Quaternion.Euler(0, 90, 0)), 3);
        Quaternion.Euler(0, 0, 70).ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(70f, angle, 3);
        AssertVector(Vector3.Forward, axis);
    }

    [Fact]
    public void SlerpGoesTheShortWayAtASteadyRate()
    {
        Quaternion a = Quaternion.Euler(0, 10, 0), b = Quaternion.Euler(0, 350, 0);
        // From 10 to 350 the short way is 20 degrees through 0, so the middle is the identity; the
        // long way would give 180.
        AssertSameRotation(Quaternion.Identity, Quaternion.Slerp(a, b, 0.5f));
        AssertSameRotation(Quaternion.Euler(0, 30, 0), Quaternion.Slerp(Quaternion.Identity, Quaternion.Euler(0, 120, 0), 0.25f));
        // A factor of 2 is clamped to 1 and stops at the end rotation.
        AssertSameRotation(Quaternion.Euler(0, 120, 0), Quaternion.Slerp(Quaternion.Identity, Quaternion.Euler(0, 120, 0), 2f));
        AssertSameRotation(Quaternion.Euler(0, 45, 0), Quaternion.RotateTowards(Quaternion.Identity, Quaternion.Euler(0, 90, 0), 45f));
    }

    [Fact]
    public void EqualityIsTolerantAndSignBlind()
    {
        Quaternion q = Quaternion.Euler(10, 20, 30);
        var negated = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        Assert.True(q == negated);
        Assert.True(q == Quaternion.Euler(10, 20, 30.01f));
        Assert.True(q != Quaternion.Euler(10, 20, 31f));
        // Operator == accepts both signs and an error of 0.01 degrees, but Equals tells q and -q
        // apart. Code that needs to know whether two values turn alike should use ==.
        Assert.False(q.Equals(negated));
    }

    [Fact]
    public void ToStringUsesTheInvariantCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(0.00000, 0.00000, 0.00000, 1.00000)", Quaternion.Identity.ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so that later code in this context does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
