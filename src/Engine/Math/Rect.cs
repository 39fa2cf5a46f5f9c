// Axis-aligned 2D rectangle by position (its minimum corner) and size, used by the UI and viewports.
using System.Globalization;

namespace Engine;

/// <summary>
/// Stores one corner and a signed size, and derives the four edges from them on demand. The edge
/// getters sort the two ends, so a negative width or height still gives a minimum below the
/// maximum, and Contains and Overlaps build on those sorted edges. The edge setters write back into
/// the stored corner and size. Equality compares the stored fields exactly, so two rectangles that
/// cover the same area with sizes of opposite sign are not equal.
/// </summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.x, position.y, size.x, size.y) { }

    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Swapped arguments are kept as a negative size: xmin 5 and xmax 2 store x 5 and width -3, and
    /// XMin then reads 2 and XMax 5.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 Position
    {
        readonly get => new(x, y);
        set { x = value.x; y = value.y; }
    }

    public Vector2 Size
    {
        readonly get => new(width, height);
        set { width = value.x; height = value.y; }
    }

    public Vector2 Center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        // Moves the rectangle without resizing it: with width 4, a centre x of 10 puts x at 8.
        set { x = value.x - width * 0.5f; y = value.y - height * 0.5f; }
    }

    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set { XMin = value.x; YMin = value.y; }
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set { XMax = value.x; YMax = value.y; }
    }

    /// <summary>Setting a minimum edge keeps the opposite edge in place.</summary>
    public float XMin
    {
        readonly get => MathF.Min(x, x + width);
        // The old maximum has to be read before x changes, because XMax is computed from x. With x
        // 2 and width 3, setting 4 reads 5 and leaves width 1.
        set { float xmax = XMax; x = value; width = xmax - x; }
    }

    public float YMin
    {
        readonly get => MathF.Min(y, y + height);
        set { float ymax = YMax; y = value; height = ymax - y; }
    }

    public float XMax
    {
        readonly get => MathF.Max(x, x + width);
        // Measures the new width from x, which stays put; a value below x makes the width
        // negative, and x then reads as the maximum edge.
        set => width = value - x;
    }

    public float YMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    public void Set(float newX, float newY, float newWidth, float newHeight) { x = newX; y = newY; width = newWidth; height = newHeight; }

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= XMin && point.x < XMax && point.y >= YMin && point.y < YMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap: spans 0 to
    /// 2 and 2 to 4 fail because 2 &gt; 2 is false.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The point at normalised coordinates (0 to 1 on each axis) inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.XMax, normalizedRectCoordinates.x),
        Mathf.Lerp(rectangle.y, rectangle.YMax, normalizedRectCoordinates.y));

    /// <summary>The normalised coordinates (clamped to 0 to 1) of a point relative to the rectangle.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.XMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.YMax, point.y));

    /// <summary>
    /// Exact, unlike the tolerant == of the vector types.
    /// </summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(x:" + x.ToString(format, formatProvider) + ", y:" + y.ToString(format, formatProvider)
            + ", width:" + width.ToString(format, formatProvider) + ", height:" + height.ToString(format, formatProvider) + ")";
    }
}
