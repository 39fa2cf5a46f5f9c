// The system cursor: whether it shows over the window. The window player applies the flag each frame; headless,
// it is only remembered.
namespace Engine;

public static class Cursor
{
    private static volatile bool s_visible = true;

    public static bool Visible
    {
        get => s_visible;
        set => s_visible = value;
    }
}
