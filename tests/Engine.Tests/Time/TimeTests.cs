/*
 * Checks the Time and Clock values while the test itself supplies the frame time through
 * Player.Step or Player.Run, so results do not depend on how fast the machine is. Scale, fixed
 * steps, wall clock and time since level load are each compared with sums worked out by hand. The
 * exception is the WallFrameClock test, which really sleeps.
 */
namespace Engine.Tests.Timing;



public sealed class TimeTests : EngineTestBase
{
    /// <summary>
    /// Records what Time reports from inside each callback, since DeltaTime and GameTime have
    /// different values during a fixed step than during Update.
    /// </summary>
    private sealed class Sampler : Behaviour
    {
        public readonly List<(float Delta, float Game, int Frame)> Updates = new();
        public readonly List<(float Delta, float Game)> Fixed = new();
        protected override void Update() => Updates.Add((Time.DeltaTime, Time.GameTime, Time.FrameCount));
        protected override void FixedUpdate() => Fixed.Add((Time.DeltaTime, Time.GameTime));
    }

    [Fact]
    public void EveryTimeBaseAdvancesOnlyByTheInjectedFrameTimeUnderTheGlobalScale()
    {
        Assert.Equal(0, Time.FrameCount);
        Player.Step(0.1f);
        Time.TimeScale = 0.5f;
        Player.Step(0.1f);
        Time.TimeScale = 0f;
        Player.Step(0.1f);

        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // Game time adds scaled steps, 0.1 + 0.05 + 0 = 0.15, while the unscaled clocks add the
        // full 0.1 three times.
        Assert.Equal(0.15f, Time.GameTime, 5);
        Assert.Equal(0.3f, Time.UnscaledTime, 5);
        Assert.Equal(0.3f, Time.RealtimeSinceStartup, 5);
        // A negative scale is clamped to zero, so time cannot run backwards.
        Time.TimeScale = -2f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndSeeTheFixedView()
    {
        var s = new SceneObject("s").AddComponent<Sampler>();
        Time.FixedDeltaTime = 0.02f;
        Player.Step(0.05f); // 2 steps due (0.02, 0.04)
        Assert.Equal(2, s.Fixed.Count);
        Assert.All(s.Fixed, f => Assert.Equal(0.02f, f.Delta));
        Assert.Equal(0.04f, s.Fixed[1].Game, 5);
        Assert.Equal(0.05f, s.Updates[0].Delta, 5);
        Assert.Equal(1, s.Updates[0].Frame);

        Time.TimeScale = 0.5f;
        Player.Step(0.05f); // scaled 0.025: time 0.075, one more step (0.06)
        Assert.Equal(3, s.Fixed.Count);
        Time.TimeScale = 0f;
        // At scale zero even a whole second adds no scaled time, so no fixed step falls due.
        Player.Step(1f);
        Assert.Equal(3, s.Fixed.Count);
        Assert.False(Time.InFixedTimeStep);
    }

    [Fact]
    public void TheWallClockIsInjectedAndMovesWithTheFrames()
    {
        var start = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Assert.Equal(start, Clock.UtcNow);
        Player.Step(1.5f);
        Assert.Equal(start.AddSeconds(1.5), Clock.UtcNow);
        // A custom zone with a fixed offset keeps local time independent of the machine's own
        // zone.
        Player.WallClock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8");
        Assert.Equal(start.AddSeconds(1.5).AddHours(8), Clock.Now);
        Assert.Equal(new DateTimeOffset(start.AddSeconds(1.5)).ToUnixTimeMilliseconds(), Clock.UnixTimeMilliseconds);
    }

    [Fact]
    public void TheProcessFrameClockCapsOneFrame()
    {
        // The cap is below the 80 ms sleep, so the delta is cut to 0.05 while the realtime reading
        // still shows the full wait.
        Time.MaximumDeltaTime = 0.05f;
        var clock = new WallFrameClock();
        Thread.Sleep(80);
        var (delta, realtime) = clock.Tick();
        Assert.Equal(0.05f, delta);
        Assert.True(realtime >= 0.08);
    }

    [Fact]
    public void The_time_since_the_level_loaded_starts_again_with_each_scene_that_replaces_the_others()
    {
        SceneManager.Register("level", _ => { });
        SceneManager.Register("overlay", _ => { });
        Player.Run(4, 0.25f);
        Assert.Equal(1f, Time.TimeSinceLevelLoad, 4);
        SceneManager.LoadScene("level");
        Player.Run(2, 0.25f);
        Assert.Equal(0.5f, Time.TimeSinceLevelLoad, 4);
        // An additive load does not restart the count: 0.5 from before plus 2 × 0.25 gives 1.
        SceneManager.LoadScene("overlay", LoadSceneMode.Additive);
        Player.Run(2, 0.25f);
        Assert.Equal(1f, Time.TimeSinceLevelLoad, 4);
        Time.TimeScale = 0.5f;
        // The count follows scaled time, so two half-speed frames add 2 × 0.125 and give 1.25.
        Player.Run(2, 0.25f);
        Assert.Equal(1.25f, Time.TimeSinceLevelLoad, 4);
    }
}
