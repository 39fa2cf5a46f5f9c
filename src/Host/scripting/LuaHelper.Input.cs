// Host API for Lua: input axes, keys and whether a pointer is over the interface.
using Engine;

public static partial class LuaHelper
{
    /// <summary>The engine's input axis name of each axis.</summary>
    public static Dictionary<AxisType, string> AxisTypeName = new()
    {
        { AxisType.MouseX, "Mouse X" },
        { AxisType.MouseY, "Mouse Y" },
        { AxisType.MouseScrollWheel, "Mouse ScrollWheel" },
        { AxisType.Vertical, "Vertical" },
        { AxisType.Horizontal, "Horizontal" },
    };

    public static float GetAxis(AxisType type) => Input.GetAxis(AxisTypeName[type]);

    /// <summary>Whether the key went down this frame; the code is the engine's key numbering.</summary>
    public static bool InputGetKeyDown(int keycode) => Input.GetKeyDown((KeyCode)keycode);

    public static bool InputGetKeyUp(int keycode) => Input.GetKeyUp((KeyCode)keycode);

    public static KeyCode CodeToKeyCode(int code) => (KeyCode)code;

    /// <summary>
    /// Whether the pointer <paramref name="fingerId"/> is over an interface element. The mouse is the only pointer:
    /// it answers for the first touch (0) and for the mouse's own id (-1); any other finger is over nothing.
    /// </summary>
    public static bool IsTouchedUI(int fingerId)
    {
        if (fingerId is not (0 or -1)) return false;
        var p = Input.MousePosition;
        return EventSystem.Current.IsPointerOverGraphic(new Vector2(p.x, p.y));
    }
}
