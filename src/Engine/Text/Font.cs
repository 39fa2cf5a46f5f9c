// TrueType fonts rasterised on demand (StbTrueTypeSharp) into one atlas texture per font. A font is a chain of
// faces: a glyph its first face lacks comes from the next face that has it (the default chain is a Latin face, then
// a CJK one), drawn at the first face's em size on the same baseline into the same atlas, and the first face alone
// gives the line metrics; a glyph no face has is the first face's missing-glyph box.
using StbTrueTypeSharp;

namespace Engine;

/// <summary>A glyph in the atlas: its box around the pen at the baseline (pixels, y up) and its atlas uvs.</summary>
public readonly record struct GlyphInfo(float Advance, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

public sealed class Font : EngineObject
{
    /// <summary>The Latin face (Debian's fonts-dejavu-core): the first of the default chain.</summary>
    public const string LatinFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>The CJK face (Debian's fonts-droid-fallback), which has no Latin glyphs: next in the default chain.</summary>
    public const string CjkFontPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>The first face of the default font when the "FontPath" setting names none.</summary>
    public const string DefaultFontPath = LatinFontPath;

    /// <summary>The setting that names the first face of the UI's default font.</summary>
    public const string PathSetting = "FontPath";

    /// <summary>The setting that lists the fallback faces, in order, separated by the system's path separator.</summary>
    public const string FallbackPathsSetting = "FontFallbackPaths";

    /// <summary>The fallback faces when the setting names none: the Latin face, then the CJK face.</summary>
    public static readonly string DefaultFallbackPaths = LatinFontPath + Path.PathSeparator + CjkFontPath;

    private readonly FontFace _primary;
    private FontFace[]? _fallbacks; // a font of its own bytes takes the default chain's faces at its first missing glyph
    private readonly FontAtlas _atlas;
    private readonly Dictionary<long, GlyphInfo> _glyphs = new();

    private Font(string name, FontFace primary, FontFace[]? fallbacks)
    {
        Name = name;
        _primary = primary;
        _fallbacks = fallbacks;
        _atlas = new FontAtlas(name);
    }

    /// <summary>The atlas every glyph of the chain is drawn from.</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>Raised when the atlas was full and was cleared: texts using this font must rebuild their meshes.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>
    /// Parses a TrueType or OpenType font, whose missing glyphs come from the default chain's faces; null with a
    /// logged error when the bytes are not a font.
    /// </summary>
    public static Font? FromBytes(string name, byte[] data)
    {
        var face = FontFace.FromBytes(name, data);
        return face is null ? null : new Font(name, face, null);
    }

    /// <summary>A font file, as <see cref="FromBytes"/>; null with a logged error when it cannot be read.</summary>
    public static Font? FromFile(string path)
    {
        var face = FontFace.FromFile(path);
        return face is null ? null : new Font(face.Name, face, null);
    }

    /// <summary>
    /// A font of the faces of these files, in order: the first that can be read is the font's own face (a file
    /// that cannot be read is logged, as an error when it is the first named); null when none can be read.
    /// </summary>
    public static Font? FromChain(IReadOnlyList<string> paths)
    {
        var faces = new List<FontFace>();
        for (int i = 0; i < paths.Count; i++)
        {
            var face = FontFace.FromFile(paths[i], optional: i > 0);
            if (face is not null && !faces.Contains(face)) faces.Add(face);
        }
        if (faces.Count == 0) return null;
        return new Font(faces[0].Name, faces[0], faces.GetRange(1, faces.Count - 1).ToArray());
    }

    private static Font? s_default;
    private static bool s_defaultTried;
    private static string? s_defaultPath;
    private static IReadOnlyList<string>? s_fallbackPaths;

    /// <summary>Path of the default font's first face: set here, else the "FontPath" setting, else the Latin face.
    /// Takes effect at the first text draw (or after <see cref="Default"/> is set to null).</summary>
    public static string DefaultPath
    {
        get => s_defaultPath ?? (Settings.Get(PathSetting, "") is { Length: > 0 } p ? p : DefaultFontPath);
        set => s_defaultPath = value;
    }

    /// <summary>
    /// The fallback faces, in order: set here, else the "FontFallbackPaths" setting (empty: none), else the Latin
    /// face and then the CJK face. A face also named first is used once.
    /// </summary>
    public static IReadOnlyList<string> FallbackPaths
    {
        get
        {
            if (s_fallbackPaths is not null) return s_fallbackPaths;
            var list = Settings.Get(FallbackPathsSetting) ?? DefaultFallbackPaths;
            return list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        set => s_fallbackPaths = value;
    }

    /// <summary>The files of the default font's chain: its first face, then the fallbacks.</summary>
    public static IReadOnlyList<string> DefaultChainPaths => [DefaultPath, .. FallbackPaths];

    /// <summary>The default UI font, loaded once from <see cref="DefaultChainPaths"/>; null if none can be read.</summary>
    public static Font? Default
    {
        get
        {
            if (s_default is { IsAlive: true }) return s_default;
            if (s_defaultTried) return null;
            s_defaultTried = true;
            s_default = FromChain(DefaultChainPaths);
            return s_default;
        }
        set
        {
            s_default = value;
            s_defaultTried = value is not null;
        }
    }

    /// <summary>The faces glyphs are looked up in, in order (the font's own face first).</summary>
    public IReadOnlyList<string> FaceNames
    {
        get
        {
            var faces = Fallbacks();
            var names = new string[faces.Length + 1];
            names[0] = _primary.Name;
            for (int i = 0; i < faces.Length; i++) names[i + 1] = faces[i].Name;
            return names;
        }
    }

    private FontFace[] Fallbacks()
    {
        if (_fallbacks is not null) return _fallbacks;
        // Faces of the default chain other than this font's own; the default font itself is built with its own.
        var faces = new List<FontFace>();
        foreach (var path in DefaultChainPaths)
        {
            var face = FontFace.FromFile(path, optional: true);
            if (face is not null && face != _primary && !faces.Contains(face)) faces.Add(face);
        }
        return _fallbacks = faces.ToArray();
    }

    private float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_primary.Info, pixelSize);

    public float Ascent(int pixelSize) => _primary.Ascent * Scale(pixelSize);
    public float Descent(int pixelSize) => _primary.Descent * Scale(pixelSize); // negative
    public float LineHeight(int pixelSize) => (_primary.Ascent - _primary.Descent + _primary.LineGap) * Scale(pixelSize);

    /// <summary>True when a face of the chain has the character (otherwise it draws as the missing-glyph box).</summary>
    public bool HasCharacter(int codepoint) => FaceOf(codepoint) is not null;

    /// <summary>The name of the face that draws a code point; null when no face of the chain has it.</summary>
    public string? FaceOf(int codepoint)
    {
        var (face, index) = Find(codepoint);
        return index == 0 ? null : face.Name;
    }

    private (FontFace Face, int Index) Find(int codepoint)
    {
        int index = _primary.GlyphIndex(codepoint);
        if (index != 0) return (_primary, index);
        foreach (var face in Fallbacks())
        {
            index = face.GlyphIndex(codepoint);
            if (index != 0) return (face, index);
        }
        return (_primary, 0);
    }

    /// <summary>The glyph of a code point at a pixel size, rasterised into the atlas on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize) => GetGlyph(codepoint, pixelSize, bold: false);

    /// <summary>
    /// The glyph of a code point at a pixel size; a bold one is the regular outline thickened sideways (every face of
    /// the chain, CJK ones included, has it, and it shares the atlas with the regular glyphs).
    /// </summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        long key = ((long)codepoint << 17) | (bold ? 1L << 16 : 0) | (uint)pixelSize;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        var (face, index) = Find(codepoint);
        g = Rasterise(face, index, pixelSize, bold);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>How many pixels a bold glyph is thickened by at a pixel size.</summary>
    internal static int BoldWidth(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 16f));

    private unsafe GlyphInfo Rasterise(FontFace face, int glyph, int pixelSize, bool bold)
    {
        // Every face is drawn at the first face's em size, so its glyphs match in size and share the baseline.
        float scale = Scale(pixelSize);
        if (face != _primary) scale = scale / _primary.EmPerUnit * face.EmPerUnit;
        var info = face.Info;
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &lsb);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        float adv = advance * scale;
        if (w <= 0 || h <= 0) return new GlyphInfo(adv, 0, 0, 0, 0, 0, 0, 0, 0);
        var bitmap = new byte[w * h];
        fixed (byte* p = bitmap) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        if (bold)
        {
            int d = BoldWidth(pixelSize);
            bitmap = Thicken(bitmap, w, h, d);
            w += d;
            x1 += d;
            adv += d;
        }
        if (!_atlas.TryPlace(bitmap, w, h, out var px, out var py))
        {
            // Full: start a fresh atlas; every text rebuilds and re-requests its glyphs.
            _atlas.Clear();
            _glyphs.Clear();
            TextureRebuilt?.Invoke(this);
            if (!_atlas.TryPlace(bitmap, w, h, out px, out py)) return new GlyphInfo(adv, 0, 0, 0, 0, 0, 0, 0, 0);
        }
        float size = _atlas.Size;
        // The bitmap's rows run top to bottom; the atlas stores them bottom-up, so the top edge is the higher v.
        return new GlyphInfo(adv, x0, -y1, x1, -y0, px / size, py / size, (px + w) / size, (py + h) / size);
    }

    // Each pixel takes the strongest coverage of itself and the d pixels to its left: strokes grow d pixels wider.
    private static byte[] Thicken(byte[] coverage, int w, int h, int d)
    {
        int wide = w + d;
        var result = new byte[wide * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < wide; x++)
            {
                byte best = 0;
                for (int k = Math.Max(0, x - d); k <= Math.Min(w - 1, x); k++)
                    best = Math.Max(best, coverage[y * w + k]);
                result[y * wide + x] = best;
            }
        return result;
    }
}
