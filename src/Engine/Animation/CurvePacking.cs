// Curves kept in stored data as four floats per key (time, value, in-tangent, out-tangent), the encoding
// AnimationCurve.FromPacked reads.
namespace Engine;

internal static class CurvePacking
{
    public static float[] Pack(AnimationCurve curve)
    {
        var keys = curve.Keys;
        var packed = new float[keys.Length * 4];
        for (int i = 0; i < keys.Length; i++)
        {
            packed[i * 4] = keys[i].time;
            packed[i * 4 + 1] = keys[i].value;
            packed[i * 4 + 2] = keys[i].inTangent;
            packed[i * 4 + 3] = keys[i].outTangent;
        }
        return packed;
    }

    /// <summary>The curve of packed keys; an empty curve for a malformed list.</summary>
    public static AnimationCurve Unpack(float[]? packed)
    {
        try { return AnimationCurve.FromPacked(packed ?? []); }
        catch (ArgumentException) { return new AnimationCurve(); }
    }
}
