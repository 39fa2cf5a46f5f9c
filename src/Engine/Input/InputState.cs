// One frame's raw input as a window or a test reports it; the engine samples it once per frame. Held state
// (buttons, keys, the pointer) stays until changed; what happened since the last sample (button presses and
// releases in order, key presses with their repeats, typed text) is taken by the sample and cleared.
namespace Engine;

/// <summary>A mouse button going down or up, where the pointer was at that moment.</summary>
public readonly record struct MouseButtonEvent(int Button, bool Pressed, Vector2 Position);

/// <summary>A key going down, or repeating while held.</summary>
public readonly record struct KeyPress(KeyCode Key, bool Repeat);

public sealed class InputState
{
    /// <summary>Pointer position in frame pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition;

    /// <summary>Left, right, middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];

    /// <summary>Wheel movement this frame (y: up is positive).</summary>
    public Vector2 Scroll;

    public readonly HashSet<KeyCode> Keys = new();

    /// <summary>Characters typed since the last sample (committed text: one character each, any script).</summary>
    public string Typed = "";

    /// <summary>
    /// Button transitions since the last sample, in order. A press and its release can both land here between two
    /// frames (a quick click); the frame that samples them still sees the press, the release and the click.
    /// </summary>
    public readonly List<MouseButtonEvent> ButtonEvents = new();

    /// <summary>Key presses and repeats since the last sample, in order (a key tapped between two frames is here).</summary>
    public readonly List<KeyPress> KeyPresses = new();

    /// <summary>Presses a mouse button where the pointer is, as a window reports it.</summary>
    public void PressMouse(int button = 0) => SetMouse(button, true);

    public void ReleaseMouse(int button = 0) => SetMouse(button, false);

    /// <summary>A press and a release before the next sample: the quick click of a real mouse.</summary>
    public void ClickMouse(int button = 0)
    {
        PressMouse(button);
        ReleaseMouse(button);
    }

    private void SetMouse(int button, bool pressed)
    {
        if ((uint)button >= 3) return;
        MouseButtons[button] = pressed;
        ButtonEvents.Add(new MouseButtonEvent(button, pressed, MousePosition));
    }

    /// <summary>Taps a key (down and up again before the next sample).</summary>
    public void TapKey(KeyCode key)
    {
        KeyPresses.Add(new KeyPress(key, false));
        Keys.Remove(key);
    }

    /// <summary>Holds a key down from now on.</summary>
    public void HoldKey(KeyCode key)
    {
        if (Keys.Add(key)) KeyPresses.Add(new KeyPress(key, false));
    }

    public void CopyFrom(InputState other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseButtons, MouseButtons, 3);
        Scroll = other.Scroll;
        Keys.Clear();
        foreach (var k in other.Keys) Keys.Add(k);
        Typed = other.Typed;
        ButtonEvents.Clear();
        ButtonEvents.AddRange(other.ButtonEvents);
        KeyPresses.Clear();
        KeyPresses.AddRange(other.KeyPresses);
    }

    /// <summary>Forgets what happened since the last sample, keeping what is held.</summary>
    public void ClearEvents()
    {
        Typed = "";
        ButtonEvents.Clear();
        KeyPresses.Clear();
    }

    public void Clear()
    {
        Array.Clear(MouseButtons);
        Scroll = Vector2.Zero;
        Keys.Clear();
        ClearEvents();
    }
}
