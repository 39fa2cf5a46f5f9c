// A zip archive reader: the entries in archive order from the central directory, and each entry's data decrypted
// (traditional password), inflated and checked against its size and CRC-32.
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Engine;

/// <summary>
/// The archive's structure is read when the reader opens, so a stream that is not an archive, or a damaged one,
/// raises <see cref="InvalidDataException"/> there. A stream that cannot seek is first copied into memory. Entry data
/// that does not match its records (a wrong password, damage) raises when it is read; no entry yields more bytes than
/// its recorded size.
/// </summary>
public sealed class ZipReader : IDisposable
{
    /// <summary>
    /// Shared by all entry streams of this reader, so its position means nothing between calls and
    /// each user sets it before reading.
    /// </summary>
    private readonly Stream _input;
    private readonly bool _leaveOpen;
    private readonly List<ZipEntry> _entries;
    private bool _disposed;

    public ZipReader(Stream input, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        _leaveOpen = leaveOpen;
        if (input.CanSeek)
        {
            _input = input;
        }
        else
        {
            var copy = new MemoryStream();
            input.CopyTo(copy);
            // Everything needed is now in the copy, so the caller's stream can be closed here if
            // the reader was given ownership; the copy itself always belongs to the reader, hence
            // _leaveOpen becomes false.
            if (!leaveOpen) input.Dispose();
            _leaveOpen = false;
            _input = copy;
        }
        // A throwing constructor leaves the caller no reader to dispose, so an owned stream is
        // closed here before the error goes on.
        try
        {
            _entries = ReadDirectory();
        }
        catch
        {
            if (!_leaveOpen) _input.Dispose();
            throw;
        }
    }

    /// <summary>Password for encrypted entries; null or empty when there is none.</summary>
    public string? Password { get; set; }

    /// <summary>The entries in the order they lie in the archive.</summary>
    public IReadOnlyList<ZipEntry> Entries => _entries;

