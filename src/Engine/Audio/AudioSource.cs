// Audio sources: a clip (or a PCM stream) with loop, volume, mute, pitch and time; playback follows the engine's
// unscaled clock, so clip ends and is-playing behave the same with or without a sound device.

namespace Engine;

public sealed class AudioSource : Behaviour, IStoredFieldCallbacks
{
    // The settings are stored here and handed to the voice, which holds the playback state.
    internal readonly AudioVoice Voice = new();
    [Stored] private AudioClip? _clip;
    [Stored] private bool _loop;
    [Stored] private bool _mute;
    [Stored] private float _volume = 1f;
    [Stored] private float _pitch = 1f;
    [Stored] private bool _playOnAwake = true;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            Voice.Stop();
            Voice.Clip = value;
        }
    }

    /// <summary>A PCM stream to play instead of a clip (a video's sound).</summary>
    public AudioPcmStream? Stream
    {
        get => Voice.Stream;
        set
        {
            Voice.Stop();
            Voice.Stream = value;
        }
    }

    public bool Loop { get => _loop; set => Voice.Loop = _loop = value; }
    public bool Mute { get => _mute; set => Voice.Mute = _mute = value; }

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Volume { get => _volume; set => Voice.Volume = _volume = Math.Clamp(value, 0f, 1f); }

    public float Pitch { get => _pitch; set => Voice.Pitch = _pitch = value; }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        _volume = Math.Clamp(_volume, 0f, 1f);
        Voice.Stop();
        Voice.Clip = _clip;
        Voice.Loop = _loop;
        Voice.Mute = _mute;
        Voice.Volume = _volume;
        Voice.Pitch = _pitch;
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => (float)Voice.Time;
        set
        {
            double len = _clip?.Length ?? double.MaxValue;
            Voice.Time = Math.Clamp(value, 0, len);
            Voice.PreviousTime = Voice.Time;
        }
    }

    public int TimeSamples
    {
        get => _clip is null ? 0 : (int)(Voice.Time * _clip.Frequency);
        set => Time = _clip is null ? 0 : (float)value / _clip.Frequency;
    }

    /// <summary>False when stopped, finished or paused.</summary>
    public bool IsPlaying => Voice.IsPlaying;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> of a playing source (it holds its position).</summary>
    public bool IsPaused => Voice.Playing && Voice.Paused;

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (_playOnAwake && !Voice.Playing) Play();
    }

    protected override void OnDisable()
    {
        AudioSystem.Unregister(this);
        Voice.Stop();
    }

    /// <summary>Plays from the start.</summary>
    public void Play() => Voice.Play();

    public void Stop() => Voice.Stop();

    public void Pause()
    {
        if (Voice.Playing) Voice.Paused = true;
    }

    public void UnPause() => Voice.Paused = false;

    /// <summary>Plays a clip once over whatever plays (a separate voice that ends with the clip).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        AudioSystem.PlayOneShot(clip, Volume * volumeScale, Pitch, Mute);
    }
}

/// <summary>Advances every voice by the engine's unscaled frame time and hands them to the audio backend.</summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> s_sources = new();
    private static readonly List<AudioVoice> s_voices = new();
    private static readonly List<AudioVoice> s_oneShots = new();
    private static IAudioBackend? s_backend;

    public static IAudioBackend Backend
    {
        get => s_backend ??= new NullAudioBackend();
        set
        {
            if (s_backend != value) s_backend?.Dispose();
            s_backend = value;
        }
    }

    internal static void Register(AudioSource s)
    {
        if (!s_sources.Contains(s)) s_sources.Add(s);
    }

    internal static void Unregister(AudioSource s) => s_sources.Remove(s);

    internal static void PlayOneShot(AudioClip clip, float volume, float pitch, bool mute)
    {
        var v = new AudioVoice { Clip = clip, Volume = volume, Pitch = pitch, Mute = mute };
        v.Play();
        s_oneShots.Add(v);
    }

    internal static void Reset()
    {
        s_sources.Clear();
        s_oneShots.Clear();
    }

    /// <summary>The audio stage of a frame.</summary>
    public static void Step(double dt)
    {
        s_voices.Clear();
        for (int i = s_sources.Count - 1; i >= 0; i--)
        {
            var s = s_sources[i];
            if (!s.IsAlive)
            {
                s_sources.RemoveAt(i);
                continue;
            }
            s.Voice.Advance(dt);
        }
        foreach (var s in s_sources)
            if (s.Voice.IsPlaying || s.Voice.PreviousTime != s.Voice.Time) s_voices.Add(s.Voice);
        for (int i = s_oneShots.Count - 1; i >= 0; i--)
        {
            var v = s_oneShots[i];
            v.Advance(dt);
            if (!v.Playing && v.Time == 0) s_oneShots.RemoveAt(i);
            s_voices.Add(v);
        }
        Backend.Submit(s_voices, dt);
    }
}
