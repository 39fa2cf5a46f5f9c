// Lays text out in a rectangle and emits six vertices per character, in character order, spaces and line breaks
// included (empty quads at the pen), so effects that walk the stream by character index stay aligned. Rich-text
// markup draws nothing: <color=#RRGGBBAA>, <size=N>, <b>, <i> and <a href=NAME> links, each closed by its end tag.
namespace Engine;

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A link of rich text: its name, its place among the text's links (from 0) and the characters it covers
/// (indexes into the characters emitted, six vertices each).</summary>
public readonly record struct TextLink(string Name, int Id, int FirstCharacter, int CharacterCount);

public struct TextGenerationSettings
{
    public Font Font;
    public int FontSize;
    public float LineSpacing;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool RichText;
    public Color Color;
    /// <summary>Canvas pixels per layout unit: glyphs are rasterised at font size times this.</summary>
    public float ScaleFactor;
    /// <summary>The rectangle, relative to the pivot as <see cref="RectNode.Rect"/> gives it.</summary>
    public Rect Rect;
}

/// <summary>A caret place in laid-out text: its x and its line's bottom and top, in the rectangle's space.</summary>
public readonly record struct CaretPosition(float X, float Bottom, float Top, int Line);

public static class TextGenerator
{
    private struct Placed
    {
        public int Codepoint;
        public int Line;
        public float X;
        public GlyphInfo Glyph;
        public Color32 Color;
        public bool Visible;
        public bool Italic;
        public int Link;
    }

    /// <summary>The markup state while a text is read: the open colours and sizes, bold, italic and the open link.</summary>
    private sealed class Markup
    {
        public readonly Stack<Color32> Colors = new();
        public readonly Stack<int> Sizes = new();
        public int Bold;
        public int Italic;
        public int Link = -1;
        public readonly List<(string Name, int First)> Links = new();

        public void Clear()
        {
            Colors.Clear();
            Sizes.Clear();
            Bold = Italic = 0;
            Link = -1;
            Links.Clear();
        }
    }

    /// <summary>How far an italic glyph's top leans right, per unit of height above the baseline.</summary>
    private const float ItalicSlant = 0.21f;

    [ThreadStatic] private static List<Placed>? t_placed;
    [ThreadStatic] private static List<float>? t_lineWidths;
    [ThreadStatic] private static Markup? t_markup;

    /// <summary>Appends the text's vertices (six per character) to <paramref name="output"/>; returns the line count.</summary>
    public static int Generate(string text, in TextGenerationSettings s, List<UIVertex> output) => Generate(text, s, output, null);

