// A half-line from an origin along a unit direction.
using System.Globalization;

namespace Engine;

/// <summary>
/// Combines a start point with a direction that the constructor scales to unit length, so
/// GetPoint's argument is a true distance along the line.
/// </summary>
public struct Ray : IFormattable
{
    public Vector3 origin;
    /// <summary>Unit length when made by the constructor.</summary>
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A direction of length 1e-5 or less becomes zero here, and GetPoint then stays at the
        // origin.
        this.direction = direction.Normalized;
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return "Origin: " + origin.ToString(format, formatProvider) + ", Dir: " + direction.ToString(format, formatProvider);
    }
}
