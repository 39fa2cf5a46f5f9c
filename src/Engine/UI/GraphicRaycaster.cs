// The per-canvas switches of pointer raycasts over graphics.
namespace Engine;

/// <summary>
/// Sits on a canvas whose graphics take pointer hits. The UI raycast goes over every canvas; this component carries
/// the canvas's switches: <see cref="IgnoreReversedGraphics"/> leaves out graphics turned away from the viewer.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    [field: Stored] public bool IgnoreReversedGraphics { get; set; } = true;

    /// <summary>The graphics of this raycaster's canvas under the event's position, topmost first (list cleared first).</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        UISystem.PrepareCanvases();
        UISystem.Raycast(eventData.position, results);
        var canvas = GetComponent<Canvas>();
        results.RemoveAll(r => canvas is null || r.graphic is null || !ReferenceEquals(r.graphic.Canvas?.SceneObject.GetComponent<GraphicRaycaster>(), this));
    }
}
