// One vertex of a UI mesh.
namespace Engine;

/// <summary>
/// Value type: changes to a vertex read from VertexHelper are lost unless SetUIVertex writes it
/// back.
/// </summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;

    /// <summary>
    /// New copy per read; VertexHelper's three-argument AddVert keeps this normal and uv1.
    /// </summary>
    public static UIVertex simpleVert => new()
    {
        position = Vector3.Zero,
        normal = new Vector3(0, 0, -1),
        color = new Color32(255, 255, 255, 255),
        uv0 = Vector2.Zero,
        uv1 = Vector2.Zero,
    };
}
