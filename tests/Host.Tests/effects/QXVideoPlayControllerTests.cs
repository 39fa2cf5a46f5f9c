// The cut-scene controller: clips loaded once per name, the skip button and callbacks, and the end of a clip.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Effects;

/// <summary>
/// The constructor wires a controller to a real player, a skip button on its own object and a clip
/// loader that records names. A test decoder stands in for video decoding, so playback advances
/// only as frames are stepped. Tests pass callbacks made by Note and then compare _calls, which
/// shows both whether and in which order they ran.
/// </summary>
public sealed class QXVideoPlayControllerTests : HostWorld
{
    private readonly QXVideoPlayController _video;
    private readonly VideoPlayer _player;
    private readonly Button _skip;
    private readonly Camera _camera;
    /// <summary>
    /// Names passed to the loader, in order. A name found here once after two plays proves that the
    /// second play used the stored result.
    /// </summary>
    private readonly List<string> _loads = new();
    private readonly List<string> _calls = new();

    public QXVideoPlayControllerTests()
    {
        var go = new SceneObject("video");
        // The factory ignores its arguments, so the clip bytes are not decoded. It is static and
        // outlives the test, which is why Dispose clears it.
        VideoPlayer.DecoderOverride = (_, _) => new TinyDecoder(5);
        go.SetActive(false);
        _player = go.AddComponent<VideoPlayer>();
        _player.PlayOnAwake = false;
        _skip = new SceneObject("skip").AddComponent<Button>();
        _video = go.AddComponent<QXVideoPlayController>();
        _video.skipButton = _skip;
        _video.audioSource = go.AddComponent<AudioSource>();
        // Any name gives a clip except "missing", whose null plays the part of a failed load.
        _video.loadClip = name =>
        {
            _loads.Add(name);
            return name == "missing" ? null : Clip(name);
        };
        go.SetActive(true);
        _camera = new SceneObject("cam").AddComponent<Camera>();
        // The camera is handed over after waking, so the render mode and target camera checked
        // later come from this call.
        _video.setVideoCamera(_camera);
    }

    public override void Dispose()
    {
        VideoPlayer.DecoderOverride = null;
        base.Dispose();
    }

    private static VideoClip Clip(string name) => new(name, $"Assets/video/{name}.mp4", [1, 2, 3, 4]);

    /// <summary>A tiny video of <paramref name="frames"/> frames at 10 fps, every frame ready at once.</summary>
    private sealed class TinyDecoder(int frames) : IVideoDecoder
    {
        /// <summary>
        /// The lowest frame index not handed out yet.
        /// </summary>
        private long _next;
        public VideoInfo? Info { get; } = new(4, 2, 10, frames / 10.0, false, 0);
        public string? Error => null;
        public bool HasFirstFrame => true;
        public bool EndOfVideo => true;
        public long FramesDecoded => frames;

