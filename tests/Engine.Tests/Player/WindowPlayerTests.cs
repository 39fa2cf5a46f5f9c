
/*
 * Drives WindowPlayer with a fake window whose clock, size, focus and mouse are set by hand. A
 * test changes the window first and then calls Step, which reads the new state and turns it into
 * application events, frame times, input and a present command. Unless a fixed frame time is set,
 * a frame's length is the change in the window's clock since the step before, within limits.
 */
namespace Engine.Tests.Player;

public class WindowPlayerTests : EngineTestBase
{
    /// <summary>
    /// Starts focused, not minimized and at time 0, so a first step reports no change of focus or
    /// pause.
    /// </summary>
    private sealed class FakeWindow : IWindowHost
    {
        public bool CloseRequested { get; set; }
        public bool IsMinimized { get; set; }
        public bool IsFocused { get; set; } = true;
        public int Width { get; set; } = 800;
        public int Height { get; set; } = 600;
        public double Time { get; set; }
        public Vector2 Mouse;
        public IRenderBackend RenderBackend { get; } = new RecordingRenderBackend();

        /// <summary>
        /// Hands over the mouse as set and ignores the frame size, so a test reads back the very
        /// numbers it put in.
        /// </summary>
        public void ReadInput(InputState state, int frameWidth, int frameHeight) => state.MousePosition = Mouse;

        public void Dispose() { }
    }

    [Fact]
    public void WindowStatesBecomeApplicationEvents()
    {
        var window = new FakeWindow();
        using var player = new WindowPlayer(new WindowOptions { FrameWidth = 640, FrameHeight = 360 }, window);
        new SceneObject("p").AddComponent<QuietProbe>();
        new SceneObject("app").AddComponent<Probe>().Label = "app";
        Journal.Clear();
        window.Time = 0.016;
        player.Step();
        Assert.Equal((640, 360), (Engine.Screen.Width, Engine.Screen.Height));
        Assert.Equal(0.016f, Time.UnscaledDeltaTime, 4);
        // Both states change before a single step, which fixes the order of the events: pause
        // comes before focus, on the way out and on the way back.
        window.IsMinimized = true;
        window.IsFocused = false;
        player.Step();
        window.IsMinimized = false;
        window.IsFocused = true;
        player.Step();
        var events = Journal.Take().Where(l => l.Contains("Application")).ToArray();
        Assert.Equal(new[] { "app.OnApplicationPause(True)", "app.OnApplicationFocus(False)", "app.OnApplicationPause(False)", "app.OnApplicationFocus(True)" }, events);
        // The step that sees the request quits and returns false itself; no further step is
        // needed.
        window.CloseRequested = true;
        Assert.False(player.Step());
        Assert.True(player.HasQuit);
        Assert.Contains("app.OnApplicationQuit", Journal.Take());
    }

    [Fact]
    public void AStalledFramePassesOnAtMostTheMaximumFrameTime()
    {
        var window = new FakeWindow();
        using var player = new WindowPlayer(new WindowOptions(), window);
        window.Time = 0.02;
        player.Step();
        window.Time = 5.02; // five seconds without a frame
        player.Step();
        // The gap of 5 s is cut to a third of a second, so game time reaches 0.02 + 0.333 = 0.353
        // while real time reads 5.02.
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(1f / 3f, Time.DeltaTime, 4);
        Assert.Equal(0.02f + 1f / 3f, Time.GameTime, 4);
        Assert.Equal(5.02f, Time.RealtimeSinceStartup, 4); // real time is not capped
        Time.MaximumDeltaTime = 0.1f;
        // A gap of 1 s, now cut to the new limit of 0.1.
        window.Time = 6.02;
        player.Step();
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        window.Time = 6.0; // a clock that steps back gives no negative frame
        player.Step();
        Assert.Equal(0f, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void OnTheManualClockEachFrameIsTheSetTimeWhateverTheWallClockSays()
    {
        var window = new FakeWindow();
        // Setting FrameTime is what switches to the manual clock.
        using var player = new WindowPlayer(new WindowOptions { FrameTime = 0.05f }, window);
        Assert.True(Time.IsManualClock);
        window.Time = 3.0; // a slow first frame
        player.Step();
        window.Time = 3.001; // and a fast one
        player.Step();
        player.Step();
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 4);
        // Three steps of 0.05, although the window's clock read 3.0, then 3.001, then did not move
        // at all.
        Assert.Equal(0.15f, Time.GameTime, 4);
    }

    [Fact]
    public void EachFrameIsComposedAndPresentedToTheWindowSize()
    {
        var window = new FakeWindow { Width = 1000, Height = 1000 };
        using var player = new WindowPlayer(new WindowOptions(), window);
        window.Mouse = new Vector2(12, 34);
        player.Step();
        var rec = (RecordingRenderBackend)window.RenderBackend;
        // Presenting has to be the last command, after the frame has been drawn into its own
        // texture.
        var present = rec.Commands.Last();
        Assert.Equal(RenderCommandKind.Present, present.Kind);
        Assert.Equal(new PixelRect(0, 0, 1000, 1000), present.Rect);
        Assert.Equal((1136, 640), (present.Texture!.Width, present.Texture.Height));
        Assert.Equal(new Vector3(12, 34, 0), Input.MousePosition);
        // The frame is letterboxed into the square window: a window point maps to frame pixels, y up.
        var (fx, fy) = FrameFit.WindowToFrame(500, 500 - 640f * 1000 / 1136 / 2, 1136, 640, 1000, 1000);
        // The scale is 1000 / 1136 = 0.88, so the picture is about 563 high and starts 218 below
        // the window's top. The point asked for is the middle of that top edge: half of 1136
        // across and, with y up, the full 640.
        Assert.Equal(568, fx, 1);
        Assert.Equal(640, fy, 1);
    }
}
