// Scales a canvas to the screen: constant pixels, or to a design size (1136 x 640) matching width, height or between.
namespace Engine;

public sealed class CanvasScaler : Behaviour, IStoredFieldCallbacks
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    [field: Stored] public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    [field: Stored] public Vector2 ReferenceResolution { get; set; } = new(1136, 640);
    [field: Stored] public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    [Stored] private float _matchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; between blends them on a log scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale of constant-pixel-size mode.</summary>
    [field: Stored] public float ScaleFactor { get; set; } = 1;

    [field: Stored] public float ReferencePixelsPerUnit { get; set; } = 100;
    [field: Stored] public float DefaultSpriteDPI { get; set; } = 96;
    [field: Stored] public float FallbackScreenDPI { get; set; } = 96;

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad() => _matchWidthOrHeight = Math.Clamp(_matchWidthOrHeight, 0f, 1f);

    /// <summary>Canvas units to pixels for a screen (or camera view) of this size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        switch (UiScaleMode)
        {
            case ScaleMode.ConstantPixelSize:
                return ScaleFactor > 0 ? ScaleFactor : 1;
            case ScaleMode.ConstantPhysicalSize:
            {
                float dpi = Screen.Dpi > 0 ? Screen.Dpi : FallbackScreenDPI;
                return dpi / DefaultSpriteDPI;
            }
        }
        var r = ReferenceResolution;
        if (screen.x <= 0 || screen.y <= 0 || r.x <= 0 || r.y <= 0) return 1;
        float sx = screen.x / r.x, sy = screen.y / r.y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, (1 - _matchWidthOrHeight) * MathF.Log2(sx) + _matchWidthOrHeight * MathF.Log2(sy)),
        };
    }

    protected override void OnEnable() => GetComponent<Canvas>()?.UpdateLayout();
}
