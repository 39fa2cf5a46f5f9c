// Where the video player's picture and sound go: the frame texture drawn over a camera's viewport (behind or in
// front of what the camera draws) or copied into a render texture, and the sound of track 0 streamed into an audio
// source.

namespace Engine;

public sealed partial class VideoPlayer
{
    [Stored] private Camera? targetCamera;
    [Stored] private RenderTexture? targetTexture;
    [Stored] private AudioSource?[] targetAudioSources = [];

    private AudioPcmStream? _stream;
    private AudioSource? _streamSource;
    private bool _blitPending;

    /// <summary>Where the sound goes instead of an audio source (tests).</summary>
    internal Func<IPcmSink?>? AudioSinkFactory { get; set; }

    internal static FrameList<VideoPlayer> Players => s_players;

    /// <summary>The camera whose viewport shows the picture in the camera modes (none: the main camera).</summary>
    public Camera? TargetCamera { get => targetCamera; set => targetCamera = value; }

    /// <summary>The texture the picture is copied into in <see cref="VideoRenderMode.RenderTexture"/> mode.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set
        {
            targetTexture = value;
            _blitPending = true;
        }
    }

    /// <summary>Routes the sound of a track to an audio source (with <see cref="VideoAudioOutputMode.AudioSource"/>).
    /// Only the first track is decoded.</summary>
    public void SetTargetAudioSource(ushort trackIndex, AudioSource? source)
    {
        if (trackIndex >= MaxAudioTracks) return;
        if (targetAudioSources.Length <= trackIndex) Array.Resize(ref targetAudioSources, trackIndex + 1);
        targetAudioSources[trackIndex] = source;
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) =>
        trackIndex < targetAudioSources.Length && targetAudioSources[trackIndex] is { IsAlive: true } s ? s : null;

    /// <summary>The camera the picture shows on now, or null.</summary>
    internal Camera? DisplayCamera => targetCamera is { IsAlive: true } c ? c : Camera.Main;

    /// <summary>A frame to draw: active, prepared or played, and not cleared.</summary>
    internal bool HasPicture => IsActiveAndEnabled && _frame >= 0 && _texture is { IsAlive: true };

    internal bool TakeBlit()
    {
        bool pending = _blitPending;
        _blitPending = false;
        return pending;
    }

    partial void FrameShown() => _blitPending = true;

    private partial IPcmSink? CreateAudioSink()
    {
        if (audioOutputMode == VideoAudioOutputMode.None || controlledAudioTrackCount == 0 || !_trackEnabled[0]) return null;
        if (AudioSinkFactory is { } test) return test();
        if (audioOutputMode != VideoAudioOutputMode.AudioSource) return null;
        if (GetTargetAudioSource(0) is not { } source) return null;
        DetachStream();
        _stream = new AudioPcmStream(FfmpegVideoDecoder.AudioChannels, FfmpegVideoDecoder.AudioFrequency, 2f);
        _streamSource = source;
        source.Stream = _stream;
        return new StreamSink(_stream);
    }

    partial void StartAudio()
    {
        if (_streamSource is { IsAlive: true } s && s.Stream == _stream && _stream is not null) s.Play();
    }

    partial void PauseAudio()
    {
        if (_streamSource is { IsAlive: true } s && s.Stream == _stream) s.Pause();
    }

    partial void ResumeAudio()
    {
        if (_streamSource is { IsAlive: true } s && s.Stream == _stream) s.UnPause();
    }

    partial void StopAudio() => DetachStream();

    /// <summary>A loop's next pass has a stream of its own; it plays at once.</summary>
    partial void RestartAudio() => StartAudio();

    private void DetachStream()
    {
        if (_streamSource is { IsAlive: true } s && _stream is not null && s.Stream == _stream)
        {
            s.Stop();
            s.Stream = null;
        }
        _stream?.Clear();
        _stream = null;
        _streamSource = null;
    }

    /// <summary>The decoder's sound into an audio source's stream.</summary>
    private sealed class StreamSink : IPcmSink
    {
        private readonly AudioPcmStream _stream;

        public StreamSink(AudioPcmStream stream) => _stream = stream;

        public int Channels => _stream.Channels;
        public int Frequency => _stream.Frequency;
        public int Write(ReadOnlySpan<float> samples) => _stream.Write(samples);
        public void Complete() => _stream.Ended = true;
    }
}
