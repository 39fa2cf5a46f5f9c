// The player with a window: frames at the target rate on the real clock, composed offscreen at the frame size and
// shown scaled; the window's close, minimise and focus become the application's quit, pause and focus events.

namespace Engine;

public sealed class WindowPlayer : IPlayer, IDisposable
{
    private readonly IWindowHost _window;
    private readonly IRenderBackend? _previousBackend;
    private readonly IFrameClock _clock;
    private bool _minimized;
    private bool _focused = true;
    private bool _disposed;

    /// <summary>Opens a Raylib window with these options.</summary>
    public WindowPlayer(WindowOptions options) : this(options, new RaylibWindowHost(options), openAudio: true) { }

    /// <summary>Runs on a given window (tests give one with injected states).</summary>
    public WindowPlayer(WindowOptions options, IWindowHost window, bool openAudio = false)
    {
        Options = options;
        _window = window;
        PlayerLoop.ResetWorld();
        EngineModules.ResetModules();
        EngineLog.MainThreadId = Environment.CurrentManagedThreadId;
        Clock.Source = SystemWallClock.Instance;
        // A window on the manual clock (tests) moves the game by a fixed time per frame however long the frame
        // takes to draw, so what is seen at a given frame does not depend on the machine's load.
        Time.IsManualClock = options.FrameTime is not null;
        Screen.SetSize(options.FrameWidth, options.FrameHeight);
        _previousBackend = RenderSystem.HasBackend ? RenderSystem.Backend : null;
        RenderSystem.Backend = window.RenderBackend;
        if (openAudio && RaylibAudioBackend.TryOpen() is { } audio) AudioSystem.Backend = audio;
        _clock = options.FrameTime is { } frameTime ? new ManualFrameClock(frameTime) : new WallFrameClock(() => window.Time);
    }

    public WindowOptions Options { get; }

    public int FramesRun { get; private set; }

    /// <summary>The window's client area in screen pixels (the frame is letterboxed into it).</summary>
    public int WindowWidth => _window.Width;

    public int WindowHeight => _window.Height;

    public bool HasQuit => PlayerLoop.HasQuit;

    public bool QuitRequested => PlayerLoop.HasQuit || PlayerLoop.QuitRequested;

    /// <summary>Runs the quit sequence now, as closing the window does.</summary>
    public void Quit() => PlayerLoop.RequestQuit();

    /// <summary>The composed frame of the last step.</summary>
    public RenderTexture Frame => RenderPipeline.Frame;

    /// <summary>Runs one frame; false once the application has quit.</summary>
    public bool Step()
    {
        if (PlayerLoop.HasQuit) return false;
        if (_window.CloseRequested)
        {
            PlayerLoop.RequestQuit();
            return false;
        }
        bool minimized = _window.IsMinimized;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            PlayerLoop.SendPause(minimized);
        }
        bool focused = _window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            PlayerLoop.SendFocus(focused);
        }
        _window.ReadInput(EngineModules.InputSource, Options.FrameWidth, Options.FrameHeight);
        // A stall (a long load, a dragged window) passes on at most the maximum frame time, as on a device.
        var (dt, now) = _clock.Tick();
        PlayerLoop.RunFrame(dt, now);
        FramesRun++;
        RenderSystem.Backend.Present(RenderPipeline.Frame, _window.Width, _window.Height);
        return !PlayerLoop.HasQuit;
    }

    /// <summary>Runs until the game quits or the window closes, or for <paramref name="frames"/> frames.</summary>
    public int Run(int? frames = null)
    {
        int ran = 0;
        while ((frames is null || ran < frames) && Step()) ran++;
        return ran;
    }

    /// <summary>The composed frame's pixels as PNG bytes.</summary>
    public byte[] CaptureFramePng()
    {
        var frame = RenderPipeline.Frame;
        var pixels = new byte[frame.Width * frame.Height * 4];
        RenderSystem.Backend.ReadPixels(frame, new PixelRect(0, 0, frame.Width, frame.Height), pixels);
        return ImageCodec.EncodePng(pixels, frame.Width, frame.Height);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!PlayerLoop.HasQuit) PlayerLoop.RequestQuit();
        RenderTexture.ClearPool();
        RenderPipeline.Reset();
        AudioSystem.Backend = new NullAudioBackend();
        _window.Dispose();
        RenderSystem.Backend = _previousBackend is not null && _previousBackend != _window.RenderBackend
            ? _previousBackend
            : new RecordingRenderBackend { Recording = false };
    }
}
