// A read-only, seekable view of a stream from a byte offset to its end: how a bundle file is read at offset 17.
namespace Engine;

/// <summary>
/// Shifts positions by a fixed offset so that position 0 is the inner stream's byte at that offset;
/// it keeps no position of its own, so moving the inner stream moves this view too.
/// </summary>
public sealed class OffsetStream : Stream
{
    private readonly Stream _inner;
    private readonly long _offset;
    private readonly bool _leaveOpen;

    public OffsetStream(Stream inner, long offset, bool leaveOpen)
    {
        // An offset equal to the length is allowed and gives an empty view.
        if (offset < 0 || offset > inner.Length) throw new ContentFormatException($"bundle: offset {offset} lies beyond the file");
        _inner = inner;
        _offset = offset;
        _leaveOpen = leaveOpen;
        _inner.Position = offset;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _inner.Length - _offset;

    public override long Position
    {
        get => _inner.Position - _offset;
        set => _inner.Position = value + _offset;
    }

    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
    public override int Read(Span<byte> buffer) => _inner.Read(buffer);

    /// <summary>
    /// With offset 17 over 100 bytes, seeking to 0 from Begin puts the inner stream at 17 and
    /// returns 0; -4 from End lands at 96 and returns 79.
    /// </summary>
    public override long Seek(long offset, SeekOrigin origin) => origin switch
    {
        SeekOrigin.Begin => _inner.Seek(offset + _offset, SeekOrigin.Begin) - _offset,
        SeekOrigin.Current => _inner.Seek(offset, SeekOrigin.Current) - _offset,
        _ => _inner.Seek(offset, SeekOrigin.End) - _offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // With leaveOpen set, closing the inner stream stays the caller's job.
        if (disposing && !_leaveOpen) _inner.Dispose();
        base.Dispose(disposing);
    }
}
