// The scene's own virtual-camera provider, found by the animation manager among the loaded scenes.
using Engine;

/// <summary>Holds the scene's camera brain and original virtual camera; usable while its object exists.</summary>
public class AMDefaultCinemachineProvider : Behaviour, ICinemachineProvider
{
    public CameraBrain? brain;
    public Node? originalVCamTr;

    public bool IsValid
    {
        get
        {
            try { return IsAlive && Alive(SceneObject); }
            catch (Exception) { return false; }
        }
    }

    public CameraBrain? ActiveCBrain => brain;

    public VirtualCamera? OriginalVCam => Alive(originalVCamTr) ? originalVCamTr.GetComponent<VirtualCamera>() : null;

    public Node? OriginalVCamTr => originalVCamTr;
}
