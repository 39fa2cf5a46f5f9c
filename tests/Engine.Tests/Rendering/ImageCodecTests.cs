
/*
 * Checks that textures survive encoding and decoding as PNG and JPG, and that bad input ends in a
 * defined way. PNG must return the exact bytes, while JPG only has to come close. Decode reports
 * unreadable data with ImageDecodeException, whereas LoadImage returns false and logs. Pixel rows
 * are stored bottom first, the reverse of the file's order.
 */
namespace Engine.Tests.Rendering;

public class ImageCodecTests : EngineTestBase
{
    /// <summary>
    /// Red rises to the right, green rises with the row, blue is a checkerboard and alpha
    /// alternates between 128 and 255, so swapped channels or flipped rows show up. Both sizes must
    /// be at least 2, because the ramps divide by w - 1 and h - 1.
    /// </summary>
    private static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                t.Pixels[o] = (byte)(x * 255 / (w - 1));
                t.Pixels[o + 1] = (byte)(y * 255 / (h - 1));
                t.Pixels[o + 2] = (byte)((x + y) % 2 * 255);
                t.Pixels[o + 3] = (byte)(128 + x % 2 * 127);
            }
        return t;
    }

    [Fact]
    public void PngRoundTripIsExactAndKeepsTheBottomRowFirst()
    {
        var t = Pattern(7, 5);
        var back = Texture2D.Decode(t.EncodeToPNG());
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
        // Row 0 of a decoded file's data is its bottom row: the PNG's first (top) row is our last.
        var png = ImageCodec.EncodePng(t.Pixels, 7, 5);
        var stb = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Index 4 * 7 is the start of the last of five rows, where green is 255; in row 0 it is 0,
        // so a missing flip would be noticed.
        Assert.Equal(t.Pixels[(4 * 7) * 4 + 1], stb.Data[1]);
    }

    [Fact]
    public void JpgRoundTripIsClose()
    {
        var t = new Texture2D(16, 16);
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = 200;
            t.Pixels[i + 1] = 60;
            t.Pixels[i + 2] = 30;
            t.Pixels[i + 3] = 255;
        }
        var back = Texture2D.Decode(t.EncodeToJPG(95));
        Assert.Equal(16, back.Width);
        for (int i = 0; i < back.Pixels.Length; i += 4)
        {
            Assert.InRange(back.Pixels[i], 190, 210);
            Assert.InRange(back.Pixels[i + 1], 50, 70);
            Assert.Equal(255, back.Pixels[i + 3]);
        }
    }

    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, "neither PNG nor JPG")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 1, 2 }, "PNG")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 1, 2, 3, 4, 5 }, "JPG")]
    public void BadBytesGiveAClearError(byte[] bytes, string expected)
    {
        // The last two inputs have a correct PNG or JPG signature and then break off, so
        // recognising the format isn't enough to pass.
        var ex = Assert.Throws<ImageDecodeException>(() => Texture2D.Decode(bytes));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void TruncatedFilesAreAnErrorOrAPartialImageNeverAHang()
    {
        var png = Pattern(32, 32).EncodeToPNG();
        Assert.Throws<ImageDecodeException>(() => Texture2D.Decode(png.AsSpan(0, png.Length / 2)));
        var jpg = Pattern(64, 64).EncodeToJPG();
        // Steps of 37 bytes put the cuts at many different places. When a cut file does decode, it
        // must still have its full width.
        for (int cut = 3; cut < jpg.Length; cut += 37)
        {
            try
            {
                var t = Texture2D.Decode(jpg.AsSpan(0, cut));
                Assert.Equal(64, t.Width);
            }
            catch (ImageDecodeException) { }
        }
    }

    [Fact]
    public void LoadImageOfBadBytesLogsAndKeepsTheOldPixels()
    {
        var t = Pattern(4, 4);
        var before = t.GetRawTextureData();
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
        Assert.Equal(before, t.Pixels);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("LoadImage"));
        // A successful load takes on the image's size, here from 4 by 4 to 3 by 2.
        Assert.True(t.LoadImage(Pattern(3, 2).EncodeToPNG()));
        Assert.Equal((3, 2), (t.Width, t.Height));
    }
}
