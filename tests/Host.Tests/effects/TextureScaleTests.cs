// Texture scaling by point and bilinear sampling over worker threads.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// Most tests fill a small texture, scale it in place through TextureScale and compare the pixels
/// with values worked out separately, either by Reference on one thread or by hand. Results must
/// not depend on how the rows are shared out among threads.
/// </summary>
public sealed class TextureScaleTests : HostWorld
{
    /// <summary>
    /// Gives each pixel its own colour, so a wrong index shows up. The red and green bytes wrap
    /// around, but blue holds i itself, which stays unique up to 256 pixels, the size of the
    /// largest grid used here.
    /// </summary>
    private static Texture2D Grid(int width, int height)
    {
        var tex = new Texture2D(width, height);
        var colors = new Color[width * height];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color32((byte)(i * 7), (byte)(i * 13), (byte)i, 255);
        tex.SetPixels(colors);
        return tex;
    }

    // The sampling as written, on one thread, with the edge neighbours clamped.
    private static Color[] Reference(Color[] src, int w, int h, int nw, int nh, bool bilinear)
    {
        var dst = new Color[nw * nh];
        // The bilinear step is (w - 1) / nw, written as a double division so that it rounds like
        // the code under test. With w = 1 the inner division gives infinity and the step becomes
        // 0, so every x reads column 0. The point step is simply w / nw.
        float rx = bilinear ? 1f / ((float)nw / (w - 1)) : (float)w / nw;
        float ry = bilinear ? 1f / ((float)nh / (h - 1)) : (float)h / nh;
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                if (!bilinear)
                {
                    // The row is cut to a whole number before it is multiplied by w, but the
                    // column only after the sum. For w = 7, nw = 13, row 2 and x = 5 this is 14 +
                    // 2.69, giving index 16.
                    dst[y * nw + x] = src[(int)((int)(y * ry) * w + x * rx)];
                    continue;
                }
                int yf = (int)MathF.Floor(y * ry), xf = (int)MathF.Floor(x * rx);
                // y1 and y2 are offsets of whole rows, xf and xn are columns. On the last row or
                // column the neighbour is the pixel itself, which keeps the index inside the
                // source.
                int y1 = yf * w, y2 = Math.Min(yf + 1, h - 1) * w, xn = Math.Min(xf + 1, w - 1);
                float xl = x * rx - xf;
                var low = TextureScale.ColorLerpUnclamped(src[y1 + xf], src[y1 + xn], xl);
                var high = TextureScale.ColorLerpUnclamped(src[y2 + xf], src[y2 + xn], xl);
                dst[y * nw + x] = TextureScale.ColorLerpUnclamped(low, high, y * ry - yf);
            }
        return dst;
    }

    /// <summary>
    /// Compares at eight bits a channel, because the expected colours are floats that never went
    /// through a texture.
    /// </summary>
    private static Color32[] Bytes(Color[] colors) => colors.Select(c => (Color32)c).ToArray();

    [Fact]
    public void Point_sampling_twice_the_size_repeats_each_pixel_in_two_by_two_blocks()
    {
        var tex = Grid(4, 4);
        var before = tex.GetPixels();
        TextureScale.Point(tex, 8, 8);
        Assert.Equal((8, 8), (tex.Width, tex.Height));
        var after = tex.GetPixels();
        // Halving with whole numbers maps each block to one source pixel: x = 5, y = 3 reads index
        // 1 * 4 + 2 = 6.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(before[y / 2 * 4 + x / 2], after[y * 8 + x]);
    }

    [Theory]
    [InlineData(7, 5, 13, 5, false)]   // as many slices as rows on a machine of several cores
    [InlineData(7, 5, 13, 1, false)]   // one row: the caller's slice only
    [InlineData(7, 5, 31, 67, true)]
    [InlineData(16, 16, 3, 2, true)]
    [InlineData(1, 6, 4, 9, true)]     // one column: the right neighbour is the pixel itself
    [InlineData(6, 1, 9, 3, true)]     // one row
    public void The_threaded_result_equals_the_single_threaded_sampling(int w, int h, int nw, int nh, bool bilinear)
    {
        var tex = Grid(w, h);
        // Worked out before the call, since scaling replaces the texture's size and pixels.
        var expected = Reference(tex.GetPixels(), w, h, nw, nh, bilinear);
        if (bilinear) TextureScale.Bilinear(tex, nw, nh);
        else TextureScale.Point(tex, nw, nh);
        Assert.Equal((nw, nh), (tex.Width, tex.Height));
        Assert.Equal(Bytes(expected), Bytes(tex.GetPixels()));
    }

    /// <summary>
    /// The step is (2 - 1) / 4, so the four samples lie at 0, 0.25, 0.5 and 0.75 between black and
    /// white. Times 255 and rounded, they are 0, 64, 128 and 191.
    /// </summary>
    [Fact]
    public void The_bilinear_step_stops_short_of_the_last_source_pixel()
    {
        var tex = new Texture2D(2, 2);
        tex.SetPixels([Color.Black, Color.White, Color.Black, Color.White]);
        TextureScale.Bilinear(tex, 4, 2);
        var row = tex.GetPixels().Take(4).Select(c => ((Color32)c).r).ToArray();
        Assert.Equal(new byte[] { 0, 64, 128, 191 }, row); // steps of 1/4, never reaching the white pixel
    }

    /// <summary>
    /// Either size being below one is enough for a refusal. It is logged as an error, not thrown,
    /// and happens before the texture is resized or written.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void Sizes_below_one_are_refused_and_leave_the_texture_alone(int nw, int nh)
    {
        var tex = Grid(3, 3);
        var before = tex.GetPixels();
        TextureScale.Bilinear(tex, nw, nh);
        Assert.Equal((3, 3), (tex.Width, tex.Height));
        Assert.Equal(before, tex.GetPixels());
        Assert.True(Log.Has(LogKind.Error, "TextureScale"));
    }
}
