// The baked lightmaps the scene's renderers index into, and how they were baked; global, like the render settings.
namespace Engine;

public enum LightmapsMode
{
    NonDirectional = 0,
    CombinedDirectional = 1,
}

/// <summary>One lightmap: its colour texture and, for directional maps, its direction texture; the shadow mask is optional.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor;
    public Texture2D? lightmapDir;
    public Texture2D? shadowMask;
}

public static class LightmapSettings
{
    private static LightmapData[] s_lightmaps = Array.Empty<LightmapData>();

    /// <summary>The active lightmaps by index (a renderer's <see cref="Renderer.LightmapIndex"/>); none gives an empty set.</summary>
    public static LightmapData[] Lightmaps
    {
        get => s_lightmaps;
        set => s_lightmaps = value ?? Array.Empty<LightmapData>();
    }

    public static LightmapsMode LightmapsMode { get; set; } = LightmapsMode.CombinedDirectional;
}
