// Clocks and timelines: time states, scale propagation to components, binding, and the per-frame advance.
using Engine;
using Host.Tests.Support;
using VeskarTheTimeless;
using Clock = VeskarTheTimeless.Clock;

namespace Host.Tests.Animation.Core;

/// <summary>Records the scale it is told to apply and the deltas it is handed.</summary>
internal sealed class RecordingComponent : ITimelineComponent
{
    /// <summary>
    /// Gets one entry per push, so its length shows how often a scale was applied and its order
    /// shows when.
    /// </summary>
    public readonly List<float> Scales = new();
    public readonly List<(float Delta, float Real)> Updates = new();
    public int Releases;

    public Timeline? TimelineRef { get; set; }

    /// <summary>
    /// Without a timeline it records 1, which lets a test tell whether the reference was still set
    /// at the moment of the push.
    /// </summary>
    public void UpdateScale() => Scales.Add(TimelineRef?.TimeScale ?? 1f);

    public void VeskarUpdate(float delta, float realDelta) => Updates.Add((delta, realDelta));

    public void VeskarFixedUpdate(float delta)
    {
    }

    public void Release() => Releases++;
}

/// <summary>
/// These tests bind timelines to clocks by hand and read the results from the timeline and from a
/// recording component. A timeline's scale is its clock's scale times its own factor, and changes
/// are pushed to components at once. Only the tests that go through Veskar need frames to pass,
/// because there the clocks are advanced by the frame loop.
/// </summary>
public sealed class ClockTests : HostWorld
{
    /// <summary>
    /// NaN is neither equal to, above nor below any number, so no comparison can single it out; the
    /// state expected for it is Slow.
    /// </summary>
    [Theory]
    [InlineData(2f, TimeState.Fast)]
    [InlineData(1f, TimeState.Normal)]
    [InlineData(0.5f, TimeState.Slow)]
    [InlineData(0f, TimeState.Paused)]
    [InlineData(-1f, TimeState.Rewind)]
    [InlineData(float.NaN, TimeState.Slow)]
    public void The_time_state_is_named_from_the_scale(float scale, TimeState expected) =>
        Assert.Equal(expected, VeskarTools.CalculateTimeState(scale));

    [Fact]
    public void Pausing_a_clock_sets_its_timelines_and_components_to_zero_and_unpausing_restores_them()
    {
        var clock = new Clock { InternalTimeScale = 2f };
        var first = new Timeline { Clock = clock };
        var second = new Timeline { Clock = clock };
        // The factor is set before the component is added, so the first scale the component
        // records is already 2 x 0.25 = 0.5.
        second.InternalTimeScale = 0.25f;
        var a = new RecordingComponent();
        var b = new RecordingComponent();
        first.AddComponent(a);
        second.AddComponent(b);

        clock.Pause = true;
        Assert.Equal((0f, 0f), (first.TimeScale, second.TimeScale));
        Assert.Equal(TimeState.Paused, clock.State);
        Assert.Equal(0f, a.Scales[^1]);
        Assert.Equal(0f, b.Scales[^1]);

        clock.Pause = false;
        // Three entries each: one at adding, one at the pause and one at the unpause. The clock's
        // scale of 2 outlives the pause, so it does not have to be set again.
        Assert.Equal(new[] { 2f, 0f, 2f }, a.Scales);
        Assert.Equal(new[] { 0.5f, 0f, 0.5f }, b.Scales);
    }

    [Fact]
    public void A_timeline_scales_its_clock_by_its_own_factor()
    {
        var clock = new Clock { InternalTimeScale = 2f };
        var timeline = new Timeline();
        timeline.InternalTimeScale = 0.5f;
        // The timeline's own factor of 0.5 has no effect until there is a clock to multiply it
        // with.
        Assert.Equal(1f, timeline.TimeScale); // unbound

        timeline.Clock = clock;
        // 2 x 0.5 gives 1, so the state is Normal although neither factor is 1. Raising the clock
        // to 4 gives 2, which is Fast.
        Assert.Equal(1f, timeline.TimeScale);
        Assert.Equal(TimeState.Normal, timeline.State);

        clock.InternalTimeScale = 4f;
        Assert.Equal(2f, timeline.TimeScale);
        Assert.Equal(TimeState.Fast, timeline.State);
    }

    [Fact]
    public void Moving_a_timeline_between_clocks_leaves_the_old_one_and_unbinding_gives_scale_one()
    {
        var slow = new Clock { InternalTimeScale = 0.5f };
        var fast = new Clock { InternalTimeScale = 3f };
        var timeline = new Timeline { Clock = slow };
        var c = new RecordingComponent();
        timeline.AddComponent(c);

        timeline.Clock = fast;
        Assert.Empty(slow.Timelines);
        Assert.Same(timeline, Assert.Single(fast.Timelines));
        // The old clock changes after the timeline has left it. Neither the timeline's scale nor
        // the list of pushes at the end may show the 0.1.
        slow.InternalTimeScale = 0.1f;
        Assert.Equal(3f, timeline.TimeScale);

        timeline.Clock = fast; // the same clock: nothing
        Assert.Single(fast.Timelines);

        timeline.Clock = null;
        Assert.Empty(fast.Timelines);
        Assert.Equal(1f, timeline.TimeScale);
        // Added at 0.5; leaving slow pushes 1, joining fast 3; leaving fast 1.
        Assert.Equal(new[] { 0.5f, 1f, 3f, 1f }, c.Scales);
    }

