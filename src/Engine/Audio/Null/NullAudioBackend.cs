// No device: sound is dropped, but streams are still consumed at the clock's pace so writers are not blocked.
namespace Engine;

public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";
    public bool HasDevice => false;

    public void Submit(IReadOnlyList<AudioVoice> voices, double dt)
    {
        foreach (var v in voices)
        {
            if (v.Stream is { } s && v.IsPlaying)
                s.Skip((int)Math.Round(dt * Math.Max(0f, v.Pitch) * s.Frequency) * s.Channels);
        }
    }

    public void Dispose() { }
}
