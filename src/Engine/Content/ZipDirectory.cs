// The central directory of a zip archive, read straight from bundle data: each entry's name, method, CRC-32, sizes
// and local header, so entries can be read where they lie, from any thread. Every field is checked against the
// data's length before it is used, so a hostile record can neither send a read outside the data nor make a large
// allocation (the directory read is at most as large as the data that holds it).
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>One entry of a zip directory; <see cref="LocalHeader"/> is where its local header starts.</summary>
internal readonly record struct ZipDirectoryEntry(string Name, bool Deflated, uint Crc, long CompressedSize, long Size, long LocalHeader);

internal static class ZipDirectory
{
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const int EndSize = ZipFormat.EndOfDirectorySize, CentralSize = ZipFormat.CentralHeaderSize, LocalSize = ZipFormat.LocalHeaderSize;

    /// <summary>The entries in directory order; throws <see cref="ContentFormatException"/> on any damage.</summary>
    public static List<ZipDirectoryEntry> Read(BundleData data, int maxEntries)
    {
        long length = data.Length;
        if (length < EndSize) throw NotZip("too short for a zip archive");
        // The end record is the last 22 bytes unless the archive carries a comment; look there first.
        long end = FindEnd(data, Math.Min(length, 1024)) ?? (length > 1024 ? FindEnd(data, Math.Min(length, EndSize + ushort.MaxValue)) : null)
            ?? throw NotZip("no end of central directory record");
        Span<byte> rec = stackalloc byte[56];
        if (!data.TryReadExactlyAt(end, rec[..EndSize])) throw NotZip("truncated end record");
        if (BinaryPrimitives.ReadUInt16LittleEndian(rec[4..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(rec[6..]) != 0)
            throw NotZip("archives split over several disks are not read");
        long count = BinaryPrimitives.ReadUInt16LittleEndian(rec[10..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(rec[12..]);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(rec[16..]);
        long directoryEnd = end;
        if (count == 0xFFFF || size == 0xFFFFFFFF || offset == 0xFFFFFFFF)
        {
            // Zip64: the locator just before the end record names the zip64 end record.
            if (end < 20 || !data.TryReadExactlyAt(end - 20, rec[..20]) || BinaryPrimitives.ReadUInt32LittleEndian(rec) != Zip64LocatorSignature)
                throw Damaged("no zip64 end record locator");
            long at = BinaryPrimitives.ReadInt64LittleEndian(rec[8..]);
            if (at < 0 || at > end - 20 - 56 || !data.TryReadExactlyAt(at, rec[..56]) || BinaryPrimitives.ReadUInt32LittleEndian(rec) != Zip64EndSignature)
                throw Damaged("bad zip64 end record");
            count = BinaryPrimitives.ReadInt64LittleEndian(rec[32..]);
            size = BinaryPrimitives.ReadInt64LittleEndian(rec[40..]);
            offset = BinaryPrimitives.ReadInt64LittleEndian(rec[48..]);
            directoryEnd = at;
        }
        if (count < 0 || count > maxEntries) throw Damaged(count < 0 ? "bad entry count" : "too many entries");
        if (offset < 0 || size < 0 || offset > directoryEnd || size > directoryEnd - offset || size < count * CentralSize)
            throw Damaged("the directory lies outside the archive");
        // Every record is at most 46 bytes and three 16-bit lengths long.
        if (size > count * (CentralSize + 3L * ushort.MaxValue) || size > Array.MaxLength)
            throw Damaged("the directory is larger than its records can be");
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Max(1, size));
        try
        {
            var dir = buffer.AsSpan(0, (int)size);
            if (!data.TryReadExactlyAt(offset, dir)) throw Damaged("truncated directory");
            var entries = new List<ZipDirectoryEntry>((int)count);
            int pos = 0;
            for (long i = 0; i < count; i++)
            {
                if (dir.Length - pos < CentralSize || BinaryPrimitives.ReadUInt32LittleEndian(dir[pos..]) != ZipFormat.CentralHeaderSignature)
                    throw Damaged("bad directory record");
                var r = dir[pos..];
                int flags = BinaryPrimitives.ReadUInt16LittleEndian(r[8..]);
                int method = BinaryPrimitives.ReadUInt16LittleEndian(r[10..]);
                uint crc = BinaryPrimitives.ReadUInt32LittleEndian(r[16..]);
                long compressed = BinaryPrimitives.ReadUInt32LittleEndian(r[20..]);
                long uncompressed = BinaryPrimitives.ReadUInt32LittleEndian(r[24..]);
                int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(r[28..]);
                int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(r[30..]);
                int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(r[32..]);
                long local = BinaryPrimitives.ReadUInt32LittleEndian(r[42..]);
                int recordLength = CentralSize + nameLength + extraLength + commentLength;
                if (recordLength > r.Length) throw Damaged("directory record runs past the directory");
                string name = Encoding.UTF8.GetString(r.Slice(CentralSize, nameLength));
                if (uncompressed == 0xFFFFFFFF || compressed == 0xFFFFFFFF || local == 0xFFFFFFFF)
                    Zip64Sizes(r.Slice(CentralSize + nameLength, extraLength), ref uncompressed, ref compressed, ref local);
                if ((flags & ZipFormat.FlagEncrypted) != 0) throw Damaged($"entry {StoreNames.Printable(name)} is encrypted");
                if (method != ZipFormat.MethodStored && method != ZipFormat.MethodDeflated) throw Damaged($"entry {StoreNames.Printable(name)} uses compression method {method}");
                if (method == ZipFormat.MethodStored && compressed != uncompressed) throw Damaged($"stored entry {StoreNames.Printable(name)} has two sizes");
                if (local < 0 || local > offset - LocalSize || compressed < 0 || compressed > offset - local - LocalSize)
                    throw Damaged($"entry {StoreNames.Printable(name)} lies outside the archive");
                entries.Add(new ZipDirectoryEntry(name, method == ZipFormat.MethodDeflated, crc, compressed, uncompressed, local));
                pos += recordLength;
            }
            return entries;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Where an entry's data starts: after its local header, whose own lengths are read and checked.</summary>
    public static long DataStart(BundleData data, in ZipDirectoryEntry entry)
    {
        Span<byte> local = stackalloc byte[LocalSize];
        if (!data.TryReadExactlyAt(entry.LocalHeader, local) || BinaryPrimitives.ReadUInt32LittleEndian(local) != ZipFormat.LocalHeaderSignature)
            throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entry.Name)} is damaged (bad local header)");
        long start = entry.LocalHeader + LocalSize + BinaryPrimitives.ReadUInt16LittleEndian(local[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(local[28..]);
        if (start > data.Length || entry.CompressedSize > data.Length - start)
            throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entry.Name)} is damaged (its data runs past the archive)");
        return start;
    }

    private static long? FindEnd(BundleData data, long tail)
    {
        long length = data.Length;
        var buffer = ArrayPool<byte>.Shared.Rent((int)tail);
        try
        {
            var span = buffer.AsSpan(0, (int)tail);
            if (!data.TryReadExactlyAt(length - tail, span)) return null;
            for (int i = span.Length - EndSize; i >= 0; i--)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(span[i..]) != ZipFormat.EndOfDirectorySignature) continue;
                // The comment it declares must fit in what follows it.
                if (BinaryPrimitives.ReadUInt16LittleEndian(span[(i + 20)..]) <= span.Length - i - EndSize) return length - tail + i;
            }
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The zip64 extra field holds, in order, only the fields whose 32-bit values are all ones.
    private static void Zip64Sizes(ReadOnlySpan<byte> extra, ref long uncompressed, ref long compressed, ref long local)
    {
        while (extra.Length >= 4)
        {
            int id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            int size = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (size > extra.Length - 4) break;
            var field = extra.Slice(4, size);
            if (id == 1)
            {
                if (uncompressed == 0xFFFFFFFF) uncompressed = Next(ref field);
                if (compressed == 0xFFFFFFFF) compressed = Next(ref field);
                if (local == 0xFFFFFFFF) local = Next(ref field);
                return;
            }
            extra = extra[(4 + size)..];
        }
        throw Damaged("zip64 sizes are missing");
    }

    private static long Next(ref ReadOnlySpan<byte> field)
    {
        if (field.Length < 8) throw Damaged("zip64 sizes are missing");
        long v = BinaryPrimitives.ReadInt64LittleEndian(field);
        field = field[8..];
        return v < 0 ? throw Damaged("bad zip64 size") : v;
    }

    private static ContentFormatException NotZip(string why) => new($"bundle: not a zip archive ({why})");

    private static ContentFormatException Damaged(string why) => new($"bundle: damaged zip directory ({why})");
}
