// The frame-rate overlay's readings and colours under a manual clock, its memory label, and the profiling marks.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Diagnostics.Profiling;

/// <summary>
/// Tests the ShowFPS overlay by stepping frames of chosen length, so that its readings can be
/// computed in advance, then the sample counting of ClientProfiler and the log output of
/// ProfilerTool. Readings come from the component's properties, while the labels are checked in
/// what the GUI has drawn.
/// </summary>
public sealed class ShowFPSTests : HostWorld
{
    [Theory]
    [InlineData(1f / 60, "60.0", "green")]
    [InlineData(1f / 15, "15.0", "yellow")]
    [InlineData(1f / 10, "10.0", "red")]
    public void A_steady_frame_rate_reads_as_it_is_coloured_by_its_band(float frame, string reading, string band)
    {
        var fps = new SceneObject("fps").AddComponent<ShowFPS>()!;
        Frames(1, frame);
        // A single frame is too little for a first reading, so the initial text is still there.
        Assert.Equal("0.0", fps.Reading);
        // Forty steps last about 0.67 s at 60 frames a second and 4 s at 10, enough for a reading
        // in each case.
        for (int i = 0; i < 40; i++) Player.Step(frame);
        Assert.Equal(reading, fps.Reading);
        var expected = band switch { "green" => Color.Green, "yellow" => Color.Yellow, _ => Color.Red };
        Assert.Equal(expected, fps.ReadingColor);
    }

    [Fact]
    public void Frames_of_a_paused_game_count_at_their_real_rate_so_the_reading_after_the_pause_is_never_NaN()
    {
        var fps = new SceneObject("fps").AddComponent<ShowFPS>()!;
        // Scaled time now stands still, so a rate worked out from scaled time would divide by
        // zero; the real step length has to be used.
        Time.TimeScale = 0;
        for (int i = 0; i < 30; i++) Player.Step(1f / 30);
        // A step with no time at all must not spoil the average either.
        Player.Step(0);
        Time.TimeScale = 1;
        for (int i = 0; i < 9; i++) Player.Step(1f / 30);
        Assert.Equal("30.0", fps.Reading);
    }

    [Fact]
    public void Without_a_lua_state_the_memory_label_reads_MB_alone_and_drawing_it_makes_no_state()
    {
        LuaVM.Instance = null;
        new SceneObject("fps").AddComponent<ShowFPS>();
        var vm = new SceneObject("Main").AddComponent<LuaVM>()!;
        Frames(2);
        Assert.Contains("MB", Gui.Labels);
        // The VM component exists but holds no state, and drawing the memory label must not cause
        // one to be made.
        Assert.Null(vm.HeldState);
        Assert.Contains(Gui.Labels, l => l.EndsWith(" FPS", StringComparison.Ordinal));
        var fpsLabel = Gui.Controls.First(c => c.Text.EndsWith(" FPS", StringComparison.Ordinal)).Rect;
        // The label is 50 high and starts 50 above the bottom, so it sits on the lower screen
        // edge.
        Assert.Equal(new Rect(60, Screen.Height - 50, 120, 50), fpsLabel);
        LuaVM.Instance = null;
    }

    [Fact]
    public void The_sample_depth_never_goes_below_zero_and_a_missing_name_is_recorded_empty()
    {
        while (ClientProfiler.SampleDepth > 0) ClientProfiler.EndSample();
        // The loop has already brought the shared depth to 0, so this surplus call tests the lower
        // limit.
        ClientProfiler.EndSample();
        Assert.Equal(0, ClientProfiler.SampleDepth);
        ClientProfiler.BeginSample(7, "battle");
        ClientProfiler.BeginSample(7, null);
        ClientProfiler.BeginSample("frame");
        ClientProfiler.BeginSample(8);
        Assert.Equal(4, ClientProfiler.SampleDepth);
        // The second call for id 7 had a null name, which replaces "battle" with an empty one but
        // still counts as a sample.
        Assert.Equal(string.Empty, ClientProfiler.NameOf(7));
        // Six ends meet four begins, and the two extra ones must leave the depth at 0.
        for (int i = 0; i < 6; i++) ClientProfiler.EndSample();
        Assert.Equal(0, ClientProfiler.SampleDepth);
    }

    [Fact]
    public void The_profiler_tool_writes_the_frame_that_started_it()
    {
        new SceneObject("profiler").AddComponent<ProfilerTool>();
        Frames(1);
        Assert.True(Log.Has(LogKind.Log, " Method: "));
        Assert.True(Log.Has(LogKind.Log, " Line Number: "));
        Assert.True(Log.Has(LogKind.Log, " Info: "));
    }
}
