// A sphere around a local centre; its radius grows with the largest scale of its object.
namespace Engine;

public sealed class SphereCollider : Collider
{
    [field: Stored] public Vector3 Center { get; set; }
    [field: Stored] public float Radius { get; set; } = 0.5f;

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        var s = Node.LossyScale;
        float r = MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        var c = Node.TransformPoint(Center);
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        float q = Vector3.Dot(oc, oc) - r * r;
        if (q <= 0) return false; // starts inside
        float disc = b * b - q;
        if (disc < 0 || b > 0) return false;
        distance = -b - MathF.Sqrt(disc);
        normal = (ray.GetPoint(distance) - c).Normalized;
        return true;
    }
}
