// Cut-scene videos for Lua: drawn on a camera's near plane, with a skip button and a completion callback.
using Engine;

/// <summary>
/// Plays video clips loaded by name (each name is loaded once for the component's life, a failed load included)
/// on the near plane of <see cref="camera"/>. The object is active only while a video plays; the end of the clip,
/// a skip and a stop all call <see cref="playCallback"/>.
/// </summary>
[Lua.HotPatchable]
public class QXVideoPlayController : Behaviour, IUnloadCSRefLua
{
    public VideoClip? videoClip;
    public VideoPlayer? videoPlayer;
    public Camera? camera;

    /// <summary>Set to play <see cref="videoClip"/> on the next frame.</summary>
    public bool play;

    internal Action? playCallback;
    internal Action? skipCallback;
    public Texture? btnTexture;
    public AudioSource? audioSource;
    internal float magn = 1f;
    internal float rough = 1f;
    internal float fadeIn = 0.1f;
    internal float fadeOut = 2f;
    internal bool showSkipBtn;
    public Button? skipButton;
    internal readonly Dictionary<string, VideoClip?> clipDict = new();

    /// <summary>Loads a clip by name; the resource manager's synchronous load (tests put their own here).</summary>
    internal Func<string, VideoClip?> loadClip = name => Game.ResourceManager.Instance.LoadAssetSync<VideoClip>(name);

    protected override void Awake()
    {
        skipButton?.OnClick.AddListener(OnSkipClicked);
        videoPlayer = GetComponent<VideoPlayer>();
        ShowSkipButton(false);
        if (videoPlayer is null)
        {
            EngineLog.Error($"QXVideoPlayController \"{SceneObject.Name}\": the object has no video player");
            return;
        }
        videoPlayer.RenderMode = VideoRenderMode.RenderTexture;
        videoPlayer.SetTargetAudioSource(0, audioSource);
        videoPlayer.LoopPointReached += OnClipEnded;
    }

    protected override void Update()
    {
        if (!play) return;
        play = false;
        if (videoClip is not null && videoPlayer is not null)
        {
            videoPlayer.Clip = videoClip;
            videoPlayer.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (videoPlayer is not null) videoPlayer.LoopPointReached -= OnClipEnded;
        skipButton?.OnClick.RemoveListener(OnSkipClicked);
        UnloadFunction();
    }

    public void RegisterSkipCallback(Action? callback)
    {
        skipCallback = callback;
        LuaVM.Instance?.AddRefUnloader(this);
    }

    /// <summary>Draws the videos on <paramref name="cam"/>'s near plane; null keeps the camera already set.</summary>
    public void setVideoCamera(Camera? cam)
    {
        if (videoPlayer is null) return;
        if (cam is not null) camera = cam;
        videoPlayer.RenderMode = VideoRenderMode.CameraNearPlane;
        videoPlayer.TargetCamera = camera;
    }

    /// <summary>Plays the clip named <paramref name="videoName"/> and shows the skip button.</summary>
    public void playVideoByName(string videoName, Action? callback)
    {
        if (!clipDict.TryGetValue(videoName, out var clip))
        {
            clip = loadClip(videoName);
            if (clip is null) EngineLog.Error($"QXVideoPlayController: the video \"{videoName}\" could not be loaded");
            clipDict[videoName] = clip;
        }
        playVideo(clip, callback);
        ShowSkipButton(true);
    }

    /// <summary>Plays <paramref name="clip"/>; without a clip <paramref name="callback"/> is called at once.</summary>
    public void playVideo(VideoClip? clip, Action? callback)
    {
        if (clip is null)
        {
            callback?.Invoke();
            return;
        }
        if (videoPlayer is null)
        {
            EngineLog.Error($"QXVideoPlayController \"{SceneObject.Name}\": no video player to play \"{clip.Name}\"");
            callback?.Invoke();
            return;
        }
        videoPlayer.Clip = clip;
        playCallback = callback;
        videoPlayer.RenderMode = VideoRenderMode.CameraNearPlane;
        videoPlayer.TargetCamera = camera;
        SceneObject.SetActive(true);
        videoPlayer.Play();
    }

    /// <summary>Stops the video and hides the object, then calls the completion callback and <paramref name="call"/>.</summary>
    public void skipVideo(Action? call)
    {
        showSkipBtn = false;
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.Clip = null;
            videoPlayer.TargetCamera = null;
        }
        SceneObject.SetActive(false);
        playCallback?.Invoke();
        call?.Invoke();
    }

    public void stopVideo(Action? callback) => skipVideo(callback);

    public void setPlaySpeed(float speed)
    {
        if (videoPlayer is not null) videoPlayer.PlaybackSpeed = speed;
    }

    public void setAlpha(float alpha)
    {
        if (videoPlayer is not null) videoPlayer.TargetCameraAlpha = alpha;
    }

    public void setSkipStatus(bool status) => showSkipBtn = status;

    public void UnloadFunction()
    {
        playCallback = null;
        skipCallback = null;
    }

    private void OnSkipClicked() => skipCallback?.Invoke();

    private void OnClipEnded(VideoPlayer player)
    {
        showSkipBtn = false;
        ShowSkipButton(false);
        player.Stop();
        player.Clip = null;
        // The object goes inactive before the callback, so a video the callback starts keeps playing.
        SceneObject.SetActive(false);
        playCallback?.Invoke();
    }

    private void ShowSkipButton(bool show)
    {
        if (skipButton is { IsAlive: true }) skipButton.SceneObject.SetActive(show);
    }
}
