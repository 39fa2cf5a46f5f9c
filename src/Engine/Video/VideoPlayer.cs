// The video player component: plays a video clip or a file by URL, decoding off the main thread, showing the
// frame due at its own clock (the engine's unscaled frame time × playback speed) and routing the sound of track 0
// to an audio source. A video that cannot be played counts as prepared and ended, so nothing waits for ever.
// Under the manual clock (the headless player) it works in lock-step with the frames: preparing waits for the
// probe and each frame for the picture that is due, so a run is the same however fast its frames go.

namespace Engine;

/// <summary>
/// Plays one video. <see cref="Prepare"/> starts decoding; <see cref="IsPrepared"/> turns true once the first
/// frame is ready. <see cref="Play"/> starts the clock (after the first frame when <see cref="WaitForFirstFrame"/>);
/// each frame the newest decoded frame due at <see cref="Time"/> is copied out, older ones are dropped.
/// At the end <see cref="LoopPointReached"/> is raised; without <see cref="IsLooping"/> playback stops there.
/// A missing ffmpeg, a missing file, an unreadable video or a player whose object is inactive raises
/// <see cref="ErrorReceived"/> (and logs the reason), counts as prepared, and ends at once when played.
/// Deactivating the object stops the video.
/// With the window's clock decoding runs beside the frames and a frame shows once it is decoded; under the
/// manual clock <see cref="Prepare"/> waits for the probe and every frame step for the frame due, each for at
/// most <see cref="LockStepTimeout"/> of real time, after which the video counts as unplayable.
/// </summary>
public sealed partial class VideoPlayer : Behaviour, IStoredFieldCallbacks
{
    /// <summary>Audio tracks that can be routed at most.</summary>
    public const int MaxAudioTracks = 64;

    [Stored] private VideoSource source = VideoSource.VideoClip;
    [Stored] private string url = string.Empty;
    [Stored] private VideoClip? clip;
    [Stored] private bool playOnAwake = true;
    [Stored] private bool waitForFirstFrame = true;
    [Stored] private bool isLooping;
    [Stored] private float playbackSpeed = 1f;
    [Stored] private VideoRenderMode renderMode = VideoRenderMode.CameraFarPlane;
    [Stored] private float targetCameraAlpha = 1f;
    [Stored] private VideoAspectRatio aspectRatio = VideoAspectRatio.FitInside;
    [Stored] private VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.Direct;
    [Stored] private ushort controlledAudioTrackCount = 1;

    private static readonly FrameList<VideoPlayer> s_players = new();
    private static PlayerLoopHook? s_hook;

    /// <summary>How long, in real time, a player under the manual clock waits for its decoder at one step.</summary>
    public static TimeSpan LockStepTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Makes the decoder of a file instead of ffmpeg (tests put a fake one here).</summary>
    internal static Func<string, IPcmSink?, IVideoDecoder>? DecoderOverride { get; set; }

    [Stored] private bool[] _trackEnabled = new bool[MaxAudioTracks];
    private IVideoDecoder? _decoder;
    private VideoInfo? _info;
    private string? _failure;
    private bool _prepared;
    private bool _playing;
    private bool _paused;
    private bool _started;
    private int _playFrame = -1;
    private double _time;
    private long _frame = -1;
    private Texture2D? _texture;

    public VideoPlayer()
    {
        _trackEnabled[0] = true;
    }

    // ---- settings ----

    public VideoSource Source
    {
        get => source;
        set
        {
            if (source == value) return;
            source = value;
            Release();
        }
    }

