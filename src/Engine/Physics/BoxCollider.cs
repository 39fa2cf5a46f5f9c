// A box, axis-aligned in its object's local space.
namespace Engine;

public sealed class BoxCollider : Collider
{
    [field: Stored] public Vector3 Center { get; set; }
    [field: Stored] public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        // The slab test in local space: the parameter along the local ray is the world distance, as the
        // world-to-local map is affine and the world direction has unit length.
        var toLocal = Node.WorldToLocalMatrix;
        var o = toLocal.MultiplyPoint3x4(ray.origin);
        var d = toLocal.MultiplyVector(ray.direction);
        var half = new Vector3(MathF.Abs(Size.x), MathF.Abs(Size.y), MathF.Abs(Size.z)) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            // Entering through the low face going up the axis, through the high face going down it.
            float t0 = ((da > 0 ? lo : hi) - oa) / da, t1 = ((da > 0 ? hi : lo) - oa) / da;
            float sign = da > 0 ? -1f : 1f;
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
                enterSign = sign;
            }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        if (enterAxis < 0 || enter < 0) return false;
        var local = Vector3.Zero;
        local[enterAxis] = enterSign;
        // A face normal stays along its scaled axis; a negative scale turns it round.
        var scale = Node.LossyScale;
        if (scale[enterAxis] < 0) local[enterAxis] = -enterSign;
        normal = (Node.Rotation * local).Normalized;
        distance = enter;
        return true;
    }
}
