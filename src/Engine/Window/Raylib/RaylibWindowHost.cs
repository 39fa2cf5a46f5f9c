// The native window through Raylib (GLFW on X11): open, state, input and the GL backend.
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Opens one Raylib window and serves the player's questions about it until it is disposed. The
/// constructor sets the flags, opens the window, and only then connects what depends on it: device
/// facts, the mouse button hook and the clipboard. ReadInput, called by the player, copies held
/// keys and buttons as they are now and drains the queues of presses, characters and button events,
/// so short taps are kept. Dispose undoes the connections before closing the window.
/// </summary>
public sealed class RaylibWindowHost : IWindowHost
{
    private readonly RaylibRenderBackend _backend = new();
    /// <summary>
    /// Guards the state queries and lets Dispose do its work once.
    /// </summary>
    private bool _open;
    private readonly System.Text.StringBuilder _typed = new();
    /// <summary>
    /// The cursor visibility last passed to Raylib, so ReadInput calls it only on a change.
    /// </summary>
    private bool _cursorShown = true;

    /// <summary>
    /// Must stay above s_keyByCode: static fields are initialised in textual order, and the
    /// dictionary is built from this array.
    /// </summary>
    private static readonly (KeyboardKey rl, KeyCode key)[] s_keys = BuildKeys();
    /// <summary>
    /// Turns the integer codes from Raylib's press queue into engine keys; ToDictionary throws if a
    /// Raylib key is listed twice in BuildKeys.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> s_keyByCode = s_keys.ToDictionary(k => (int)k.rl, k => k.key);

    public RaylibWindowHost(WindowOptions options)
    {
        // Either variable is enough; with neither, this fails with a clear message before Raylib
        // is touched.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display: set DISPLAY (run under Xvfb, or use ./scripts/run.sh which starts one)");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // Raylib applies these flags while creating the window, so they are set before OpenWindow.
        RL.SetConfigFlags(flags);
        OpenWindow(options);
        // Raylib adds configuration flags to those of the last window of the process and never clears them, so a
        // window opened after a hidden one would stay hidden (and keep its vertical sync): undo what was not asked.
        if (!options.Hidden && RL.IsWindowState(ConfigFlags.HiddenWindow)) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (!options.VSync && RL.IsWindowState(ConfigFlags.VSyncHint)) RL.ClearWindowState(ConfigFlags.VSyncHint);
        // Reads strings from the current OpenGL context, which exists only after OpenWindow has
        // returned.
        GlDeviceFacts.Publish();
        // Raylib's default exit key is Escape; clearing it leaves Escape to the game as an
        // ordinary key.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.TargetFps);
        GlfwMouseButtonHook.Install();
        Clipboard.Use(static () => RL.GetClipboardText_() ?? "", static text => RL.SetClipboardText(text));
        _open = true;
    }

    private const int OpenAttempts = 4;

    // Opening a GL context can fail for a moment on a busy display server (seen with several test processes
    // sharing one virtual screen). A failed open leaves nothing set up, so it can simply be tried again.
    private static void OpenWindow(WindowOptions options)
    {
        // Waits grow with each failure: 250, 500 and 750 ms, so the fourth failure throws after
        // 1.5 seconds of waiting in all.
        for (int attempt = 1; ; attempt++)
        {
            RL.InitWindow(options.Width, options.Height, options.Title);
            if (RL.IsWindowReady()) return;
            if (attempt == OpenAttempts)
                throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3 context?)");
            EngineLog.Warning($"the window could not be opened (attempt {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(250 * attempt);
        }
    }

    /// <summary>
    /// After Dispose the three state queries answer false without calling Raylib, because
    /// &amp;&amp; stops at _open.
    /// </summary>
    public bool CloseRequested => _open && RL.WindowShouldClose();
    public bool IsMinimized => _open && RL.IsWindowMinimized();
    public bool IsFocused => _open && RL.IsWindowFocused();
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public double Time => RL.GetTime();
    public IRenderBackend RenderBackend => _backend;

    public void ReadInput(InputState state, int frameWidth, int frameHeight)
    {
        if (Cursor.Visible != _cursorShown)
        {
            _cursorShown = Cursor.Visible;
            if (_cursorShown) RL.ShowCursor();
            else RL.HideCursor();
        }
        var m = RL.GetMousePosition();
        var (fx, fy) = FrameFit.WindowToFrame(m.X, m.Y, frameWidth, frameHeight, Width, Height);
        state.MousePosition = new Vector2(fx, fy);
        state.MouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        int width = Width, height = Height;
        // The hook keeps this function and applies it to events arriving after this call, so the
        // window size is captured in locals and one mapping holds until the next ReadInput.
        GlfwMouseButtonHook.Drain(state.ButtonEvents, p =>
        {
            var (x, y) = FrameFit.WindowToFrame(p.x, p.y, frameWidth, frameHeight, width, height);
            return new Vector2(x, y);
        });
        var w = RL.GetMouseWheelMoveV();
        state.Scroll = new Vector2(w.X, w.Y);
        // Keys is rebuilt as the set held now, while KeyPresses and ButtonEvents are only added to
        // here.
        state.Keys.Clear();
        foreach (var (rl, key) in s_keys)
        {
            if (RL.IsKeyDown(rl)) state.Keys.Add(key);
            // True marks a repeat from a held key; first presses come from the queue below with
            // false.
            if (RL.IsKeyPressedRepeat(rl)) state.KeyPresses.Add(new KeyPress(key, true));
        }
        // Raylib queues presses, so a key tapped between two frames is still seen.
        var typed = _typed.Clear();
        // GetKeyPressed returns 0 once its queue is empty; codes missing from the key table are
        // dropped.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if (!s_keyByCode.TryGetValue(k, out var key)) continue;
            state.KeyPresses.Add(new KeyPress(key, false));
            // Backspace and Enter do not arrive as characters, so they are put into the typed text
            // as control characters.
            if (key == KeyCode.Backspace) typed.Append('\b');
            if (key == KeyCode.Return) typed.Append('\n');
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates (0xD800 to 0xDFFF) and beyond 0x10FFFF, so
            // those are filtered out; a code above 0xFFFF is appended as two chars.
            if (c is > 0 and <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) typed.Append(char.ConvertFromUtf32(c));
        }
        state.Typed = typed.Length == 0 ? "" : typed.ToString();
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Relies on both enums numbering these runs consecutively: i = 2 pairs C with C, and
        // likewise for the digits and function keys below.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_open) return;
        // The order matters: the hook and clipboard stop using the window first, the backend is
        // disposed while its OpenGL context still exists, and the window closes last.
        _open = false;
        GlfwMouseButtonHook.Uninstall();
        Clipboard.Use(null, null);
        _backend.Dispose();
        RL.CloseWindow();
    }
}
