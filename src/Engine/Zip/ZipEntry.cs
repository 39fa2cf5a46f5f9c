// One entry of a zip archive: its name, time, sizes, CRC-32 and how it is stored.
namespace Engine;

/// <summary>
/// An entry as the writer takes it and the reader gives it. Names use "/" between parts; a name ending in "/" is a
/// folder. Unknown sizes and CRC are -1; the writer fills them in when the entry is closed, and checks any value the
/// caller set in advance against what was written.
/// </summary>
public sealed class ZipEntry
{
    public ZipEntry(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The entry's time, in local time (zip archives store it without a zone, to two seconds).</summary>
    public DateTime DateTime { get; set; } = DateTime.Now;

    /// <summary>The size of the entry's data in bytes; -1 while unknown.</summary>
    public long Size { get; set; } = -1;

    /// <summary>The CRC-32 of the entry's data; -1 while unknown.</summary>
    public long Crc { get; set; } = -1;

    /// <summary>The size of the stored bytes (encryption header included); -1 while unknown.</summary>
    public long CompressedSize { get; internal set; } = -1;

    /// <summary>0 stored, 8 deflated.</summary>
    public int CompressionMethod { get; internal set; }

    /// <summary>True when the entry's data is encrypted with the traditional zip password.</summary>
    public bool IsEncrypted { get; internal set; }

    public bool IsDirectory => Name.EndsWith('/');

    public bool IsFile => !IsDirectory;

    internal ushort Flags { get; set; }
    internal ushort DosTime { get; set; }
    internal ushort DosDate { get; set; }
    internal long LocalHeaderOffset { get; set; }

    /// <summary>The reader whose archive holds the entry; none for entries made to be written.</summary>
    internal object? Owner { get; set; }

    public override string ToString() => Name;
}