    /// <summary>As <see cref="Generate(string, in TextGenerationSettings, List{UIVertex})"/>, also listing the text's links.</summary>
    public static int Generate(string text, in TextGenerationSettings s, List<UIVertex> output, List<TextLink>? links)
    {
        var placed = t_placed ??= new List<Placed>();
        var widths = t_lineWidths ??= new List<float>();
        int lines = Layout(text, s, placed, widths, wrap: s.HorizontalOverflow == HorizontalWrapMode.Wrap);
        if (links is not null) CollectLinks(placed, links);
        if (s.Font is null) return lines;
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        int px = PixelSize(s);
        float lineHeight = s.Font.LineHeight(px) / scale * (s.LineSpacing == 0 ? 1 : s.LineSpacing);
        float ascent = s.Font.Ascent(px) / scale;
        float descent = -s.Font.Descent(px) / scale;
        var r = s.Rect;
        float top = Top(s, lines, ascent, descent, lineHeight);
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            float left = LineLeft(s, widths[p.Line]);
            float baseline = top - ascent - p.Line * lineHeight;
            bool truncated = s.VerticalOverflow == VerticalWrapMode.Truncate && baseline - descent < r.YMin - 0.5f && p.Line > 0;
            float x = left + p.X;
            var g = p.Glyph;
            if (!p.Visible || truncated || g.X1 <= g.X0)
            {
                var at = new Vector3(x, baseline, 0);
                for (int k = 0; k < 6; k++) output.Add(Vert(at, p.Color, Vector2.Zero));
                continue;
            }
            // An italic glyph leans: its top moves right and its descender left, by its height from the baseline.
            float lean = p.Italic ? g.Y1 / scale * ItalicSlant : 0, foot = p.Italic ? g.Y0 / scale * ItalicSlant : 0;
            var tl = new Vector3(x + g.X0 / scale + lean, baseline + g.Y1 / scale, 0);
            var tr = new Vector3(x + g.X1 / scale + lean, baseline + g.Y1 / scale, 0);
            var br = new Vector3(x + g.X1 / scale + foot, baseline + g.Y0 / scale, 0);
            var bl = new Vector3(x + g.X0 / scale + foot, baseline + g.Y0 / scale, 0);
            var uvTl = new Vector2(g.U0, g.V1);
            var uvTr = new Vector2(g.U1, g.V1);
            var uvBr = new Vector2(g.U1, g.V0);
            var uvBl = new Vector2(g.U0, g.V0);
            // Quad corners 0..3 = top left, top right, bottom right, bottom left; triangles (0,1,2), (2,3,0).
            output.Add(Vert(tl, p.Color, uvTl));
            output.Add(Vert(tr, p.Color, uvTr));
            output.Add(Vert(br, p.Color, uvBr));
            output.Add(Vert(br, p.Color, uvBr));
            output.Add(Vert(bl, p.Color, uvBl));
            output.Add(Vert(tl, p.Color, uvTl));
        }
        return lines;
    }

    // Where the first line's top lies for the vertical alignment.
    private static float Top(in TextGenerationSettings s, int lines, float ascent, float descent, float lineHeight)
    {
        float total = lines == 0 ? 0 : ascent + descent + (lines - 1) * lineHeight;
        var r = s.Rect;
        return ((int)s.Alignment / 3) switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.height - total) / 2,
            _ => r.YMin + total,
        };
    }

    // Where a line of that width starts for the horizontal alignment.
    private static float LineLeft(in TextGenerationSettings s, float lineWidth)
    {
        var r = s.Rect;
        return ((int)s.Alignment % 3) switch
        {
            0 => r.XMin,
            1 => r.XMin + (r.width - lineWidth) / 2,
            _ => r.XMax - lineWidth,
        };
    }

    /// <summary>
    /// Where a caret stands before each laid-out character and after the last one (one more entry than there are
    /// characters; a surrogate pair is one character): its x and the bottom and top of its line, in the rectangle's
    /// space. An empty text gives one entry at the start of the first line.
    /// </summary>
    public static void GetCaretPositions(string text, in TextGenerationSettings s, List<CaretPosition> output)
    {
        output.Clear();
        var placed = t_placed ??= new List<Placed>();
        var widths = t_lineWidths ??= new List<float>();
        int lines = Math.Max(1, Layout(text, s, placed, widths, wrap: s.HorizontalOverflow == HorizontalWrapMode.Wrap));
        if (widths.Count == 0) widths.Add(0);
        if (s.Font is null) return;
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        int px = PixelSize(s);
        float lineHeight = s.Font.LineHeight(px) / scale * (s.LineSpacing == 0 ? 1 : s.LineSpacing);
        float ascent = s.Font.Ascent(px) / scale;
        float descent = -s.Font.Descent(px) / scale;
        float top = Top(s, lines, ascent, descent, lineHeight);
        var settings = s;
        CaretPosition At(int line, float x)
        {
            float baseline = top - ascent - line * lineHeight;
            float left = LineLeft(settings, line < widths.Count ? widths[line] : 0);
            return new CaretPosition(left + x, baseline - descent, baseline + ascent, line);
        }
        foreach (var p in placed) output.Add(At(p.Line, p.X));
        if (placed.Count == 0)
        {
            output.Add(At(0, 0));
            return;
        }
        var last = placed[^1];
        output.Add(last.Codepoint == '\n' ? At(last.Line + 1, 0) : At(last.Line, last.X + last.Glyph.Advance / scale));
    }

    /// <summary>The height of all lines, wrapped at the rectangle's width when the settings wrap.</summary>
    public static float PreferredHeight(string text, in TextGenerationSettings s)
    {
        var placed = t_placed ??= new List<Placed>();
        var widths = t_lineWidths ??= new List<float>();
        int lines = Layout(text, s, placed, widths, wrap: s.HorizontalOverflow == HorizontalWrapMode.Wrap);
        if (s.Font is null || lines == 0) return 0;
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        int px = PixelSize(s);
        float lineHeight = s.Font.LineHeight(px) / scale * (s.LineSpacing == 0 ? 1 : s.LineSpacing);
        return (s.Font.Ascent(px) - s.Font.Descent(px)) / scale + (lines - 1) * lineHeight;
    }

    /// <summary>Width of the widest line and the height of all lines, with no wrapping.</summary>
    public static Vector2 PreferredSize(string text, in TextGenerationSettings s)
    {
        var placed = t_placed ??= new List<Placed>();
        var widths = t_lineWidths ??= new List<float>();
        int lines = Layout(text, s, placed, widths, wrap: false);
        if (s.Font is null || lines == 0) return Vector2.Zero;
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        int px = PixelSize(s);
        float lineHeight = s.Font.LineHeight(px) / scale * (s.LineSpacing == 0 ? 1 : s.LineSpacing);
        float w = 0;
        foreach (var lw in widths) w = MathF.Max(w, lw);
        float height = (s.Font.Ascent(px) - s.Font.Descent(px)) / scale + (lines - 1) * lineHeight;
        return new Vector2(w, height);
    }

    private static int PixelSize(in TextGenerationSettings s) =>
        Math.Max(1, (int)MathF.Round(Math.Max(1, s.FontSize) * (s.ScaleFactor > 0 ? s.ScaleFactor : 1)));

    private static UIVertex Vert(Vector3 p, Color32 c, Vector2 uv)
    {
        var v = UIVertex.simpleVert;
        v.position = p;
        v.color = c;
        v.uv0 = uv;
        return v;
    }

    private static int Layout(string text, in TextGenerationSettings s, List<Placed> placed, List<float> widths, bool wrap)
    {
        placed.Clear();
        widths.Clear();
        if (string.IsNullOrEmpty(text)) return 0;
        float scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1;
        int px = PixelSize(s);
        float maxW = s.Rect.width;
        Color32 baseColor = s.Color;
        var markup = t_markup ??= new Markup();
        markup.Clear();
        Color32 color = baseColor;
        int size = px;
        int line = 0;
        float pen = 0;
        int lineStart = 0;
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (s.RichText && ch == '<' && TryTag(text, i, ref color, ref size, markup, baseColor, scale, placed.Count, out int tagEnd))
            {
                i = tagEnd;
                continue;
            }
            int cp = ch;
            int units = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                units = 2;
            }
            if (ch == '\n')
            {
                placed.Add(new Placed { Codepoint = cp, Line = line, X = pen, Color = color, Visible = false, Link = markup.Link });
                widths.Add(pen);
                line++;
                pen = 0;
                lineStart = placed.Count;
                lastSpace = -1;
                continue;
            }
            var g = s.Font is null ? default : s.Font.GetGlyph(cp, size, markup.Bold > 0);
            float adv = g.Advance / scale;
            if (wrap && pen + adv > maxW + 0.01f && placed.Count > lineStart && ch != ' ')
            {
                // Break at the last space of the line when there is one (words), else before this character (CJK).
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : placed.Count;
                float shift = breakAt < placed.Count ? placed[breakAt].X : pen;
                float width = lastSpace >= lineStart ? placed[lastSpace].X : pen;
                widths.Add(width);
                line++;
                for (int k = breakAt; k < placed.Count; k++)
                {
                    var p = placed[k];
                    p.Line = line;
                    p.X -= shift;
                    placed[k] = p;
                }
                pen -= shift;
                lineStart = breakAt;
                lastSpace = -1;
            }
            if (ch == ' ') lastSpace = placed.Count;
            placed.Add(new Placed
            {
                Codepoint = cp, Line = line, X = pen, Glyph = g, Color = color, Visible = ch != ' ' && ch != '\t' && ch != '\r',
                Italic = markup.Italic > 0, Link = markup.Link,
            });
            pen += adv;
            i += units - 1;
        }
        widths.Add(pen);
        return line + 1;
    }

    /// <summary>
    /// Reads a rich-text tag at <paramref name="start"/>; tags draw nothing. A tag that is not markup (or whose value
    /// does not read) is not a tag: its characters are drawn. An end tag without its start tag is dropped.
    /// </summary>
    private static bool TryTag(string text, int start, ref Color32 color, ref int size, Markup m, Color32 baseColor, float scale, int at, out int end)
    {
        end = text.IndexOf('>', start);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"').ToString();
            if (!ColorUtility.TryParseHtmlString(value, out var c)) return false;
            m.Colors.Push(color);
            Color32 c32 = c;
            c32.a = (byte)(c32.a * baseColor.a / 255);
            color = c32;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            color = m.Colors.Count > 0 ? m.Colors.Pop() : baseColor;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = tag[5..].Trim('"');
            if (value.EndsWith("px")) value = value[..^2];
            if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float points) || points <= 0)
                return false;
            m.Sizes.Push(size);
            size = Math.Clamp((int)MathF.Round(points * scale), 1, 512);
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (m.Sizes.Count > 0) size = m.Sizes.Pop();
            return true;
        }
        switch (tag)
        {
            case "b": m.Bold++; return true;
            case "/b": m.Bold = Math.Max(0, m.Bold - 1); return true;
            case "i": m.Italic++; return true;
            case "/i": m.Italic = Math.Max(0, m.Italic - 1); return true;
            case "/a":
                m.Link = -1;
                return true;
        }
        if (tag.StartsWith("a href=") || tag.StartsWith("link="))
        {
            var name = tag[(tag[0] == 'a' ? 7 : 5)..].Trim().Trim('"').Trim('\'').ToString();
            if (name.Length == 0) return false;
            m.Links.Add((name, at));
            m.Link = m.Links.Count - 1;
            return true;
        }
        if (tag.SequenceEqual("/link"))
        {
            m.Link = -1;
            return true;
        }
        return false;
    }

    // One entry per link, over the characters that carry it (a link's characters are one run).
    private static void CollectLinks(List<Placed> placed, List<TextLink> links)
    {
        links.Clear();
        var markup = t_markup!;
        for (int id = 0; id < markup.Links.Count; id++)
        {
            int first = -1, last = -1;
            for (int i = markup.Links[id].First; i < placed.Count; i++)
            {
                if (placed[i].Link != id)
                {
                    if (first >= 0) break;
                    continue;
                }
                if (first < 0) first = i;
                last = i;
            }
            links.Add(new TextLink(markup.Links[id].Name, id, Math.Max(first, 0), first < 0 ? 0 : last - first + 1));
        }
    }
}
