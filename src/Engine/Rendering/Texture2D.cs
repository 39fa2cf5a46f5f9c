// A texture with a CPU copy of its pixels (RGBA8, bottom row first), decoded from PNG or JPG or filled by code.
using Engine.Rendering;

namespace Engine;

public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
}

public sealed partial class Texture2D : Texture
{
    private int _width;
    private int _height;

    /// <summary>RGBA8, row 0 at the bottom. Always present: every texture here is readable.</summary>
    internal byte[] Pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0 || width > ImageCodec.MaxSide || height > ImageCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} is out of range");
        _width = width;
        _height = height;
        Format = format;
        MipChain = mipChain;
        Pixels = new byte[width * height * 4];
    }

    public override int Width => _width;
    public override int Height => _height;
    public TextureFormat Format { get; }
    public bool MipChain { get; }
    public bool IsReadable => true;

    /// <summary>Decodes PNG or JPG bytes; throws <see cref="ImageDecodeException"/> with the reason on bad bytes.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes, string name = "")
    {
        var d = ImageCodec.Decode(bytes);
        var t = new Texture2D(d.Width, d.Height) { Name = name };
        t.Pixels = d.Rgba;
        return t;
    }

    /// <summary>
    /// Replaces size and pixels with decoded PNG or JPG bytes. Returns false, logging the reason and keeping the
    /// old contents, when the bytes are not a readable image.
    /// </summary>
    public bool LoadImage(byte[]? data)
    {
        if (data is null)
        {
            EngineLog.Error($"Texture2D.LoadImage({Name}): no data");
            return false;
        }
        try
        {
            var d = ImageCodec.Decode(data);
            _width = d.Width;
            _height = d.Height;
            Pixels = d.Rgba;
            Version++;
            return true;
        }
        catch (ImageDecodeException ex)
        {
            EngineLog.Error($"Texture2D.LoadImage({Name}): {ex.Message}");
            return false;
        }
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Pixels, _width, _height);
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(Pixels, _width, _height, quality);

    /// <summary>Marks the pixels changed; the GPU copy is refreshed at the next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;

    /// <summary>Changes the size; the pixels are cleared (as after creation).</summary>
    public bool Resize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > ImageCodec.MaxSide || height > ImageCodec.MaxSide) return false;
        _width = width;
        _height = height;
        Pixels = new byte[width * height * 4];
        Version++;
        return true;
    }

    /// <summary>Raw RGBA8 bytes, bottom row first (a copy).</summary>
    public byte[] GetRawTextureData() => (byte[])Pixels.Clone();

    public void LoadRawTextureData(byte[] data)
    {
        if (data.Length != Pixels.Length) throw new ArgumentException($"expected {Pixels.Length} bytes, got {data.Length}");
        Buffer.BlockCopy(data, 0, Pixels, 0, data.Length);
    }

    private static Texture2D? s_white;

    /// <summary>The shared 4 x 4 white texture (the default of untextured UI and materials).</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (s_white is null || !s_white.IsAlive)
            {
                s_white = new Texture2D(4, 4) { Name = "white" };
                Array.Fill(s_white.Pixels, (byte)255);
            }
            return s_white;
        }
    }
}
