// The camera fades: a full-screen overlay "AMTween Camera Fade" faded in and out, and transitions between two
// cameras.
using System.Collections;
using Engine;

public sealed partial class AMTween
{
    /// <summary>The full-screen fade object of the camera-fade kinds (none while no fade exists).</summary>
    public static SceneObject? cameraFade;

    public static readonly string[] TransitionNames =
    {
        "Crossfade", "Venetian Blinds", "Doors", "Iris Box", "Iris Round", "None", "Iris Shape", "Shape Wipe", "Linear Wipe", "Radial Wipe", "Wedge Wipe",
    };

    public static readonly int[] TransitionOrder = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private void GenerateCameraFadeTargets(Hashtable args) { }

    private static void CameraFadeCleanup()
    {
        if (!EngineObject.Alive(cameraFade)) cameraFade = null;
    }
}
