// Unit quaternion rotations. Euler angles are degrees applied z first, then x, then y (left-handed, y up, +z forward).
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>|dot| above this counts as the same rotation for ==.</summary>
    public const float EqualityDot = 0.999999f;

    public float x;
    public float y;
    public float z;
    public float w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw new IndexOutOfRangeException("Quaternion index must be 0 to 3") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Quaternion index must be 0 to 3");
            }
        }
    }

    public void Set(float newX, float newY, float newZ, float newW) { x = newX; y = newY; z = newZ; w = newW; }

    /// <summary>The rotation of these Euler angles in degrees: about z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * (Mathf.Deg2Rad * 0.5f), hy = y * (Mathf.Deg2Rad * 0.5f), hz = z * (Mathf.Deg2Rad * 0.5f);
        float sx = MathF.Sin(hx), cx = MathF.Cos(hx);
        float sy = MathF.Sin(hy), cy = MathF.Cos(hy);
        float sz = MathF.Sin(hz), cz = MathF.Cos(hz);
        // qy * qx * qz, expanded.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// The Euler angles in degrees, each in [0, 360). At the poles (x at +-90) z is reported as 0 and
    /// the whole turn about the vertical goes to y.
    /// </summary>
    public Vector3 EulerAngles
    {
        readonly get
        {
            // Rotation matrix R = Ry * Rx * Rz; worked in double so round trips stay tight near the poles.
            double qx = x, qy = y, qz = z, qw = w;
            double n = qx * qx + qy * qy + qz * qz + qw * qw;
            double s = n > 0 ? 2.0 / n : 0.0;
            double m12 = s * (qy * qz - qw * qx);
            double m02 = s * (qx * qz + qw * qy);
            double m22 = 1.0 - s * (qx * qx + qy * qy);
            double m10 = s * (qx * qy + qw * qz);
            double m11 = 1.0 - s * (qx * qx + qz * qz);
            double cosX = Math.Sqrt(m10 * m10 + m11 * m11);
            double ex = Math.Atan2(-m12, cosX);
            double ey, ez;
            if (cosX < 1e-6)
            {
                // At a pole only y - z (or y + z) is defined: put it all in y.
                double m00 = 1.0 - s * (qy * qy + qz * qz);
                double m20 = s * (qx * qz - qw * qy);
                ey = Math.Atan2(-m20, m00);
                ez = 0.0;
            }
            else if (cosX < 6e-3)
            {
                // Near a pole y and z alone are poorly conditioned, but y -/+ z is read well from the first row;
                // taking z from its own pair and y from the sum keeps the rotation exact to float noise.
                double m00 = 1.0 - s * (qy * qy + qz * qz);
                double m01 = s * (qx * qy - qw * qz);
                ez = Math.Atan2(m10, m11);
                ey = m12 < 0 ? Math.Atan2(m01, m00) + ez : Math.Atan2(-m01, m00) - ez;
            }
            else
            {
                ey = Math.Atan2(m02, m22);
                ez = Math.Atan2(m10, m11);
            }
            const double toDeg = 180.0 / Math.PI;
            return new Vector3(NormalizeAngle(ex * toDeg), NormalizeAngle(ey * toDeg), NormalizeAngle(ez * toDeg));
        }
        set => this = Euler(value);
    }

    private static float NormalizeAngle(double degrees)
    {
        double a = degrees % 360.0;
        if (a < 0) a += 360.0;
        float f = (float)a;
        return f >= 360f ? 0f : f;
    }

    /// <summary>A turn of angle degrees about axis (identity for a zero axis).</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float m = axis.Magnitude;
        if (m < 1e-12f) return Identity;
        float half = angle * (Mathf.Deg2Rad * 0.5f);
        float s = MathF.Sin(half) / m;
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    /// <summary>The angle in degrees and the unit axis of this rotation.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalized;
        float cw = Mathf.Clamp(q.w, -1f, 1f);
        angle = 2f * MathF.Acos(cw) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - cw * cw));
        axis = s > 1e-6f ? new Vector3(q.x / s, q.y / s, q.z / s) : Vector3.Right;
    }

    /// <summary>The rotation that turns +z to forward and +y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>
    /// The rotation that turns +z to forward, with +y as close to up as possible. A zero forward gives identity;
    /// an up parallel to forward gives the shortest turn from +z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.Normalized;
        if (f.SqrMagnitude < 0.5f) return Identity;
        Vector3 r = Vector3.Cross(up, f);
        float rm = r.Magnitude;
        if (rm < 1e-6f) return FromToRotation(Vector3.Forward, f);
        r /= rm;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation whose matrix has these orthonormal columns.</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.x, m01 = up.x, m02 = forward.x;
        float m10 = right.y, m11 = up.y, m12 = forward.y;
        float m20 = right.z, m21 = up.z, m22 = forward.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalized;
    }

    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);
    public void SetLookRotation(Vector3 view) => this = LookRotation(view, Vector3.Up);

    /// <summary>The shortest rotation that turns fromDirection to toDirection.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        Vector3 a = fromDirection.Normalized, b = toDirection.Normalized;
        if (a.SqrMagnitude < 0.5f || b.SqrMagnitude < 0.5f) return Identity;
        float d = Vector3.Dot(a, b);
        if (d < -0.999999f)
        {
            // Opposite: half a turn about any axis at right angles to a.
            Vector3 axis = Vector3.Cross(Vector3.Right, a);
            if (axis.SqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.Up, a);
            axis.Normalize();
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }
        Vector3 c = Vector3.Cross(a, b);
        return new Quaternion(c.x, c.y, c.z, 1f + d).Normalized;
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    /// <summary>The opposite rotation.</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float n = rotation.x * rotation.x + rotation.y * rotation.y + rotation.z * rotation.z + rotation.w * rotation.w;
        if (n < 1e-20f) return Identity;
        float inv = 1f / n;
        return new Quaternion(-rotation.x * inv, -rotation.y * inv, -rotation.z * inv, rotation.w * inv);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > EqualityDot ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public readonly Quaternion Normalized
    {
        get
        {
            float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return m < 1e-12f ? Identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    public void Normalize() => this = Normalized;
    public static Quaternion Normalize(Quaternion q) => q.Normalized;

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolation at a steady angular rate, the short way round.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Dot(a, b);
        if (dot < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); dot = -dot; }
        float wa, wb;
        if (dot > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).Normalized;
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Normalised component lerp, the short way round; cheaper than slerp, uneven in rate.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).Normalized;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Composition: rotating by the result is rotating by rhs first, then by lhs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    /// <summary>The point rotated by the rotation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + w t + q x t, with t = 2 (q x v).
        float tx = 2f * (rotation.y * point.z - rotation.z * point.y);
        float ty = 2f * (rotation.z * point.x - rotation.x * point.z);
        float tz = 2f * (rotation.x * point.y - rotation.y * point.x);
        return new Vector3(
            point.x + rotation.w * tx + (rotation.y * tz - rotation.z * ty),
            point.y + rotation.w * ty + (rotation.z * tx - rotation.x * tz),
            point.z + rotation.w * tz + (rotation.x * ty - rotation.y * tx));
    }

    /// <summary>Tolerant: true when the two describe the same rotation within about 0.16 degrees.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > EqualityDot;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly System.Numerics.Quaternion ToNumerics() => new(x, y, z, w);
    public static Quaternion FromNumerics(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Exact comparison (hash-consistent); use == for the tolerant one.</summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(" + x.ToString(format, formatProvider) + ", " + y.ToString(format, formatProvider) + ", "
            + z.ToString(format, formatProvider) + ", " + w.ToString(format, formatProvider) + ")";
    }
}