    /// <summary>A read-only stream of the entry's data.</summary>
    public Stream OpenEntry(ZipEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // An entry's offset and sizes only make sense in the archive they were read from, so the
        // owner is compared by reference.
        if (!ReferenceEquals(entry.Owner, this)) throw new ArgumentException("zip archive: the entry belongs to another archive", nameof(entry));
        if ((entry.Flags & ZipFormat.FlagStrongEncryption) != 0)
            throw new NotSupportedException("zip archive: entry " + entry.Name + " uses an encryption other than the traditional password");
        if (entry.CompressionMethod is not (ZipFormat.MethodStored or ZipFormat.MethodDeflated))
            throw new NotSupportedException($"zip archive: entry {entry.Name} uses compression method {entry.CompressionMethod}");

        // The central directory gives only the local header's place; where the data starts has to
        // be worked out from that header.
        _input.Position = entry.LocalHeaderOffset;
        Span<byte> local = stackalloc byte[ZipFormat.LocalHeaderSize];
        _input.ReadExactly(local);
        if (BinaryPrimitives.ReadUInt32LittleEndian(local) != ZipFormat.LocalHeaderSignature)
            throw new InvalidDataException("zip archive: entry " + entry.Name + " has no local header");
        // The name and extra lengths are taken from the local header because its extra field may
        // differ from the central one. With a header at 100, a 5-byte name and no extra field,
        // data starts at 100 + 30 + 5 = 135.
        long dataStart = entry.LocalHeaderOffset + ZipFormat.LocalHeaderSize
            + BinaryPrimitives.ReadUInt16LittleEndian(local[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(local[28..]);
        if (dataStart + entry.CompressedSize > _input.Length)
            throw new InvalidDataException("zip archive: entry " + entry.Name + " runs past the end of the archive");

        // The streams are layered in the reverse of how the data was made: the stored bytes are
        // cut out, decrypted if needed, inflated if needed, then checked as plain data.
        Stream raw = new Slice(_input, dataStart, entry.CompressedSize);
        if (entry.IsEncrypted)
        {
            if (string.IsNullOrEmpty(Password)) throw new InvalidDataException("zip archive: entry " + entry.Name + " is encrypted and no password was given");
            if (entry.CompressedSize < ZipFormat.EncryptionHeaderSize)
                throw new InvalidDataException("zip archive: entry " + entry.Name + " is too short for its encryption header");
            var cipher = new ZipPasswordCipher(Password!);
            var header = new byte[ZipFormat.EncryptionHeaderSize];
            // Reading and decrypting the header moves both the slice and the cipher's keys past
            // it, so the same two objects must go on to the data.
            raw.ReadExactly(header);
            cipher.Decrypt(header);
            // With a data descriptor the CRC was not known when the header was written, so the
            // high byte of the DOS time is compared instead of the CRC's top byte. One byte lets
            // about 1 wrong password in 256 through; the inflater or the final size and CRC check
            // then has to catch it.
            byte check = (entry.Flags & ZipFormat.FlagDataDescriptor) != 0 ? (byte)(entry.DosTime >> 8) : (byte)(entry.Crc >> 24);
            if (header[^1] != check) throw new InvalidDataException("zip archive: wrong password for entry " + entry.Name);
            raw = new Decrypting(raw, cipher);
        }
        Stream data = entry.CompressionMethod == ZipFormat.MethodDeflated ? new DeflateStream(raw, CompressionMode.Decompress) : raw;
        return new Checked(data, entry);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Entry streams still open read through this stream, so they stop working once it is
        // closed.
        if (!_leaveOpen) _input.Dispose();
    }

    /// <summary>
    /// Finds the end record, checks that the directory it points to lies before it, then parses
    /// that directory from memory. Damage or an unsupported layout raises InvalidDataException,
    /// which the constructor passes on.
    /// </summary>
    private List<ZipEntry> ReadDirectory()
    {
        long length = _input.Length;
        if (length < ZipFormat.EndOfDirectorySize) throw new InvalidDataException("zip archive: too short to be an archive");
        // The end record is 22 bytes plus a comment of at most 65535, so it must start within the
        // last 65557 bytes.
        int tail = (int)Math.Min(length, ZipFormat.EndOfDirectorySize + ushort.MaxValue);
        var buffer = new byte[tail];
        _input.Position = length - tail;
        _input.ReadExactly(buffer);
        int end = -1;
        // Searches backwards, so the match nearest the end wins; without an archive comment the
        // first position tried already fits. The comment length must also fit in the bytes left,
        // which rejects chance matches of the signature.
        for (int i = tail - ZipFormat.EndOfDirectorySize; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(i)) == ZipFormat.EndOfDirectorySignature
                && i + ZipFormat.EndOfDirectorySize + BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(i + 20)) <= tail)
            {
                end = i;
                break;
            }
        }
        if (end < 0) throw new InvalidDataException("zip archive: no end of central directory record (not an archive)");
        var eocd = buffer.AsSpan(end);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(eocd[10..]);
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(eocd[12..]);
        uint offset = BinaryPrimitives.ReadUInt32LittleEndian(eocd[16..]);
        // A field filled with ones means that the real value is in a Zip64 record.
        if (count == ushort.MaxValue || size == uint.MaxValue || offset == uint.MaxValue)
            throw new InvalidDataException("zip archive: Zip64 archives are not supported");
        // Turns the buffer index back into a stream position: for length 100000, tail 65557 and
        // end 65535 it is 99978.
        long eocdPosition = length - tail + end;
        // The sum is made in long, since two 32-bit values could wrap round and pass the test.
        if ((long)offset + size > eocdPosition) throw new InvalidDataException("zip archive: the central directory lies outside the archive");

