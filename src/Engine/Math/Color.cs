// Float RGBA colour (components nominally 0 to 1), with the usual named colours and HSV conversion.
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Holds four unclamped floats, so values above 1 survive arithmetic, interpolation and HSV
/// conversion unless a method clamps them itself. Alpha takes part in the operators and in Lerp,
/// but the linear and gamma conversions pass it through and the HSV pair ignores or resets it.
/// Equality comes in two strengths: the == operator goes through Vector4 and is tolerant, while
/// Equals and the hash code use the exact components.
/// </summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>
    /// Leaves the colour opaque by setting alpha to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color(float r, float g, float b) { this.r = r; this.g = g; this.b = b; a = 1f; }

    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// A slightly warm yellow, 235/255 green and 4/255 blue, so it differs from the pure yellow
    /// that ColorUtility parses from the name.
    /// </summary>
    public static Color Yellow => new(1f, 0.921568632f, 0.0156862754f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException("Color index must be 0 to 3") };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Color index must be 0 to 3");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float Grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Ignores alpha, and exceeds 1 when a component does.
    /// </summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>This sRGB colour in linear space (alpha unchanged).</summary>
    public readonly Color Linear => new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);

    /// <summary>This linear colour in sRGB space (alpha unchanged).</summary>
    public readonly Color Gamma => new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    /// <summary>
    /// Clamping t keeps the result between the two colours; LerpUnclamped extrapolates instead, so
    /// 0.2 to 0.6 at t 1.5 gives 0.8.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>Hue, saturation and value, each in [0, 1].</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float delta = max - min;
        v = max;
        // Greys and black have no hue, and would divide by zero below, so hue and saturation are
        // reported as 0 while v keeps the brightness.
        if (delta <= 0f || max <= 0f)
        {
            h = 0f;
            s = 0f;
            return;
        }
        s = delta / max;
        float hue;
        // The largest component picks a third of the colour wheel, counted in sixths: red sits at
        // 0, green at 2 and blue at 4, and the difference of the other two shifts the hue by up to
        // one sixth either way. On a tie the earlier test wins, so (1, 1, 0) gives 1, which
        // becomes 1/6.
        if (rgb.r >= max) hue = (rgb.g - rgb.b) / delta;
        else if (rgb.g >= max) hue = 2f + (rgb.b - rgb.r) / delta;
        else hue = 4f + (rgb.r - rgb.g) / delta;
        hue /= 6f;
        // Reds leaning towards blue come out negative: (1, 0, 0.5) gives -0.5 / 6, about -0.083,
        // which wraps to about 0.917.
        if (hue < 0f) hue += 1f;
        h = hue;
    }

    /// <summary>The opaque colour of hue, saturation and value in [0, 1]; with hdr false the result is clamped to [0, 1].</summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        // With no saturation the hue does not matter, and this grey of brightness v is the result.
        Color c = new(v, v, v, 1f);
        if (s > 0f)
        {
            // The hue wraps round, so 1.25 acts as 0.25; scaling by 6 splits the wheel into
            // sectors, with f the position inside one.
            float hh = Mathf.Repeat(h, 1f) * 6f;
            int sector = (int)MathF.Floor(hh);
            float f = hh - sector;
            // p is the lowest component, q falls and t rises across the sector. Hue 0.5 with s and
            // v at 1 gives sector 3 and f 0, so p is 0, q is 1 and the result is cyan (0, 1, 1).
            float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
            switch (sector)
            {
                case 0: c = new Color(v, t, p); break;
                case 1: c = new Color(q, v, p); break;
                case 2: c = new Color(p, v, t); break;
                case 3: c = new Color(p, q, v); break;
                case 4: c = new Color(t, p, v); break;
                default: c = new Color(v, p, q); break;
            }
        }
        if (!hdr)
        {
            c.r = Mathf.Clamp01(c.r);
            c.g = Mathf.Clamp01(c.g);
            c.b = Mathf.Clamp01(c.b);
        }
        return c;
    }

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Scales alpha as well, so halving a colour also halves its opacity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator *(float f, Color a) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    /// <summary>Tolerant, as for vectors.</summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>
    /// Exact, unlike ==, and in step with GetHashCode: two colours that == accepts may still be
    /// different keys in a dictionary.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F3";
        // The invariant culture keeps the decimal point from turning into a comma, which would
        // blur with the separators between components.
        formatProvider ??= CultureInfo.InvariantCulture;
        return "RGBA(" + r.ToString(format, formatProvider) + ", " + g.ToString(format, formatProvider) + ", "
            + b.ToString(format, formatProvider) + ", " + a.ToString(format, formatProvider) + ")";
    }
}
