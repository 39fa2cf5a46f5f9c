// One live particle as the simulation keeps it and as GetParticles hands it out.
namespace Engine;

public struct Particle
{
    /// <summary>In the system's simulation space (local to its node, or world).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    /// <summary>Degrees around the view axis.</summary>
    public float Rotation;
    public Color32 StartColor;
    /// <summary>The particle's own pick (0..1) between the two constants or curves of a setting.</summary>
    public float RandomValue;

    /// <summary>One more than the slot of its trail in the system (0: no trail).</summary>
    internal int Trail;

    /// <summary>Life used, 0 at birth to 1 at death.</summary>
    public readonly float Age01 => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;

    /// <summary>Size now, with the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var m = system.SizeOverLifetime;
        return m.Enabled ? StartSize * m.Size.Evaluate(Age01, RandomValue) : StartSize;
    }

    /// <summary>Colour now, with the system's colour over lifetime.</summary>
    public readonly Color32 GetCurrentColor(ParticleSystem system)
    {
        var m = system.ColorOverLifetime;
        if (!m.Enabled) return StartColor;
        Color c = Color.Lerp(m.StartColor, m.EndColor, Age01);
        Color s = StartColor;
        return new Color(s.r * c.r, s.g * c.g, s.b * c.b, s.a * c.a);
    }
}
