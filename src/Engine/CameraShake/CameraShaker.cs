// Camera shake: short bursts of noise added to a camera node's pose, each fading in and then out.
namespace Engine;

/// <summary>
/// Shakes its own node. Every <see cref="ShakeOnce"/> adds a shake that fades in, then straight out again; the
/// sum of the running shakes is laid over the node's local pose late in each frame, and the offset of the frame
/// before is taken off first, so whatever else moves the node keeps working.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    /// <summary>How far a shake of magnitude 1 moves the node on each axis (local units).</summary>
    public Vector3 positionInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>How far a shake of magnitude 1 turns the node about each axis (degrees).</summary>
    public Vector3 rotationInfluence = new(1f, 1f, 1f);

    private readonly List<CameraShakeInstance> _shakes = new();
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation = Quaternion.Identity;
    private int _seed;

    /// <summary>The shakes still running, oldest first.</summary>
    public IReadOnlyList<CameraShakeInstance> ShakeInstances => _shakes;

    /// <summary>
    /// Starts one shake of <paramref name="magnitude"/> whose noise runs <paramref name="roughness"/> times as
    /// fast as a rough of 1; it reaches full strength after <paramref name="fadeInTime"/> seconds and dies away
    /// over <paramref name="fadeOutTime"/> seconds.
    /// </summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        var shake = new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, ++_seed * 37.7f);
        _shakes.Add(shake);
        return shake;
    }

    protected override void LateUpdate()
    {
        var position = Vector3.Zero;
        var euler = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var shake = _shakes[i];
            var offset = shake.Step(Time.DeltaTime);
            if (shake.Finished)
            {
                _shakes.RemoveAt(i);
                continue;
            }
            position += offset;
            euler += offset;
        }
        var node = Node;
        var basePosition = node.LocalPosition - _appliedPosition;
        var baseRotation = node.LocalRotation * Quaternion.Inverse(_appliedRotation);
        _appliedPosition = new Vector3(position.x * positionInfluence.x, position.y * positionInfluence.y, position.z * positionInfluence.z);
        _appliedRotation = Quaternion.Euler(euler.x * rotationInfluence.x, euler.y * rotationInfluence.y, euler.z * rotationInfluence.z);
        node.LocalPosition = basePosition + _appliedPosition;
        node.LocalRotation = baseRotation * _appliedRotation;
    }

    protected override void OnDisable()
    {
        // Leave the node where it would be without shaking.
        var node = Node;
        node.LocalPosition -= _appliedPosition;
        node.LocalRotation *= Quaternion.Inverse(_appliedRotation);
        _appliedPosition = Vector3.Zero;
        _appliedRotation = Quaternion.Identity;
    }
}

/// <summary>One running shake of a <see cref="CameraShaker"/>.</summary>
public sealed class CameraShakeInstance
{
    private readonly float _seed;
    private float _age;
    private float _tick;

    internal CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime, float seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        FadeInDuration = MathF.Max(0f, fadeInTime);
        FadeOutDuration = MathF.Max(0f, fadeOutTime);
        _seed = seed;
    }

    public float Magnitude { get; }
    public float Roughness { get; }
    public float FadeInDuration { get; }
    public float FadeOutDuration { get; }

    /// <summary>True once the shake has faded out completely.</summary>
    public bool Finished { get; private set; }

    /// <summary>Strength from 0 to 1: rising over the fade-in, then falling over the fade-out.</summary>
    public float Fade
    {
        get
        {
            if (_age < FadeInDuration) return _age / FadeInDuration;
            float outAge = _age - FadeInDuration;
            if (outAge >= FadeOutDuration) return 0f;
            return 1f - outAge / FadeOutDuration;
        }
    }

    /// <summary>Advances the shake by <paramref name="delta"/> seconds and gives its noise at the new time.</summary>
    internal Vector3 Step(float delta)
    {
        _age += delta;
        _tick += delta * Roughness;
        if (_age >= FadeInDuration + FadeOutDuration)
        {
            Finished = true;
            return Vector3.Zero;
        }
        float amount = Magnitude * Fade;
        return new Vector3(Noise(_tick, _seed), Noise(_tick, _seed + 11.3f), Noise(_tick, _seed + 23.9f)) * amount;
    }

    // Smooth noise in [-1, 1]: two incommensurate waves.
    private static float Noise(float t, float seed) =>
        0.6f * MathF.Sin(t * 6.1f + seed) + 0.4f * MathF.Sin(t * 13.7f + seed * 1.7f);
}
