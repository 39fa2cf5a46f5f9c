// Projectors: a frustum on a node that casts its material onto the renderers it reaches. The settings are kept
// here for the effects that configure them; the renderer does not draw projections yet.
namespace Engine;

public sealed class Projector : Behaviour
{
    [field: Stored] public Material? Material { get; set; }
    [field: Stored] public bool Orthographic { get; set; }
    [field: Stored] public float OrthographicSize { get; set; } = 10f;
    [field: Stored] public float FieldOfView { get; set; } = 60f;
    [field: Stored] public float AspectRatio { get; set; } = 1f;
    [field: Stored] public float NearClipPlane { get; set; } = 0.1f;
    [field: Stored] public float FarClipPlane { get; set; } = 100f;

    /// <summary>Layers the projection leaves out (a mask of layer bits).</summary>
    [field: Stored] public int IgnoreLayers { get; set; }
}
