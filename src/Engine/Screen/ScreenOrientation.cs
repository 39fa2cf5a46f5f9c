// The screen's orientation and the auto-rotation switches. A desktop window never turns: the orientation is
// landscape left until a script sets another, and auto-rotation is remembered but never rotates anything.
namespace Engine;

/// <summary>The numbers are those scripts and stored settings use.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

public static partial class Screen
{
    private static ScreenOrientation s_orientation = ScreenOrientation.LandscapeLeft;
    private static bool s_autoRotation;

    /// <summary>
    /// The current orientation (landscape left on the desktop). Setting a concrete orientation takes it at once;
    /// setting <see cref="ScreenOrientation.AutoRotation"/> turns auto-rotation on and keeps the current one (a
    /// desktop has no sensor to turn it); Unknown is ignored.
    /// </summary>
    public static ScreenOrientation Orientation
    {
        get => s_orientation;
        set
        {
            switch (value)
            {
                case ScreenOrientation.Unknown:
                    return;
                case ScreenOrientation.AutoRotation:
                    s_autoRotation = true;
                    return;
                default:
                    if (!Enum.IsDefined(value)) return;
                    s_autoRotation = false;
                    s_orientation = value;
                    return;
            }
        }
    }

    /// <summary>True after <see cref="Orientation"/> was set to AutoRotation (until a concrete one is set).</summary>
    public static bool IsAutoRotation => s_autoRotation;

    public static bool AutorotateToPortrait { get; set; } = true;
    public static bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public static bool AutorotateToLandscapeLeft { get; set; } = true;
    public static bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Back to the start-up orientation and switches (tests).</summary>
    internal static void ResetOrientation()
    {
        s_orientation = ScreenOrientation.LandscapeLeft;
        s_autoRotation = false;
        AutorotateToPortrait = AutorotateToPortraitUpsideDown = AutorotateToLandscapeLeft = AutorotateToLandscapeRight = true;
    }
}
