// TrueType fonts rasterised on demand (StbTrueTypeSharp) into one atlas texture per font.
using Engine.Rendering;
using StbTrueTypeSharp;

namespace Engine;

/// <summary>A glyph in the atlas: its box around the pen at the baseline (pixels, y up) and its atlas uvs.</summary>
public readonly record struct GlyphInfo(float Advance, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

public sealed class Font : EngineObject
{
    /// <summary>The CJK font used when no other is set (Debian's fonts-droid-fallback).</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineGap;
    private readonly FontAtlas _atlas;
    private readonly Dictionary<long, GlyphInfo> _glyphs = new();

    private Font(string name, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        _info = info;
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            _ascent = a;
            _descent = d;
            _lineGap = g;
        }
        _atlas = new FontAtlas(name);
    }

    /// <summary>The atlas the glyphs are drawn from.</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>Raised when the atlas was full and was cleared: texts using this font must rebuild their meshes.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>Parses a TrueType or OpenType font; null with a logged error when the bytes are not a font.</summary>
    public static Font? FromBytes(string name, byte[] data)
    {
        if (data is null || data.Length < 12)
        {
            EngineLog.Error($"font \"{name}\": no font data");
            return null;
        }
        try
        {
            var info = StbTrueType.CreateFont(data, 0);
            if (info is null)
            {
                EngineLog.Error($"font \"{name}\": not a TrueType font");
                return null;
            }
            return new Font(name, info);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"font \"{name}\": unreadable ({ex.Message})");
            return null;
        }
    }

    public static Font? FromFile(string path)
    {
        try
        {
            return FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"font file \"{path}\": {ex.Message}");
            return null;
        }
    }

    private static Font? s_default;
    private static bool s_defaultTried;

    /// <summary>The setting that names another font file for the UI's default font.</summary>
    public const string PathSetting = "FontPath";

    private static string? s_defaultPath;

    /// <summary>Path of the default font: set here, else the "FontPath" setting, else Debian's CJK font. Takes effect
    /// at the first text draw (or after <see cref="Default"/> is set to null).</summary>
    public static string DefaultPath
    {
        get => s_defaultPath ?? (Settings.Get(PathSetting, "") is { Length: > 0 } p ? p : DefaultFontPath);
        set => s_defaultPath = value;
    }

    /// <summary>The default UI font, loaded once from <see cref="DefaultPath"/>; null if it cannot be read.</summary>
    public static Font? Default
    {
        get
        {
            if (s_default is { IsAlive: true }) return s_default;
            if (s_defaultTried) return null;
            s_defaultTried = true;
            s_default = FromFile(DefaultPath);
            return s_default;
        }
        set
        {
            s_default = value;
            s_defaultTried = value is not null;
        }
    }

    private float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);

    public float Ascent(int pixelSize) => _ascent * Scale(pixelSize);
    public float Descent(int pixelSize) => _descent * Scale(pixelSize); // negative
    public float LineHeight(int pixelSize) => (_ascent - _descent + _lineGap) * Scale(pixelSize);

    public bool HasCharacter(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    /// <summary>The glyph of a code point at a pixel size, rasterised into the atlas on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        long key = ((long)codepoint << 16) | (uint)pixelSize;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(codepoint, pixelSize);
        _glyphs[key] = g;
        return g;
    }

    private unsafe GlyphInfo Rasterise(int codepoint, int pixelSize)
    {
        float scale = Scale(pixelSize);
        int advance, lsb;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &advance, &lsb);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(_info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        float adv = advance * scale;
        if (w <= 0 || h <= 0) return new GlyphInfo(adv, 0, 0, 0, 0, 0, 0, 0, 0);
        var bitmap = new byte[w * h];
        fixed (byte* p = bitmap) StbTrueType.stbtt_MakeCodepointBitmap(_info, p, w, h, w, scale, scale, codepoint);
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
}
