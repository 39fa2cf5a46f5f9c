// The scene-wide render settings the lit shader reads (the sun, else the first directional light, and the
// ambient colour), the fog, and the stored-only reflection and ambient-probe values, with their modes.
namespace Engine;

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
