// A stream of PCM that a decoder (the video player's sound) writes into and a source plays from.
namespace Engine;

public sealed class AudioPcmStream
{
    private readonly float[] _ring;
    private int _read, _count;
    private readonly object _lock = new();

    public AudioPcmStream(int channels, int frequency, float bufferSeconds = 2f)
    {
        if (channels < 1 || channels > 8 || frequency < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        Channels = channels;
        Frequency = frequency;
        _ring = new float[Math.Max(channels, (int)(frequency * bufferSeconds) * channels)];
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Set by the writer when no more samples will come.</summary>
    public bool Ended { get; set; }

    /// <summary>Samples (not frames) waiting to be played.</summary>
    public int Available
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// <summary>Appends interleaved samples; returns how many fit (the rest is left to the writer).</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        lock (_lock)
        {
            int n = Math.Min(samples.Length, _ring.Length - _count);
            n -= n % Channels;
            for (int i = 0; i < n; i++) _ring[(_read + _count + i) % _ring.Length] = samples[i];
            _count += n;
            return n;
        }
    }

    /// <summary>Takes up to <paramref name="destination"/>.Length samples; missing ones are silence.</summary>
    public int Read(Span<float> destination)
    {
        lock (_lock)
        {
            int n = Math.Min(destination.Length, _count);
            for (int i = 0; i < n; i++) destination[i] = _ring[(_read + i) % _ring.Length];
            destination[n..].Clear();
            _read = (_read + n) % _ring.Length;
            _count -= n;
            return n;
        }
    }

    /// <summary>Drops <paramref name="samples"/> samples (played with no device to hear them).</summary>
    public void Skip(int samples)
    {
        lock (_lock)
        {
            int n = Math.Min(samples, _count);
            _read = (_read + n) % _ring.Length;
            _count -= n;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _read = 0;
            _count = 0;
        }
    }
}
