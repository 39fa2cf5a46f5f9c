// Playback state of one source: position, play/pause, loop, volume, pitch. Advanced by the engine clock, so clip
// ends are the same with or without a device.
namespace Engine;

public sealed class AudioVoice
{
    public AudioClip? Clip;
    public AudioPcmStream? Stream;
    public bool Loop;
    public bool Mute;
    public float Volume = 1;
    public float Pitch = 1;

    /// <summary>Playback position in seconds of the clip.</summary>
    public double Time;
    public bool Playing;
    public bool Paused;

    /// <summary>Position at the previous advance (the mixer reads the samples between the two).</summary>
    internal double PreviousTime;

    public bool IsPlaying => Playing && !Paused;

    public void Play()
    {
        Time = 0;
        PreviousTime = 0;
        Playing = Clip is not null || Stream is not null;
        Paused = false;
    }

    public void Stop()
    {
        Playing = false;
        Paused = false;
        Time = 0;
        PreviousTime = 0;
    }

    /// <summary>Moves the position on by <paramref name="dt"/> seconds times the pitch; ends or wraps at the clip's end.</summary>
    public void Advance(double dt)
    {
        PreviousTime = Time;
        if (!Playing || Paused || dt <= 0) return;
        double step = dt * Math.Max(0f, Pitch);
        if (Stream is not null)
        {
            Time += step;
            if (Stream.Ended && Stream.Available == 0) Playing = false;
            return;
        }
        if (Clip is null || !Clip.IsAlive)
        {
            Playing = false;
            return;
        }
        double len = Clip.Length;
        Time += step;
        if (Time < len) return;
        if (Loop && len > 0)
        {
            Time %= len;
            PreviousTime = Math.Min(PreviousTime, Time);
        }
        else
        {
            Time = 0;
            PreviousTime = 0;
            Playing = false;
        }
    }
}
