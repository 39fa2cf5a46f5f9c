// Projectors: a frustum on a node that casts its material onto the renderers inside it, less the layers it ignores.
namespace Engine;

/// <summary>
/// Drawn by every camera after its opaque geometry: each receiver inside the frustum is drawn again with the
/// projector's material, which reads the world-to-projector matrix as "_Projector" (its clip space; x, y and z in
/// -1..1 inside the frustum).
/// </summary>
public sealed class Projector : Behaviour
{
    private static readonly List<Projector> s_enabled = new();

    [field: Stored] public Material? Material { get; set; }
    [field: Stored] public bool Orthographic { get; set; }
    [field: Stored] public float OrthographicSize { get; set; } = 10f;
    [field: Stored] public float FieldOfView { get; set; } = 60f;
    [field: Stored] public float AspectRatio { get; set; } = 1f;
    [field: Stored] public float NearClipPlane { get; set; } = 0.1f;
    [field: Stored] public float FarClipPlane { get; set; } = 100f;

    /// <summary>Layers the projection leaves out (a mask of layer bits).</summary>
    [field: Stored] public int IgnoreLayers { get; set; }

    internal static List<Projector> EnabledProjectors => s_enabled;

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>World to the projector's clip space (column vectors), looking along the node's forward.</summary>
    internal System.Numerics.Matrix4x4 ViewProjection()
    {
        var n = Node;
        var p = n.Position;
        var view = GlMatrix.View(new System.Numerics.Vector3(p.x, p.y, p.z), n.Rotation.ToNumerics());
        float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
        float aspect = AspectRatio > 0 ? AspectRatio : 1f;
        var proj = Orthographic
            ? GlMatrix.Orthographic(OrthographicSize, aspect, near, far)
            : GlMatrix.Perspective(Mathf.Clamp(FieldOfView, 1e-3f, 179f), aspect, near, far);
        return proj * view;
    }
}
