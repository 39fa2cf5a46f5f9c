// What a ray cast hit.
namespace Engine;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;

    /// <summary>The mesh triangle hit; -1 for the primitive shapes.</summary>
    public int triangleIndex;

    public float distance;
    public Vector2 textureCoord;
    public Collider? collider;

    public readonly Node? node => collider?.Node;
}
