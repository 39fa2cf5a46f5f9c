// The records a canvas's draw list is made of: the clip states its masks make and the draw operations.
namespace Engine;

/// <summary>A step down the chain of masks: one rectangle mask or one stencil mask more than its parent.</summary>
internal readonly record struct UIClipState(int Parent, RectMask? Rect, Mask? Stencil, int StencilDepth);

internal enum UIDrawOpKind
{
    /// <summary>A graphic drawn inside its clip state.</summary>
    Draw,
    /// <summary>A stencil mask's graphic marking its shape (and drawn when it shows).</summary>
    MaskPush,
    /// <summary>A stencil mask's graphic taking its shape out again after its subtree.</summary>
    MaskPop,
}

/// <summary>One draw of a canvas: the graphic (an index into the canvas's graphics), what it does, its clip state.</summary>
internal readonly record struct UIDrawOp(int Graphic, UIDrawOpKind Kind, int Clip);
