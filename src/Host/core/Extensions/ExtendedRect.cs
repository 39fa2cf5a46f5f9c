// Screen-rectangle tests: on the screen at all, and overlap (touching edges count).
using Engine;

namespace QX.Extensions;

public static class ExtendedRect
{
    public static bool IsInScreen(this Rect area) =>
        area.XMax >= 0 && area.YMax >= 0 && area.XMin < Screen.Width && area.YMin < Screen.Height;

    public static bool IsIntersect(this Rect area, Rect other) =>
        !(other.XMax < area.XMin || other.YMax < area.YMin || other.XMin > area.XMax || other.YMin > area.YMax);
}
