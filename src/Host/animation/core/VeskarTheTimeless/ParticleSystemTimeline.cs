// Scales a particle system's simulation speed by its timeline and keeps the time it has played on it.
using Engine;

namespace VeskarTheTimeless;

/// <summary>
/// Simulation speed is the own factor times the timeline's scale. The played time grows by the timeline's scaled
/// delta while not paused; each scale change also sets the system's playback time to scale times the played time.
/// </summary>
public class ParticleSystemTimeline : ITimelineComponent
{
    private float mInternalSpeed = 1f;
    private float mParticlePlayTime;
    private bool mParticlePaused;
    private ParticleSystem? mParticle;
    private ParticleMainModule? mParticleMainModule;

    public Timeline? TimelineRef { get; set; }

    public float playbackSpeed
    {
        get => mInternalSpeed;
        set
        {
            mInternalSpeed = value;
            UpdateScale();
        }
    }

    /// <summary>Seconds played on the timeline.</summary>
    public float time
    {
        get => mParticlePlayTime;
        set
        {
            mParticlePlayTime = value;
            UpdateScale();
        }
    }

    public void Init(ParticleSystem? particle)
    {
        mParticle = particle;
        mParticleMainModule = particle?.Main;
        UpdateScale();
    }

    public void UpdateScale()
    {
        if (!EngineObject.Alive(mParticle)) return;
        float scale = VeskarTools.ScaleOf(TimelineRef);
        mParticleMainModule!.SimulationSpeed = scale * mInternalSpeed;
        mParticle.Time = scale * mParticlePlayTime;
    }

    public void Play(bool withChildren)
    {
        mParticlePaused = false;
        mParticlePlayTime = 0f;
        if (EngineObject.Alive(mParticle)) mParticle.Play(withChildren);
    }

    public void Stop(bool withChildren)
    {
        mParticlePlayTime = 0f;
        if (EngineObject.Alive(mParticle)) mParticle.Stop(withChildren);
    }

    public void Pause(bool withChildren)
    {
        mParticlePaused = true;
        if (EngineObject.Alive(mParticle)) mParticle.Pause(withChildren);
    }

    public void VeskarUpdate(float delta, float realDelta)
    {
        if (!mParticlePaused) mParticlePlayTime += delta;
    }

    public void VeskarFixedUpdate(float delta)
    {
    }

    /// <summary>Resets the factor and the played time and forgets the system, whose speed stays as last set.</summary>
    public void Release()
    {
        mInternalSpeed = 1f;
        mParticlePlayTime = 0f;
        mParticlePaused = false;
        mParticle = null;
        mParticleMainModule = null;
    }
}
