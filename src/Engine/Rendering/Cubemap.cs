// Cube maps: six square faces round a centre, sampled by direction (sky boxes, reflections), with a CPU copy of
// their pixels.
namespace Engine;

public enum CubemapFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}

/// <summary>
/// Six faces of RGBA8 pixels (row 0 at the bottom, as <see cref="Texture2D"/>). Each face is what the centre sees
/// looking along its axis, upright: +z with +x to the right and +y up, -z with -x to the right, +x with -z to the
/// right, -x with +z to the right, +y with +x to the right and -z at the top, -y with +x to the right and +z at the
/// top. These are the six-sided sky's faces (front, back, left, right, up, down), so the same six pictures make
/// either sky.
/// </summary>
public sealed class Cubemap : Texture
{
    private readonly int _size;

    /// <summary>The faces' pixels, indexed by <see cref="CubemapFace"/>.</summary>
    internal readonly byte[][] Faces = new byte[6][];

    public Cubemap(int width, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || width > ImageCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"cube map size {width} is out of range");
        _size = width;
        Format = format;
        for (int f = 0; f < 6; f++) Faces[f] = new byte[width * width * 4];
    }

    public override int Width => _size;
    public override int Height => _size;
    public TextureFormat Format { get; }

    public void SetPixel(CubemapFace face, int x, int y, Color color)
    {
        if (!Inside(face, x, y)) return;
        Color32 c = color;
        var p = Faces[(int)face];
        int o = (y * _size + x) * 4;
        p[o] = c.r;
        p[o + 1] = c.g;
        p[o + 2] = c.b;
        p[o + 3] = c.a;
    }

    /// <summary>The pixel at (x, y) of a face, row 0 at the bottom; outside the face, clear black.</summary>
    public Color GetPixel(CubemapFace face, int x, int y)
    {
        if (!Inside(face, x, y)) return default;
        var p = Faces[(int)face];
        int o = (y * _size + x) * 4;
        return new Color32(p[o], p[o + 1], p[o + 2], p[o + 3]);
    }

    private bool Inside(CubemapFace face, int x, int y) => (uint)face < 6 && (uint)x < (uint)_size && (uint)y < (uint)_size;

    /// <summary>Marks the pixels changed; the GPU copy is refreshed at the next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;

    /// <summary>
    /// A cube map of six square pictures of one size, in <see cref="CubemapFace"/> order; null, with the reason
    /// logged, when one is missing or they are not all squares of the same size.
    /// </summary>
    public static Cubemap? FromFaces(string name, IReadOnlyList<Texture2D?> faces)
    {
        if (faces.Count != 6)
        {
            EngineLog.Error($"Cubemap \"{name}\": {faces.Count} faces given, not 6");
            return null;
        }
        int size = -1;
        for (int f = 0; f < 6; f++)
        {
            var t = faces[f];
            if (t is null || !t.IsAlive)
            {
                EngineLog.Error($"Cubemap \"{name}\": no picture for face {(CubemapFace)f}");
                return null;
            }
            if (t.Width != t.Height || (size >= 0 && t.Width != size))
            {
                EngineLog.Error($"Cubemap \"{name}\": face {(CubemapFace)f} is {t.Width} x {t.Height}; every face must be a square of {(size >= 0 ? size : t.Width)}");
                return null;
            }
            size = t.Width;
        }
        var cube = new Cubemap(size) { Name = name };
        for (int f = 0; f < 6; f++) Buffer.BlockCopy(faces[f]!.Pixels, 0, cube.Faces[f], 0, size * size * 4);
        return cube;
    }

    private static Cubemap? s_white, s_black;

    /// <summary>The shared white cube (the default of cube properties declared "white").</summary>
    internal static Cubemap WhiteCube => s_white is { IsAlive: true } w ? w : s_white = Filled("white", 255);

    /// <summary>The shared opaque black cube (the default of cube properties declared "black").</summary>
    internal static Cubemap BlackCube => s_black is { IsAlive: true } b ? b : s_black = Filled("black", 0);

    private static Cubemap Filled(string name, byte value)
    {
        var c = new Cubemap(4) { Name = name };
        foreach (var face in c.Faces)
            for (int i = 0; i < face.Length; i += 4)
            {
                face[i] = face[i + 1] = face[i + 2] = value;
                face[i + 3] = 255;
            }
        return c;
    }
}
