// The per-canvas switches of pointer raycasts over graphics.
namespace Engine;

/// <summary>
/// Sits on a canvas whose graphics take pointer hits. The UI raycast goes over every canvas; this component carries
/// the canvas's switches: <see cref="IgnoreReversedGraphics"/> leaves out graphics turned away from the viewer.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    [field: Stored] public bool IgnoreReversedGraphics { get; set; } = true;
}
