// Packed colour conversions: 0xRRGGBB and 0xAARRGGBB integers to colours and back.
using Engine;

namespace QX.Extensions;

public static class ExtendedInt
{
    /// <summary>0xRRGGBB to a colour with alpha 1; the value has no bits above bit 23.</summary>
    public static Color ToColor3(this int color) => ((uint)color).ToColor3();

    /// <summary>0xAARRGGBB to a colour; the alpha byte is read unsigned.</summary>
    public static Color ToColor4(this int color) => ((uint)color).ToColor4();
}

public static class ExtendedUInt
{
    public static Color ToColor3(this uint color) =>
        new Color((color >> 16) / 255f, ((color >> 8) & 0xFF) / 255f, (color & 0xFF) / 255f, 1f);

    public static Color ToColor4(this uint color) =>
        new Color(((color >> 16) & 0xFF) / 255f, ((color >> 8) & 0xFF) / 255f, (color & 0xFF) / 255f, (color >> 24) / 255f);
}

public static class ExtendedColor
{
    /// <summary>Marks a colour that is not set.</summary>
    public static readonly Color COLOR_INVALID_VALUE = new Color(-1f, -1f, -1f, -1f);

    /// <summary>0xAARRGGBB, each component times 255 truncated toward zero; components are expected from 0 to 1.</summary>
    public static uint ToInt32(this Color color)
    {
        uint r = (uint)(int)(color.r * 255f);
        uint g = (uint)(int)(color.g * 255f);
        uint b = (uint)(int)(color.b * 255f);
        uint a = (uint)(int)(color.a * 255f);
        return (a << 24) | (r << 16) | (g << 8) | b;
    }

    public static bool IsInvalid(this Color color) =>
        color.r == COLOR_INVALID_VALUE.r && color.g == COLOR_INVALID_VALUE.g
        && color.b == COLOR_INVALID_VALUE.b && color.a == COLOR_INVALID_VALUE.a;
}
