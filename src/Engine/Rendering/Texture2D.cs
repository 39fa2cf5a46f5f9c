// A texture with a CPU copy of its pixels (RGBA8, bottom row first), decoded from PNG or JPG or filled by code.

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
        : this(width, height, format, mipChain, null)
    {
    }

    /// <summary>A texture over pixels its maker fills (or has filled) itself; null gives cleared pixels.</summary>
    internal Texture2D(int width, int height, TextureFormat format, bool mipChain, byte[]? pixels)
    {
        if (width <= 0 || height <= 0 || width > ImageCodec.MaxSide || height > ImageCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} is out of range");
        if (pixels is not null && pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        _width = width;
        _height = height;
        Format = format;
        MipChain = mipChain;
        Pixels = pixels ?? new byte[width * height * 4];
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
        return new Texture2D(d.Width, d.Height, TextureFormat.RGBA32, false, d.Rgba) { Name = name };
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

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.Active"/> (the composed frame when none is active), origin at the
    /// bottom left, into these pixels at (<paramref name="destX"/>, <paramref name="destY"/>). What falls outside
    /// either texture is left out. As with other pixel changes, <see cref="Apply"/> makes the drawn copy follow.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var from = RenderTexture.Active is { IsAlive: true } active ? active : RenderPipeline.Frame;
        int x0 = (int)source.x, y0 = (int)source.y;
        int x1 = x0 + (int)source.width, y1 = y0 + (int)source.height;
        // Clip to the source, moving the destination along, then to this texture.
        if (x0 < 0) { destX -= x0; x0 = 0; }
        if (y0 < 0) { destY -= y0; y0 = 0; }
        x1 = Math.Min(x1, from.Width);
        y1 = Math.Min(y1, from.Height);
        if (destX < 0) { x0 -= destX; destX = 0; }
        if (destY < 0) { y0 -= destY; destY = 0; }
        x1 = Math.Min(x1, x0 + _width - destX);
        y1 = Math.Min(y1, y0 + _height - destY);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var read = new byte[w * h * 4];
        RenderSystem.Backend.ReadPixels(from, new PixelRect(x0, y0, w, h), read);
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(read, row * w * 4, Pixels, ((destY + row) * _width + destX) * 4, w * 4);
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

    private static Texture2D? s_black;

    /// <summary>The shared 4 x 4 opaque black texture (the default of texture properties declared "black").</summary>
    public static Texture2D BlackTexture
    {
        get
        {
            if (s_black is null || !s_black.IsAlive)
            {
                s_black = new Texture2D(4, 4) { Name = "black" };
                for (int i = 3; i < s_black.Pixels.Length; i += 4) s_black.Pixels[i] = 255;
            }
            return s_black;
        }
    }
}
