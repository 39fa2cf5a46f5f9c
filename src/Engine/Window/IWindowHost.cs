// What the window player needs of a native window: its state, its input, its backend and its clock.

namespace Engine;

public interface IWindowHost : IDisposable
{
    /// <summary>The close button (or the system) asked the window to close.</summary>
    bool CloseRequested { get; }

    bool IsMinimized { get; }
    bool IsFocused { get; }
    int Width { get; }
    int Height { get; }

    /// <summary>Seconds since the window opened (the player's real clock).</summary>
    double Time { get; }

    /// <summary>Reads the window's input into <paramref name="state"/>, positions mapped into the frame.</summary>
    void ReadInput(InputState state, int frameWidth, int frameHeight);

    /// <summary>The backend drawing into this window.</summary>
    IRenderBackend RenderBackend { get; }
}

public sealed class WindowOptions
{
    public int Width { get; set; } = Screen.DefaultWidth;
    public int Height { get; set; } = Screen.DefaultHeight;

    /// <summary>Size of the composed frame (what the game sees as the screen).</summary>
    public int FrameWidth { get; set; } = Screen.DefaultWidth;
    public int FrameHeight { get; set; } = Screen.DefaultHeight;

    public string Title { get; set; } = "QX";

    /// <summary>Frames per second to hold to; 0 runs uncapped.</summary>
    public int TargetFps { get; set; } = 60;

    public bool VSync { get; set; } = true;

    /// <summary>Open without showing the window (screenshots, benchmarks).</summary>
    public bool Hidden { get; set; }

    /// <summary>
    /// When set, every frame is this many seconds of game time, whatever the wall clock says (the headless
    /// player's manual clock, in a window); null paces the game by the wall clock.
    /// </summary>
    public float? FrameTime { get; set; }
}
