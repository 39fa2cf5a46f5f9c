// One frame's raw input as a window or a test reports it; the engine samples it once per frame.
namespace Engine;

public sealed class InputState
{
    /// <summary>Pointer position in frame pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition;

    /// <summary>Left, right, middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Wheel movement this frame (y: up is positive).</summary>
    public Vector2 Scroll;

    public readonly HashSet<KeyCode> Keys = new();

    /// <summary>Characters typed this frame.</summary>
    public string Typed = "";

    public void CopyFrom(InputState other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseButtons, MouseButtons, 3);
        Scroll = other.Scroll;
        Keys.Clear();
        foreach (var k in other.Keys) Keys.Add(k);
        Typed = other.Typed;
    }

    public void Clear()
    {
        Array.Clear(MouseButtons);
        Scroll = Vector2.Zero;
        Keys.Clear();
        Typed = "";
    }
}
