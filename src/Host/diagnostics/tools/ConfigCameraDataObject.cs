// The stored tuning of the battle camera in the camera test scene: the ground centre, the camera's angle, zoom and
// field of view, and where each of the twelve role slots stands.
using Engine;

public class ConfigCameraDataObject : DataAsset
{
    public const int RoleSlots = 12;

    public Vector3 groundCenterPosition = Vector3.Zero;
    public float eulerX;
    public float distanceZoom;
    public float fieldOfView;
    public Vector3[] roleStandPositionArray = new Vector3[RoleSlots];
}
