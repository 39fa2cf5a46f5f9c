// Ray casts against the colliders of the loaded scenes.
namespace Engine;

public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>The nearest hit of an enabled collider on an active object whose layer is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        ray.direction = ray.direction.Normalized;
        bool any = false;
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.Raycast(ray, out var hit, maxDistance)) continue;
            if (!any || hit.distance < hitInfo.distance)
            {
                hitInfo = hit;
                any = true;
            }
        }
        return any;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);
}
