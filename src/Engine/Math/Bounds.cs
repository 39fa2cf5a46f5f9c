// Axis-aligned 3D box by centre and half-size (extents).
using System.Globalization;

namespace Engine;

/// <summary>
/// Stores a box as centre and half-size, and works out Min, Max and Size on each read. Corner
/// writes and growth by a point go through SetMinMax, which turns two corners back into the stored
/// form. The containment, overlap, nearest-point and ray queries read both corners first, then work
/// axis by axis. Nothing reorders the corners, so callers must keep min at or below max on each
/// axis.
/// </summary>
public struct Bounds : IEquatable<Bounds>, IFormattable
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 Size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => center - extents;
        // Max is computed from the old fields before SetMinMax overwrites them, so the opposite
        // corner stays put.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => center + extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is built from them: min 1 and max 5 give extents
        // 2, then centre 3.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds bounds)
    {
        // Growth works per axis, so two opposite corners are enough to cover the whole box.
        Encapsulate(bounds.center - bounds.extents);
        Encapsulate(bounds.center + bounds.extents);
    }

    /// <summary>Grows the size by amount on every axis.</summary>
    public void Expand(float amount) => extents += new Vector3(amount, amount, amount) * 0.5f;

    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    /// <summary>True when the point lies inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.x >= min.x && point.x <= max.x && point.y >= min.y && point.y <= max.y && point.z >= min.z && point.z <= max.z;
    }

    /// <summary>
    /// Boxes that merely touch count as intersecting; a gap on one axis is enough to separate them.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, omin = other.Min, omax = other.Max;
        return min.x <= omax.x && max.x >= omin.x && min.y <= omax.y && max.y >= omin.y && min.z <= omax.z && max.z >= omin.z;
    }

    /// <summary>The nearest point of the box to point (point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return new Vector3(Mathf.Clamp(point.x, min.x, max.x), Mathf.Clamp(point.y, min.y, max.y), Mathf.Clamp(point.z, min.z, max.z));
    }

    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).SqrMagnitude;

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Slab test; distance is where the ray enters the box (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 min = Min, max = Max;
        // Starting tmin at 0 rejects boxes wholly behind the origin, whose exit value is negative.
        float tmin = 0f, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.origin[i], d = ray.direction[i];
            // A ray parallel to this slab would divide by almost zero, so it only has to start
            // between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) { distance = 0f; return false; }
                continue;
            }
            float inv = 1f / d;
            float t1 = (min[i] - o) * inv, t2 = (max[i] - o) * inv;
            // A negative direction meets the max face first: origin 5, direction -1 and slab 1 to
            // 3 give 4 and 2, swapped to enter at 2 and leave at 4.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { distance = 0f; return false; }
        }
        distance = tmin;
        return true;
    }

    public static bool operator ==(Bounds a, Bounds b) => a.center == b.center && a.extents == b.extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => center.Equals(other.center) && extents.Equals(other.extents);
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return "Center: " + center.ToString(format, formatProvider) + ", Extents: " + extents.ToString(format, formatProvider);
    }
}
