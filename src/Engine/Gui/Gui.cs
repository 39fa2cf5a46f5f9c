// The immediate-mode GUI of debug overlays: behaviours call it from their GUI pass each frame.
namespace Engine;

/// <summary>
/// Immediate-mode GUI calls, valid inside a behaviour's GUI pass. Each pass starts empty; what the last pass laid
/// out stays readable until the next one begins, for the window to draw and for tests to read.
/// </summary>
public static class Gui
{
    private static List<string> s_building = new();
    private static List<string> s_shown = new();

    /// <summary>The labels of the last completed GUI pass, in call order.</summary>
    public static IReadOnlyList<string> Labels => s_shown;

    /// <summary>Lays out one line of text.</summary>
    public static void Label(string? text) => s_building.Add(text ?? string.Empty);

    internal static void BeginPass() => s_building.Clear();

    // The two lists trade places, so a pass allocates nothing once they have grown.
    internal static void EndPass() => (s_shown, s_building) = (s_building, s_shown);
}
