// Anchor and pivot presets for interface rectangles: a rectangle's anchors or pivot set from a named preset.
using Engine;

/// <summary>Anchor presets, in this order from 0 (the misspelt name is the one stored screens and scripts use).</summary>
public enum AnchorPresets
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottonCenter,
    BottomRight,
    BottomStretch,
    VertStretchLeft,
    VertStretchRight,
    VertStretchCenter,
    HorStretchTop,
    HorStretchMiddle,
    HorStretchBottom,
    StretchAll,
}

/// <summary>Pivot presets, in this order from 0.</summary>
public enum PivotPresets
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

public static class RectTransformExtensions
{
    /// <summary>
    /// Moves the rectangle to the offsets (its anchored position), then sets both anchors by the preset.
    /// <see cref="AnchorPresets.BottomStretch"/> and values outside the enumeration leave the anchors as they are.
    /// </summary>
    public static void SetAnchor(this RectNode source, AnchorPresets allign, int offsetX, int offsetY)
    {
        source.AnchoredPosition = new Vector2(offsetX, offsetY);
        (Vector2 min, Vector2 max)? anchors = allign switch
        {
            AnchorPresets.TopLeft => (new(0f, 1f), new(0f, 1f)),
            AnchorPresets.TopCenter => (new(0.5f, 1f), new(0.5f, 1f)),
            AnchorPresets.TopRight => (new(1f, 1f), new(1f, 1f)),
            AnchorPresets.MiddleLeft => (new(0f, 0.5f), new(0f, 0.5f)),
            AnchorPresets.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
            AnchorPresets.MiddleRight => (new(1f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.BottomLeft => (new(0f, 0f), new(0f, 0f)),
            AnchorPresets.BottonCenter => (new(0.5f, 0f), new(0.5f, 0f)),
            AnchorPresets.BottomRight => (new(1f, 0f), new(1f, 0f)),
            AnchorPresets.VertStretchLeft => (new(0f, 0f), new(0f, 1f)),
            AnchorPresets.VertStretchRight => (new(1f, 0f), new(1f, 1f)),
            AnchorPresets.VertStretchCenter => (new(0.5f, 0f), new(0.5f, 1f)),
            AnchorPresets.HorStretchTop => (new(0f, 1f), new(1f, 1f)),
            AnchorPresets.HorStretchMiddle => (new(0f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.HorStretchBottom => (new(0f, 0f), new(1f, 0f)),
            AnchorPresets.StretchAll => (new(0f, 0f), new(1f, 1f)),
            _ => null,
        };
        if (anchors is not { } a) return;
        source.AnchorMin = a.min;
        source.AnchorMax = a.max;
    }

    /// <summary>Sets the pivot by the preset; a value outside the enumeration changes nothing.</summary>
    public static void SetPivot(this RectNode source, PivotPresets preset)
    {
        Vector2? pivot = preset switch
        {
            PivotPresets.TopLeft => new(0f, 1f),
            PivotPresets.TopCenter => new(0.5f, 1f),
            PivotPresets.TopRight => new(1f, 1f),
            PivotPresets.MiddleLeft => new(0f, 0.5f),
            PivotPresets.MiddleCenter => new(0.5f, 0.5f),
            PivotPresets.MiddleRight => new(1f, 0.5f),
            PivotPresets.BottomLeft => new(0f, 0f),
            PivotPresets.BottomCenter => new(0.5f, 0f),
            PivotPresets.BottomRight => new(1f, 0f),
            _ => null,
        };
        if (pivot is { } p) source.Pivot = p;
    }
}
