// Third-order spherical-harmonics lighting coefficients, a value type that owns its storage on copy.
namespace Engine;

/// <summary>Third-order spherical-harmonics lighting: nine coefficients for each of red, green and blue.</summary>
[Serializable]
public struct SphericalHarmonicsL2 : IEquatable<SphericalHarmonicsL2>
{
    [Stored] private float[]? _c;

    /// <summary>Coefficient <paramref name="coefficient"/> (0..8) of channel <paramref name="rgb"/> (0 red, 1 green, 2 blue).</summary>
    public float this[int rgb, int coefficient]
    {
        readonly get
        {
            Check(rgb, coefficient);
            return _c?[rgb * 9 + coefficient] ?? 0f;
        }
        set
        {
            Check(rgb, coefficient);
            _c ??= new float[27];
            _c[rgb * 9 + coefficient] = value;
        }
    }

    /// <summary>A value with the same coefficients and its own storage.</summary>
    public readonly SphericalHarmonicsL2 Copy() => new() { _c = (float[]?)_c?.Clone() };

    private static void Check(int rgb, int coefficient)
    {
        if ((uint)rgb > 2 || (uint)coefficient > 8) throw new IndexOutOfRangeException($"no coefficient [{rgb}, {coefficient}]");
    }

    public readonly bool Equals(SphericalHarmonicsL2 other)
    {
        for (int i = 0; i < 27; i++)
            if ((_c?[i] ?? 0f) != (other._c?[i] ?? 0f)) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is SphericalHarmonicsL2 o && Equals(o);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        for (int i = 0; i < 27; i++) h.Add(_c?[i] ?? 0f);
        return h.ToHashCode();
    }

    public static bool operator ==(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b) => a.Equals(b);
    public static bool operator !=(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b) => !a.Equals(b);
}
