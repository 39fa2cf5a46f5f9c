/*
 * Checks the particle system's clock, emission, playback states and settings. Make builds a system
 * with round numbers, a test adjusts and plays it, and Frames steps the player, usually by 0.02 s,
 * so that times and counts can be worked out beforehand. At 20 births a second and a life of 0.5
 * s, a steady system holds about 10 particles. Such counts are checked as ranges, since a birth or
 * death can fall on either side of a frame, and summed times are compared to a few decimals.
 */
namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : EngineTestBase
{
    /// <summary>A system that does not play on its own: 20 particles a second living 0.5 s, flying +z at 5.</summary>
    private static ParticleSystem Make(bool loop = true, float duration = 1f, float delay = 0f, string name = "fx")
    {
        var obj = new SceneObject(name);
        // A system added to an active object starts playing at once, because play on awake is the
        // default. Keeping the object inactive lets the settings be in place before the system
        // wakes.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = loop;
        ps.Main.Duration = duration;
        ps.Main.StartDelay = delay;
        ps.Main.StartLifetime = 0.5f;
        ps.Main.StartSpeed = 5f;
        ps.Emission.RateOverTime = 20f;
        ps.Shape.Enabled = false;
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void ASystemThatDoesNotLoopStopsAfterItsDurationAndItsLastParticle()
    {
        var ps = Make(loop: false, duration: 1f);
        ps.Play();
        Frames(25, 0.02f); // 0.5 s
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);
        // 0.5 s at 20 a second gives 10 births, and the first particle is only now due to die.
        Assert.InRange(ps.ParticleCount, 9, 11);
        Frames(30, 0.02f); // 1.1 s: no more births
        Assert.False(ps.IsEmitting);
        // Particles born just before the 1 s mark live until about 1.5 s, and the system counts as
        // playing until they are gone.
        Assert.True(ps.IsPlaying);
        // Without looping, the time stops at the duration instead of running on to 1.1 or
        // wrapping.
        Assert.Equal(1f, ps.Time);
        Frames(30, 0.02f); // 1.7 s: the last ones have died
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsLive());
    }

    [Fact]
    public void ALoopingSystemKeepsEmittingAndItsTimeWrapsAtTheDuration()
    {
        var ps = Make(loop: true, duration: 1f);
        ps.Play();
        Frames(115, 0.02f); // 2.3 s
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 9, 11);
        // Two full loops are taken off: 2.3 - 2 = 0.3.
        Assert.Equal(0.3f, ps.Time, 2);
    }

    [Fact]
    public void TheStartDelayHoldsBackEmissionAndTime()
    {
        var ps = Make(delay: 0.5f);
        ps.Play();
        Frames(20, 0.02f); // 0.4 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0f, ps.Time);
        Assert.Equal(0.5f, ps.CurrentStartDelay);
        Frames(15, 0.02f); // 0.7 s
        // The delay is not part of the system's time: 0.7 - 0.5 leaves 0.2 s of emission, which is
        // 4 births.
        Assert.InRange(ps.ParticleCount, 3, 5);
        Assert.Equal(0.2f, ps.Time, 2);
    }

    /// <summary>
    /// The expected count is speed x seconds x 20, as in 2 x 0.3 x 20 = 12. The 10 s life keeps
    /// particles from dying and the 5 s duration keeps the time from wrapping within a case.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 10)]
    [InlineData(2f, 0.3f, 12)]
    [InlineData(0.5f, 1f, 10)]
    [InlineData(0f, 1f, 0)]
    public void TheSimulationSpeedScalesTheSystemsClock(float speed, float seconds, int expected)
    {
        var ps = Make(loop: true, duration: 5f);
        ps.Main.StartLifetime = 10f;
        ps.Main.SimulationSpeed = speed;
        ps.Play();
        // Rounded before the cast, since a float quotient just under 15 would otherwise be cut to
        // 14 frames.
        Frames((int)MathF.Round(seconds / 0.02f), 0.02f);
        Assert.InRange(ps.ParticleCount, System.Math.Max(0, expected - 1), expected + 1);
        Assert.Equal(speed * seconds, ps.Time, 2);
    }

    [Fact]
    public void TheGlobalTimeScaleAppliesUnlessTheSystemRunsOnUnscaledTime()
    {
        var scaled = Make(name: "scaled");
        var unscaled = Make(name: "unscaled");
        unscaled.Main.UseUnscaledTime = true;
        scaled.Play();
        unscaled.Play();
        // At scale 0 the scaled system gets no time at all, while the other still advances by 10 x
        // 0.02 = 0.2 s.
        Engine.Time.TimeScale = 0f;
        Frames(10, 0.02f);
        Assert.Equal(0f, scaled.Time);
        Assert.Equal(0.2f, unscaled.Time, 3);
    }

    [Fact]
    public void ParticlesFlyWithTheirSpeedAndFallWithGravity()
    {
        var ps = Make(loop: false);
        // Only the one particle from Emit may exist, as the test reads its values from the first
        // buffer entry.
        ps.Emission.Enabled = false;
        ps.Main.StartLifetime = 5f;
        ps.Main.GravityModifier = 1f;
        ps.Play();
        ps.Emit(1);
        Frames(10, 0.02f); // 0.2 s
        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        var p = buffer[0];
        // 0.2 s at speed 5 is 1 unit.
        Assert.Equal(1f, p.Position.z, 3);
        // With g near 9.81 the formula gives 0.196. Stepping by frames gives about 0.18 or 0.22,
        // depending on whether position or speed is updated first, and the range admits both.
        Assert.InRange(p.Position.y, -0.25f, -0.15f); // about g t^2 / 2
        Assert.Equal(4.8f, p.RemainingLifetime, 3);
        // Age01 is the share of life used up: 0.2 / 5 = 0.04.
        Assert.Equal(0.04f, p.Age01, 3);
    }

    [Fact]
    public void PauseHoldsEverythingAndPlayResumes()
    {
        var ps = Make();
        ps.Play();
        Frames(10, 0.02f);
        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        int count = ps.ParticleCount;
        float time = ps.Time;
        Frames(20, 0.02f);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(time, ps.Time);
        ps.Play();
        Frames(5, 0.02f);
        // Play after Pause continues from the held time; five frames add 0.1 s.
        Assert.Equal(time + 0.1f, ps.Time, 3);
    }

    [Fact]
    public void StopLetsLiveParticlesDieUnlessToldToClear()
    {
        var ps = Make();
        ps.Play();
        Frames(20, 0.02f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop();
        // IsStopped speaks of emission only: it is already true while particles are still alive,
        // which IsLive reports.
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsLive());
        // 0.6 s outlasts the 0.5 s life, so the last particle born before the stop is gone.
        Frames(30, 0.02f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Frames(20, 0.02f);
        // No frame runs before the count is checked, so clearing must happen within the call.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void SimulateFastForwardsFromTheStartWithTheSameParticlesAndLeavesThePaused()
    {
        var ps = Make();
        // Equal positions after the second run then show that a restart repeats the random
        // sequence as well as the clock.
        ps.Shape.Enabled = true; // random directions
        ps.Play();
        ps.Simulate(0.7f);
        Assert.True(ps.IsPaused);
        Assert.Equal(0.7f, ps.Time, 3);
        var first = new Particle[64];
        int n = ps.GetParticles(first);
        Frames(10, 0.02f);
        Assert.Equal(0.7f, ps.Time, 3); // paused
        ps.Simulate(0.7f, true, restart: true);
        var second = new Particle[64];
        Assert.Equal(n, ps.GetParticles(second));
        for (int i = 0; i < n; i++) Assert.Equal(first[i].Position, second[i].Position);

        // Without a restart the 0.1 s is added to the 0.7 s already simulated.
        ps.Simulate(0.1f, true, restart: false);
        Assert.Equal(0.8f, ps.Time, 3);
        ps.Play();
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void PlayStopAndSimulateReachChildSystemsWhenAsked()
    {
        var parent = Make(name: "parent");
        var child = Make(name: "child");
        child.Node.SetParent(parent.Node, false);
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already playing here, yet the call must still reach the child, which the
        // default includes.
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Simulate(0.3f);
        Assert.True(child.IsPaused);
        Assert.Equal(0.3f, child.Time, 3);
        parent.Stop();
        Assert.True(child.IsStopped);
    }

    [Theory]
    [InlineData(ParticleSystemCurveMode.Constant)]
    [InlineData(ParticleSystemCurveMode.TwoConstants)]
    [InlineData(ParticleSystemCurveMode.Curve)]
    public void MultipliersScaleEveryKindOfSetting(ParticleSystemCurveMode mode)
    {
        // Each kind peaks at 2, so tripling the multiplier must give 6 whichever mode is used.
        var curve = mode switch
        {
            ParticleSystemCurveMode.Constant => new MinMaxCurve(2f),
            ParticleSystemCurveMode.TwoConstants => new MinMaxCurve(1f, 2f),
            _ => new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0.5f, 1f, 1f)),
        };
        var ps = Make();
        ps.Main.StartSize = curve;
        // The clone keeps size and speed from sharing one curve object, where the two triplings
        // could stack up to 18.
        ps.Main.StartSpeed = curve.Clone();
        ps.Main.StartSizeMultiplier *= 3f;
        ps.Main.StartSpeedMultiplier *= 3f;
        Assert.Equal(6f, ps.Main.StartSize.MaxValue, 4);
        Assert.Equal(6f, ps.Main.StartSpeedMultiplier, 4);
        // The lower constant scales along with the upper one, from 1 to 3, so the range keeps its
        // proportions.
        if (mode == ParticleSystemCurveMode.TwoConstants) Assert.Equal(3f, ps.Main.StartSize.ConstantMin, 4);
    }

    [Fact]
    public void SystemsPlayOnAwakeWhenActivatedAndStopWhenDeactivated()
    {
        var obj = new SceneObject("auto");
        var ps = obj.AddComponent<ParticleSystem>();
        Assert.True(ps.IsPlaying); // the defaults: play on awake, loop
        Frames(10, 0.02f);
        Assert.True(ps.ParticleCount > 0);
        obj.SetActive(false);
        Assert.True(ps.IsStopped);
        // Deactivating removes the live particles too, unlike a plain Stop, which lets them die
        // out.
        Assert.Equal(0, ps.ParticleCount);
        obj.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void TheParticleCountNeverExceedsTheMaximum()
    {
        var ps = Make();
        ps.Main.MaxParticles = 5;
        // 0.2 s at this rate asks for 200 births. None of the first five has reached its 0.5 s
        // life, so the count sits exactly at the limit.
        ps.Emission.RateOverTime = 1000f;
        ps.Play();
        Frames(10, 0.02f);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void SteadyFramesOfRunningSystemsAllocateNothing()
    {
        var systems = Enumerable.Range(0, 50).Select(i => Make(name: "s" + i)).ToArray();
        foreach (var s in systems)
        {
            s.SizeOverLifetime.Enabled = true;
            s.ColorOverLifetime.Enabled = true;
            s.Shape.Enabled = true;
            s.Play();
        }
        // 1.2 s is longer than both a particle's life and one loop, so births, deaths and a wrap
        // have all happened before measuring starts.
        Frames(60, 0.02f); // buffers reach their steady size
        // The counter covers this thread only, so allocations made on other threads do not show up
        // in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(50, 0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: systems without particles would allocate nothing either.
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0));
    }
}
