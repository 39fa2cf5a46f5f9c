// The multi-channel Perlin noise stage of a virtual camera: gains over its noise profile.
namespace Engine;

public sealed class VirtualCameraNoise : Behaviour
{
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;
}
