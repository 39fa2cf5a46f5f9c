// The input axes Lua asks for by number.

/// <summary>The axes of <see cref="LuaHelper.GetAxis"/>; <see cref="LuaHelper.AxisTypeName"/> gives the engine's names.</summary>
public enum AxisType
{
    MouseX = 0,
    MouseY = 1,
    MouseScrollWheel = 2,
    Vertical = 3,
    Horizontal = 4,
}
