// Host API for Lua: camera and interface coordinates, rotation about an axis, and ray casts.
using Engine;

public static partial class LuaHelper
{
    /// <summary>The layer <see cref="GetRayRaycastHitInfo"/> casts against.</summary>
    public const string GroundLayerName = "Layer3DGround";

    /// <summary>Whether the position's viewport point in the main camera lies in (0, 0)-(1, 1); depth is not tested.</summary>
    public static bool IsInCamera(Vector3 position)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("there is no main camera");
        var v = camera.WorldToViewportPoint(position);
        return v.x >= 0f && v.x <= 1f && v.y >= 0f && v.y <= 1f;
    }

    /// <summary>The position seen through the client's main camera, as the world point under it for the interface camera.</summary>
    public static Vector3 WorldToUI(Vector3 position)
    {
        var client = Game.Client.Instance;
        var screen = client.MainCamera.WorldToScreenPoint(position);
        var uiCamera = client.UICamera ?? throw new InvalidOperationException("there is no interface camera");
        return uiCamera.ScreenToWorldPoint(screen);
    }

    /// <summary>x and y of <paramref name="position"/> as a screen point, in the canvas's rectangle through its own camera; <paramref name="camera"/> is not used.</summary>
    public static Vector2 ConvertWorldPosToUGUIPos(Canvas canvas, Camera camera, Vector3 position) =>
        ScreenToCanvas(canvas, new Vector2(position.x, position.y));

    /// <summary>The object's world position through <paramref name="worldCamera"/>, in the canvas's rectangle.</summary>
    public static Vector2 ConvertWorldToUGUIPos(Canvas canvas, Camera worldCamera, SceneObject obj) =>
        ScreenToCanvas(canvas, RectNodeUtility.WorldToScreenPoint(worldCamera, obj.Node.Position));

    /// <summary><see cref="ConvertWorldToUGUIPos"/>, also made the anchored position of <paramref name="uiObj"/>.</summary>
    public static Vector2 SetUIBindWorldPosition(Canvas canvas, Camera worldCamera, SceneObject obj, SceneObject uiObj)
    {
        var point = ConvertWorldToUGUIPos(canvas, worldCamera, obj);
        RectOf(uiObj).AnchoredPosition = point;
        return point;
    }

    /// <summary>The pointer's screen position, through the event's press camera, on the plane of the object's rectangle.</summary>
    public static Vector3 ScreenPointToWorldPointInRectangle(SceneObject uiObj, PointerEventData eventData)
    {
        RectNodeUtility.ScreenPointToWorldPointInRectangle(RectOf(uiObj), eventData.position, eventData.pressEventCamera, out var world);
        return world;
    }

    /// <summary>Rotates the node about <paramref name="axis"/>; <paramref name="space"/> 0 is the world, 1 the node itself.</summary>
    public static void Rotate(Node node, Vector3 axis, float angle, int space) =>
        node.Rotate(axis, angle, space == 0 ? Space.World : Space.Self);

    /// <summary>Where the ray meets the ground layer, or (0, 0, 0) when it meets nothing.</summary>
    public static Vector3 GetRayRaycastHitInfo(Ray ray) =>
        Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.GetMask(GroundLayerName)) ? hit.point : Vector3.Zero;

    /// <summary>The nearest hit on the named layer (all zero and none when nothing is hit).</summary>
    public static RaycastHit Get3DRayRaycastHitInfo(Ray ray, string layerName)
    {
        Physics.Raycast(ray, out var hit, float.MaxValue, Layers.GetMask(layerName));
        return hit;
    }

    private static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen)
    {
        RectNodeUtility.ScreenPointToLocalPointInRectangle(canvas.RectNode, screen, canvas.WorldCamera, out var local);
        return local;
    }

    private static RectNode RectOf(SceneObject obj) =>
        obj.Node as RectNode ?? throw new ArgumentException($"\"{obj.Name}\" has no rectangle", nameof(obj));
}
