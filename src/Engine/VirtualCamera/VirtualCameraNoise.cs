// The multi-channel Perlin noise stage of a virtual camera: gains over its noise profile.
namespace Engine;

/// <summary>
/// Perlin noise on a virtual camera's pose: one channel per position axis (in the camera's own axes) and per
/// rotation axis, each with its authored amplitude, all running at <see cref="Frequency"/>. The gains scale the
/// profile: 1 is its authored strength and speed, 0 stills it. The noise time advances when a brain reads the
/// camera, so a camera shown from an inactive object still moves.
/// </summary>
public sealed class VirtualCameraNoise : Behaviour
{
    public float AmplitudeGain = 1f;
    public float FrequencyGain = 1f;

    /// <summary>Largest offset along the camera's right, up and forward axes (units).</summary>
    public Vector3 PositionAmplitude = new(0.02f, 0.02f, 0f);

    /// <summary>Largest turn about the camera's x, y and z axes (degrees).</summary>
    public Vector3 RotationAmplitude = new(0.5f, 0.5f, 0.25f);

    /// <summary>Noise cycles per second at frequency gain 1.</summary>
    public float Frequency = 0.5f;

    private float _time;
    private int _advancedFrame = -1;

    /// <summary>Seconds of noise time run so far: frame time times the frequency gain.</summary>
    public float NoiseTime => _time;

    /// <summary>The state with this frame's noise added; the first call in a frame advances the noise time.</summary>
    public CameraState Apply(CameraState state)
    {
        if (_advancedFrame != Time.FrameCount)
        {
            _advancedFrame = Time.FrameCount;
            _time += Time.DeltaTime * FrequencyGain;
        }
        float phase = _time * Frequency;
        var position = Scale(Channels(phase, 0f), PositionAmplitude) * AmplitudeGain;
        var euler = Scale(Channels(phase, 3f), RotationAmplitude) * AmplitudeGain;
        var rotation = state.Rotation;
        return state with
        {
            Position = state.Position + rotation * position,
            Rotation = rotation * Quaternion.Euler(euler),
        };
    }

    // Three independent channels in [-1, 1].
    private static Vector3 Channels(float phase, float row) => new(
        Mathf.PerlinNoise(phase, row + 0.31f) * 2f - 1f,
        Mathf.PerlinNoise(phase + 17.3f, row + 1.57f) * 2f - 1f,
        Mathf.PerlinNoise(phase + 41.9f, row + 2.83f) * 2f - 1f);

    private static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
}
