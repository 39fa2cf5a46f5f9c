// Conversions between screen points and rect-node planes, through a camera (none for overlays).
namespace Engine;

/// <summary>
/// Casts a ray through the screen point onto the rectangle's plane; the local point and the
/// containment test build on that hit, so both report false when the ray misses.
/// </summary>
public static class RectNodeUtility
{
    /// <summary>The point of the rectangle's plane under a screen point, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectNode rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.x, l.y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectNode rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        // Without a camera, screen x and y serve as world x and y, and the far start keeps
        // rectangles at ordinary depths ahead of the ray.
        Ray ray = camera is null
            ? new Ray(new Vector3(screenPoint.x, screenPoint.y, -100000f), Vector3.Forward)
            : camera.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0));
        var normal = rect.Rotation * Vector3.Back;
        float denom = Vector3.Dot(normal, ray.direction);
        // A ray almost parallel to the plane has no usable hit, and the division below would
        // explode.
        if (MathF.Abs(denom) < 1e-6f) return false;
        // An unrotated rectangle at z 5 without a camera gives t = 100005.
        float t = Vector3.Dot(rect.Position - ray.origin, normal) / denom;
        if (t < 0) return false;
        worldPoint = ray.origin + ray.direction * t;
        return true;
    }

    /// <summary>
    /// The local point and Rect are both relative to the pivot, so they compare directly, even when
    /// rotated.
    /// </summary>
    public static bool RectangleContainsScreenPoint(RectNode rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.x, worldPoint.y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }
}
