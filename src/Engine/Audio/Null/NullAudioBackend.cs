// No device: sound is dropped, but streams are still consumed at the clock's pace so writers are not blocked.
namespace Engine;

public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";
    public bool HasDevice => false;

    public void Submit(IReadOnlyList<AudioVoice> voices, double dt)
    {
        // Indexed: a steady frame allocates nothing, and an interface's enumerator would be boxed.
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Stream is { } s && v.IsPlaying)
                s.Skip((int)Math.Round(dt * Math.Max(0f, v.Pitch) * s.Frequency) * s.Channels);
        }
    }

    public void Dispose() { }
}
