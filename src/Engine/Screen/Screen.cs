// The size of the composed frame (what scripts call the screen) and its dpi.
namespace Engine;

public static partial class Screen
{
    public const int DefaultWidth = 1136;
    public const int DefaultHeight = 640;

    /// <summary>Width of the composed frame in pixels (the window's frame size, or the headless setting).</summary>
    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Dpi { get; set; } = 96;

    public static bool FullScreen { get; set; }

    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Changes the frame size (players only: the window's frame, or a headless setting).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        Width = width;
        Height = height;
    }
}
