// The player without a window: frames stepped by hand with injected frame times, for tests and --headless runs.
namespace Engine;

/// <summary>
/// Runs the engine without a window. Creating one resets the world (see <see cref="PlayerLoop"/>); every time
/// base then advances only by the frame times given to <see cref="Step"/>, and the wall clock is a
/// <see cref="ManualWallClock"/> moved by the same times. Application events are sent on demand.
/// One player at a time: the engine's world is process-wide.
/// </summary>
public sealed class HeadlessPlayer : IPlayer
{
    public const float DefaultFrameTime = 1f / 60f;

    private static HeadlessPlayer? s_current;

    private PlayerLoopHook? _inputHook;

    public HeadlessPlayer(DateTime? wallClockStartUtc = null)
    {
        s_current?._inputHook?.Dispose();
        s_current = this;
        PlayerLoop.ResetWorld();
        EngineModules.ResetModules(); // no key, button or pointer press held over from the last world
        EngineLog.BindMainThread();
        WallClock = new ManualWallClock(wallClockStartUtc ?? DateTime.UtcNow, TimeZoneInfo.Local);
        Clock.Source = WallClock;
        Time.IsManualClock = true;
    }

    /// <summary>The frame clock: every frame of <see cref="Step()"/> is <see cref="ManualFrameClock.FrameTime"/> long.</summary>
    public ManualFrameClock FrameClock { get; } = new(DefaultFrameTime);

    /// <summary>The wall clock the engine reads while this player runs.</summary>
    public ManualWallClock WallClock { get; }

    /// <summary>Raised at the input stage of every frame, before input modules sample, so tests can inject input.</summary>
    public event Action<HeadlessPlayer>? Input
    {
        add
        {
            _input += value;
            _inputHook ??= PlayerLoop.AddHook(PlayerLoopStage.Input, "headless input", RaiseInput, int.MinValue);
        }
        remove => _input -= value;
    }

    private Action<HeadlessPlayer>? _input;

    /// <summary>Frames run by this player.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True once the application has quit; further steps do nothing.</summary>
    public bool HasQuit => PlayerLoop.HasQuit;

    public bool QuitRequested => PlayerLoop.HasQuit || PlayerLoop.QuitRequested;

    /// <summary>Runs one frame of the frame clock's frame time. False once quit.</summary>
    public bool Step() => Step(FrameClock.FrameTime);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (unscaled). False once quit.</summary>
    public bool Step(float deltaTime)
    {
        if (PlayerLoop.HasQuit) return false;
        // Whichever thread steps the frames is the main thread (test runners move between pool threads).
        EngineLog.BindMainThread();
        var (dt, realtime) = FrameClock.Tick(deltaTime);
        WallClock.Advance(dt);
        PlayerLoop.RunFrame(dt, realtime);
        FramesRun++;
        return !PlayerLoop.HasQuit;
    }

    /// <summary>Runs frames of the frame clock's frame time until the game quits, or <paramref name="frames"/> of them.</summary>
    public int Run(int? frames = null) => Run(frames ?? int.MaxValue, FrameClock.FrameTime);

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many ran (fewer when the game quit).</summary>
    public int Run(int frames, float deltaTime)
    {
        int ran = 0;
        for (int i = 0; i < frames && !PlayerLoop.HasQuit; i++)
        {
            Step(deltaTime);
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each) or <paramref name="maxFrames"/> ran;
    /// true when the condition was met.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float deltaTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step(deltaTime)) return condition();
        }
        return condition();
    }

    /// <summary>Runs the quit sequence now (as if the window closed).</summary>
    public void Quit() => PlayerLoop.RequestQuit();

    /// <summary>Sends application pause (true) or resume (false) now.</summary>
    public void Pause(bool paused) => PlayerLoop.SendPause(paused);

    /// <summary>Sends application focus gained (true) or lost (false) now.</summary>
    public void Focus(bool focused) => PlayerLoop.SendFocus(focused);

    private void RaiseInput()
    {
        if (_input is not { } handlers) return;
        foreach (Action<HeadlessPlayer> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
