// A frame the window composed, decoded for reading: a pixel from the bottom (where screen points count from) or
// from the top (as a screenshot is read), pixels that pass a test counted in a region, and colour checks.
// Shared by the engine's and the game's window tests.
using Engine;

namespace Engine.WindowTests;

public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {width} x {height} pixels", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8, bottom row first (the engine's texture convention).</summary>
    public byte[] Rgba { get; }

    public static CapturedFrame Decode(byte[] png)
    {
        var d = ImageCodec.Decode(png);
        return new CapturedFrame(d.Width, d.Height, d.Rgba);
    }

    /// <summary>The player's last composed frame.</summary>
    public static CapturedFrame Capture(WindowPlayer player) => Decode(player.CaptureFramePng());

    /// <summary>The pixel at column x of row y, rows counted from the bottom.</summary>
    public (int r, int g, int b) At(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"{x}, {y} is outside {Width} x {Height}");
        int o = (y * Width + x) * 4;
        return (Rgba[o], Rgba[o + 1], Rgba[o + 2]);
    }

    /// <summary>The pixel under a screen point (pixels from the bottom left, as cameras give them).</summary>
    public (int r, int g, int b) At(Vector3 screenPoint) => At((int)screenPoint.x, (int)screenPoint.y);

    /// <summary>The pixel at column x of row y, rows counted from the top.</summary>
    public (int r, int g, int b) FromTop(int x, int y) => At(x, Height - 1 - y);

    /// <summary>
    /// How many pixels pass <paramref name="test"/> in columns [left, right) and rows [top, bottom), rows counted
    /// from the top; every <paramref name="columnStep"/>-th column is read. The part outside the frame counts none.
    /// </summary>
    public int Count(int left, int top, int right, int bottom, Func<(int r, int g, int b), bool> test, int columnStep = 1)
    {
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(Width, right); x += columnStep)
                if (test(FromTop(x, y))) n++;
        return n;
    }

    /// <summary>Writes the frame as a PNG, to look at what a failing check saw.</summary>
    public void SavePng(string path) => File.WriteAllBytes(path, ImageCodec.EncodePng(Rgba, Width, Height));

    /// <summary>Whether every channel of <paramref name="got"/> is within <paramref name="tolerance"/> of <paramref name="expected"/>.</summary>
    public static bool IsNear(Color expected, (int r, int g, int b) got, int tolerance)
    {
        Color32 e = expected;
        return Math.Abs(e.r - got.r) <= tolerance && Math.Abs(e.g - got.g) <= tolerance && Math.Abs(e.b - got.b) <= tolerance;
    }

    public static void AssertNear(Color expected, (int r, int g, int b) got, int tolerance, string what)
    {
        Color32 e = expected;
        Assert.True(IsNear(expected, got, tolerance), $"{what}: expected {e.r},{e.g},{e.b} got {got.r},{got.g},{got.b}");
    }
}