        /// <summary>
        /// Turns a time into a frame at 10 fps, capped at the last one, and hands out each index at
        /// most once. Time 0.25 gives frame 2 and sets _next to 3; time 0.28 gives 2 again and
        /// returns false; time 0.9 is capped to 4. The small addend keeps a product just under a
        /// whole number from falling to the frame before. The destination is left unwritten.
        /// </summary>
        public bool TakeFrame(double time, Span<byte> destination, out long index)
        {
            index = Math.Min(frames - 1, (long)Math.Floor(time * 10 + 1e-9));
            if (index < _next) return false;
            _next = index + 1;
            return true;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Returns an action that only records its label, so one list can show the order of several
    /// callbacks.
    /// </summary>
    private Action Note(string what) => () => _calls.Add(what);

    [Fact]
    public void WakingPreparesThePlayerAndHidesTheSkipButton()
    {
        Assert.Same(_player, _video.videoPlayer);
        Assert.False(_skip.SceneObject.ActiveSelf);
        Assert.Same(_video.audioSource, _player.GetTargetAudioSource(0));
        Assert.Equal(VideoRenderMode.CameraNearPlane, _player.RenderMode);    // set by setVideoCamera
        Assert.Same(_camera, _player.TargetCamera);
        // A null camera is ignored and the earlier one stays.
        _video.setVideoCamera(null);
        Assert.Same(_camera, _video.camera);
    }

    [Fact]
    public void ANameIsLoadedOnceAndPlaysOnTheCameraWithTheSkipButtonShown()
    {
        _video.playVideoByName("intro", Note("done"));
        Assert.Same(_video.clipDict["intro"], _player.Clip);
        Assert.True(_video.SceneObject.ActiveSelf);
        Assert.True(_skip.SceneObject.ActiveSelf);
        Assert.Same(_camera, _player.TargetCamera);
        // Skipping ends the first play, and a null callback is accepted here. The second play then
        // finds the clip by name without another load.
        _video.skipVideo(null);
        _video.playVideoByName("intro", Note("done"));
        Assert.Equal(["intro"], _loads);
    }

    /// <summary>
    /// No frame is stepped, so both callbacks must run inside playVideoByName itself. The failure
    /// is remembered under the name: the second call neither loads nor logs again, yet still calls
    /// back, so a caller waiting for the end is not left hanging.
    /// </summary>
    [Fact]
    public void AFailedLoadCallsBackAtOnceShowsTheSkipButtonAndIsNeverLoadedAgain()
    {
        _video.playVideoByName("missing", Note("first"));
        _video.playVideoByName("missing", Note("second"));
        Assert.Equal(["first", "second"], _calls);
        Assert.Equal(["missing"], _loads);
        Assert.True(_skip.SceneObject.ActiveSelf);
        Assert.Null(_player.Clip);
        Assert.Equal(1, Log.Count(LogKind.Error, "QXVideoPlayController: the video \"missing\" could not be loaded"));
    }

    [Fact]
    public void ASkipClickOnlyReportsToLuaAndPlayingGoesOn()
    {
        _video.playVideoByName("intro", Note("done"));
        _skip.OnClick.Invoke();    // nothing registered: nothing happens
        _video.RegisterSkipCallback(Note("skip clicked"));
        _skip.OnClick.Invoke();
        Assert.Equal(["skip clicked"], _calls);
        Assert.NotNull(_player.Clip);
        Assert.True(_video.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both ways of ending early must act alike. The completion callback runs before the one given
    /// to the call, and it stays in playCallback afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkippingOrStoppingCallsTheCompletionThenItsOwnCallbackAndLeavesTheButton(bool stop)
    {
        _video.playVideoByName("intro", Note("done"));
        // Set to true first, so that the false checked below shows the flag was cleared.
        _video.setSkipStatus(true);
        if (stop) _video.stopVideo(Note("own"));
        else _video.skipVideo(Note("own"));
        Assert.Equal(["done", "own"], _calls);
        Assert.False(_video.showSkipBtn);
        Assert.Null(_player.Clip);
        Assert.Null(_player.TargetCamera);
        Assert.False(_video.SceneObject.ActiveSelf);
        Assert.True(_skip.SceneObject.ActiveSelf);    // only the end of a clip hides it
        Assert.NotNull(_video.playCallback);
    }

    /// <summary>
    /// The completion callback starts another video from inside the end handling. The controller
    /// must not then deactivate its object or clear the player, as that would stop the new clip.
    /// The button stays hidden because this second video is started through playVideo directly.
    /// </summary>
    [Fact]
    public void TheEndOfAClipHidesTheButtonCallsBackAndAVideoStartedThereKeepsPlaying()
    {
        _video.playVideoByName("intro", () =>
        {
            _calls.Add("done");
            _video.playVideo(Clip("next"), Note("next done"));
        });
        // Stops on the first frame in which the callback has run, so the checks see the state
        // right after the end. The limit of 20 keeps a callback that never comes from looping
        // forever.
        for (int i = 0; i < 20 && _calls.Count == 0; i++) Frames(1);
        Assert.Equal(["done"], _calls);
        Assert.False(_skip.SceneObject.ActiveSelf);
        Assert.False(_video.showSkipBtn);
        Assert.True(_video.SceneObject.ActiveSelf);    // the callback's video was not cut off
        Assert.Equal("next", _player.Clip!.Name);
        Assert.True(_player.IsPlaying);
    }

    /// <summary>
    /// The play flag acts as a one-shot trigger: a single step starts videoClip and sets the flag
    /// back to false.
    /// </summary>
    [Fact]
    public void ThePlayTriggerPlaysTheStoredClipOnTheNextFrame()
    {
        _video.videoClip = Clip("stored");
        _video.play = true;
        Player.Step(0.01f);
        Assert.False(_video.play);
        Assert.Same(_video.videoClip, _player.Clip);
    }

    [Fact]
    public void UnloadingAndDestroyingDropTheLuaCallbacks()
    {
        _video.RegisterSkipCallback(Note("skip"));
        _video.playVideoByName("intro", Note("done"));
        _video.UnloadFunction();
        Assert.Null(_video.playCallback);
        Assert.Null(_video.skipCallback);

        _video.RegisterSkipCallback(Note("skip"));
        // The button sits on another object and survives, so the click below can check that no
        // callback is reached through it any more.
        EngineObject.Destroy(_video.SceneObject);
        Frames(1);
        Assert.Null(_video.skipCallback);
        _skip.OnClick.Invoke();
        // The list being empty also shows that neither unloading nor destroying ran the completion
        // callback of the clip in play.
        Assert.Empty(_calls);
    }

    [Fact]
    public void SpeedAndAlphaGoToThePlayer()
    {
        _video.setPlaySpeed(2f);
        _video.setAlpha(0.25f);
        Assert.Equal((2f, 0.25f), (_player.PlaybackSpeed, _player.TargetCameraAlpha));
    }
}
