// The bytes of an open bundle, read at positions: a file through positional reads (so any number of threads read it
// at once, with no stream or file position of their own), or a seekable stream one read at a time.
using Microsoft.Win32.SafeHandles;

namespace Engine;

internal abstract class BundleData : IDisposable
{
    /// <summary>Bytes of bundle data (from its first byte, the offset of a file already taken off).</summary>
    public abstract long Length { get; }

    /// <summary>Reads up to <paramref name="into"/>.Length bytes at <paramref name="position"/>; 0 at the end. Safe from several threads at once.</summary>
    public abstract int ReadAt(long position, Span<byte> into);

    /// <summary>Fills <paramref name="into"/> from <paramref name="position"/>; false when the data ends first.</summary>
    public bool TryReadExactlyAt(long position, Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            int n = ReadAt(position, into);
            if (n <= 0) return false;
            position += n;
            into = into[n..];
        }
        return true;
    }

    public abstract void Dispose();

    /// <summary>Bundle data from <paramref name="offset"/> of an open file, which it then owns.</summary>
    public static BundleData FromFile(SafeFileHandle file, long offset)
    {
        long length = RandomAccess.GetLength(file);
        if (offset < 0 || offset > length) throw new ContentFormatException($"bundle: offset {offset} lies beyond the file");
        return new FileData(file, offset, length - offset);
    }

    /// <summary>Bundle data from a seekable stream's first byte to its end.</summary>
    public static BundleData FromStream(Stream stream, bool leaveOpen) => new StreamData(stream, leaveOpen);

    private sealed class FileData(SafeFileHandle file, long offset, long length) : BundleData
    {
        public override long Length => length;

        public override int ReadAt(long position, Span<byte> into)
        {
            if (position < 0 || position >= length) return 0;
            if (into.Length > length - position) into = into[..(int)(length - position)];
            return RandomAccess.Read(file, into, offset + position);
        }

        public override void Dispose() => file.Dispose();
    }

    private sealed class StreamData : BundleData
    {
        private readonly Stream _stream;
        private readonly bool _leaveOpen;
        private readonly long _length;
        // One seek and read at a time: the stream has one position.
        private readonly object _gate = new();

        public StreamData(Stream stream, bool leaveOpen)
        {
            _stream = stream;
            _leaveOpen = leaveOpen;
            _length = stream.Length;
        }

        public override long Length => _length;

        public override int ReadAt(long position, Span<byte> into)
        {
            if (position < 0 || position >= _length) return 0;
            if (into.Length > _length - position) into = into[..(int)(_length - position)];
            lock (_gate)
            {
                _stream.Position = position;
                return _stream.Read(into);
            }
        }

        public override void Dispose()
        {
            if (_leaveOpen) return;
            lock (_gate) _stream.Dispose();
        }
    }
}
