// Ray casts against the colliders of the loaded scenes, and the physics pass of each fixed step, which moves the
// kinematic bodies.
namespace Engine;

public static class Physics
{
    private static readonly List<KinematicBody> s_stepping = new();

    /// <summary>The physics pass of a fixed step: every enabled body makes the moves asked of it, in the order the
    /// bodies were enabled.</summary>
    public static void Simulate()
    {
        var bodies = KinematicBody.EnabledBodies;
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (!bodies[i].IsAlive) bodies.RemoveAt(i);
        s_stepping.Clear();
        s_stepping.AddRange(bodies);
        foreach (var body in s_stepping)
            if (body.IsAlive && body.IsActiveAndEnabled) body.Step();
        s_stepping.Clear();
    }

    /// <summary>Forgets the bodies of an old world.</summary>
    internal static void Reset() => KinematicBody.EnabledBodies.Clear();

    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>The nearest hit of an enabled collider on an active object whose layer is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        ray.direction = ray.direction.Normalized;
        bool any = false;
        foreach (var c in Collider.AllEnabled)
        {
            if (!c.IsAlive || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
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

    /// <summary>Every hit along the ray up to <paramref name="maxDistance"/> on the layers of the mask, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(ray, maxDistance, layerMask, hits);
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>The hits into a list (cleared first), nearest first.</summary>
    public static void RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        ray.direction = ray.direction.Normalized;
        var colliders = Collider.AllEnabled;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsAlive || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(ray, out var hit, maxDistance)) results.Add(hit);
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }
}
