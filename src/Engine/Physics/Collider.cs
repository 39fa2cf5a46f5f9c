// The shape a ray cast can hit; each kind answers the test in its own local space.
namespace Engine;

/// <summary>
/// A collision shape on a scene object. Only enabled colliders on active objects are hit; a ray that starts inside
/// a shape does not hit it.
/// </summary>
public abstract class Collider : Behaviour
{
    private static readonly List<Collider> s_enabled = new();

    /// <summary>The colliders between their enable and disable, in the order enabled.</summary>
    internal static List<Collider> AllEnabled => s_enabled;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>Distance along the ray to the shape's surface and the outward normal there, in world space.</summary>
    internal abstract bool Intersect(Ray ray, out float distance, out Vector3 normal);

    /// <summary>The ray cast against this collider alone, up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || !Intersect(ray, out float distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit
        {
            point = ray.GetPoint(distance),
            normal = normal,
            distance = distance,
            triangleIndex = -1,
            collider = this,
        };
        return true;
    }
}
