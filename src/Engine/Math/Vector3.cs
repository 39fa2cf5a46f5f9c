// Three-component float vector: positions, directions and scales (y up, +z forward, left-handed).
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Holds three public floats and supplies the vector arithmetic that Ray, Quaternion and the
/// smoothing in Vector2 build on. Static methods return new values, while Normalize, Set and the
/// instance Scale change the vector in place. Methods that need a direction first check for lengths
/// near zero and fall back to a zero vector, a zero angle or straight-line motion instead of
/// dividing. SmoothDamp is the only operation with state across calls, and the caller owns that
/// state through the velocity reference. Comparison comes in two forms, a tolerant == and an exact
/// Equals that agrees with the hash code.
/// </summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Below this length a vector counts as zero (normalising gives zero).</summary>
    public const float Epsilon = 1e-5f;
    /// <summary>Squared distance under which == treats two vectors as equal.</summary>
    public const float EqualitySqrDistance = Epsilon * Epsilon;

    public float x;
    public float y;
    public float z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);
    /// <summary>
    /// Use Equals to test for this value: == subtracts the components, and infinity minus infinity
    /// is NaN, so the comparison is false.
    /// </summary>
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Vector3 index must be 0 to 2") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0 to 2");
            }
        }
    }

    public readonly float Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt(x * x + y * y + z * z);
    }

    public readonly float SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => x * x + y * y + z * z;
    }

    /// <summary>This vector at length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vector3 Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            float m = Magnitude;
            // Callers rely on the zero result: Quaternion.LookRotation and FromToRotation spot a
            // missing direction by testing whether the squared length of the result is below 0.5.
            return m > Epsilon ? new Vector3(x / m, y / m, z / m) : Zero;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Normalize() => this = Normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Normalize(Vector3 value) => value.Normalized;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Order matters, since swapping the arguments negates the result. Cross(Up, Forward) is Right,
    /// (1, 0, 0), which is how Quaternion.LookRotation gets its right axis. Parallel inputs give
    /// zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        float dx = target.x - current.x, dy = target.y - current.y, dz = target.z - current.z;
        float sq = dx * dx + dy * dy + dz * dz;
        // The first test guards the division by dist when already at the target. A negative step
        // never counts as arriving, so it moves current directly away from the target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        float dist = MathF.Sqrt(sq);
        return new Vector3(current.x + dx / dist * maxDistanceDelta, current.y + dy / dist * maxDistanceDelta, current.z + dz / dist * maxDistanceDelta);
    }

    /// <summary>The unsigned angle in degrees between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // Taking the root of the product gives both lengths multiplied together with one square
        // root, so neither input needs to be normalised.
        float denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1e-15f) return 0f;
        // Keeps rounding from handing Acos a value outside its domain, which would give NaN for
        // nearly parallel vectors.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from one direction to another, signed by the turn about the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the dot is used, so axis need not be unit length. Forward to Right
        // about Up has cross product (0, 1, 0) and gives +90; about Down it gives -90. An axis in
        // the plane of the two vectors gives 0 and leaves the angle positive.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Component-wise product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Scale(Vector3 scale) { x *= scale.x; y *= scale.y; z *= scale.z; }

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sq = vector.SqrMagnitude;
        // Vectors already within the limit come back unchanged, with no rounding from a divide and
        // multiply.
        if (sq <= maxLength * maxLength) return vector;
        float m = MathF.Sqrt(sq);
        return new Vector3(vector.x / m * maxLength, vector.y / m * maxLength, vector.z / m * maxLength);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        // This is the smallest positive float, not the Epsilon of this struct, so only a squared
        // length of exactly zero is rejected and very short normals still work.
        if (sq < float.Epsilon) return Zero;
        // Dividing by the squared length removes the need for a unit normal: (3, 4, 0) onto (2, 0,
        // 0) gives 6 / 4 = 1.5, so the result is (3, 0, 0).
        return onNormal * (Dot(vector, onNormal) / sq);
    }

    /// <summary>
    /// A zero normal projects to zero, so the vector comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// Expects a unit normal; another length scales the correction by its square.
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    /// <summary>Spherical interpolation: the direction turns at a steady rate while the length is lerped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float ma = a.Magnitude, mb = b.Magnitude;
        // A vector this short has no usable direction to turn from or towards, so the blend is a
        // straight line.
        if (ma < Epsilon || mb < Epsilon) return LerpUnclamped(a, b, t);
        Vector3 na = a / ma, nb = b / mb;
        float dot = Mathf.Clamp(Dot(na, nb), -1f, 1f);
        // Length is blended apart from direction, which is why the code below works on unit
        // vectors and multiplies by this at the end.
        float length = ma + (mb - ma) * t;
        // Within about 0.8 degrees the perpendicular part is too small to normalise reliably, and
        // a renormalised lerp is practically the same arc.
        if (dot > 0.9999f) return LerpUnclamped(na, nb, t).Normalized * length;
        // Unit vector at right angles to na that spans the plane of the turn together with it.
        Vector3 ortho;
        if (dot < -0.9999f)
        {
            // Opposite directions: turn about any axis at right angles to a.
            ortho = Cross(na, MathF.Abs(na.x) < 0.9f ? Right : Up).Normalized;
        }
        else
        {
            // Subtracting the part of nb along na leaves the perpendicular part. For na (1, 0, 0)
            // and nb (0.6, 0.8, 0), dot is 0.6, the remainder is (0, 0.8, 0) and ortho becomes (0,
            // 1, 0).
            ortho = (nb - na * dot).Normalized;
        }
        // Takes the fraction t of the whole angle: for directions 90 degrees apart and t 0.5 this
        // is 45 degrees, giving equal parts of na and ortho.
        float theta = MathF.Acos(dot) * t;
        return (na * MathF.Cos(theta) + ortho * MathF.Sin(theta)) * length;
    }

    /// <summary>Turns current towards target by at most maxRadiansDelta and changes its length by at most maxMagnitudeDelta.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float mc = current.Magnitude, mt = target.Magnitude;
        // With no direction on one side there is no angle to turn through, so only the magnitude
        // limit applies, as a straight step.
        if (mc < Epsilon || mt < Epsilon) return MoveTowards(current, target, maxMagnitudeDelta);
        float angle = MathF.Acos(Mathf.Clamp(Dot(current / mc, target / mt), -1f, 1f));
        float length = Mathf.MoveTowards(mc, mt, maxMagnitudeDelta);
        // Already aligned: this avoids dividing by a tiny angle below and still applies the length
        // change.
        if (angle < 1e-6f) return current / mc * length;
        // Converts the angle limit into a slerp fraction, capped at 1 so the turn stops at the
        // target. For 1.57 radians apart and a limit of 0.785, t is 0.5.
        float t = MathF.Min(1f, maxRadiansDelta / angle);
        // Both inputs are unit length, so the slerp settles only the direction and the separately
        // limited length is applied afterwards.
        return SlerpUnclamped(current / mc, target / mt, t).Normalized * length;
    }

    /// <summary>Critically damped spring towards target over this frame's time.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>
    /// The caller must keep currentVelocity between calls and pass the same variable back, since it
    /// carries the spring's motion from frame to frame.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A frozen frame (time scale 0) moves nothing; the divide below would turn the velocity into NaN.
        if (!(deltaTime > 0f)) return current;
        // The floor keeps the division below finite, so a zero or negative smoothTime gives a very
        // stiff spring instead of an error.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e to the power -x without an exponential call: at x 1 it is 1 / 2.715,
        // about 0.368. It stays between 0 and 1 for positive x, so long frames decay rather than
        // blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        // The real target is saved because target is overwritten below, and the overshoot test
        // needs the real one.
        Vector3 originalTo = target;
        // Limits speed by limiting the distance the spring sees: maxSpeed 10 and smoothTime 0.3
        // allow at most 3 units. The default infinite maxSpeed leaves it untouched.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        // Moves the working target to match the clamped distance, so the spring pulls towards a
        // nearer point on the same line.
        target = current - change;
        // Must be computed from the old velocity, before the next line replaces it; the position
        // update also uses it.
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot means the output lies beyond the real target as seen from current, so the
        // step is cut short at the target.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            // Output has just been set to originalTo, so the difference is zero and the motion
            // stops here.
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Tolerant: true when the vectors are closer than <see cref="Epsilon"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        // A strict comparison, so a distance equal to the tolerance is not a match, and a NaN
        // component makes the vectors unequal.
        return dx * dx + dy * dy + dz * dz < EqualitySqrDistance;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Drops z silently in any Vector2 context, and converting back gives z 0, so a round trip
    /// loses the depth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    public readonly System.Numerics.Vector3 ToNumerics() => new(x, y, z);
    public static Vector3 FromNumerics(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Exact comparison (hash-consistent); use == for the tolerant one.</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    /// <summary>
    /// Built from the exact components to match Equals, so vectors that are only nearly equal can
    /// land in different hash buckets.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        // The invariant culture keeps the decimal point a dot, so the commas between components
        // stay unambiguous on every system locale.
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", " + z.ToString(format, formatProvider) + ")";
    }
}
