// Particle systems: a CPU simulation of emission, lifetime, velocity, gravity, size and colour, with texture-sheet
// frames and trails, played, paused, stopped and simulated by hand, advancing with the frame clock. A particle
// renderer draws them as billboards and ribbons.
namespace Engine;

/// <summary>
/// One emitter. While playing it emits <see cref="ParticleEmissionModule.RateOverTime"/> particles per second
/// after the start delay, for <see cref="ParticleMainModule.Duration"/> seconds per cycle (repeating when looping).
/// Particles move with their velocity and gravity and die after their lifetime. The system advances after the
/// late calls by the (scaled or unscaled) frame time × <see cref="ParticleMainModule.SimulationSpeed"/>.
/// A system that does not loop stops once its cycle is over and its last particle has died.
/// <see cref="Simulate"/> fast-forwards (optionally from the start, with the same random sequence) and leaves the
/// system paused at the simulated time.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private enum PlayState : byte
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The step of <see cref="Simulate"/> with fixed steps (seconds).</summary>
    public const float SimulateStep = 1f / 50f;

    /// <summary>Steps one <see cref="Simulate"/> call takes at most; longer spans use longer steps.</summary>
    public const int MaxSimulateSteps = 2000;

    [Stored] private ParticleMainModule main = new();
    [Stored] private ParticleEmissionModule emission = new();
    [Stored] private ParticleShapeModule shape = new();
    [Stored] private ParticleColorOverLifetimeModule colorOverLifetime = new();
    [Stored] private ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    [Stored] private ParticleTextureSheetAnimationModule textureSheetAnimation = new();
    [Stored] private ParticleTrailModule trails = new();
    [Stored] private bool useAutoRandomSeed = true;
    [Stored] private uint randomSeed;

    private static readonly FrameList<ParticleSystem> s_systems = new();
    private static PlayerLoopHook? s_hook;
    private static uint s_seedSequence = 0x9E3779B9u;

    private Particle[] _particles = [];
    private int _count;
    private PlayState _state;
    private bool _emitting;
    private double _elapsed;
    private float _delay;
    private float _emitAccumulator;
    private uint _seed;
    private uint _rng;

    // Trails live in slots that particles point to (and that outlive them when they do not die with them); a
    // freed slot is reused, so a playing system makes no new trails once it has as many as it keeps alive.
    private ParticleTrail[] _trailSlots = [];
    private int _trailSlotsMade;
    private readonly Stack<int> _freeTrailSlots = new();
    private int _trailsInUse;
    // Seconds of the system's own time since it was made: the clock trail points age by.
    private double _clock;

    public ParticleMainModule Main => main;
    public ParticleEmissionModule Emission => emission;
    public ParticleShapeModule Shape => shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => colorOverLifetime;
    public ParticleSizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime;
    public ParticleTextureSheetAnimationModule TextureSheetAnimation => textureSheetAnimation ??= new();
    public ParticleTrailModule Trails => trails ??= new();

    /// <summary>A new random sequence at every play (else <see cref="RandomSeed"/> every time).</summary>
    public bool UseAutoRandomSeed { get => useAutoRandomSeed; set => useAutoRandomSeed = value; }
    public uint RandomSeed { get => randomSeed; set => randomSeed = value; }

    public bool IsPlaying => _state == PlayState.Playing;
    public bool IsPaused => _state == PlayState.Paused;
    public bool IsStopped => _state == PlayState.Stopped;

    /// <summary>Playing, and the current cycle still emits (a system that does not loop stops emitting at its end).</summary>
    public bool IsEmitting => _state == PlayState.Playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle, after the start delay (0 during the delay). Setting it moves
    /// playback there without touching live particles.</summary>
    public float Time
    {
        get
        {
            double t = _elapsed - _delay;
            if (t <= 0) return 0f;
            float d = main.Duration;
            return main.Loop ? (float)(t % d) : (float)Math.Min(t, d);
        }
        set
        {
            _elapsed = _delay + Math.Max(0f, value);
            _emitAccumulator = 0f;
            if (!main.Loop && value < main.Duration) _emitting = true;
        }
    }

    /// <summary>The start delay picked for the current play.</summary>
    public float CurrentStartDelay => _delay;

    /// <summary>True while playing or while particles or trails live (of this system, or of a child with
    /// <paramref name="withChildren"/>).</summary>
    public bool IsLive(bool withChildren = true)
    {
        if (LiveSelf) return true;
        if (!withChildren) return false;
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
            if (ps != this && ps.LiveSelf) return true;
        return false;
    }

    private bool LiveSelf => _state == PlayState.Playing || _count > 0 || _trailsInUse > 0;

    /// <summary>Plays (resumes when paused; a stopped system starts a new cycle and picks its delay).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlaySelf();
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
            if (ps._state == PlayState.Playing || ps._count > 0) ps._state = PlayState.Paused;
    }

    /// <summary>Stops emitting; live particles go on to the end of their lives unless cleared too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._state = PlayState.Stopped;
            ps._emitting = false;
            ps._elapsed = 0;
            ps._emitAccumulator = 0f;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps.ClearParticles();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.ClearParticles();
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds of the system's own time (not scaled by the simulation speed), from
    /// the start when <paramref name="restart"/> (same random sequence as that play), in steps of
    /// <see cref="SimulateStep"/> when <paramref name="fixedTimeStep"/>, and leaves the system paused.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        foreach (var ps in Targets(withChildren)) ps.SimulateSelf(t, restart, fixedTimeStep);
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && Spawn(); i++) { }
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Live particles (valid until the next step).</summary>
    internal ReadOnlySpan<Particle> Live => new(_particles, 0, _count);

    protected override void OnEnable()
    {
        s_hook ??= PlayerLoop.AddHook(PlayerLoopStage.AfterLateUpdate, "particles", StepAll, -100);
        s_systems.Add(this);
        if (main.PlayOnAwake && _state != PlayState.Playing) PlaySelf();
    }

    protected override void OnDisable()
    {
        s_systems.Remove(this);
        _state = PlayState.Stopped;
        _emitting = false;
        _elapsed = 0;
        ClearParticles();
    }

    private static void StepAll()
    {
        s_systems.Step((Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime), static (ps, dt) =>
        {
            if (ps._state == PlayState.Paused || (ps._state == PlayState.Stopped && ps._count == 0 && ps._trailsInUse == 0)) return;
            ps.Advance((ps.main.UseUnscaledTime ? dt.Item2 : dt.Item1) * ps.main.SimulationSpeed);
        });
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(true) : [this];

    private void PlaySelf()
    {
        if (_state == PlayState.Paused && (_emitting || _count > 0))
        {
            _state = PlayState.Playing;
            return;
        }
        if (_state == PlayState.Playing) return;
        BeginCycle(newSeed: useAutoRandomSeed || _seed == 0);
        _state = PlayState.Playing;
    }

    private void BeginCycle(bool newSeed)
    {
        if (newSeed)
        {
            _seed = useAutoRandomSeed ? NextAutoSeed() : (randomSeed == 0 ? 1u : randomSeed);
        }
        _rng = _seed;
        _elapsed = 0;
        _emitAccumulator = 0f;
        _emitting = true;
        _delay = MathF.Max(0f, main.StartDelay.Evaluate(0f, NextRandom()));
    }

    private void SimulateSelf(float t, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            ClearParticles();
            // The sequence of the last play again, so a seek shows what that play showed.
            BeginCycle(newSeed: _seed == 0 || !useAutoRandomSeed);
        }
        else if (_state == PlayState.Stopped)
        {
            BeginCycle(newSeed: useAutoRandomSeed || _seed == 0);
        }
        if (t > 0f)
        {
            if (fixedTimeStep)
            {
                int steps = (int)MathF.Ceiling(t / SimulateStep);
                float step = t / Math.Clamp(steps, 1, MaxSimulateSteps);
                steps = Math.Clamp(steps, 1, MaxSimulateSteps);
                for (int i = 0; i < steps; i++) Advance(step);
            }
            else Advance(t);
        }
        _state = PlayState.Paused;
    }

    /// <summary>One step of <paramref name="dt"/> seconds of the system's time.</summary>
    private void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        UpdateParticles(dt);
        if (_state == PlayState.Stopped) return;
        double from = _elapsed;
        _elapsed += dt;
        if (_emitting) EmitOver(from, _elapsed);
        if (!main.Loop && _elapsed - _delay >= main.Duration)
        {
            _emitting = false;
            if (_count == 0) _state = PlayState.Stopped;
        }
    }

    private void UpdateParticles(float dt)
    {
        _clock += dt;
        float gravity = -9.81f * main.GravityModifier * dt;
        bool world = main.SimulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 g = world || gravity == 0f ? new Vector3(0f, gravity, 0f) : Node.InverseTransformDirection(new Vector3(0f, gravity, 0f));
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                if (p.Trail != 0) EndTrail(p);
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_trailsInUse > 0) UpdateTrails();
    }

    private void EmitOver(double from, double to)
    {
        if (!emission.Enabled) return;
        double start = Math.Max(from - _delay, 0), end = to - _delay;
        if (end <= start) return;
        float duration = main.Duration;
        if (!main.Loop)
        {
            end = Math.Min(end, duration);
            if (end <= start) return;
        }
        float cycleTime = (float)((main.Loop ? start % duration : start) / duration);
        float rate = MathF.Max(0f, emission.RateOverTime.Evaluate(cycleTime, 0.5f));
        _emitAccumulator += (float)(rate * (end - start));
        int n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        for (int k = 0; k < n && Spawn(); k++) { }
    }

    private bool Spawn()
    {
        int max = main.MaxParticles;
        if (_count >= max) return false;
        if (_count == _particles.Length)
        {
            int size = Math.Min(max, Math.Max(16, _particles.Length * 2));
            Array.Resize(ref _particles, size);
        }
        float cycle = (float)(Time / main.Duration);
        float pick = NextRandom();
        ShapePoint(out var position, out var direction);
        float speed = main.StartSpeed.Evaluate(cycle, pick);
        if (main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Node.TransformPoint(position);
            direction = Node.TransformDirection(direction);
        }
        float life = MathF.Max(0.0001f, main.StartLifetime.Evaluate(cycle, pick));
        int trail = 0;
        var t = Trails;
        // The share of particles with a trail takes a draw of its own, after the particle's, so systems without
        // trails keep their sequence.
        if (t.Enabled && NextRandom() < t.Ratio)
        {
            trail = TakeTrailSlot(MathF.Max(0f, t.Lifetime.Evaluate(cycle, pick)) * life) + 1;
            _trailSlots[trail - 1].Add(TrailPoint(position), _clock);
        }
        _particles[_count++] = new Particle
        {
            Trail = trail,
            Position = position,
            Velocity = direction * speed,
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = main.StartSize.Evaluate(cycle, pick),
            Rotation = main.StartRotation.Evaluate(cycle, pick),
            StartColor = main.StartColor,
            RandomValue = pick,
        };
        return true;
    }

    // ---- trails ----

    /// <summary>Trails kept now (those of live particles and those outliving theirs).</summary>
    internal int TrailsInUse => _trailsInUse;

    /// <summary>Slots made so far; a slot below it is in use when <see cref="TrailInUse"/> says so.</summary>
    internal int TrailSlotsMade => _trailSlotsMade;

    internal ParticleTrail TrailSlot(int slot) => _trailSlots[slot];

    internal bool TrailInUse(int slot) => _trailSlots[slot].InUse;

    internal double TrailClock => _clock;

    /// <summary>Trail points are in world space (else in the system's local space).</summary>
    internal bool TrailsInWorld => Trails.WorldSpace || main.SimulationSpace == ParticleSystemSimulationSpace.World;

    /// <summary>Where a particle at <paramref name="position"/> (simulation space) puts a trail point.</summary>
    private Vector3 TrailPoint(Vector3 position) =>
        main.SimulationSpace == ParticleSystemSimulationSpace.Local && Trails.WorldSpace ? Node.TransformPoint(position) : position;

    private int TakeTrailSlot(float lifetime)
    {
        if (!_freeTrailSlots.TryPop(out int slot))
        {
            if (_trailSlotsMade == _trailSlots.Length) Array.Resize(ref _trailSlots, Math.Max(8, _trailSlots.Length * 2));
            slot = _trailSlotsMade++;
            _trailSlots[slot] = new ParticleTrail();
        }
        _trailSlots[slot].Reset(lifetime);
        _trailSlots[slot].InUse = true;
        _trailsInUse++;
        return slot;
    }

    private void FreeTrailSlot(int slot)
    {
        var t = _trailSlots[slot];
        if (!t.InUse) return;
        t.InUse = false;
        t.Orphan = null;
        _trailsInUse--;
        _freeTrailSlots.Push(slot);
    }

    /// <summary>A particle dies: its trail goes with it, or stays on its own until its points have aged out.</summary>
    private void EndTrail(in Particle p)
    {
        int slot = p.Trail - 1;
        if (Trails.DieWithParticles || !Trails.Enabled) FreeTrailSlot(slot);
        else _trailSlots[slot].Orphan = p;
    }

    /// <summary>After the particles moved: each drops a point once it is far enough from its last; old points go.</summary>
    private void UpdateTrails()
    {
        var t = Trails;
        if (!t.Enabled)
        {
            // Switched off: every trail goes, and the particles forget theirs.
            for (int i = 0; i < _count; i++) _particles[i].Trail = 0;
            for (int s = 0; s < _trailSlotsMade; s++) FreeTrailSlot(s);
            return;
        }
        float min = t.MinVertexDistance;
        float minSqr = min * min;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (p.Trail == 0) continue;
            var trail = _trailSlots[p.Trail - 1];
            var point = TrailPoint(p.Position);
            if (trail.Count == 0 || (point - trail.Newest).SqrMagnitude >= minSqr) trail.Add(point, _clock);
        }
        for (int s = 0; s < _trailSlotsMade; s++)
        {
            var trail = _trailSlots[s];
            if (!trail.InUse) continue;
            trail.Expire(_clock);
            if (trail.Orphan is not null && trail.Count == 0) FreeTrailSlot(s);
        }
    }

    /// <summary>Every live particle and trail goes.</summary>
    private void ClearParticles()
    {
        _count = 0;
        if (_trailsInUse == 0) return;
        for (int s = 0; s < _trailSlotsMade; s++) FreeTrailSlot(s);
    }

    /// <summary>A birth point and flight direction in the system's local space.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = new Vector3(0f, 0f, 1f);
            return;
        }
        switch (shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = RandomUnitVector();
                if (shape.ShapeType == ParticleSystemShapeType.Hemisphere && d.z < 0f) d.z = -d.z;
                position = d * (shape.Radius * MathF.Cbrt(NextRandom()));
                direction = d;
                return;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.Scale;
                position = new Vector3((NextRandom() - 0.5f) * s.x, (NextRandom() - 0.5f) * s.y, (NextRandom() - 0.5f) * s.z);
                direction = new Vector3(0f, 0f, 1f);
                return;
            }
            default:
            {
                // A cone around +z: a point on the base disc, flying out at the angle its distance from the centre gives.
                float a = NextRandom() * MathF.PI * 2f;
                float r = MathF.Sqrt(NextRandom());
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                position = new Vector3(cos * r * shape.Radius, sin * r * shape.Radius, 0f);
                float tilt = shape.Angle * Mathf.Deg2Rad * r;
                direction = new Vector3(cos * MathF.Sin(tilt), sin * MathF.Sin(tilt), MathF.Cos(tilt));
                return;
            }
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = NextRandom() * 2f - 1f;
        float a = NextRandom() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>0..1 from the system's own sequence (xorshift), so a restart replays the same particles.</summary>
    private float NextRandom()
    {
        uint x = _rng == 0 ? 0x6D2B79F5u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static uint NextAutoSeed()
    {
        s_seedSequence = s_seedSequence * 1664525u + 1013904223u;
        return s_seedSequence == 0 ? 1u : s_seedSequence;
    }
}
