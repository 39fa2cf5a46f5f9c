// The system cursor's visibility.
namespace KW;

/// <summary>
/// Keeps no state: both methods go straight to the engine's process-wide cursor flag.
/// </summary>
public static class Misc
{
    public static void ShowCursor(bool visible) => Engine.Cursor.Visible = visible;

    public static bool IsShowCursor() => Engine.Cursor.Visible;
}
