// Raylib's audio device fed by our mixer through one stereo stream; used only when the device opens.
using Raylib_cs;

namespace Engine;

public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int Rate = 44100;
    private const int Chunk = 1024;
    private readonly AudioStream _stream;
    private readonly float[] _mix = new float[Rate * 2];
    private readonly float[] _pending = new float[Rate * 2 * 2];
    private int _pendingFrames;

    private RaylibAudioBackend()
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        _stream = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Opens the device; null when there is none (no sound card, or no ALSA device to open).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // Without a sound card ALSA only prints errors: do not even try.
        if (!Directory.Exists("/dev/snd") || !Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return null;
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioBackend();
    }

    public string Name => "raylib";
    public bool HasDevice => true;

    public float MasterVolume { get; set; } = 1;

    public void Submit(IReadOnlyList<AudioVoice> voices, double dt)
    {
        int frames = Math.Clamp((int)(dt * Rate), 0, Rate);
        if (frames > 0)
        {
            AudioMixer.Mix(voices, _mix, frames, Rate, MasterVolume);
            int room = _pending.Length / 2 - _pendingFrames;
            int n = Math.Min(room, frames);
            Array.Copy(_mix, 0, _pending, _pendingFrames * 2, n * 2);
            _pendingFrames += n;
        }
        while (_pendingFrames >= Chunk && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
        {
            fixed (float* p = _pending) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, Chunk);
            Array.Copy(_pending, Chunk * 2, _pending, 0, (_pendingFrames - Chunk) * 2);
            _pendingFrames -= Chunk;
        }
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
