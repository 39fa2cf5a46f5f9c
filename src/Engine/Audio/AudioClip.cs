// Audio clips: decoded PCM with name, length, channels and frequency. A clip decoded from 16-bit PCM keeps its
// samples as they were stored (half the memory of floats) and converts them as they are read or mixed; other clips,
// and a 16-bit clip once SetData writes into it, hold floats.

namespace Engine;

public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

public sealed class AudioClip : EngineObject
{
    /// <summary>The factor that turns a 16-bit sample into the float the clip reads as (exact: a power of two).</summary>
    internal const float Pcm16Scale = 1f / 32768f;

    // Exactly one of the two holds the interleaved samples.
    private float[]? _floats;
    private short[]? _pcm16;
    private readonly int _sampleCount;

    private AudioClip(string name, float[]? floats, short[]? pcm16, int channels, int frequency)
    {
        Name = name;
        _floats = floats;
        _pcm16 = pcm16;
        _sampleCount = floats?.Length ?? pcm16!.Length;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples => Channels == 0 ? 0 : _sampleCount / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0 : (float)Samples / Frequency;

    public AudioDataLoadState LoadState => AudioDataLoadState.Loaded;

    /// <summary>Clips decode when loaded, so the data is always there.</summary>
    public bool LoadAudioData() => true;

    public bool UnloadAudioData() => true;

    /// <summary>The interleaved samples as floats, when the clip holds floats (null for a 16-bit clip).</summary>
    internal float[]? Floats => _floats;

    /// <summary>The interleaved 16-bit samples, when the clip keeps them so (null otherwise).</summary>
    internal short[]? Pcm16 => _pcm16;

    /// <summary>Decodes WAV, OGG or MP3 bytes; throws <see cref="AudioDecodeException"/> with the reason.</summary>
    public static AudioClip Decode(string name, byte[] bytes) => Decode(name, (ReadOnlySpan<byte>)bytes);

    /// <summary>Decodes WAV data without a copy (OGG and MP3 from a copy); throws <see cref="AudioDecodeException"/>.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        var pcm = AudioDecoder.DecodeSamples(bytes);
        return new AudioClip(name, pcm.Floats, pcm.Pcm16, pcm.Channels, pcm.Frequency);
    }

    /// <summary>Decodes, or logs the reason and returns null.</summary>
    public static AudioClip? TryDecode(string name, byte[] bytes)
    {
        try
        {
            return Decode(name, bytes);
        }
        catch (AudioDecodeException ex)
        {
            EngineLog.Error($"audio clip \"{name}\": {ex.Message}");
            return null;
        }
    }

    /// <summary>A silent clip of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels < 1 || channels > 8 || frequency < 1 || lengthSamples > AudioDecoder.MaxFrames)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "clip size out of range");
        return new AudioClip(name, new float[(long)lengthSamples * channels], null, channels, frequency);
    }

    /// <summary>Copies samples out from a frame offset; false when the offset is outside the clip.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(data.Length, _sampleCount - start);
        if (_floats is not null) Array.Copy(_floats, start, data, 0, n);
        else AudioDecoder.Pcm16ToFloat(_pcm16.AsSpan(start, n), data.AsSpan(0, n));
        return true;
    }

    public bool SetData(float[] data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(data.Length, _sampleCount - start);
        // Written samples may lie between the 16-bit steps, so the clip holds floats from here on.
        var floats = _floats ??= AudioDecoder.Pcm16ToFloat(_pcm16!);
        _pcm16 = null;
        Array.Copy(data, 0, floats, start, n);
        return true;
    }
}
