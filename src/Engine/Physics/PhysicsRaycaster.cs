// Sits on a camera whose pointer events may hit 3D colliders; the event mask limits them to some layers.
namespace Engine;

public sealed class PhysicsRaycaster : Behaviour
{
    /// <summary>Bit mask of the layers whose colliders take pointer hits (every layer by default).</summary>
    [field: Stored] public int EventMask { get; set; } = -1;
}
