// The rig of a skill's virtual camera: what it looks at, and its return to the pose it started in.
using Engine;

/// <summary>
/// Remembers the rig's starting world pose, points the virtual camera at targets for Lua, jumps the rig to a pose
/// (mirrored for the opposing side) and eases it back to the starting pose along <see cref="camBackCurve"/>.
/// </summary>
[Lua.HotPatchable]
public class QXCinemachineTransform : Behaviour
{
    internal Vector3 originPos;
    internal Vector3 originRotation;

    /// <summary>The virtual camera whose look-at target is changed.</summary>
    public VirtualCamera? camera;

    /// <summary>Maps the elapsed fraction of a return (0 to 1) to its blend factor.</summary>
    public AnimationCurve? camBackCurve;

    /// <summary>Spare target that can be attached below other nodes.</summary>
    public Node? originPoint;

    internal bool isLerp;
    internal float needLerpTime = 0.5f;
    internal float lerpTime;
    internal Vector3 curPos;
    internal Vector3 curRotation;

    protected override void Awake()
    {
        originPos = Node.Position;
        originRotation = Node.EulerAngles;
    }

    /// <summary>Aims the virtual camera at <paramref name="tr"/>, or at <see cref="originPoint"/> when it is null.</summary>
    public void setCameraLookAt(Node? tr)
    {
        if (camera is not null) camera.LookAt = tr ?? originPoint;
    }

    /// <summary>Puts <see cref="originPoint"/> on <paramref name="tr"/> at zero and aims the virtual camera at it.</summary>
    public Node? setCameraLookTransform(Node? tr)
    {
        if (originPoint is not null)
        {
            originPoint.SetParent(tr);
            originPoint.LocalPosition = Vector3.Zero;
            originPoint.LocalEulerAngles = Vector3.Zero;
        }
        if (camera is not null) camera.LookAt = originPoint;
        return originPoint;
    }

    public void clearCameraLookAt()
    {
        if (camera is not null) camera.LookAt = null;
        Node.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Jumps the rig to <paramref name="pos"/> and <paramref name="rotation"/> (angles mirrored to (x, 360 - y, 360 - z)
    /// for the opposing side) and starts the return, which lasts <paramref name="duration"/> seconds from the time a
    /// return already running has used.
    /// </summary>
    public void resetCameraTransform(Vector3 pos, Quaternion rotation, float duration, bool isFriend)
    {
        needLerpTime = duration;
        Node.Position = pos;
        Vector3 e = rotation.EulerAngles;
        if (!isFriend) e = new Vector3(e.x, 360f - e.y, 360f - e.z);
        Node.Rotation = Quaternion.Euler(e);
        curPos = pos;
        curRotation = e;
        isLerp = true;
    }

    public void changeCameraTransform(float duration) => Node.DOMove(originPos, duration);

    public void changeCameraRotation(float duration) => Node.DORotate(originRotation, duration, RotateMode.FastBeyond360);

    protected override void Update()
    {
        if (!isLerp) return;
        lerpTime += Time.DeltaTime;
        if (lerpTime > needLerpTime)
        {
            Node.Position = originPos;
            Node.Rotation = Quaternion.Euler(originRotation);
            isLerp = false;
            lerpTime = 0f;
            return;
        }
        float f = camBackCurve?.Evaluate(lerpTime / needLerpTime) ?? lerpTime / needLerpTime;
        Node.Position = Vector3.Lerp(curPos, originPos, f);
        Node.Rotation = Quaternion.Lerp(Quaternion.Euler(curRotation), Quaternion.Euler(originRotation), f);
    }
}
