// Textures stored decoded: what goes in comes out (compressed or raw), and damaged or hostile headers are refused
// with a reason before any pixels are allocated for them.
using System.Buffers.Binary;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class TextureBlobTests : EngineTestBase
{
    /// <summary>
    /// Makes RGBA bytes of which one kind compresses and the other does not. The fixed seed gives
    /// the same noise on each run, so the stored size stays predictable.
    /// </summary>
    private static byte[] Pixels(int w, int h, bool noisy)
    {
        var rng = new System.Random(7);
        var p = new byte[w * h * 4];
        // The plain pattern is runs of 64 equal bytes in steps of 30: bytes 0 to 63 are 0, bytes
        // 64 to 127 are 30, and from byte 448 it starts again at 0.
        for (int i = 0; i < p.Length; i++) p[i] = noisy ? (byte)rng.Next(256) : (byte)(i / 64 % 7 * 30);
        return p;
    }

    [Theory]
    [InlineData(64, 32, false, false)] // compresses: stored as LZ4
    [InlineData(33, 17, true, true)]   // noise: kept raw
    public void RoundTripsThePixelsAndTheWrapMode(int w, int h, bool noisy, bool repeat)
    {
        var pixels = Pixels(w, h, noisy);
        var blob = TextureBlob.Encode(pixels, w, h, 1, repeat);
        // Noise must take exactly the header plus 33 * 17 * 4 = 2244 bytes. The pattern, 8192
        // bytes raw, must shrink below 4096 with its header included.
        Assert.True(noisy ? blob.Length == TextureBlob.HeaderSize + pixels.Length : blob.Length < pixels.Length / 2);
        var t = TextureBlob.Decode(blob, "t");
        Assert.Equal((w, h, "t"), (t.Width, t.Height, t.Name));
        Assert.Equal(repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp, t.WrapMode);
        // PNG is lossless, so going through it reads the texture's pixels back without changing
        // them.
        Assert.Equal(pixels, ImageCodec.Decode(t.EncodeToPNG()).Rgba);
    }

    [Fact]
    public void AMipChainKeepsItsFirstLevel()
    {
        // Four levels one after another, 32 + 8 + 2 + 1 = 43 pixels or 172 bytes, matching the
        // level count of 4 passed to Encode. Only the first 128 bytes are compared below.
        var chain = Pixels(8, 4, false).Concat(Pixels(4, 2, true)).Concat(Pixels(2, 1, true)).Concat(Pixels(1, 1, true)).ToArray();
        var t = TextureBlob.Decode(TextureBlob.Encode(chain, 8, 4, 4, false), "m");
        Assert.True(t.MipChain);
        Assert.Equal(chain[..(8 * 4 * 4)], ImageCodec.Decode(t.EncodeToPNG()).Rgba);
    }

    /// <summary>
    /// Each row is a name, a change to a good blob and a part of the expected message. The changes
    /// rely on the header layout: version at byte 4, codec at 5, then width, height and pixel byte
    /// count as little-endian 32-bit values at 8, 12 and 16.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "short header", b => b[..10], "bad header" },
        { "wrong version", b => { b[4] = 9; return b; }, "version 9" },
        { "unknown codec", b => { b[5] = 7; return b; }, "codec 7" },
        { "huge claim", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 16384); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), 16384);
            // The byte count, 1073741824, agrees with the claimed width and height. The size check
            // therefore passes, and the small amount of compressed data has to give the claim
            // away.
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16384u * 16384 * 4); return b; }, "too little LZ4 data" },
        { "size and pixels disagree", b => { BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 65); return b; }, "pixel bytes" },
        { "damaged LZ4", b => { b[^3] ^= 0xFF; b[TextureBlob.HeaderSize] ^= 0xFF; return b; }, "LZ4" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedDataIsRefusedWithTheReason(string name, Func<byte[], byte[]> damage, string reason)
    {
        // The name only labels the case in the test output; the discard counts as its use.
        _ = name;
        // The 64 by 32 pattern is stored compressed, which the LZ4 rows need. Each case encodes a
        // blob of its own, so changing it in place affects no other row.
        var blob = damage(TextureBlob.Encode(Pixels(64, 32, false), 64, 32, 1, false));
        var e = Assert.Throws<ImageDecodeException>(() => TextureBlob.Decode(blob, "t"));
        Assert.Contains(reason, e.Message);
    }
}
