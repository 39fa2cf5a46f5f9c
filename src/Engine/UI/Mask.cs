// The stencil mask: the graphic on its object marks its own shape (its mesh, where the texture is not transparent),
// and the maskable graphics below it show only inside that shape. Masks nest: below two masks a graphic shows
// where both shapes overlap. Pointer hits outside the mask's graphic do not reach what lies below it.
namespace Engine;

public sealed class Mask : Behaviour
{
    [Stored] private bool _showMaskGraphic = true;

    /// <summary>Draws the mask's own graphic too (else it only marks the shape).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    public RectNode RectNode => (Node as RectNode) ?? SceneObject.AddComponent<RectNode>()!;

    /// <summary>The graphic whose shape masks (the one on this object).</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>True while the mask takes effect: enabled, active, with an active graphic of its own.</summary>
    public bool MaskEnabled => IsActiveAndEnabled && Graphic is { IsActiveAndEnabled: true };

    /// <summary>True when the screen point lies on the mask's graphic (its rectangle and its own hit test).</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!MaskEnabled) return true;
        var g = Graphic!;
        return RectNodeUtility.RectangleContainsScreenPoint(g.RectNode, screenPoint, eventCamera) && g.Raycast(screenPoint, eventCamera);
    }
}
