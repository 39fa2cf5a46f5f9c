// Input as scripts see it: sampled once per frame before the per-frame calls; the mouse stands in for the first touch.
namespace Engine;

public static class Input
{
    private static readonly InputState s_current = new();
    private static readonly InputState s_previous = new();
    private static Vector2 s_pressPosition;
    private static Vector2 s_lastPosition;
    private static float s_lastDt;
    private static readonly bool[] s_pressed = new bool[3];
    private static readonly bool[] s_released = new bool[3];
    private static readonly List<MouseButtonEvent> s_buttonEvents = new();
    private static readonly List<KeyPress> s_keyPresses = new();
    private static readonly HashSet<KeyCode> s_keysDown = new();

    public static Vector3 MousePosition => new(s_current.MousePosition.x, s_current.MousePosition.y, 0);
    public static Vector2 MouseScrollDelta => s_current.Scroll;
    public static bool MousePresent => true;
    public static string InputString => s_current.Typed;
    public static bool MultiTouchEnabled { get; set; }
    public static bool TouchSupported => false;

    public static bool GetMouseButton(int button) => (uint)button < 3 && s_current.MouseButtons[button];
    /// <summary>The button went down this frame (also when it came up again before the frame: a quick click).</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_pressed[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && s_released[button];

    public static bool GetKey(KeyCode key) => MouseKey(key, out int b) ? GetMouseButton(b) : s_current.Keys.Contains(key);

    /// <summary>The key went down this frame, also when it was tapped and released again before the frame.</summary>
    public static bool GetKeyDown(KeyCode key) => MouseKey(key, out int b) ? GetMouseButtonDown(b) : s_keysDown.Contains(key);

    public static bool GetKeyUp(KeyCode key) =>
        MouseKey(key, out int b) ? GetMouseButtonUp(b)
        : !s_current.Keys.Contains(key) && (s_previous.Keys.Contains(key) || s_keysDown.Contains(key));

    /// <summary>The button presses and releases of this frame, in the order they happened.</summary>
    public static IReadOnlyList<MouseButtonEvent> ButtonEvents => s_buttonEvents;

    /// <summary>The key presses of this frame in order, with the repeats of held keys (for text editing).</summary>
    public static IReadOnlyList<KeyPress> KeyPresses => s_keyPresses;

    /// <summary>Control or Command held (the editing shortcuts).</summary>
    public static bool ControlHeld => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    public static bool ShiftHeld => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    public static bool AnyKey => s_current.Keys.Count > 0 || s_current.MouseButtons[0] || s_current.MouseButtons[1] || s_current.MouseButtons[2];
    public static bool AnyKeyDown
    {
        get
        {
            if (s_keysDown.Count > 0) return true;
            for (int i = 0; i < 3; i++)
                if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    /// <summary>Pointer movement in pixels, and wheel steps, to axis units.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" from the pointer's movement this frame, "Mouse ScrollWheel" from the
    /// wheel, "Horizontal" and "Vertical" from the arrow keys and A/D, W/S (-1, 0 or 1). An unknown name throws.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return (s_current.MousePosition.x - s_previous.MousePosition.x) * MouseSensitivity;
            case "Mouse Y": return (s_current.MousePosition.y - s_previous.MousePosition.y) * MouseSensitivity;
            case "Mouse ScrollWheel": return s_current.Scroll.y * MouseSensitivity;
            case "Horizontal": return KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A);
            case "Vertical": return KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S);
            default: throw new ArgumentException($"Input Axis {axisName} is not set up", nameof(axisName));
        }
    }

    private static float KeyAxis(KeyCode plus, KeyCode altPlus, KeyCode minus, KeyCode altMinus)
    {
        float v = 0;
        if (s_current.Keys.Contains(plus) || s_current.Keys.Contains(altPlus)) v += 1;
        if (s_current.Keys.Contains(minus) || s_current.Keys.Contains(altMinus)) v -= 1;
        return v;
    }

    private static bool MouseKey(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return key is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;
    }

    /// <summary>One while the left button is held or was released this frame.</summary>
    public static int TouchCount => GetMouseButton(0) || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var pos = s_current.MousePosition;
        var delta = pos - s_lastPosition;
        TouchPhase phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : delta.SqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = pos, deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : delta, deltaTime = s_lastDt, tapCount = 1, phase = phase };
    }

    public static Touch[] Touches => TouchCount == 0 ? Array.Empty<Touch>() : new[] { GetTouch(0) };

    /// <summary>Where the left button went down last.</summary>
    internal static Vector2 PressPosition => s_pressPosition;

    /// <summary>Takes this frame's state (called by the player before the per-frame calls).</summary>
    public static void Sample(InputState state, float dt)
    {
        s_lastPosition = s_current.MousePosition;
        s_previous.CopyFrom(s_current);
        s_current.CopyFrom(state);
        s_lastDt = dt;
        state.ClearEvents();
        SampleButtons();
        SampleKeys();
        if (GetMouseButtonDown(0)) s_pressPosition = s_current.MousePosition;
    }

    // The events the window recorded come first; a change of held state that no event explains (a test that only
    // sets the state) counts as one transition at the current position.
    private static void SampleButtons()
    {
        s_buttonEvents.Clear();
        Array.Clear(s_pressed);
        Array.Clear(s_released);
        foreach (var e in s_current.ButtonEvents) Track(e);
        for (int b = 0; b < 3; b++)
        {
            if (Held(b) != s_current.MouseButtons[b])
                Track(new MouseButtonEvent(b, s_current.MouseButtons[b], s_current.MousePosition));
        }
    }

    // Whether the button is down after the transitions tracked so far.
    private static bool Held(int button)
    {
        bool held = s_previous.MouseButtons[button];
        foreach (var e in s_buttonEvents)
            if (e.Button == button) held = e.Pressed;
        return held;
    }

    private static void Track(MouseButtonEvent e)
    {
        if ((uint)e.Button >= 3 || Held(e.Button) == e.Pressed) return; // a repeated report of the same state
        s_buttonEvents.Add(e);
        if (e.Pressed) s_pressed[e.Button] = true;
        else s_released[e.Button] = true;
    }

    private static void SampleKeys()
    {
        s_keyPresses.Clear();
        s_keysDown.Clear();
        foreach (var k in s_current.KeyPresses)
        {
            s_keyPresses.Add(k);
            if (!k.Repeat) s_keysDown.Add(k.Key);
        }
        foreach (var k in s_current.Keys)
        {
            if (s_previous.Keys.Contains(k) || s_keysDown.Contains(k)) continue;
            s_keysDown.Add(k);
            s_keyPresses.Add(new KeyPress(k, false));
        }
    }

    /// <summary>Forgets all state (a new player starts clean).</summary>
    public static void Reset()
    {
        s_current.Clear();
        s_previous.Clear();
        s_current.MousePosition = s_previous.MousePosition = Vector2.Zero;
        s_lastPosition = Vector2.Zero;
        Array.Clear(s_pressed);
        Array.Clear(s_released);
        s_buttonEvents.Clear();
        s_keyPresses.Clear();
        s_keysDown.Clear();
    }
}
