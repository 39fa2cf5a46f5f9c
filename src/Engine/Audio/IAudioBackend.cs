// Where mixed sound goes: a device (Raylib's audio) or nowhere (the null backend). Positions are the voices' own.
namespace Engine;

public interface IAudioBackend : IDisposable
{
    string Name { get; }
    bool HasDevice { get; }

    /// <summary>Called once per frame after the voices advanced by <paramref name="dt"/> seconds.</summary>
    void Submit(IReadOnlyList<AudioVoice> voices, double dt);
}
