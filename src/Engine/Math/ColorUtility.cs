// Colour texts as rich-text markup writes them: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and the common colour names.
using System.Globalization;

namespace Engine;

/// <summary>
/// Translates between colour text and Color, using Color32 for the byte values. Parsing takes the
/// hex route when the trimmed text starts with '#', and otherwise looks the text up as a name. The
/// two formatting methods rely on the Color32 conversion to clamp and round, and their output needs
/// a '#' in front before the parser accepts it as hex.
/// </summary>
public static class ColorUtility
{
    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name ("red", "white", ...). False, and clear, otherwise.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set before the first return, so each failure leaves the colour clear.
        color = Color.Clear;
        if (string.IsNullOrEmpty(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            ReadOnlySpan<char> hex = s[1..];
            // Rejects an empty remainder, signs, inner spaces and values beyond 32 bits. The
            // number alone loses leading zeros, so the digit count below decides the layout.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Multiplying by 17 doubles a hex digit, as A (10) becomes 170, or AA; "#F80"
                    // therefore equals "#FF8000".
                    color = new Color32((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17), 255);
                    return true;
                case 4:
                    color = new Color32((byte)(((v >> 12) & 0xF) * 17), (byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17));
                    return true;
                case 6:
                    // Each cast keeps the low eight bits: for FF8000, shifting by 8 leaves FF80
                    // and the cast keeps 80, which is 128.
                    color = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
                    return true;
                case 8:
                    color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                default:
                    return false;
            }
        }
        switch (s.ToString().ToLowerInvariant())
        {
            case "red": color = Color.Red; return true;
            case "cyan": color = Color.Cyan; return true;
            case "blue": color = Color.Blue; return true;
            case "darkblue": color = new Color32(0, 0, 160, 255); return true;
            case "lightblue": color = new Color32(173, 216, 230, 255); return true;
            case "purple": color = new Color32(128, 0, 128, 255); return true;
            // Full green and no blue, unlike Color.Yellow.
            case "yellow": color = new Color32(255, 255, 0, 255); return true;
            case "lime": color = new Color32(0, 255, 0, 255); return true;
            case "fuchsia": case "magenta": color = Color.Magenta; return true;
            case "white": color = Color.White; return true;
            case "silver": color = new Color32(192, 192, 192, 255); return true;
            case "grey": case "gray": color = new Color32(128, 128, 128, 255); return true;
            case "black": color = Color.Black; return true;
            case "orange": color = new Color32(255, 165, 0, 255); return true;
            case "brown": color = new Color32(165, 42, 42, 255); return true;
            case "maroon": color = new Color32(128, 0, 0, 255); return true;
            // Half-strength green; "lime" is the name that gives the full green of Color.Green.
            case "green": color = new Color32(0, 128, 0, 255); return true;
            case "olive": color = new Color32(128, 128, 0, 255); return true;
            case "navy": color = new Color32(0, 0, 128, 255); return true;
            case "teal": color = new Color32(0, 128, 128, 255); return true;
            case "aqua": color = Color.Cyan; return true;
            default: return false;
        }
    }

    /// <summary>"RRGGBB" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // The conversion clamps and rounds, so (1, 0.5, 0) prints as FF8000 and a component above
        // 1 prints as FF.
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }
}
