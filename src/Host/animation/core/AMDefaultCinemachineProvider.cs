// The scene's own virtual-camera provider, found by the animation manager among the loaded scenes.
using Engine;

/// <summary>Holds the scene's camera brain and original virtual camera; usable while its object exists.</summary>
public class AMDefaultCinemachineProvider : Behaviour, ICinemachineProvider
{
    public CameraBrain? activeCBrain;
    public Node? originalVCamTr;

    public bool IsValid => IsAlive && Alive(SceneObject);

    public CameraBrain? ActiveCBrain => activeCBrain;

    public VirtualCamera? OriginalVCam => Alive(originalVCamTr) ? originalVCamTr!.GetComponent<VirtualCamera>() : null;

    public Node? OriginalVCamTr => originalVCamTr;
}
