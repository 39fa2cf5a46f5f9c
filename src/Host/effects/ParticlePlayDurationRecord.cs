// Remembers an effect object's play length, so the length is worked out once per object.
using Engine;

public class ParticlePlayDurationRecord : Behaviour
{
    /// <summary>Seconds; -1 until the effect length has been computed.</summary>
    public float playDurationRecord = -1f;
}