    /// <summary>The file to play with <see cref="VideoSource.Url"/>: a path (relative paths are under the read-only
    /// content folder) or a "file://" URL. Setting it, even to the same text, drops what was prepared.</summary>
    public string Url
    {
        get => url;
        set
        {
            url = value ?? string.Empty;
            Release();
        }
    }

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            Release();
        }
    }

    /// <summary>Plays when the component is enabled.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>The clock waits for the first frame (else it runs from <see cref="Play"/> and frames catch up).</summary>
    public bool WaitForFirstFrame { get => waitForFirstFrame; set => waitForFirstFrame = value; }

    public bool IsLooping { get => isLooping; set => isLooping = value; }

    public float PlaybackSpeed { get => playbackSpeed; set => playbackSpeed = MathF.Max(0f, value); }

    public VideoRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Opacity of the picture over the target camera.</summary>
    public float TargetCameraAlpha { get => targetCameraAlpha; set => targetCameraAlpha = Math.Clamp(value, 0f, 1f); }

    public VideoAspectRatio AspectRatio { get => aspectRatio; set => aspectRatio = value; }

    public VideoAudioOutputMode AudioOutputMode
    {
        get => audioOutputMode;
        set
        {
            if (audioOutputMode == value) return;
            audioOutputMode = value;
            Release();
        }
    }

    /// <summary>How many audio tracks the player routes (only the first is decoded).</summary>
    public ushort ControlledAudioTrackCount
    {
        get => controlledAudioTrackCount;
        set => controlledAudioTrackCount = (ushort)Math.Min((int)value, MaxAudioTracks);
    }

    public void EnableAudioTrack(ushort trackIndex, bool enabled)
    {
        if (trackIndex < MaxAudioTracks) _trackEnabled[trackIndex] = enabled;
    }

    public bool IsAudioTrackEnabled(ushort trackIndex) => trackIndex < MaxAudioTracks && _trackEnabled[trackIndex];

    void IStoredFieldCallbacks.OnBeforeStore() { }

    // Values written by a clone or a document are brought into range as the setters do.
    void IStoredFieldCallbacks.OnAfterLoad()
    {
        url ??= string.Empty;
        playbackSpeed = MathF.Max(0f, playbackSpeed);
        targetCameraAlpha = Math.Clamp(targetCameraAlpha, 0f, 1f);
        controlledAudioTrackCount = (ushort)Math.Min((int)controlledAudioTrackCount, MaxAudioTracks);
        if (_trackEnabled is null || _trackEnabled.Length != MaxAudioTracks)
        {
            var tracks = new bool[MaxAudioTracks];
            if (_trackEnabled is null) tracks[0] = true;
            else Array.Copy(_trackEnabled, tracks, Math.Min(_trackEnabled.Length, MaxAudioTracks));
            _trackEnabled = tracks;
        }
    }

    // ---- state ----

    /// <summary>The first frame is ready (also true for a video that cannot be played: it counts as ended).</summary>
    public bool IsPrepared => _prepared;

    public bool IsPlaying => _playing;

    public bool IsPaused => _paused;

    /// <summary>Seconds of video played.</summary>
    public double Time => _time;

    /// <summary>The frame shown (-1: none yet).</summary>
    public long Frame => _frame;

    public float FrameRate => (float)(_info?.FrameRate ?? 0);

    /// <summary>Frames in the video (from its duration; 0 before it is prepared).</summary>
    public ulong FrameCount => _info is { } i ? (ulong)Math.Round(i.Duration * i.FrameRate) : 0;

    /// <summary>Seconds (0 before it is prepared).</summary>
    public double Length => _info?.Duration ?? 0;

    public uint Width => (uint)(_info?.Width ?? 0);
    public uint Height => (uint)(_info?.Height ?? 0);

    /// <summary>Audio tracks in the video (0 before it is prepared).</summary>
    public ushort AudioTrackCount => (ushort)(_info?.AudioTrackCount ?? 0);

    /// <summary>Why the video cannot be played, or null.</summary>
    public string? LastError => _failure;

    /// <summary>The shown frame's pixels (RGBA8, bottom row first; empty before the first frame).</summary>
    internal ReadOnlySpan<byte> FramePixels => _texture is { } t ? t.Pixels : [];

    /// <summary>The texture the frames are copied into (made at the video's size once it is prepared).</summary>
    public Texture? Texture => _texture;

    public event Action<VideoPlayer>? PrepareCompleted;
    public event Action<VideoPlayer>? Started;

    /// <summary>The end was reached (each loop when looping; once, and playback stops, otherwise).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    // ---- control ----

    /// <summary>Starts decoding, so that <see cref="Play"/> can show the first frame at once.</summary>
    public void Prepare()
    {
        if (_decoder is not null || _prepared || !IsAlive) return;
        if (!IsActiveAndEnabled)
        {
            // Only an active player advances; waiting for this one would never end.
            Fail("the video player is not active, so it cannot prepare");
            return;
        }
        string? path = ResolvePath(out string? error);
        if (path is null)
        {
            Fail(error ?? "no video to play");
            return;
        }
        if (DecoderOverride is null && FfmpegTool.FindFfmpeg() is null)
        {
            Fail($"ffmpeg was not found (install Debian's ffmpeg, or set {FfmpegTool.FfmpegKey}); \"{path}\" is not played");
            return;
        }
        if (!File.Exists(path))
        {
            Fail($"video file not found: {path}");
            return;
        }
        _decoder = CreateDecoder(path, CreateAudioSink());
        EnsureHook();
        if (!Engine.Time.IsManualClock) return;
        if (!_decoder.WaitForProbe(LockStepTimeout))
            Fail($"the video was not read within {Seconds(LockStepTimeout)} s: {path}");
        else if (_decoder.Error is { } probeError) Fail(probeError);
    }

    /// <summary>Plays (preparing first when needed); a paused video goes on.</summary>
    public void Play()
    {
        if (!IsAlive) return;
        if (_failure is not null)
        {
            Ended(stop: true);
            return;
        }
        if (_playing) return;
        if (!_prepared) Prepare();
        if (_failure is not null)
        {
            Ended(stop: true);
            return;
        }
        _playing = true;
        _paused = false;
        _playFrame = Engine.Time.FrameCount;
        if (_prepared && !_started) Begin();
        else if (_started) ResumeAudio();
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
        PauseAudio();
    }

    /// <summary>Stops, drops the decoded video and the shown frame; the next play starts at the beginning.</summary>
    public void Stop() => Release();

    protected override void OnEnable()
    {
        EnsureHook();
        s_players.Add(this);
        // A failure reported while inactive does not carry over into this activation.
        if (_failure is not null) Release();
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Release();
        s_players.Remove(this);
    }

    protected override void OnDestroy()
    {
        Release();
        if (_texture is { IsAlive: true } t) DestroyImmediate(t);
    }

    private static IVideoDecoder CreateDecoder(string path, IPcmSink? audio) =>
        DecoderOverride is { } make ? make(path, audio) : new FfmpegVideoDecoder(path, audio);

    private static void EnsureHook()
    {
        s_hook ??= PlayerLoop.AddHook(PlayerLoopStage.AfterLateUpdate, "video", StepAll, -50);
    }

    private static void StepAll()
    {
        // A new world drops objects without their disable calls: the dead ones' decoding ends here.
        s_players.Step(Engine.Time.UnscaledDeltaTime, static (p, dt) => p.Step(dt), static p => p.Release());
    }

    private void Step(float dt)
    {
        var decoder = _decoder;
        if (decoder is null) return;
        if (decoder.Error is { } error)
        {
            Fail(error);
            return;
        }
        if (!_prepared)
        {
            if (!KeepStep(decoder, 0)) return;
            var info = decoder.Info;
            if (info is null || !decoder.HasFirstFrame)
            {
                // A video that ends before its first frame would keep everything waiting for it.
                if (info is not null && decoder.EndOfVideo && !decoder.HasFirstFrame) Fail("the video has no frame to show");
                return;
            }
            _info = info;
            var texture = EnsureTexture(info);
            if (decoder.TakeFrame(0, texture.Pixels, out long first)) ShowFrame(first);
            _prepared = true;
            Raise(PrepareCompleted);
            if (_playing && !_started) Begin();
        }
        if (!_playing) return;
        if (!_started)
        {
            if (waitForFirstFrame) return;
            Begin();
        }
        if (_playFrame != Engine.Time.FrameCount) _time += (double)dt * playbackSpeed;
        if (!KeepStep(decoder, _time)) return;
        if (_info is { } current)
        {
            var texture = EnsureTexture(current);
            if (decoder.TakeFrame(_time, texture.Pixels, out long index)) ShowFrame(index);
        }
        double length = PlayableLength(decoder);
        if (_time >= length) Ended(stop: !isLooping);
    }

    /// <summary>
    /// Under the manual clock, waits for the frame due at <paramref name="time"/>; false when the video failed
    /// meanwhile (the wait ran out, or the decoder reported an error).
    /// </summary>
    private bool KeepStep(IVideoDecoder decoder, double time)
    {
        if (!Engine.Time.IsManualClock) return true;
        if (!decoder.WaitForFrame(time, LockStepTimeout))
        {
            Fail($"no frame was decoded within {Seconds(LockStepTimeout)} s");
            return false;
        }
        if (decoder.Error is { } error)
        {
            Fail(error);
            return false;
        }
        return true;
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Where playback ends: the duration, or the frames decoded once the decoder is through (whichever
    /// comes first), so a video whose duration was misreported still ends.</summary>
    private double PlayableLength(IVideoDecoder decoder)
    {
        double length = _info is { Duration: > 0 } i ? i.Duration : double.PositiveInfinity;
        if (decoder.EndOfVideo && _info is { } info && decoder.FramesDecoded > 0)
            length = Math.Min(length, decoder.FramesDecoded * info.FrameDuration);
        else if (decoder.EndOfVideo && decoder.FramesDecoded == 0) length = 0;
        return length;
    }

    private void Begin()
    {
        _started = true;
        StartAudio();
        Raise(Started);
    }

    private void Ended(bool stop)
    {
        if (stop)
        {
            bool wasPlaying = _playing || _failure is not null;
            _playing = false;
            _paused = false;
            _started = false;
            StopAudio();
            _decoder?.Dispose();
            _decoder = null;
            if (_failure is null) _prepared = false;
            if (wasPlaying) Raise(LoopPointReached);
            return;
        }
        // Looping: the next pass decodes again from the start; the last frame stays until its first frame.
        double length = _decoder is null ? 0 : PlayableLength(_decoder);
        _time = length > 0 && double.IsFinite(length) ? Math.Max(0, _time - length) : 0;
        _decoder?.Dispose();
        string? path = ResolvePath(out _);
        _decoder = path is null ? null : CreateDecoder(path, CreateAudioSink());
        RestartAudio();
        Raise(LoopPointReached);
    }

    private void Fail(string message)
    {
        if (_failure is not null) return;
        _failure = message;
        _decoder?.Dispose();
        _decoder = null;
        _prepared = true;
        EngineLog.Error($"VideoPlayer \"{Name}\": {message}");
        var handlers = ErrorReceived;
        if (handlers is not null)
        {
            foreach (Action<VideoPlayer, string> h in handlers.GetInvocationList())
            {
                try { h(this, message); }
                catch (Exception ex) { EngineLog.Exception(ex); }
            }
        }
        if (_playing) Ended(stop: true);
    }

    private void Release()
    {
        _decoder?.Dispose();
        _decoder = null;
        _info = null;
        _failure = null;
        _prepared = false;
        _playing = false;
        _paused = false;
        _started = false;
        _time = 0;
        _frame = -1;
        StopAudio();
        ClearFrame();
    }

    private void Raise(Action<VideoPlayer>? handlers)
    {
        if (handlers is null) return;
        foreach (Action<VideoPlayer> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }

    private string? ResolvePath(out string? error)
    {
        error = null;
        if (source == VideoSource.VideoClip)
        {
            if (clip is not { IsAlive: true } c)
            {
                error = "no video clip is set";
                return null;
            }
            return VideoClipFiles.PathOf(c, out error);
        }
        string u = url.Trim();
        if (u.Length == 0)
        {
            error = "no URL is set";
            return null;
        }
        if (u.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(u, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                error = $"only local files can be played, not \"{u}\"";
                return null;
            }
            return uri.LocalPath;
        }
        try
        {
            return Path.IsPathRooted(u) ? Path.GetFullPath(u) : Path.GetFullPath(Path.Combine(Application.StreamingAssetsPath, u));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"not a usable path: \"{u}\": {e.Message}";
            return null;
        }
    }

    private Texture2D EnsureTexture(VideoInfo info)
    {
        if (_texture is { IsAlive: true } t && t.Width == info.Width && t.Height == info.Height) return t;
        if (_texture is { IsAlive: true } old) DestroyImmediate(old);
        _texture = new Texture2D(info.Width, info.Height) { Name = "VideoTexture" };
        return _texture;
    }

    private void ShowFrame(long index)
    {
        _frame = index;
        _texture?.Apply();
        FrameShown();
    }

    private void ClearFrame()
    {
        if (_texture is not { IsAlive: true } t) return;
        Array.Clear(t.Pixels);
        t.Apply();
    }

    // The sound goes to an audio source and the picture to a camera or a render texture (see the other part).
    partial void FrameShown();
    private partial IPcmSink? CreateAudioSink();
    partial void StartAudio();
    partial void PauseAudio();
    partial void ResumeAudio();
    partial void StopAudio();
    partial void RestartAudio();
}
