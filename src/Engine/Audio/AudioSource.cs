// Audio sources: a clip (or a PCM stream) with loop, volume, mute, pitch and time; playback follows the engine's
// unscaled clock, so clip ends and is-playing behave the same with or without a sound device.
using Engine.Audio;

namespace Engine;

public sealed class AudioSource : Behaviour
{
    internal readonly AudioVoice Voice = new();
    private AudioClip? _clip;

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

    public bool Loop { get => Voice.Loop; set => Voice.Loop = value; }
    public bool Mute { get => Voice.Mute; set => Voice.Mute = value; }

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Volume { get => Voice.Volume; set => Voice.Volume = Math.Clamp(value, 0f, 1f); }

    public float Pitch { get => Voice.Pitch; set => Voice.Pitch = value; }

    public bool PlayOnAwake { get; set; } = true;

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

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake && !Voice.Playing) Play();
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
        get => s_backend ??= new Audio.Null.NullAudioBackend();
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
