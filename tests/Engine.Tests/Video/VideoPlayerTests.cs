
/*
 * Drives VideoPlayer through preparing, playing, looping, failing and stopping, and checks its
 * events, clock, picture and sound. Some tests decode real clips made by ffmpeg; others put a
 * scripted or stuck decoder in VideoPlayer.DecoderOverride, which has to be set before the player
 * prepares or plays. NewPlayer builds a configured player and registers it, and the test then
 * moves the engine clock by hand with Player.Step or Player.Run. WaitFrames is for work done by
 * outside processes: it lets real time pass while the engine clock stands still. The overrides,
 * the render backend and the player list are static, so Dispose resets them after each test.
 */
namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : EngineTestBase
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// Players the current test made, kept so that Dispose can stop them even when the test failed
    /// halfway.
    /// </summary>
    private static readonly List<VideoPlayer> _players = new();

    /// <summary>
    /// The order matters: players stop first, then the decoder processes are waited for, and only
    /// then does the temporary folder go, since a process may still be reading a clip in it.
    /// </summary>
    public override void Dispose()
    {
        VideoPlayer.DecoderOverride = null;
        FfmpegTool.FfmpegOverride = null;
        FfmpegTool.FfprobeOverride = null;
        Bundle.UnloadAllBundles(true);
        foreach (var vp in _players) vp.Stop();
        _players.Clear();
        // A test may have left its own recording backend in place; this one has recording switched
        // off.
        Engine.RenderSystem.Backend = new Engine.RecordingRenderBackend { Recording = false };
        base.Dispose();
        WaitForNoChildren();
        _temp.Dispose();
    }

    private static void WaitForNoChildren()
    {
        // Waits at least 2 s (200 rounds of 10 ms) while processes live, then goes on without
        // failing the test.
        for (int i = 0; i < 200 && FfmpegVideoDecoder.LiveProcessCount > 0; i++) Thread.Sleep(10);
    }

    /// <summary>
    /// The object is inactive while the player is set up, so that on activation PlayOnAwake is
    /// already false and the source is known. The sink is optional; when given, the factory hands
    /// out that same instant each time it is asked, so one sink counts all the sound.
    /// </summary>
    private static VideoPlayer NewPlayer(string url, RecordingSink? sink = null)
    {
        var obj = new SceneObject("Video Player");
        obj.SetActive(false);
        var vp = obj.AddComponent<VideoPlayer>();
        vp.PlayOnAwake = false;
        vp.Source = VideoSource.Url;
        vp.Url = url;
        vp.AudioOutputMode = VideoAudioOutputMode.AudioSource;
        if (sink is not null) vp.AudioSinkFactory = () => sink;
        obj.SetActive(true);
        _players.Add(vp);
        return vp;
    }

    /// <summary>Steps frames of no time, with real time passing, until the condition holds (the decoder works meanwhile).</summary>
    private bool WaitFrames(Func<bool> condition, int maxMs = 10_000)
    {
        // The limit is in real time, as the engine clock gets steps of 0 and would never reach it.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < maxMs)
        {
            if (condition()) return true;
            Player.Step(0f);
            Thread.Sleep(2);
        }
        // One last look, so a condition met during the final sleep still counts.
        return condition();
    }

    [FfmpegFact]
    public void AVideoPlaysItsFramesOnTheEngineClockAndEndsAtItsLength()
    {
        string path = VideoFiles.Make(_temp.Path, "clip.mp4");
        var sink = new RecordingSink();
        var vp = NewPlayer(path, sink);
        int prepared = 0, ended = 0;
        double endedAt = -1;
        vp.PrepareCompleted += _ => prepared++;
        vp.LoopPointReached += p => { ended++; endedAt = p.Time; };
        vp.Prepare();
        Assert.True(WaitFrames(() => vp.IsPrepared));
        Assert.Equal(1, prepared);
        Assert.Equal((64u, 36u), (vp.Width, vp.Height));
        Assert.Equal(25f, vp.FrameRate);
        Assert.Equal(1.0, vp.Length, 2);
        // 1 s at 25 frames a second.
        Assert.Equal(25ul, vp.FrameCount);
        Assert.Equal(0, vp.Frame); // the first frame shows once prepared
        Assert.Contains(vp.FramePixels.ToArray(), b => b != 0);

        vp.Play();
        Assert.True(vp.IsPlaying);
        var shown = new List<long>();
        int frames = 0;
        // The cap keeps a player that never ends from hanging the run; a good one needs about 61
        // steps.
        while (vp.IsPlaying && frames < 200)
        {
            Player.Step(1f / 60f);
            frames++;
            if (shown.Count == 0 || shown[^1] != vp.Frame) shown.Add(vp.Frame);
            Thread.Sleep(3); // real time for the decoder, which runs beside the manual clock
        }
        Assert.Equal(1, ended);
        Assert.False(vp.IsPlaying);
        Assert.InRange(frames, 60, 62); // 1 s at 60 frames a second, after the frame Play was called in
        // The end is noticed on a frame step, so the time may overshoot the length, here by at
        // most one and a half steps (0.025 s).
        Assert.InRange(endedAt, 1.0, 1.0 + 1.5 / 60);
        // A loose bound on purpose of variety only; the exact sequence is checked by the lockstep
        // test that follows.
        Assert.True(shown.Count >= 5, "frames shown: " + string.Join(",", shown));
        Assert.Equal(shown.OrderBy(f => f), shown); // never backwards
        Assert.True(WaitFrames(() => sink.Samples > 48000)); // about a second of stereo sound at 48 kHz
        Assert.True(sink.Rms > 0.05, "the tone arrived as silence");
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    [FfmpegFact]
    public void UnderTheManualClockEveryFrameArrivesInOrderAtItsTimeHoweverFastTheFramesRun()
    {
        string path = VideoFiles.Make(_temp.Path, "lockstep.mp4");
        var vp = NewPlayer(path);
        int started = 0;
        vp.Started += _ => started++;
        vp.Prepare();
        Player.Step(0f); // no real time is given to the decoder: the player waits for it
        Assert.True(vp.IsPrepared);
        Assert.Equal(0, vp.Frame);

        vp.Play();
        var shown = new List<long>();
        int frames = 0;
        while (vp.IsPlaying && frames < 200)
        {
            Player.Step(1f / 60f);
            frames++;
            // The step that ends the video leaves no playing frame to compare.
            if (!vp.IsPlaying) break;
            // The frame due is the time in whole frames: at 0.1 s, 0.1 * 25 = 2.5 gives frame 2.
            // The 1e-9 keeps a product that rounding left just under a whole number from falling
            // one frame back, and 24 is the last index of 25 frames.
            long due = System.Math.Min(24, (long)System.Math.Floor(vp.Time * 25 + 1e-9));
            Assert.True(due == vp.Frame, $"at {vp.Time:0.000} s frame {vp.Frame} shows instead of {due}");
            if (shown.Count == 0 || shown[^1] != vp.Frame) shown.Add(vp.Frame);
        }
        // A step of 1/60 s is shorter than a frame's 1/25 s, so no index from 0 to 24 may be
        // missing.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => (long)i), shown);
        Assert.InRange(frames, 60, 62);
        Assert.Equal(1, started);
        Assert.DoesNotContain(Logged, l => l.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>A decoder whose waits run out (a decoder that is stuck), recording that they were asked.</summary>
    private sealed class StuckDecoder : IVideoDecoder
    {
        /// <summary>
        /// True: the info never comes. False: the info and frame 0 are there, but no frame after
        /// time 0 is.
        /// </summary>
        private readonly bool _probeStuck;
        /// <summary>
        /// Counts both kinds of wait, so 0 proves the player asked for neither.
        /// </summary>
        public int Waits;

        public StuckDecoder(bool probeStuck) => _probeStuck = probeStuck;

        public VideoInfo? Info => _probeStuck ? null : new VideoInfo(4, 2, 25, 1, false, 0);
        public string? Error => null;
        public bool HasFirstFrame => !_probeStuck;
        public bool EndOfVideo => false;
        public long FramesDecoded => _probeStuck ? 0 : 1;

        /// <summary>
        /// Succeeds only at time 0, and then leaves the destination as it was.
        /// </summary>
        public bool TakeFrame(double time, Span<byte> destination, out long index)
        {
            index = 0;
            return time == 0;
        }

        /// <summary>
        /// Answers at once instead of sleeping for the timeout, so the player takes its timeout
        /// path without the test losing 5 s.
        /// </summary>
        public bool WaitForProbe(TimeSpan timeout)
        {
            Waits++;
            return !_probeStuck;
        }

        public bool WaitForFrame(double time, TimeSpan timeout)
        {
            Waits++;
            return time == 0;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// The cases are a probe that never answers, a probe that answers with no frame after the
    /// first, and the stuck probe again with the manual clock off.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void UnderTheManualClockADecoderThatDoesNotAnswerInTimeMakesTheVideoUnplayable(bool probeStuck, bool manualClock)
    {
        var decoder = new StuckDecoder(probeStuck);
        VideoPlayer.DecoderOverride = (_, _) => decoder;
        var vp = NewPlayer(_temp.Write("stuck.mp4", "x"));
        var errors = new List<string>();
        int ended = 0;
        vp.ErrorReceived += (_, m) => errors.Add(m);
        vp.LoopPointReached += _ => ended++;
        Time.IsManualClock = manualClock;
        try
        {
            vp.Play();
            // One step would not do for the second case: frame 0 is delivered at time 0, and only
            // a later time finds nothing.
            Player.Run(3);
        }
        finally
        {
            // The other tests step the clock by hand, so the manual clock has to come back even
            // after a failure.
            Time.IsManualClock = true;
        }
        if (!manualClock)
        {
            // The window's clock never waits: the video waits for its probe frame after frame.
            Assert.Equal(0, decoder.Waits);
            Assert.Empty(errors);
            Assert.True(vp.IsPlaying);
            return;
        }
        Assert.Single(errors);
        Assert.Contains(probeStuck ? "was not read within 5 s" : "no frame was decoded within 5 s", errors[0]);
        // A failed video counts as prepared and raises its loop point once, so code waiting for
        // either one moves on.
        Assert.True(vp.IsPrepared);
        Assert.False(vp.IsPlaying);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheClockDropsTheFramesItIsBehindOn()
    {
        var decoder = new ScriptedDecoder(frames: 25, fps: 25);
        VideoPlayer.DecoderOverride = (_, _) => decoder;
        var vp = NewPlayer(_temp.Write("fake.mp4", "x"));
        vp.Play();
        Assert.False(vp.IsPrepared); // the frame step learns it
        // Each step of 0.2 s is worth 5 frames. Four steps make five takes: frame 0 on preparing,
        // then those due at 0.2, 0.4, 0.6 and 0.8 s; the frames between are never taken.
        for (int i = 0; i < 4; i++) Player.Step(0.2f);
        Assert.True(vp.IsPrepared);
        Assert.Equal(new long[] { 0, 5, 10, 15, 20 }, decoder.Taken);
        Assert.Equal(20, vp.Frame);
        // The fifth step reaches 1.0 s, the length of 25 frames at 25 a second, so the player ends
        // and lets its decoder go.
        Player.Step(0.2f);
        Assert.False(vp.IsPlaying);
        Assert.True(decoder.Disposed);
    }

    [Fact]
    public void WaitingForTheFirstFrameHoldsTheClock()
    {
        // Each read of Info uses up one of the 5 polls, so the decoder is still unready after the
        // three steps below.
        var decoder = new ScriptedDecoder(frames: 25, pollsUntilReady: 5);
        VideoPlayer.DecoderOverride = (_, _) => decoder;
        var vp = NewPlayer(_temp.Write("fake.mp4", "x"));
        int started = 0;
        vp.Started += _ => started++;
        vp.Play();
        Assert.True(vp.IsPlaying);
        Assert.False(vp.IsPrepared);
        for (int i = 0; i < 3; i++) Player.Step(0.1f);
        Assert.Equal(0.0, vp.Time);
        Assert.Equal(0, started);
        // These steps add up to 0.3 s, but those spent waiting do not count; one or two counted
        // steps give 0.1 or 0.2 s, inside the range checked.
        Player.Run(3, 0.1f);
        Assert.True(vp.IsPrepared);
        Assert.Equal(1, started);
        Assert.InRange(vp.Time, 0.05, 0.25);
    }

    [Fact]
    public void ALoopingVideoReachesItsLoopPointEachPassAndKeepsPlaying()
    {
        int made = 0;
        // A fresh decoder for each pass, since a scripted one does not go back to earlier frames.
        VideoPlayer.DecoderOverride = (_, _) => { made++; return new ScriptedDecoder(frames: 10, fps: 10); };
        var vp = NewPlayer(_temp.Write("fake.mp4", "x"));
        vp.IsLooping = true;
        int loops = 0;
        vp.LoopPointReached += _ => loops++;
        vp.Play();
        Player.Run(50, 0.1f); // 5 s of a 1 s video
        Assert.True(vp.IsPlaying);
        // The fifth end falls right at the edge of the 5 s run, so it may or may not be seen.
        Assert.InRange(loops, 4, 5);
        // One decoder for the first pass and one more after each loop point.
        Assert.Equal(loops + 1, made);
    }

    [Theory]
    [InlineData("ffmpeg")]
    [InlineData("file")]
    [InlineData("url")]
    public void AVideoThatCannotPlayIsReportedPreparedAndEndedAtOnce(string missing)
    {
        string path = _temp.Write("present.mp4", "not checked");
        // An override that points at no file stands for a machine without ffmpeg.
        if (missing == "ffmpeg") FfmpegTool.FfmpegOverride = Path.Combine(_temp.Path, "no-such-ffmpeg");
        var vp = NewPlayer(missing switch
        {
            "file" => Path.Combine(_temp.Path, "absent.mp4"),
            "url" => "https://example.invalid/video.mp4",
            _ => path,
        });
        var errors = new List<string>();
        int ended = 0;
        vp.ErrorReceived += (_, m) => errors.Add(m);
        vp.LoopPointReached += _ => ended++;
        vp.Prepare();
        // No frame has been stepped: the failure is known inside Prepare itself.
        Assert.True(vp.IsPrepared);
        Assert.Single(errors);
        Assert.Contains(LoggedOf(LogKind.Error), l => l.Message.Contains("VideoPlayer"));
        vp.Play();
        Assert.False(vp.IsPlaying);
        // Prepare and Play together raise the loop point once, not once each.
        Assert.Equal(1, ended);
    }

    /// <summary>The tool component's playback routine: prepare, wait, play, wait while playing, then complete.</summary>
    private sealed class PlaybackRoutine : Behaviour
    {
        public bool Completed;

        /// <summary>
        /// Neither waiting loop has a time limit, so the routine completes only if a video that
        /// cannot play reports itself prepared and not playing.
        /// </summary>
        public System.Collections.IEnumerator Run(VideoPlayer vp, string url)
        {
            vp.PlayOnAwake = false;
            vp.WaitForFirstFrame = false;
            vp.Source = VideoSource.Url;
            if (vp.Url != url) vp.Url = url;
            vp.AudioOutputMode = VideoAudioOutputMode.AudioSource;
            vp.ControlledAudioTrackCount = 1;
            vp.EnableAudioTrack(0, true);
            if (!vp.IsPrepared)
            {
                vp.Prepare();
                // Gives up one frame even when Prepare has already finished.
                yield return null;
                while (!vp.IsPrepared) yield return null;
            }
            vp.Play();
            while (vp.IsPlaying) yield return null;
            Completed = true;
            // The routine runs on another object, so switching off the player's object does not
            // cut it short.
            vp.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void AWaitingRoutineEndsWhenTheVideoCannotPlay()
    {
        FfmpegTool.FfmpegOverride = Path.Combine(_temp.Path, "no-such-ffmpeg");
        // Starts with no address, so the routine itself has to set one.
        var vp = NewPlayer("");
        var tool = new SceneObject("tools").AddComponent<PlaybackRoutine>();
        tool.StartRoutine(tool.Run(vp, _temp.Write("logo.mp4", "x")));
        Player.Run(3);
        Assert.True(tool.Completed);
        Assert.False(vp.SceneObject.ActiveSelf);
    }

    [FfmpegFact]
    public void TheSoundOfTrackZeroStreamsIntoTheTargetAudioSource()
    {
        string path = VideoFiles.Make(_temp.Path, "clip.mp4");
        var vp = NewPlayer(path);
        var source = vp.SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        vp.ControlledAudioTrackCount = 1;
        vp.EnableAudioTrack(0, true);
        vp.SetTargetAudioSource(0, source);
        Assert.Same(source, vp.GetTargetAudioSource(0));
        vp.Prepare();
        // The stream is attached by Prepare, before the probe has been awaited.
        Assert.NotNull(source.Stream);
        // Lets a stock of sound build up, so playback does not begin on an empty stream.
        Assert.True(WaitFrames(() => vp.IsPrepared && source.Stream!.Available > 4800));
        Assert.Equal((2, 48000), (source.Stream!.Channels, source.Stream.Frequency));
        vp.Play();
        Assert.True(source.IsPlaying);
        var stream = source.Stream;
        // 30 steps are 0.5 s, half of the 1 s clip, so the source must still be playing
        // afterwards.
        for (int i = 0; i < 30; i++)
        {
            Player.Step(1f / 60f); // the null audio device plays the stream at the clock's pace
            Thread.Sleep(2);
        }
        Assert.True(source.IsPlaying);
        Assert.Same(stream, source.Stream);
        Assert.True(stream.Available > 0); // still fed while it plays
        vp.Pause();
        Assert.False(source.IsPlaying);
        vp.Play();
        Assert.True(source.IsPlaying);
        // Pause only halts the source, while Stop also takes the stream away from it.
        vp.Stop();
        Assert.Null(source.Stream);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ThePictureIsDrawnOverItsCameraAndCopiedIntoARenderTexture()
    {
        var backend = new Engine.RecordingRenderBackend();
        Engine.RenderSystem.Backend = backend;
        Engine.Screen.SetSize(1136, 640);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        VideoPlayer.DecoderOverride = (_, _) => new ScriptedDecoder(frames: 25);
        var vp = NewPlayer(_temp.Write("fake.mp4", "x"));
        vp.RenderMode = VideoRenderMode.CameraNearPlane;
        vp.TargetCamera = cam;
        vp.TargetCameraAlpha = 0.5f;
        vp.Play();
        Frames(2);
        var draw = Assert.Single(backend.Commands, c => c.Kind == Engine.RenderCommandKind.DrawTriangles && c.Texture == vp.Texture);
        // Half of 255 is 127.5, which rounds to 128.
        Assert.Equal(128, draw.Vertices[0].A);
        // A 4 x 2 picture fitted inside a 1136 x 640 view: full width, centred height.
        Assert.Equal(0f, draw.Vertices.Min(v => v.Position.X), 3);
        Assert.Equal(1f, draw.Vertices.Max(v => v.Position.X), 3);
        float h = draw.Vertices.Max(v => v.Position.Y) - draw.Vertices.Min(v => v.Position.Y);
        // Positions are fractions of the view. A 4 x 2 picture 1136 wide is 568 high, and 568 /
        // 640 = 0.8875.
        Assert.Equal(1136.0 / 640.0 / 2.0, h, 1e-4);
        Assert.Equal(vp.Frame, vp.FramePixels[0]); // the scripted decoder fills a frame with its index

        var rt = new RenderTexture(32, 32);
        // The same playing video changes its output; the next frame must draw it into the texture.
        vp.RenderMode = VideoRenderMode.RenderTexture;
        vp.TargetTexture = rt;
        Frames(1);
        Assert.Contains(backend.Commands, c => c.Kind == Engine.RenderCommandKind.DrawTriangles && c.Target == rt && c.Texture == vp.Texture);
        vp.SceneObject.SetActive(false);
        Frames(1);
        Assert.DoesNotContain(backend.Commands, c => c.Texture == vp.Texture);
    }

    [Fact]
    public void AnInactivePlayerCannotPrepareAndSaysSoInsteadOfWaiting()
    {
        VideoPlayer.DecoderOverride = (_, _) => new ScriptedDecoder();
        var vp = NewPlayer(_temp.Write("fake.mp4", "x"));
        // NewPlayer left the object active, so it is switched off again before Prepare.
        vp.SceneObject.SetActive(false);
        int ended = 0;
        vp.LoopPointReached += _ => ended++;
        vp.Prepare();
        Assert.True(vp.IsPrepared);
        Assert.Contains("not active", vp.LastError);
        vp.Play();
        Assert.Equal(1, ended);
        vp.SceneObject.SetActive(true); // a later activation starts clean
        Assert.Null(vp.LastError);
        vp.Play();
        // 0.1 s is well inside the scripted video's 1 s, so it must still be playing.
        Player.Run(2, 0.05f);
        Assert.True(vp.IsPlaying);
    }

    [FfmpegFact]
    public void AnUnreadableFileEndsAfterItsProbe()
    {
        string path = _temp.Write("broken.mp4", "this is not a video at all");
        var vp = NewPlayer(path);
        string? error = null;
        vp.ErrorReceived += (_, m) => error = m;
        vp.Play();
        // The file exists, so the error comes only once ffprobe has tried to read it, some frames
        // after Play.
        Assert.True(WaitFrames(() => error is not null));
        Assert.False(vp.IsPlaying);
        Assert.True(vp.IsPrepared);
        Assert.Contains("broken.mp4", error);
    }

    [FfmpegFact]
    public void NamesWithSpacesAndShellCharactersAreTakenLiterally()
    {
        string dir = _temp.Sub("odd dir $HOME");
        // The leading dash could pass for an option, and a shell would run the touch commands,
        // each leaving a file whose name starts with "pwned".
        string name = "-clip; touch pwned & echo $(touch pwned2) 'q' \"d\" |x`touch pwned3`.mp4";
        // The clip is made under a plain name and then renamed, so only the player has to deal
        // with the odd one.
        string path = VideoFiles.Make(dir, "plain.mp4", 0.4);
        string odd = Path.Combine(dir, name);
        File.Move(path, odd);
        var vp = NewPlayer(odd);
        vp.Prepare();
        Assert.True(WaitFrames(() => vp.IsPrepared));
        Assert.Null(vp.LastError);
        Assert.Equal(64u, vp.Width);
        // A touch that ran would write to its working directory, so the likely folders are
        // searched.
        foreach (var folder in new[] { Environment.CurrentDirectory, dir, _temp.Path })
            Assert.Empty(Directory.GetFiles(folder, "pwned*"));
    }

    [Fact]
    public void TheToolsGetTheirArgumentsAsAListWithTheFileAsOneLiteralInput()
    {
        // A stand-in ffprobe that writes each argument it receives on its own line.
        string log = Path.Combine(_temp.Path, "args.txt");
        // It exits with 1, so the probe fails and LastError ends the wait below.
        string probe = _temp.Write("fake-ffprobe", $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{log}'; done\nexit 1\n");
        // A script needs its execute bit to be started; Windows has no such file mode.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string fakeFfmpeg = _temp.Write("fake-ffmpeg", "#!/bin/sh\nexit 1\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fakeFfmpeg, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        FfmpegTool.FfmpegOverride = fakeFfmpeg;
        FfmpegTool.FfprobeOverride = probe;
        string video = _temp.Write("a b;$(touch pwned).mp4", "x");
        var vp = NewPlayer(video);
        vp.Play();
        Assert.True(WaitFrames(() => vp.LastError is not null));
        var args = File.ReadAllLines(log);
        // With the "file:" prefix ffmpeg takes the rest as a path, not as an option or another
        // protocol.
        Assert.Equal("file:" + video, args[^1]);
        Assert.Contains("-protocol_whitelist", args);
        Assert.Equal("file", args[Array.IndexOf(args, "-protocol_whitelist") + 1]);
        Assert.Empty(Directory.GetFiles(_temp.Path, "pwned*"));

        var videoArgs = FfmpegTool.VideoArguments(video, "25/1");
        Assert.Equal("file:" + video, videoArgs[videoArgs.IndexOf("-i") + 1]);
        Assert.Equal("pipe:1", videoArgs[^1]);
        var audioArgs = FfmpegTool.AudioArguments("relative name.mp4", 2, 48000);
        // A relative name is made absolute.
        Assert.Equal("file:" + Path.GetFullPath("relative name.mp4"), audioArgs[audioArgs.IndexOf("-i") + 1]);
    }

    [FfmpegFact]
    public void StopClearsTheFrameAndEndsTheDecoderProcesses()
    {
        // The clip lasts 2 s and the five steps below use less than 0.1 s of it, so Stop arrives
        // in mid-play.
        string path = VideoFiles.Make(_temp.Path, "clip.mp4", 2.0);
        var vp = NewPlayer(path, new RecordingSink());
        vp.Play();
        Assert.True(WaitFrames(() => vp.IsPrepared));
        Player.Run(5, 1f / 60f);
        Assert.True(FfmpegVideoDecoder.LiveProcessCount > 0);
        vp.Stop();
        Assert.False(vp.IsPrepared);
        Assert.False(vp.IsPlaying);
        // No frame is shown, as opposed to 0, the first frame.
        Assert.Equal(-1, vp.Frame);
        Assert.Equal(0.0, vp.Time);
        Assert.DoesNotContain(vp.FramePixels.ToArray(), b => b != 0);
        // The processes may end a little after Stop returns, so they get up to 3 s.
        Assert.True(WaitFrames(() => FfmpegVideoDecoder.LiveProcessCount == 0, 3000));
    }

    [Fact]
    public void DeactivatingThePlayersObjectStopsIt()
    {
        var decoder = new ScriptedDecoder();
        VideoPlayer.DecoderOverride = (_, _) => decoder;
        var vp = NewPlayer(_temp.Write("fake.mp4", "x"));
        vp.Play();
        // 0.15 s of a 1 s video, so it is the deactivation that stops it and not its end.
        Player.Run(3, 0.05f);
        vp.SceneObject.SetActive(false);
        Assert.False(vp.IsPlaying);
        Assert.False(vp.IsPrepared);
        Assert.True(decoder.Disposed);
    }

    [FfmpegFact]
    public void AClipFromABundlePlaysThroughACachedFile()
    {
        string path = VideoFiles.Make(_temp.Path, "logo.mp4", 0.4);
        var w = new BundleWriter("video.ab");
        w.AddEntry("logo.mp4", File.ReadAllBytes(path), false);
        // The asset points to the video bytes by the entry name given just above.
        w.AddAsset("logo", "Assets/Video/logo.mp4", AssetTypeNames.VideoClip, "logo.mp4");
        var bundle = Bundle.LoadFromStream(new MemoryStream(w.ToBytes()))!;
        var clip = bundle.LoadAsset<VideoClip>("logo");
        Assert.NotNull(clip);
        var obj = new SceneObject("vp");
        // Built by hand because NewPlayer turns PlayOnAwake off. The clip has to be set while the
        // object is inactive, as activation starts playback at once.
        obj.SetActive(false);
        var vp = obj.AddComponent<VideoPlayer>();
        _players.Add(vp);
        vp.Clip = clip;
        obj.SetActive(true); // plays on awake
        Assert.True(vp.IsPlaying);
        Assert.True(WaitFrames(() => vp.IsPrepared));
        Assert.Equal(36u, vp.Height);
    }
}
