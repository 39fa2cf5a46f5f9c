// A light component (type, colour, intensity, range, shadows) and the list of enabled ones the renderer reads.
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

/// <summary>
/// OnEnable adds the light to one static list and OnDisable takes it out, so the list runs in the
/// order the lights were enabled.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_enabled = new();

    [field: Stored] public LightType Type { get; set; } = LightType.Directional;
    [field: Stored] public Color Color { get; set; } = Color.White;
    [field: Stored] public float Intensity { get; set; } = 1f;
    [field: Stored] public float Range { get; set; } = 10f;
    [field: Stored] public float SpotAngle { get; set; } = 30f;
    [field: Stored] public LightShadows Shadows { get; set; }
    /// <summary>
    /// -1 has all 32 bits set, so a new light's mask leaves nothing out.
    /// </summary>
    [field: Stored] public int CullingMask { get; set; } = -1;

    /// <summary>
    /// This is the live list, not a copy; enabling or disabling a light inside a foreach over it
    /// makes the loop throw.
    /// </summary>
    internal static List<Light> EnabledLights => s_enabled;

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);
}
