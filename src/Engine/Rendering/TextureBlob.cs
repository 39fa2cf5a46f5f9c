// A texture stored ready to use: RGBA8 pixels (row 0 at the bottom, as Texture2D holds them), each mip level after
// the one before, compressed with LZ4 (or kept raw when that would not be smaller), behind a small checked header.
// Bundles store their textures this way, so loading one is a decompression straight into the texture's pixels.
using System.Buffers.Binary;
using K4os.Compression.LZ4;

namespace Engine;

/// <summary>
/// Layout (little-endian): "QXTX", version 1, codec (0 raw, 1 LZ4 block), mip levels (1..15), wrap (0 clamp,
/// 1 repeat), width (u32), height (u32), pixel bytes of every level (u32), payload.
/// </summary>
public static class TextureBlob
{
    public const int HeaderSize = 20;
    public const byte Version = 1;
    private const byte CodecRaw = 0, CodecLz4 = 1;
    private const int MaxLevels = 15;
    private static ReadOnlySpan<byte> Magic => "QXTX"u8;

    public static bool HasMagic(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual(Magic);

    /// <summary>Bytes of RGBA8 pixels of a level chain: each level half the one before (at least 1), down to <paramref name="levels"/>.</summary>
    public static long ChainBytes(int width, int height, int levels)
    {
        long total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += (long)Math.Max(1, width >> i) * Math.Max(1, height >> i) * 4;
        }
        return total;
    }

    /// <summary>Encodes pixels (every level, in order) of a texture of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int levels, bool repeat)
    {
        if (width <= 0 || height <= 0 || width > ImageCodec.MaxSide || height > ImageCodec.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height} is out of range");
        if (levels < 1 || levels > MaxLevels) throw new ArgumentOutOfRangeException(nameof(levels));
        if (pixels.Length != ChainBytes(width, height, levels)) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        var packed = new byte[HeaderSize + LZ4Codec.MaximumOutputSize(pixels.Length)];
        int n = LZ4Codec.Encode(pixels, packed.AsSpan(HeaderSize), LZ4Level.L03_HC);
        byte codec = CodecLz4;
        if (n <= 0 || n >= pixels.Length)
        {
            codec = CodecRaw;
            n = pixels.Length;
            pixels.CopyTo(packed.AsSpan(HeaderSize));
        }
        Magic.CopyTo(packed);
        packed[4] = Version;
        packed[5] = codec;
        packed[6] = (byte)levels;
        packed[7] = repeat ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(8), (uint)width);
        BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(12), (uint)height);
        BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(16), (uint)pixels.Length);
        return packed.AsSpan(0, HeaderSize + n).ToArray();
    }

    /// <summary>
    /// A PNG or JPG file as a stored texture (one level: the renderer makes the mip chain when it uploads); throws
    /// <see cref="ImageDecodeException"/> when the file is not a readable image.
    /// </summary>
    public static byte[] FromImage(ReadOnlySpan<byte> file, bool repeat)
    {
        var d = ImageCodec.Decode(file);
        return Encode(d.Rgba, d.Width, d.Height, 1, repeat);
    }

    /// <summary>What a stored texture's header says; <see cref="Check"/> has checked it against its payload's length.</summary>
    internal readonly record struct Header(bool Raw, int Levels, bool Repeat, int Width, int Height, int Stored)
    {
        /// <summary>Bytes of the first level, which become the texture's pixels.</summary>
        public int FirstLevel => Width * Height * 4;

        public Texture2D NewTexture(string name) =>
            // Every byte is written by the decoder, so the pixels need no clearing first.
            new(Width, Height, TextureFormat.RGBA32, Levels > 1, LargeArrays.Uninitialized<byte>(FirstLevel))
            {
                Name = name,
                WrapMode = Repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp,
            };
    }

    /// <summary>Reads and checks a header against the length of the payload behind it; throws <see cref="ImageDecodeException"/>.</summary>
    internal static Header Check(ReadOnlySpan<byte> data, long payloadLength)
    {
        if (data.Length < HeaderSize || !HasMagic(data)) throw new ImageDecodeException("stored texture: bad header");
        if (data[4] != Version) throw new ImageDecodeException($"stored texture: unsupported version {data[4]}");
        byte codec = data[5];
        int levels = data[6];
        if (codec > CodecLz4) throw new ImageDecodeException($"stored texture: unknown codec {codec}");
        if (levels < 1 || levels > MaxLevels) throw new ImageDecodeException($"stored texture: {levels} mip levels");
        if (data[7] > 1) throw new ImageDecodeException($"stored texture: unknown wrap mode {data[7]}");
        uint width = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        uint height = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[16..]);
        if (width == 0 || height == 0 || width > ImageCodec.MaxSide || height > ImageCodec.MaxSide)
            throw new ImageDecodeException($"stored texture: size {width} x {height} out of range");
        if (stored != ChainBytes((int)width, (int)height, levels))
            throw new ImageDecodeException($"stored texture: {stored} pixel bytes for {width} x {height} in {levels} levels");
        // Checked before the pixels are allocated, so a header cannot ask for memory its payload could never fill.
        if (codec == CodecRaw && payloadLength != stored) throw new ImageDecodeException("stored texture: truncated or padded pixels");
        if (codec == CodecLz4 && payloadLength * 255 + 64 < stored) throw new ImageDecodeException("stored texture: too little LZ4 data for its size");
        return new Header(codec == CodecRaw, levels, data[7] == 1, (int)width, (int)height, (int)stored);
    }

    /// <summary>Decodes a stored texture (its first level becomes the pixels); throws <see cref="ImageDecodeException"/> with the reason.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data, string name)
    {
        var h = Check(data, data.Length - HeaderSize);
        var payload = data[HeaderSize..];
        var texture = h.NewTexture(name);
        int first = h.FirstLevel;
        if (h.Raw)
        {
            payload[..first].CopyTo(texture.Pixels);
            return texture;
        }
        if (h.Levels == 1)
        {
            int n = LZ4Codec.Decode(payload, texture.Pixels);
            if (n != first) throw new ImageDecodeException("stored texture: damaged LZ4 data");
            return texture;
        }
        var chain = System.Buffers.ArrayPool<byte>.Shared.Rent(h.Stored);
        try
        {
            int n = LZ4Codec.Decode(payload, chain.AsSpan(0, h.Stored));
            if (n != h.Stored) throw new ImageDecodeException("stored texture: damaged LZ4 data");
            chain.AsSpan(0, first).CopyTo(texture.Pixels);
            return texture;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chain);
        }
    }
}
