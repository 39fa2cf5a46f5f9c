// PNG and JPG decoding and encoding on the CPU, so content loads and screenshots encode without a window.
// Pixels are RGBA8 with row 0 at the bottom (the texture convention everywhere in the engine).
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

/// <summary>Raised when image bytes cannot be decoded; the message says why.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message, Exception? inner = null) : base(message, inner) { }
}

public static class ImageCodec
{
    /// <summary>Largest side accepted, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    public readonly record struct Decoded(int Width, int Height, byte[] Rgba);

    /// <summary>Decodes PNG or JPG bytes to bottom-up RGBA8. Throws <see cref="ImageDecodeException"/> on bad input.</summary>
    public static Decoded Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8) throw new ImageDecodeException($"image data too short ({bytes.Length} bytes)");
        var kind = Sniff(bytes);
        if (kind is null) throw new ImageDecodeException("image data is neither PNG nor JPG");
        byte[] data = bytes.ToArray();
        if (kind == "JPG") data = CheckedJpeg(data);
        ImageResult result;
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(ms);
            if (info is null) throw new ImageDecodeException($"{kind} header is unreadable");
            if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                throw new ImageDecodeException($"{kind} size {info.Value.Width} x {info.Value.Height} is out of range");
            ms.Position = 0;
            result = ImageResult.FromStream(ms, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (ImageDecodeException) { throw; }
        catch (Exception ex)
        {
            throw new ImageDecodeException($"{kind} data is corrupt: {ex.Message}", ex);
        }
        if (result?.Data is null || result.Data.Length < result.Width * result.Height * 4)
            throw new ImageDecodeException($"{kind} data is truncated");
        var rgba = result.Data;
        FlipRows(rgba, result.Width, result.Height);
        return new Decoded(result.Width, result.Height, rgba);
    }

    /// <summary>
    /// Walks the JPEG header segments up to the scan: each must lie inside the data, and a frame header must come
    /// before the scan. The decoder does not stop on some truncated headers, so they are refused here. Returns the
    /// data ending in an end-of-image marker (added when missing), which lets the decoder stop at a cut scan.
    /// </summary>
    private static byte[] CheckedJpeg(byte[] d)
    {
        int pos = 2;
        bool frame = false;
        while (true)
        {
            if (pos + 4 > d.Length) throw new ImageDecodeException("JPG header is truncated");
            if (d[pos] != 0xFF) throw new ImageDecodeException($"JPG header is corrupt at byte {pos}");
            byte marker = d[pos + 1];
            if (marker == 0xFF) { pos++; continue; } // fill byte
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01) { pos += 2; continue; }
            if (marker == 0xD9) throw new ImageDecodeException("JPG has no image data");
            int len = (d[pos + 2] << 8) | d[pos + 3];
            if (len < 2 || pos + 2 + len > d.Length) throw new ImageDecodeException("JPG header is truncated");
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC) frame = true;
            if (marker == 0xDA)
            {
                if (!frame) throw new ImageDecodeException("JPG scan comes before its frame header");
                break;
            }
            pos += 2 + len;
        }
        if (d.Length >= 2 && d[^2] == 0xFF && d[^1] == 0xD9) return d;
        var padded = new byte[d.Length + 2];
        Buffer.BlockCopy(d, 0, padded, 0, d.Length);
        padded[^2] = 0xFF;
        padded[^1] = 0xD9;
        return padded;
    }

    /// <summary>"PNG", "JPG" or null from the leading magic bytes.</summary>
    public static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return "PNG";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return "JPG";
        return null;
    }

    public static byte[] EncodePng(byte[] bottomUpRgba, int width, int height)
    {
        var top = TopDownCopy(bottomUpRgba, width, height);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(top, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] EncodeJpg(byte[] bottomUpRgba, int width, int height, int quality = 75)
    {
        var top = TopDownCopy(bottomUpRgba, width, height);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(top, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    private static byte[] TopDownCopy(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("image has no pixels");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer is smaller than the image");
        var copy = new byte[width * height * 4];
        Array.Copy(rgba, copy, copy.Length);
        FlipRows(copy, width, height);
        return copy;
    }

    /// <summary>Swaps rows top to bottom in place.</summary>
    public static void FlipRows(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        var tmp = new byte[stride];
        for (int y = 0; y < height / 2; y++)
        {
            var a = rgba.AsSpan(y * stride, stride);
            var b = rgba.AsSpan((height - 1 - y) * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }
}
