// One key of an animation curve: a value at a time, with the slopes arriving at and leaving it.
using System.Globalization;

namespace Engine;

public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;
    /// <summary>Slope (value per second) arriving at the key. Infinity makes the segment before it a step.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key. Infinity makes the segment after it a step.</summary>
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Keyframe(t={time}, v={value}, in={inTangent}, out={outTangent})");
}
