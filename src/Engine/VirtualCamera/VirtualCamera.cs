// A camera placement that a camera brain may follow; characters carry them in their node trees.
namespace Engine;

/// <summary>
/// A virtual camera: a pose (its node's world position and rotation) and a lens for a real camera to take
/// through a <see cref="CameraBrain"/>. The enabled camera of highest priority is the live one; a camera whose
/// object is inactive is never live, but a brain's override may still show it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> s_enabled = new();
    private static long s_sequence;
    private long _sequence;

    /// <summary>Among enabled cameras the highest priority is live; equal priorities go to the later enabled one.</summary>
    public int Priority = 10;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>The node the camera turns to face; null keeps the camera's own rotation.</summary>
    public Node? LookAt;

    /// <summary>The camera's noise stage, when its object carries one.</summary>
    public VirtualCameraNoise? Noise => GetComponent<VirtualCameraNoise>();

    /// <summary>The enabled camera a brain follows when no override is held; null when none is enabled.</summary>
    public static VirtualCamera? Live
    {
        get
        {
            VirtualCamera? live = null;
            foreach (var camera in s_enabled)
            {
                if (!camera.IsAlive) continue;
                if (live is null || camera.Priority > live.Priority
                    || (camera.Priority == live.Priority && camera._sequence > live._sequence))
                    live = camera;
            }
            return live;
        }
    }

    /// <summary>What this camera shows this frame: its node's pose with its noise laid over it, and its lens.</summary>
    public CameraState State
    {
        get
        {
            var node = Node;
            Quaternion rotation = node.Rotation;
            if (LookAt is { IsAlive: true } target)
            {
                Vector3 towards = target.Position - node.Position;
                if (towards.SqrMagnitude > 1e-10f) rotation = Quaternion.LookRotation(towards);
            }
            var state = new CameraState(node.Position, rotation, FieldOfView);
            return Noise is { } noise ? noise.Apply(state) : state;
        }
    }

    protected override void OnEnable()
    {
        _sequence = ++s_sequence;
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);
}

/// <summary>A camera pose with its vertical field of view.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Position and lens in a straight line, rotation along the shorter arc.</summary>
    public static CameraState Blend(CameraState from, CameraState to, float weight)
    {
        float t = Mathf.Clamp01(weight);
        return new CameraState(
            Vector3.LerpUnclamped(from.Position, to.Position, t),
            Quaternion.SlerpUnclamped(from.Rotation, to.Rotation, t),
            from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
    }
}
