// A bounded hand-over of decoded frames from the decoder's reader thread to the main thread: a few reused
// buffers, so decoding runs ahead by a few frames and then waits, and nothing allocates per frame.
namespace Engine;

internal sealed class VideoFrameQueue
{
    private readonly object _lock = new();
    private readonly Stack<byte[]> _free = new();
    private readonly Queue<(byte[] Pixels, long Index)> _ready = new();
    private readonly double _frameDuration;
    private bool _closed;
    private bool _finished;
    private long _lastPublished = -1;

    public VideoFrameQueue(int frameBytes, int capacity, double frameDuration)
    {
        FrameBytes = frameBytes;
        _frameDuration = frameDuration;
        for (int i = 0; i < capacity; i++) _free.Push(new byte[frameBytes]);
    }

    public int FrameBytes { get; }

    /// <summary>True once a frame has been published (it is then in the queue, or already taken).</summary>
    public bool HasPublished => Volatile.Read(ref _lastPublished) >= 0;

    public int ReadyCount
    {
        get { lock (_lock) return _ready.Count; }
    }

    /// <summary>A buffer to decode into; waits while all are in use. Null once closed.</summary>
    public byte[]? Rent()
    {
        lock (_lock)
        {
            while (_free.Count == 0 && !_closed) Monitor.Wait(_lock);
            return _closed ? null : _free.Pop();
        }
    }

    public void Publish(byte[] pixels, long index)
    {
        lock (_lock)
        {
            if (_closed) return;
            _ready.Enqueue((pixels, index));
            _lastPublished = index;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>No frame will be published any more (the video's end).</summary>
    public void Finish()
    {
        lock (_lock)
        {
            _finished = true;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>
    /// Waits until the frame due at <paramref name="time"/> has been published, or none will come any more, or the
    /// deadline passes (false). Meanwhile frames whose successor is due are dropped, which frees their buffers for
    /// the decoder.
    /// </summary>
    public bool WaitFor(double time, DateTime deadlineUtc)
    {
        lock (_lock)
        {
            while (true)
            {
                if (_closed || _finished || !Due(_lastPublished + 1, time)) return true;
                if (DropStale(time)) Monitor.PulseAll(_lock);
                var left = deadlineUtc - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left);
            }
        }
    }

    // Frames whose successor is already due were never shown in time: drop them. True when any was.
    private bool DropStale(double time)
    {
        bool released = false;
        while (_ready.Count > 1 && Due(Second(), time))
        {
            _free.Push(_ready.Dequeue().Pixels);
            released = true;
        }
        return released;
    }

    /// <summary>Gives back a rented buffer that was not published.</summary>
    public void Return(byte[] pixels)
    {
        lock (_lock)
        {
            _free.Push(pixels);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Copies the newest frame due at <paramref name="time"/>, dropping the frames before it.</summary>
    public bool Take(double time, Span<byte> destination, out long index)
    {
        index = -1;
        lock (_lock)
        {
            bool released = DropStale(time);
            bool taken = false;
            if (_ready.Count > 0 && Due(_ready.Peek().Index, time))
            {
                var (pixels, i) = _ready.Dequeue();
                int n = Math.Min(destination.Length, pixels.Length);
                pixels.AsSpan(0, n).CopyTo(destination);
                _free.Push(pixels);
                index = i;
                taken = released = true;
            }
            if (released) Monitor.PulseAll(_lock);
            return taken;
        }
    }

    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }
    }

    private bool Due(long index, double time) => index * _frameDuration <= time + 1e-9;

    private long Second()
    {
        using var e = _ready.GetEnumerator();
        e.MoveNext();
        e.MoveNext();
        return e.Current.Index;
    }
}
