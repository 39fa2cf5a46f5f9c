// One parsed TrueType or OpenType face (StbTrueTypeSharp): its vertical metrics, units per em and glyph lookup.
// Faces read from files are parsed once per process and shared by every font whose chain names them.
using StbTrueTypeSharp;

namespace Engine;

internal sealed class FontFace
{
    private static readonly Dictionary<string, FontFace> s_files = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private FontFace(string name, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        Info = info;
        unsafe
        {
            int a, d, g;
            StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
            Ascent = a;
            Descent = d;
            LineGap = g;
        }
        EmPerUnit = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1);
    }

    public string Name { get; }
    public StbTrueType.stbtt_fontinfo Info { get; }

    /// <summary>Vertical metrics in font units (the descent is negative).</summary>
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>One over the units per em: a face's scale for an em of one pixel.</summary>
    public float EmPerUnit { get; }

    /// <summary>The face's glyph for a code point; 0 (the missing glyph) when it has none.</summary>
    public int GlyphIndex(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(Info, codepoint);

    /// <summary>Parses font bytes; null with a logged error when they are not a font.</summary>
    public static FontFace? FromBytes(string name, byte[]? data)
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
            return new FontFace(name, info);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"font \"{name}\": unreadable ({ex.Message})");
            return null;
        }
    }

    /// <summary>
    /// The face of a font file, parsed at its first use; null when it cannot be read, logged as an error, or as a
    /// warning when <paramref name="optional"/> (a fallback the chain can do without).
    /// </summary>
    public static FontFace? FromFile(string path, bool optional = false)
    {
        string key;
        try
        {
            key = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Report($"font file \"{path}\": {ex.Message}", optional);
            return null;
        }
        lock (s_lock)
        {
            if (s_files.TryGetValue(key, out var cached)) return cached;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(key);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"font file \"{path}\": {ex.Message}", optional);
            return null;
        }
        var face = FromBytes(Path.GetFileNameWithoutExtension(key), data);
        if (face is null) return null;
        lock (s_lock)
        {
            // A failure is not kept: the file may appear later.
            if (s_files.TryGetValue(key, out var raced)) return raced;
            s_files[key] = face;
        }
        return face;
    }

    /// <summary>
    /// Reads and parses a font file into the cache ahead of its first use, quietly: a file that cannot be read or
    /// parsed is left for <see cref="FromFile"/> to report when a text needs it.
    /// </summary>
    internal static void Preload(string path)
    {
        try
        {
            string key = Path.GetFullPath(path);
            lock (s_lock)
            {
                if (s_files.ContainsKey(key)) return;
            }
            if (!File.Exists(key)) return;
            var info = StbTrueType.CreateFont(File.ReadAllBytes(key), 0);
            if (info is null) return;
            var face = new FontFace(Path.GetFileNameWithoutExtension(key), info);
            lock (s_lock) s_files.TryAdd(key, face);
        }
        catch (Exception)
        {
            // Reported, if it matters, by the load that needs the face.
        }
    }

    private static void Report(string message, bool optional)
    {
        if (optional) EngineLog.Warning(message);
        else EngineLog.Error(message);
    }
}
