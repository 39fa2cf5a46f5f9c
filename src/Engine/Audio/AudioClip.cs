// Audio clips: decoded PCM (interleaved floats) with name, length, channels and frequency.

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
    internal float[] Data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in sample frames.</summary>
    public int Samples => Channels == 0 ? 0 : Data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0 : (float)Samples / Frequency;

    public AudioDataLoadState LoadState => AudioDataLoadState.Loaded;

    /// <summary>Clips decode when loaded, so the data is always there.</summary>
    public bool LoadAudioData() => true;

    public bool UnloadAudioData() => true;

    /// <summary>Decodes WAV, OGG or MP3 bytes; throws <see cref="AudioDecodeException"/> with the reason.</summary>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        var pcm = AudioDecoder.Decode(bytes);
        return new AudioClip(name, pcm.Samples, pcm.Channels, pcm.Frequency);
    }

    /// <summary>Decodes WAV data without a copy (OGG and MP3 from a copy); throws <see cref="AudioDecodeException"/>.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        var pcm = AudioDecoder.Decode(bytes);
        return new AudioClip(name, pcm.Samples, pcm.Channels, pcm.Frequency);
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
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>Copies samples out from a frame offset; false when the offset is outside the clip.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(data.Length, Data.Length - start);
        Array.Copy(Data, start, data, 0, n);
        return true;
    }

    public bool SetData(float[] data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        int start = offsetSamples * Channels;
        int n = Math.Min(data.Length, Data.Length - start);
        Array.Copy(data, 0, Data, start, n);
        return true;
    }
}