        var directory = new byte[size];
        _input.Position = offset;
        _input.ReadExactly(directory);
        var entries = new List<ZipEntry>(count);
        int at = 0;
        for (int n = 0; n < count; n++)
        {
            // The length is tested first, so the signature and the fixed fields below are read
            // only from a whole header.
            if (at + ZipFormat.CentralHeaderSize > directory.Length
                || BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(at)) != ZipFormat.CentralHeaderSignature)
                throw new InvalidDataException("zip archive: damaged central directory");
            var h = directory.AsSpan(at);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(h[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(h[32..]);
            // Headers follow one another without padding: at = 0 with a 9-byte name and no extra
            // field or comment puts the next one at 55.
            int next = at + ZipFormat.CentralHeaderSize + nameLength + extraLength + commentLength;
            if (next > directory.Length) throw new InvalidDataException("zip archive: damaged central directory");
            string name = Encoding.UTF8.GetString(directory, at + ZipFormat.CentralHeaderSize, nameLength);
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]);
            ushort dosTime = BinaryPrimitives.ReadUInt16LittleEndian(h[12..]);
            ushort dosDate = BinaryPrimitives.ReadUInt16LittleEndian(h[14..]);
            var entry = new ZipEntry(name)
            {
                Flags = flags,
                CompressionMethod = BinaryPrimitives.ReadUInt16LittleEndian(h[10..]),
                DosTime = dosTime,
                DosDate = dosDate,
                DateTime = ZipFormat.FromDos(dosTime, dosDate),
                Crc = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]),
                CompressedSize = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]),
                Size = BinaryPrimitives.ReadUInt32LittleEndian(h[24..]),
                IsEncrypted = (flags & ZipFormat.FlagEncrypted) != 0,
                LocalHeaderOffset = BinaryPrimitives.ReadUInt32LittleEndian(h[42..]),
                Owner = this,
            };
            // The same all-ones mark as in the end record, here for a single entry.
            if (entry.CompressedSize == uint.MaxValue || entry.Size == uint.MaxValue || entry.LocalHeaderOffset == uint.MaxValue)
                throw new InvalidDataException("zip archive: Zip64 entries are not supported");
            // Local headers come before the directory, so each must end at or before its start;
            // OpenEntry can then read the whole fixed header.
            if (entry.LocalHeaderOffset + ZipFormat.LocalHeaderSize > offset)
                throw new InvalidDataException("zip archive: entry " + name + " lies outside the archive");
            entries.Add(entry);
            at = next;
        }
        // The directory may list entries in another order than their data, so they are sorted by
        // position to keep the promise made by Entries.
        entries.Sort((a, b) => a.LocalHeaderOffset.CompareTo(b.LocalHeaderOffset));
        return entries;
    }

    /// <summary>A window of the archive stream; seeks to its own place before each read, so entries read one at a time.</summary>
    private sealed class Slice(Stream inner, long start, long length) : ReadOnlyStream
    {
        /// <summary>
        /// Each slice counts its own progress, because the position of the shared stream moves
        /// whenever another entry is read.
        /// </summary>
        private long _read;

        public override int Read(Span<byte> buffer)
        {
            long left = length - _read;
            if (left <= 0 || buffer.IsEmpty) return 0;
            // The cast cannot overflow, since left is smaller than the buffer's length here.
            if (buffer.Length > left) buffer = buffer[..(int)left];
            inner.Position = start + _read;
            int n = inner.Read(buffer);
            // Bytes were still due, so an end here is an error and not a normal end of data.
            if (n == 0) throw new EndOfStreamException("zip archive: entry data ends early");
            _read += n;
            return n;
        }
    }

    /// <summary>
    /// Each key step depends on the plain bytes before it, so data must pass through once, in
    /// order, with the cipher that has already decrypted the header.
    /// </summary>
    private sealed class Decrypting(Stream inner, ZipPasswordCipher cipher) : ReadOnlyStream
    {
        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            // Only the n bytes received are decrypted; running over the rest of the buffer would
            // step the keys too far.
            cipher.Decrypt(buffer[..n]);
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            // Disposal runs down the layers but ends at Slice, which does not close the archive
            // stream, so other entries stay readable.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>Ends with an error when the data is longer or shorter than recorded, or its CRC-32 differs.</summary>
    private sealed class Checked(Stream inner, ZipEntry entry) : ReadOnlyStream
    {
        /// <summary>
        /// Covers the bytes handed out so far, after decryption and inflation.
        /// </summary>
        private readonly Crc32 _crc = new();
        private long _total;
        private bool _done;

        /// <summary>
        /// The size and CRC are compared in the read that returns 0, so a caller has to read to the
        /// end to have them checked.
        /// </summary>
        public override int Read(Span<byte> buffer)
        {
            if (_done || buffer.IsEmpty) return 0;
            long left = entry.Size - _total;
            // One byte beyond the record is asked for, so data longer than recorded is seen without being handed out.
            if (buffer.Length > left + 1) buffer = buffer[..(int)(left + 1)];
            int n = inner.Read(buffer);
            if (n == 0)
            {
                _done = true;
                if (_total != entry.Size) throw new InvalidDataException($"zip archive: entry {entry.Name} holds {_total} bytes, {entry.Size} recorded");
                // Crc is a long so that -1 can mean unknown; a value read from the directory fits
                // in 32 bits, so the cast loses nothing.
                if (_crc.GetCurrentHashAsUInt32() != (uint)entry.Crc) throw new InvalidDataException("zip archive: CRC-32 mismatch in entry " + entry.Name);
                return 0;
            }
            if (_total + n > entry.Size) throw new InvalidDataException("zip archive: entry " + entry.Name + " holds more data than recorded");
            _total += n;
            _crc.Append(buffer[..n]);
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// Base of the entry streams: forward reading only, with seeking, length and writing refused. A
    /// subclass supplies just the span read.
    /// </summary>
    private abstract class ReadOnlyStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Made abstract again on purpose of need: Stream's own span read calls the array overload,
        /// which here calls the span read, so a subclass without its own would recurse endlessly.
        /// </summary>
        public abstract override int Read(Span<byte> buffer);
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
