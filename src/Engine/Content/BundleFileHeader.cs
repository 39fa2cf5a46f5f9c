// The 17 bytes that precede a bundle's data in device builds. The engine never reads them (it opens the bundle at
// offset 17); the content tool writes them and checks them with verify.
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine;

/// <summary>
/// Layout (little-endian): "QXBP" (4), version 1 (1), CRC-32 of the bundle data (4), bundle data length (u64, 8).
/// </summary>
public static class BundleFileHeader
{
    public const int Size = 17;
    public const byte Version = 1;
    private static ReadOnlySpan<byte> Magic => "QXBP"u8;

    public static byte[] Create(ReadOnlySpan<byte> bundleData)
    {
        var header = new byte[Size];
        Magic.CopyTo(header);
        header[4] = Version;
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(5), Crc32.HashToUInt32(bundleData));
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(9), (ulong)bundleData.Length);
        return header;
    }

    /// <summary>The header followed by the data: a device-build bundle file.</summary>
    public static byte[] Prepend(ReadOnlySpan<byte> bundleData)
    {
        var file = new byte[Size + bundleData.Length];
        Create(bundleData).CopyTo(file, 0);
        bundleData.CopyTo(file.AsSpan(Size));
        return file;
    }

    /// <summary>Checks a whole device-build bundle file: magic, version, length and CRC of what follows.</summary>
    public static void Verify(ReadOnlySpan<byte> file)
    {
        if (file.Length < Size) throw new ContentFormatException("bundle header: truncated");
        if (!file[..4].SequenceEqual(Magic)) throw new ContentFormatException("bundle header: bad magic");
        if (file[4] != Version) throw new ContentFormatException($"bundle header: unsupported version {file[4]}");
        ulong length = BinaryPrimitives.ReadUInt64LittleEndian(file[9..17]);
        if (length != (ulong)(file.Length - Size))
            throw new ContentFormatException($"bundle header: data length {length}, file holds {file.Length - Size}");
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(file[5..9]);
        if (crc != Crc32.HashToUInt32(file[Size..])) throw new ContentFormatException("bundle header: CRC mismatch");
    }

    /// <summary>Whether the stream starts with the header's magic; the position is put back.</summary>
    public static bool HasHeader(Stream file)
    {
        long at = file.Position;
        Span<byte> head = stackalloc byte[4];
        int n = file.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        file.Position = at;
        return n == 4 && head.SequenceEqual(Magic);
    }

    public static bool TryVerify(ReadOnlySpan<byte> file, out string error)
    {
        try
        {
            Verify(file);
            error = string.Empty;
            return true;
        }
        catch (ContentFormatException e)
        {
            error = e.Message;
            return false;
        }
    }
}
