// Whole-texture pixel access as colours, for code that computes images on the CPU.
namespace Engine;

public sealed partial class Texture2D
{
    /// <summary>Every pixel as a colour, bottom row first, left to right.</summary>
    public Color[] GetPixels()
    {
        var colors = new Color[_width * _height];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = new Color32(Pixels[i * 4], Pixels[i * 4 + 1], Pixels[i * 4 + 2], Pixels[i * 4 + 3]);
        return colors;
    }

    /// <summary>Sets every pixel (bottom row first), clamping each channel to 0..1; <see cref="Apply"/> makes the drawn copy follow.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _width * _height)
            throw new ArgumentException($"expected {_width * _height} colours, got {colors.Length}", nameof(colors));
        for (int i = 0; i < colors.Length; i++)
        {
            Color32 c = colors[i];
            Pixels[i * 4] = c.r;
            Pixels[i * 4 + 1] = c.g;
            Pixels[i * 4 + 2] = c.b;
            Pixels[i * 4 + 3] = c.a;
        }
    }

    /// <summary>One pixel's colour (x from the left, y from the bottom); coordinates outside are clamped.</summary>
    public Color GetPixel(int x, int y)
    {
        int o = PixelOffset(x, y);
        return new Color32(Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]);
    }

    /// <summary>Sets one pixel (clamping each channel to 0..1); outside the texture nothing changes.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        Color32 c = color;
        int o = (y * _width + x) * 4;
        Pixels[o] = c.r;
        Pixels[o + 1] = c.g;
        Pixels[o + 2] = c.b;
        Pixels[o + 3] = c.a;
    }

    private int PixelOffset(int x, int y) => (Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)) * 4;
}
