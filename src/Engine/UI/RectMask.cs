// The rectangle mask: everything maskable below it (itself included) is drawn only inside its rectangle, and pointer
// hits outside that rectangle do not reach what lies below it. Nested masks clip to the overlap of their rectangles.
namespace Engine;

public sealed class RectMask : Behaviour
{
    public RectNode RectNode => (Node as RectNode) ?? SceneObject.AddComponent<RectNode>()!;

    protected override void Awake() => _ = RectNode;

    /// <summary>True when the screen point lies inside the mask's rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectNodeUtility.RectangleContainsScreenPoint(RectNode, screenPoint, eventCamera);
}
