// How the animation engine reaches the virtual camera and the brain that blends it.
using Engine;

public interface ICinemachineProvider
{
    /// <summary>The provider can still be used.</summary>
    bool IsValid { get; }

    /// <summary>The camera brain that blends virtual cameras.</summary>
    CameraBrain? ActiveCBrain { get; }

    /// <summary>The virtual camera that was active before any take changed it.</summary>
    VirtualCamera? OriginalVCam { get; }

    /// <summary>That camera's node.</summary>
    Node? OriginalVCamTr { get; }
}
