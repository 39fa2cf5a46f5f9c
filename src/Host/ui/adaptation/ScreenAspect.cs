// The aspect maths both screen adaptors share: measuring the screen against the design size, the viewport that
// letterboxes, pillarboxes or fills the screen, and the side the canvas scalers match.
using Engine;

/// <summary>How a camera viewport is fitted to the screen.</summary>
internal enum ScreenBox
{
    /// <summary>The whole screen.</summary>
    None,
    /// <summary>Bands above and below: the screen is narrower than the design aspect.</summary>
    Letterbox,
    /// <summary>Bars left and right: the screen is wider than <see cref="ScreenAspect.MaxUnboxedAspect"/>.</summary>
    Pillarbox,
}

/// <summary>
/// Pure functions over the design size (1136 x 640 unless content changes it) and the screen size. The adaptors
/// keep the results in their own fields, which scripts and hot patches read; this class keeps nothing.
/// </summary>
internal static class ScreenAspect
{
    /// <summary>The widest aspect shown without side bars.</summary>
    public const float MaxUnboxedAspect = 2.1875f;

    /// <summary>
    /// Reads the screen size and both aspects; returns the adjustor: design aspect over screen aspect when the
    /// screen is narrower than the design (letterboxed), otherwise 0.
    /// </summary>
    public static float Measure(float standardWidth, float standardHeight,
        out float deviceWidth, out float deviceHeight, out float standardAspect, out float deviceAspect)
    {
        deviceWidth = Screen.Width;
        deviceHeight = Screen.Height;
        standardAspect = standardWidth / standardHeight;
        deviceAspect = deviceWidth / deviceHeight;
        return deviceAspect < standardAspect ? standardAspect / deviceAspect : 0f;
    }

    /// <summary>The share of the screen width that the design aspect takes at the screen's full height.</summary>
    public static float DesignWidthShare(float standardWidth, float standardHeight, float deviceWidth, float deviceHeight) =>
        standardWidth * (deviceHeight / standardHeight) / deviceWidth;

    /// <summary>The share of the screen height that the design aspect takes at the screen's full width.</summary>
    public static float DesignHeightShare(float standardAspect, float deviceWidth, float deviceHeight) =>
        1f / standardAspect * deviceWidth / deviceHeight;

    /// <summary>The share of the screen width that <see cref="MaxUnboxedAspect"/> takes at the screen's full height.</summary>
    public static float UnboxedWidthShare(float deviceWidth, float deviceHeight) =>
        1f - (deviceWidth - MaxUnboxedAspect * deviceHeight) / deviceWidth;

    /// <summary>
    /// The viewport for a measured screen: letterboxed to <paramref name="letterboxHeight"/> when the adjustor is
    /// set, else pillarboxed to <paramref name="pillarboxWidth"/> past <see cref="MaxUnboxedAspect"/>, else whole.
    /// </summary>
    public static Rect Viewport(float adjustor, float deviceAspect, float letterboxHeight, float pillarboxWidth, out ScreenBox box)
    {
        if (adjustor != 0f)
        {
            box = ScreenBox.Letterbox;
            return new Rect(0f, (1f - letterboxHeight) / 2f, 1f, letterboxHeight);
        }
        if (deviceAspect > MaxUnboxedAspect)
        {
            box = ScreenBox.Pillarbox;
            return new Rect((1f - pillarboxWidth) / 2f, 0f, pillarboxWidth, 1f);
        }
        box = ScreenBox.None;
        return new Rect(0f, 0f, 1f, 1f);
    }

    /// <summary>What canvas scalers match: the height (1), or the width (0) on a letterboxed screen.</summary>
    public static float ScalerMatch(float adjustor) => adjustor == 0f ? 1f : 0f;
}
