// Particle trails: a ribbon behind each particle (or a share of them) through the points it passed, narrowing and
// fading as the points age.
namespace Engine;

/// <summary>
/// Trails of a particle system. A particle with a trail drops a point whenever it has moved
/// <see cref="MinVertexDistance"/> from the last one; a point lives <see cref="Lifetime"/> times the particle's
/// lifetime. The ribbon runs from the particle through its points; along it the width and the colour follow
/// <see cref="WidthOverTrail"/> and <see cref="ColorOverTrail"/> by the point's age (0 at the particle, 1 where a
/// point dies), and the whole trail takes <see cref="ColorOverLifetime"/> at the particle's age. Points are kept in
/// world space when <see cref="WorldSpace"/> is on (or the system simulates in world space), so the trail stays
/// behind a moving emitter; otherwise they move with the system.
/// </summary>
[Serializable]
public sealed class ParticleTrailModule
{
    [Stored] private bool enabled;
    [Stored] private float ratio = 1f;
    [Stored] private MinMaxCurve lifetime = new(1f);
    [Stored] private float minVertexDistance = 0.2f;
    [Stored] private bool worldSpace;
    [Stored] private bool dieWithParticles = true;
    [Stored] private bool sizeAffectsWidth = true;
    [Stored] private bool inheritParticleColor = true;
    [Stored] private MinMaxCurve widthOverTrail = new(1f);
    [Stored] private MinMaxGradient colorOverLifetime = new(Color.White);
    [Stored] private MinMaxGradient colorOverTrail = new(Color.White);

    /// <summary>Points one trail keeps at most; past it the oldest go first.</summary>
    public const int MaxPoints = 1000;

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>The share of particles (0..1) born with a trail.</summary>
    public float Ratio { get => Math.Clamp(ratio, 0f, 1f); set => ratio = Math.Clamp(value, 0f, 1f); }

    /// <summary>How long a point lives, as a fraction of its particle's lifetime (picked per particle at birth).</summary>
    public MinMaxCurve Lifetime { get => lifetime ??= new MinMaxCurve(1f); set => lifetime = value ?? new MinMaxCurve(1f); }
    public float LifetimeMultiplier { get => Lifetime.Multiplier; set => Lifetime.Multiplier = value; }

    /// <summary>How far (in the trail's space) a particle moves before it drops the next point.</summary>
    public float MinVertexDistance { get => MathF.Max(0f, minVertexDistance); set => minVertexDistance = MathF.Max(0f, value); }

    /// <summary>Points stay where they were dropped in the world even when the system simulates in local space.</summary>
    public bool WorldSpace { get => worldSpace; set => worldSpace = value; }

    /// <summary>The trail goes with its particle; off, it stays until its last point has aged out.</summary>
    public bool DieWithParticles { get => dieWithParticles; set => dieWithParticles = value; }

    /// <summary>The width is a multiple of the particle's current size (else of one unit).</summary>
    public bool SizeAffectsWidth { get => sizeAffectsWidth; set => sizeAffectsWidth = value; }

    /// <summary>The trail is tinted by the particle's current colour.</summary>
    public bool InheritParticleColor { get => inheritParticleColor; set => inheritParticleColor = value; }

    /// <summary>Width along the trail (0 at the particle, 1 at the end of a point's life).</summary>
    public MinMaxCurve WidthOverTrail { get => widthOverTrail ??= new MinMaxCurve(1f); set => widthOverTrail = value ?? new MinMaxCurve(1f); }
    public float WidthOverTrailMultiplier { get => WidthOverTrail.Multiplier; set => WidthOverTrail.Multiplier = value; }

    /// <summary>The colour of the whole trail over its particle's life.</summary>
    public MinMaxGradient ColorOverLifetime { get => colorOverLifetime ??= new MinMaxGradient(Color.White); set => colorOverLifetime = value ?? new MinMaxGradient(Color.White); }

    /// <summary>The colour along the trail (0 at the particle, 1 at the end of a point's life).</summary>
    public MinMaxGradient ColorOverTrail { get => colorOverTrail ??= new MinMaxGradient(Color.White); set => colorOverTrail = value ?? new MinMaxGradient(Color.White); }
}
