// Where the composed frame goes in a window of another size: scaled to fit, centred, with black bars.
namespace Engine;

public static class FrameFit
{
    /// <summary>The frame's rectangle in window pixels (origin top left).</summary>
    public static (float X, float Y, float Width, float Height) Fit(int frameW, int frameH, int windowW, int windowH)
    {
        if (frameW <= 0 || frameH <= 0 || windowW <= 0 || windowH <= 0) return (0, 0, windowW, windowH);
        float s = MathF.Min((float)windowW / frameW, (float)windowH / frameH);
        float w = frameW * s, h = frameH * s;
        return ((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    /// <summary>A window point (origin top left) as a frame point (origin bottom left, y up).</summary>
    public static (float X, float Y) WindowToFrame(float x, float y, int frameW, int frameH, int windowW, int windowH)
    {
        var f = Fit(frameW, frameH, windowW, windowH);
        if (f.Width <= 0 || f.Height <= 0) return (x, frameH - y);
        float fx = (x - f.X) / f.Width * frameW;
        float fy = (y - f.Y) / f.Height * frameH;
        return (fx, frameH - fy);
    }
}
