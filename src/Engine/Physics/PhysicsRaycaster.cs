// Sits on a camera whose pointer events may hit 3D colliders; the event mask limits them to some layers.
namespace Engine;

public sealed class PhysicsRaycaster : Behaviour
{
    private static readonly List<PhysicsRaycaster> s_enabled = new();
    [ThreadStatic] private static List<RaycastHit>? t_hits;

    /// <summary>Bit mask of the layers whose colliders take pointer hits (every layer by default).</summary>
    [field: Stored] public int EventMask { get; set; } = -1;

    /// <summary>The camera on the same object; its culling mask also limits the layers hit.</summary>
    public Camera? EventCamera => GetComponent<Camera>();

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>
    /// The colliders under a screen point through every enabled raycaster's enabled camera whose view holds the
    /// point, nearest first per camera, between the camera's near and far planes.
    /// </summary>
    internal static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var hits = t_hits ??= new List<RaycastHit>();
        for (int i = 0; i < s_enabled.Count; i++)
        {
            var raycaster = s_enabled[i];
            if (!raycaster.IsAlive || raycaster.EventCamera is not { IsActiveAndEnabled: true } cam) continue;
            if (!cam.PixelRect.Contains(screenPoint)) continue;
            var ray = cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0));
            float far = cam.FarClipPlane - cam.NearClipPlane;
            Physics.RaycastAll(ray, far, cam.CullingMask & raycaster.EventMask, hits);
            foreach (var h in hits)
            {
                results.Add(new RaycastResult
                {
                    gameObject = h.collider!.SceneObject,
                    camera = cam,
                    screenPosition = screenPoint,
                    worldPosition = h.point,
                    worldNormal = h.normal,
                    distance = h.distance,
                });
            }
        }
    }

    internal static void ResetAll() => s_enabled.Clear();
}
