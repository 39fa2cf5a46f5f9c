// A terrain's place in the baked lightmaps. The desktop engine does not draw terrains; scenes and templates that
// carry one keep its lightmap data so it can be read and restored.
namespace Engine;

public sealed class Terrain : Behaviour
{
    /// <summary>Index into the active lightmaps; -1 for none.</summary>
    [field: Stored] public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale x, scale y, offset x, offset y in the lightmap.</summary>
    [field: Stored] public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);
}