    [Fact]
    public void A_component_is_added_once_and_removing_it_applies_the_scale_once_more_without_releasing()
    {
        var timeline = new Timeline { Clock = new Clock { InternalTimeScale = 0.5f } };
        var c = new RecordingComponent();
        timeline.AddComponent(c);
        // Adding the same component again is ignored completely: the list keeps one entry and no
        // second scale is pushed.
        timeline.AddComponent(c);
        Assert.Single(timeline.Components);
        Assert.Equal(new[] { 0.5f }, c.Scales);
        Assert.Same(timeline, c.TimelineRef);

        timeline.RemoveComponent(c);
        // The second entry is 0.5 and not 1, so the component still had its timeline when the last
        // scale was applied. The reference is cleared only after that push.
        Assert.Equal(new[] { 0.5f, 0.5f }, c.Scales);
        Assert.Null(c.TimelineRef);
        Assert.Empty(timeline.Components);
        Assert.Equal(0, c.Releases);

        timeline.RemoveComponent(c); // not on it: nothing
        Assert.Equal(2, c.Scales.Count);
    }

    [Fact]
    public void A_released_timeline_releases_its_components_and_takes_no_more()
    {
        var timeline = new Timeline();
        var a = new RecordingComponent();
        timeline.AddComponent(a);
        // Release ends the timeline for good. It releases and detaches what it holds, ignores
        // components offered later, and does nothing when called a second time.
        timeline.Release();
        Assert.Equal(1, a.Releases);
        Assert.Null(a.TimelineRef);

        var late = new RecordingComponent();
        timeline.AddComponent(late);
        Assert.Null(late.TimelineRef);
        Assert.Empty(timeline.Components);
        timeline.Release();
        Assert.Equal(1, a.Releases);
    }

    [Fact]
    public void Veskar_advances_clocks_timelines_and_components_by_the_unscaled_frame_time()
    {
        // If the engine's scale of 0.5 entered the sum, every delta checked below would be halved.
        Time.TimeScale = 0.5f; // the engine's own scale does not enter
        var veskar = Veskar.Instance;
        var clock = veskar.AddClock("test");
        clock.InternalTimeScale = 2f;
        var timeline = new Timeline { Clock = clock };
        timeline.InternalTimeScale = 0.25f;
        var c = new RecordingComponent();
        timeline.AddComponent(c);

        Frames(4, 0.25f);

        // Each frame gives the clock 0.25 x 2 = 0.5, so four frames make 2, while the real time
        // adds up to 4 x 0.25 = 1. The timeline takes 0.5 x 0.25 = 0.125 of each frame.
        Assert.Equal(2f, clock.Time, 4);
        Assert.Equal(1f, clock.RealTime, 4);
        Assert.Equal(0.5f, clock.DeltaTime, 4);
        Assert.Equal(0.125f, timeline.DeltaTime, 4);
        Assert.Equal(4, c.Updates.Count);
        // Components get the timeline's scaled delta together with the unscaled frame time, once
        // per frame.
        Assert.All(c.Updates, u => Assert.Equal((0.125f, 0.25f), u));
    }

    [Fact]
    public void Veskar_is_made_once_with_a_warning_and_survives_scene_loads()
    {
        // The first read of Instance creates the object and logs the warning. The second read
        // below must return the same one without logging again.
        var veskar = Veskar.Instance;
        Assert.Equal("Veskar", veskar.SceneObject.Name);
        Assert.Same(veskar, Veskar.Instance);
        Assert.Equal(1, Log.Count(LogKind.Warning, "No Veskar find in scene, creating one"));

        var clock = veskar.AddClock("kept");
        // The scene is registered with an empty builder, so whatever is alive after the load was
        // carried over from before it.
        SceneManager.Register("next", _ => { });
        SceneManager.LoadScene("next");
        Frames(2, 0.5f);

        Assert.True(veskar.IsAlive);
        Assert.Same(veskar, Veskar.Instance);
        Assert.Same(clock, veskar["kept"]);
        // Two frames of 0.5 add up to 1, so the clock kept running through the load and was not
        // reset by it.
        Assert.Equal(1f, clock.Time, 4);
    }

    [Fact]
    public void A_veskar_already_in_the_scene_is_found_without_a_warning()
    {
        // The component has to be in the scene before Instance is first read, since that read
        // decides between finding one and creating one.
        var placed = new SceneObject("placed").AddComponent<Veskar>();
        Assert.Same(placed, Veskar.Instance);
        Assert.False(Log.Has(LogKind.Warning, "No Veskar find in scene"));
    }

    [Fact]
    public void Clock_keys_are_checked()
    {
        var veskar = Veskar.Instance;
        var clock = veskar.AddClock("k");
        Assert.Equal("k", clock.Key);
        Assert.True(veskar.HasClock("k"));
        // Adding demands a new key, and removing demands a known one; both throw otherwise.
        Assert.Throws<ArgumentException>(() => veskar.AddClock("k"));
        Assert.Null(veskar["missing"]);
        Assert.Throws<KeyNotFoundException>(() => veskar.RemoveClock("missing"));
        // The indexer is lenient for reading, where an unknown key gives null, but assigning
        // through it only replaces an existing clock and never adds one.
        Assert.Throws<KeyNotFoundException>(() => veskar["missing"] = new GlobalClock());

        var replacement = new GlobalClock();
        veskar["k"] = replacement;
        Assert.Same(replacement, veskar["k"]);

        var timeline = new Timeline { Clock = clock };
        veskar.RemoveClock("k");
        Assert.False(veskar.HasClock("k"));
        Assert.Same(clock, timeline.Clock); // removing a clock leaves its timelines bound
    }
}
