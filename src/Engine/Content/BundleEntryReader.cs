// Reads one bundle entry in order, from any thread: a stored entry straight from the data into the reader's
// destination, a deflated one inflated from its compressed bytes read in one piece. The size and CRC-32 are checked
// once the entry has been read to its end.
using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;

namespace Engine;

internal sealed class BundleEntryReader : IDisposable
{
    private readonly BundleData _data;
    private readonly ZipDirectoryEntry _entry;
    private readonly uint _declaredCrc;
    private readonly Crc32 _crc = new();
    private long _start = -1;
    private long _position;
    private byte[]? _compressed;
    private DeflateStream? _inflate;

    public BundleEntryReader(BundleData data, in ZipDirectoryEntry entry, uint declaredCrc)
    {
        _data = data;
        _entry = entry;
        _declaredCrc = declaredCrc;
    }

    /// <summary>The entry's size in bytes.</summary>
    public long Length => _entry.Size;

    /// <summary>Bytes not read yet.</summary>
    public long Remaining => _entry.Size - _position;

    /// <summary>Bytes read so far.</summary>
    public long Position => _position;

    /// <summary>True once <see cref="Finish"/> has checked the entry.</summary>
    public bool Finished { get; private set; }

    /// <summary>Whether the entry is stored as it is, so its whole size lies in the data.</summary>
    public bool IsStored => !_entry.Deflated;

    /// <summary>Whether a buffer of the entry's size may be taken up front: its size is stored data, or small.</summary>
    public bool CanReadPooled => !_entry.Deflated || _entry.Size <= GrowStep;

    // A deflated entry's size is only a claim until it inflates: past this, its array grows with what arrives.
    private const int GrowStep = 1 << 20;

    /// <summary>The whole entry (from where the reader stands) in a new array of its size, checked.</summary>
    public byte[] ReadToEnd()
    {
        if (_position != 0) throw new InvalidOperationException("the entry has been read from already");
        if (CanReadPooled)
        {
            var all = new byte[_entry.Size];
            Read(all);
            Finish();
            return all;
        }
        var buffer = new byte[GrowStep];
        while (Remaining > 0)
        {
            if (_position == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(_entry.Size, (long)buffer.Length * 2));
            Read(buffer.AsSpan((int)_position, (int)Math.Min(buffer.Length - _position, Remaining)));
        }
        Finish();
        return buffer;
    }

    private string What => StoreNames.Printable(_entry.Name);

    /// <summary>Fills <paramref name="into"/> with the next bytes of the entry; throws when the entry ends first.</summary>
    public void Read(Span<byte> into)
    {
        if (into.Length > Remaining)
            throw new ContentFormatException($"bundle: entry {What} is shorter than declared ({_entry.Size} bytes)");
        try
        {
            if (_start < 0) Start();
            if (_inflate is null)
            {
                if (!_data.TryReadExactlyAt(_start + _position, into))
                    throw new ContentFormatException($"bundle: entry {What} is shorter than declared ({_position} of {_entry.Size} bytes)");
            }
            else
            {
                int total = 0;
                while (total < into.Length)
                {
                    int n = _inflate.Read(into[total..]);
                    if (n == 0)
                        throw new ContentFormatException($"bundle: entry {What} is shorter than declared ({_position + total} of {_entry.Size} bytes)");
                    total += n;
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new ContentFormatException($"bundle: entry {What} is damaged ({e.Message})");
        }
        _crc.Append(into);
        _position += into.Length;
    }

    /// <summary>Reads what is left (unless it was all read), then checks that nothing follows and the CRC-32.</summary>
    public void Finish()
    {
        Span<byte> scratch = stackalloc byte[4096];
        while (Remaining > 0) Read(scratch[..(int)Math.Min(scratch.Length, Remaining)]);
        try
        {
            if (_inflate is not null && _inflate.Read(scratch[..1]) > 0)
                throw new ContentFormatException($"bundle: entry {What} is larger than declared ({_entry.Size} bytes)");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new ContentFormatException($"bundle: entry {What} is damaged ({e.Message})");
        }
        uint actual = _crc.GetCurrentHashAsUInt32();
        if (actual != _entry.Crc || actual != _declaredCrc)
            throw new ContentFormatException($"bundle: entry {What} fails its CRC-32 check");
        Finished = true;
    }

    private void Start()
    {
        _start = ZipDirectory.DataStart(_data, _entry);
        if (!_entry.Deflated) return;
        // The compressed bytes are read in one piece (the directory bounds them by the data's length).
        _compressed = ArrayPool<byte>.Shared.Rent((int)Math.Max(1, _entry.CompressedSize));
        if (!_data.TryReadExactlyAt(_start, _compressed.AsSpan(0, (int)_entry.CompressedSize)))
            throw new ContentFormatException($"bundle: entry {What} is shorter than declared (its compressed data is cut)");
        _inflate = new DeflateStream(new MemoryStream(_compressed, 0, (int)_entry.CompressedSize, writable: false), CompressionMode.Decompress);
    }

    public void Dispose()
    {
        _inflate?.Dispose();
        _inflate = null;
        if (_compressed is not null) ArrayPool<byte>.Shared.Return(_compressed);
        _compressed = null;
    }
}
