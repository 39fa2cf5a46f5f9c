// Lights and the scene-wide render settings the lit shader reads: one directional light and an ambient colour.
namespace Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    Area = 3,
}

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

public sealed class Light : Behaviour
{
    private static readonly List<Light> s_enabled = new();

    [field: Stored] public LightType Type { get; set; } = LightType.Directional;
    [field: Stored] public Color Color { get; set; } = Color.White;
    [field: Stored] public float Intensity { get; set; } = 1f;
    [field: Stored] public float Range { get; set; } = 10f;
    [field: Stored] public float SpotAngle { get; set; } = 30f;
    [field: Stored] public LightShadows Shadows { get; set; }
    [field: Stored] public int CullingMask { get; set; } = -1;

    internal static List<Light> EnabledLights => s_enabled;

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);
}

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
    Custom = 4,
}

public enum DefaultReflectionMode
{
    Skybox = 0,
    Custom = 1,
}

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

/// <summary>Scene-wide settings; the lit shader reads the sun (else the first directional light) and the ambient colour.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.212f, 0.227f, 0.259f, 1f);
    public static float AmbientIntensity { get; set; } = 1f;
    public static Color AmbientSkyColor { get; set; } = new(0.212f, 0.227f, 0.259f, 1f);
    public static Color AmbientEquatorColor { get; set; } = new(0.114f, 0.125f, 0.133f, 1f);
    public static Color AmbientGroundColor { get; set; } = new(0.047f, 0.043f, 0.035f, 1f);
    public static AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;
    public static Light? Sun { get; set; }
    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;
    public static Material? Skybox { get; set; }
    public static float HaloStrength { get; set; } = 0.5f;
    public static float FlareStrength { get; set; } = 1f;
    public static float FlareFadeSpeed { get; set; } = 3f;
    public static float ReflectionIntensity { get; set; } = 1f;
    public static int ReflectionBounces { get; set; } = 1;
    public static int DefaultReflectionResolution { get; set; } = 128;
    public static Color SubtractiveShadowColor { get; set; } = new(0.42f, 0.478f, 0.627f, 1f);
    public static DefaultReflectionMode DefaultReflectionMode { get; set; } = DefaultReflectionMode.Skybox;

    /// <summary>The cube map reflections use in <see cref="DefaultReflectionMode.Custom"/> mode; stored only.</summary>
    public static Texture? CustomReflection { get; set; }

    /// <summary>The ambient lighting as spherical harmonics; stored only (the lit shader reads the ambient colour).</summary>
    public static SphericalHarmonicsL2 AmbientProbe
    {
        // Copies both ways: the coefficients live in an array, and a caller's value must not share the global one.
        get => s_ambientProbe.Copy();
        set => s_ambientProbe = value.Copy();
    }

    private static SphericalHarmonicsL2 s_ambientProbe;

    /// <summary>The light the lit shader uses: the sun when set and enabled, else the first enabled directional light.</summary>
    internal static Light? ActiveDirectional
    {
        get
        {
            if (Sun is { IsAlive: true, IsActiveAndEnabled: true } s && s.Type == LightType.Directional) return s;
            foreach (var l in Light.EnabledLights)
                if (l.IsAlive && l.Type == LightType.Directional) return l;
            return null;
        }
    }
}
