// Holds a fixed world rotation that the animation engine re-applies to an effect after placing it, so the
// effect keeps its authored orientation whatever its parent's.
using Engine;

public class QXMirrorRotationTool : Behaviour
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    public void updateRotation() => Node.Rotation = Quaternion.Euler(rotation);
}
