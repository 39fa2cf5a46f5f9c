// The settings of a particle system, grouped as modules: main (timing, start values, space), emission, shape,
// colour over lifetime and size over lifetime. They are stored records, so templates configure them.
namespace Engine;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemScalingMode
{
    Hierarchy = 0,
    Local = 1,
    Shape = 2,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
}

/// <summary>Timing and the values each particle starts with.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    [Stored] private float duration = 5f;
    [Stored] private bool loop = true;
    [Stored] private MinMaxCurve startDelay = new(0f);
    [Stored] private MinMaxCurve startLifetime = new(5f);
    [Stored] private MinMaxCurve startSpeed = new(5f);
    [Stored] private MinMaxCurve startSize = new(1f);
    [Stored] private MinMaxCurve startRotation = new(0f);
    [Stored] private Color startColor = Color.White;
    [Stored] private float gravityModifier;
    [Stored] private float simulationSpeed = 1f;
    [Stored] private bool useUnscaledTime;
    [Stored] private bool playOnAwake = true;
    [Stored] private int maxParticles = 1000;
    [Stored] private ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    [Stored] private ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;

    /// <summary>Seconds of one emission cycle (at least 0.05).</summary>
    public float Duration { get => duration; set => duration = MathF.Max(0.05f, value); }
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Seconds before emission starts, picked at each play.</summary>
    public MinMaxCurve StartDelay { get => startDelay; set => startDelay = value ?? new MinMaxCurve(0f); }
    public float StartDelayMultiplier { get => startDelay.Multiplier; set => startDelay.Multiplier = value; }

    public MinMaxCurve StartLifetime { get => startLifetime; set => startLifetime = value ?? new MinMaxCurve(5f); }
    public float StartLifetimeMultiplier { get => startLifetime.Multiplier; set => startLifetime.Multiplier = value; }

    public MinMaxCurve StartSpeed { get => startSpeed; set => startSpeed = value ?? new MinMaxCurve(5f); }
    public float StartSpeedMultiplier { get => startSpeed.Multiplier; set => startSpeed.Multiplier = value; }

    public MinMaxCurve StartSize { get => startSize; set => startSize = value ?? new MinMaxCurve(1f); }
    public float StartSizeMultiplier { get => startSize.Multiplier; set => startSize.Multiplier = value; }

    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation { get => startRotation; set => startRotation = value ?? new MinMaxCurve(0f); }

    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Multiplies a gravity of 9.81 units per second squared, downwards in world space.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }

    /// <summary>How fast the system runs against its clock (1: as the clock).</summary>
    public float SimulationSpeed { get => simulationSpeed; set => simulationSpeed = MathF.Max(0f, value); }

    /// <summary>Runs on the unscaled frame time instead of the scaled one.</summary>
    public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Clamp(value, 0, 100_000); }
    public ParticleSystemSimulationSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }
    public ParticleSystemScalingMode ScalingMode { get => scalingMode; set => scalingMode = value; }
}

/// <summary>How many particles are born per second of the cycle.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    [Stored] private bool enabled = true;
    [Stored] private MinMaxCurve rateOverTime = new(10f);

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Particles per second, over the cycle (curves run 0..1 through the duration).</summary>
    public MinMaxCurve RateOverTime { get => rateOverTime; set => rateOverTime = value ?? new MinMaxCurve(0f); }
    public float RateOverTimeMultiplier { get => rateOverTime.Multiplier; set => rateOverTime.Multiplier = value; }
}

/// <summary>Where particles are born and which way they fly.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    [Stored] private bool enabled = true;
    [Stored] private ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    [Stored] private float angle = 25f;
    [Stored] private float radius = 1f;
    [Stored] private Vector3 scale = Vector3.One;

    /// <summary>Off: every particle starts at the origin flying along +z.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }
    public ParticleSystemShapeType ShapeType { get => shapeType; set => shapeType = value; }

    /// <summary>Cone half-angle in degrees (0..90), around local +z.</summary>
    public float Angle { get => angle; set => angle = Math.Clamp(value, 0f, 90f); }
    public float Radius { get => radius; set => radius = MathF.Max(0f, value); }

    /// <summary>Box size.</summary>
    public Vector3 Scale { get => scale; set => scale = value; }
}

/// <summary>A colour each particle is multiplied by, from <see cref="StartColor"/> at birth to <see cref="EndColor"/>
/// at death.</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    [Stored] private bool enabled;
    [Stored] private Color startColor = Color.White;
    [Stored] private Color endColor = new(1f, 1f, 1f, 0f);

    public bool Enabled { get => enabled; set => enabled = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
}

/// <summary>A size multiplier over each particle's life (curves run 0..1 through the life).</summary>
[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    [Stored] private bool enabled;
    [Stored] private MinMaxCurve size = new(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));

    public bool Enabled { get => enabled; set => enabled = value; }
    public MinMaxCurve Size { get => size; set => size = value ?? new MinMaxCurve(1f); }
}
