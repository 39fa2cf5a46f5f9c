// Text sizes for GUI layout, cached per string: overlays lay the same long lists of lines out every frame (a log
// console draws thousands), so each string is measured once for its font, size and markup setting.
using System.Runtime.CompilerServices;

namespace Engine;

internal static class GuiTextMeasure
{
    private sealed class Entry
    {
        public Font? Font;
        public int Size;
        public bool Rich;
        public Vector2 Natural;
        public float WrapWidth = float.NaN;
        public float WrapHeight;
    }

    // Keyed by the string object: entries go when their strings do, and a lookup never hashes the text.
    private static ConditionalWeakTable<string, Entry> s_cache = new();
    private static readonly List<UIVertex> s_scratch = new();

    /// <summary>Width of the widest line and height of all lines, without padding or wrapping.</summary>
    public static Vector2 Size(string? text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, EmptyHeight(style));
        var font = style.EffectiveFont;
        if (font is null) return Vector2.Zero;
        var e = EntryFor(text, font, style);
        if (float.IsNaN(e.Natural.x))
        {
            var size = TextGenerator.PreferredSize(text, Settings(font, style, default, wrap: false));
            e.Natural = new Vector2(MathF.Ceiling(size.x), MathF.Ceiling(size.y));
        }
        return e.Natural;
    }

    /// <summary>Height of the text at a content width: wrapped when the style wraps, else its natural height.</summary>
    public static float Height(string? text, GuiStyle style, float width)
    {
        if (!style.WordWrap || string.IsNullOrEmpty(text)) return Size(text, style).y;
        var font = style.EffectiveFont;
        if (font is null) return 0;
        var e = EntryFor(text, font, style);
        if (e.WrapWidth != width)
        {
            s_scratch.Clear();
            int lines = TextGenerator.Generate(text, Settings(font, style, new Rect(0, 0, MathF.Max(1, width), 0), wrap: true), s_scratch);
            int px = style.EffectiveFontSize;
            e.WrapHeight = MathF.Ceiling(font.Ascent(px) - font.Descent(px) + Math.Max(0, lines - 1) * font.LineHeight(px));
            e.WrapWidth = width;
            s_scratch.Clear();
        }
        return e.WrapHeight;
    }

    private static float EmptyHeight(GuiStyle style)
    {
        var font = style.EffectiveFont;
        if (font is null) return 0;
        int px = style.EffectiveFontSize;
        return MathF.Ceiling(font.Ascent(px) - font.Descent(px));
    }

    private static Entry EntryFor(string text, Font font, GuiStyle style)
    {
        var e = s_cache.GetValue(text, static _ => new Entry());
        int size = style.EffectiveFontSize;
        if (e.Font != font || e.Size != size || e.Rich != style.RichText)
        {
            e.Font = font;
            e.Size = size;
            e.Rich = style.RichText;
            e.Natural = new Vector2(float.NaN, 0);
            e.WrapWidth = float.NaN;
        }
        return e;
    }

    internal static TextGenerationSettings Settings(Font font, GuiStyle style, Rect rect, bool wrap) => new()
    {
        Font = font,
        FontSize = style.EffectiveFontSize,
        LineSpacing = 1,
        Alignment = style.Alignment,
        HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
        RichText = style.RichText,
        Color = Color.White,
        ScaleFactor = 1,
        Rect = rect,
    };

    /// <summary>Forgets every measurement (tests change the default font).</summary>
    internal static void Clear() => s_cache = new ConditionalWeakTable<string, Entry>();
}
