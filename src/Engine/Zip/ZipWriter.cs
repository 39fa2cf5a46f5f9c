// A zip archive writer: entries one after another, deflated at a chosen level, optionally under the traditional
// password, each with its name, local time, sizes and CRC-32; the central directory at the end.
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Each entry's data is gathered (compressed) in memory until the next entry or <see cref="Finish"/>, then written
/// with a complete local header, so the output needs no seeking and readers need no data descriptors. Entries are
/// limited to 4 GiB and archives to 65,535 entries (no Zip64).
/// </summary>
public sealed class ZipWriter : IDisposable
{
    private readonly Stream _output;
    private readonly bool _leaveOpen;
    private readonly List<ZipEntry> _written = new();
    private readonly Crc32 _crc = new();
    private int _level = 6;
    private ZipEntry? _current;
    private MemoryStream? _stored;
    private Stream? _compressor;
    private long _plainLength;
    private long _position;
    private bool _finished;
    private bool _disposed;

    public ZipWriter(Stream output, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite) throw new ArgumentException("the zip output stream is not writable", nameof(output));
        _output = output;
        _leaveOpen = leaveOpen;
    }

    /// <summary>Deflate level of the entries that follow: 0 stores them, 1 to 9 compress (6 by default).</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value is < 0 or > 9) throw new ArgumentOutOfRangeException(nameof(value), value, "zip compression level must be 0 to 9");
            _level = value;
        }
    }

    /// <summary>Password of the file entries that follow; null or empty writes them unencrypted.</summary>
    public string? Password { get; set; }

    /// <summary>Ends the current entry and starts <paramref name="entry"/>; a folder entry takes no data.</summary>
    public void PutNextEntry(ZipEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ThrowIfDone();
        CloseEntry();
        if (_written.Count == ushort.MaxValue) throw new IOException("zip archive: more than 65535 entries");
        _current = entry;
        _stored = new MemoryStream();
        _plainLength = 0;
        _crc.Reset();
        entry.CompressionMethod = entry.IsDirectory || _level == 0 ? ZipFormat.MethodStored : ZipFormat.MethodDeflated;
        _compressor = entry.CompressionMethod == ZipFormat.MethodDeflated
            ? new DeflateStream(_stored, new ZLibCompressionOptions { CompressionLevel = _level }, leaveOpen: true)
            : null;
    }

    public void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public void Write(ReadOnlySpan<byte> data)
    {
        ThrowIfDone();
        if (_current is null) throw new InvalidOperationException("zip archive: no entry is open");
        if (data.IsEmpty) return;
        if (_current.IsDirectory) throw new InvalidOperationException("zip archive: a folder entry takes no data");
        _crc.Append(data);
        _plainLength += data.Length;
        if (_plainLength > uint.MaxValue) throw new IOException("zip archive: entry " + _current.Name + " is larger than 4 GiB");
        if (_compressor is not null) _compressor.Write(data);
        else _stored!.Write(data);
    }

    /// <summary>Ends the current entry, writing it out; nothing when no entry is open.</summary>
    public void CloseEntry()
    {
        var entry = _current;
        if (entry is null) return;
        _current = null;
        _compressor?.Dispose();
        _compressor = null;
        var stored = _stored!;
        _stored = null;

        uint crc = _crc.GetCurrentHashAsUInt32();
        if (entry.Size >= 0 && entry.Size != _plainLength)
            throw new IOException($"zip archive: entry {entry.Name} was given size {entry.Size} but {_plainLength} bytes were written");
        if (entry.Crc >= 0 && entry.Crc != crc)
            throw new IOException($"zip archive: entry {entry.Name} was given a CRC-32 that does not match its data");
        entry.Size = _plainLength;
        entry.Crc = crc;

        byte[] data = stored.GetBuffer();
        int dataLength = (int)stored.Length;
        byte[]? header = null;
        bool encrypt = !string.IsNullOrEmpty(Password) && entry.IsFile;
        if (encrypt)
        {
            var cipher = new ZipPasswordCipher(Password!);
            header = new byte[ZipFormat.EncryptionHeaderSize];
            RandomNumberGenerator.Fill(header.AsSpan(0, ZipFormat.EncryptionHeaderSize - 1));
            header[^1] = (byte)(crc >> 24);
            cipher.Encrypt(header);
            cipher.Encrypt(data.AsSpan(0, dataLength));
        }
        long compressed = dataLength + (header?.Length ?? 0);
        if (compressed > uint.MaxValue) throw new IOException("zip archive: entry " + entry.Name + " is larger than 4 GiB");

        byte[] name = Encoding.UTF8.GetBytes(entry.Name);
        if (name.Length > ushort.MaxValue) throw new IOException("zip archive: entry name too long");
        (entry.DosTime, entry.DosDate) = ZipFormat.ToDos(entry.DateTime);
        entry.Flags = (ushort)((encrypt ? ZipFormat.FlagEncrypted : 0) | (IsAscii(name) ? 0 : ZipFormat.FlagUtf8));
        entry.IsEncrypted = encrypt;
        entry.CompressedSize = compressed;
        entry.LocalHeaderOffset = _position;
        if (_position > uint.MaxValue) throw new IOException("zip archive: larger than 4 GiB");

        var local = new byte[ZipFormat.LocalHeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(local, ZipFormat.LocalHeaderSignature);
        BinaryPrimitives.WriteUInt16LittleEndian(local.AsSpan(4), ZipFormat.VersionNeeded);
        WriteCommon(local.AsSpan(6), entry, name.Length, extraLength: 0);
        WriteOut(local);
        WriteOut(name);
        if (header is not null) WriteOut(header);
        WriteOut(data.AsSpan(0, dataLength));
        _written.Add(entry);
    }

    public void Flush()
    {
        ThrowIfDone();
        _compressor?.Flush();
        _output.Flush();
    }

    /// <summary>Ends the current entry and writes the central directory; the archive is complete after it.</summary>
    public void Finish()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_finished) return;
        CloseEntry();
        _finished = true;
        long start = _position;
        foreach (var entry in _written)
        {
            byte[] name = Encoding.UTF8.GetBytes(entry.Name);
            var central = new byte[ZipFormat.CentralHeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(central, ZipFormat.CentralHeaderSignature);
            BinaryPrimitives.WriteUInt16LittleEndian(central.AsSpan(4), ZipFormat.VersionNeeded);
            BinaryPrimitives.WriteUInt16LittleEndian(central.AsSpan(6), ZipFormat.VersionNeeded);
            WriteCommon(central.AsSpan(8), entry, name.Length, extraLength: 0);
            // comment length, disk number and internal attributes stay 0; the DOS folder attribute marks folders.
            BinaryPrimitives.WriteUInt32LittleEndian(central.AsSpan(38), entry.IsDirectory ? 0x10u : 0u);
            BinaryPrimitives.WriteUInt32LittleEndian(central.AsSpan(42), (uint)entry.LocalHeaderOffset);
            WriteOut(central);
            WriteOut(name);
        }
        long size = _position - start;
        if (start > uint.MaxValue || size > uint.MaxValue) throw new IOException("zip archive: larger than 4 GiB");
        var end = new byte[ZipFormat.EndOfDirectorySize];
        BinaryPrimitives.WriteUInt32LittleEndian(end, ZipFormat.EndOfDirectorySignature);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(8), (ushort)_written.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(10), (ushort)_written.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(12), (uint)size);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(16), (uint)start);
        WriteOut(end);
        _output.Flush();
    }

    /// <summary>Finishes the archive when that was not done, then closes the output unless it is left open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            if (!_finished) Finish();
        }
        catch (IOException)
        {
            // The caller is already on its failure path; the archive stays incomplete.
        }
        finally
        {
            _disposed = true;
            _compressor?.Dispose();
            if (!_leaveOpen) _output.Dispose();
        }
    }

    // version needed is written by the caller; from the flags on, local and central headers agree.
    private static void WriteCommon(Span<byte> at, ZipEntry entry, int nameLength, int extraLength)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(at, entry.Flags);
        BinaryPrimitives.WriteUInt16LittleEndian(at[2..], (ushort)entry.CompressionMethod);
        BinaryPrimitives.WriteUInt16LittleEndian(at[4..], entry.DosTime);
        BinaryPrimitives.WriteUInt16LittleEndian(at[6..], entry.DosDate);
        BinaryPrimitives.WriteUInt32LittleEndian(at[8..], (uint)entry.Crc);
        BinaryPrimitives.WriteUInt32LittleEndian(at[12..], (uint)entry.CompressedSize);
        BinaryPrimitives.WriteUInt32LittleEndian(at[16..], (uint)entry.Size);
        BinaryPrimitives.WriteUInt16LittleEndian(at[20..], (ushort)nameLength);
        BinaryPrimitives.WriteUInt16LittleEndian(at[22..], (ushort)extraLength);
    }

    private void WriteOut(ReadOnlySpan<byte> bytes)
    {
        _output.Write(bytes);
        _position += bytes.Length;
    }

    private void ThrowIfDone()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_finished) throw new InvalidOperationException("zip archive: already finished");
    }

    private static bool IsAscii(byte[] bytes)
    {
        foreach (byte b in bytes)
            if (b >= 0x80) return false;
        return true;
    }
}
