// A particle setting that is a constant, a random pick between two constants, a curve over time, or a random
// pick between two curves (curves scaled by a multiplier).
namespace Engine;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

/// <summary>
/// A value of a particle setting. Curves are kept packed (four floats per key) so that content and clones carry
/// them. <see cref="Multiplier"/> is the single number scripts scale: the constant, the larger constant (both scale),
/// or the curve multiplier.
/// </summary>
[Serializable]
public sealed class MinMaxCurve
{
    [Stored] private ParticleSystemCurveMode mode;
    [Stored] private float constant;
    [Stored] private float constantMin;
    [Stored] private float constantMax;
    [Stored] private float curveMultiplier = 1f;
    [Stored] private float[]? curve;
    [Stored] private float[]? curveMin;
    [Stored] private float[]? curveMax;

    [NonSerialized] private AnimationCurve? _curve, _curveMin, _curveMax;

    public MinMaxCurve() { }

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        Curve = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        CurveMin = min;
        CurveMax = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public ParticleSystemCurveMode Mode { get => mode; set => mode = value; }
    public float Constant { get => constant; set => constant = value; }
    public float ConstantMin { get => constantMin; set => constantMin = value; }
    public float ConstantMax { get => constantMax; set => constantMax = value; }
    public float CurveMultiplier { get => curveMultiplier; set => curveMultiplier = value; }

    public AnimationCurve? Curve
    {
        get => Unpack(curve, ref _curve);
        set => Pack(value, ref curve, ref _curve);
    }

    public AnimationCurve? CurveMin
    {
        get => Unpack(curveMin, ref _curveMin);
        set => Pack(value, ref curveMin, ref _curveMin);
    }

    public AnimationCurve? CurveMax
    {
        get => Unpack(curveMax, ref _curveMax);
        set => Pack(value, ref curveMax, ref _curveMax);
    }

    /// <summary>The one number that scales the setting (see the class remarks).</summary>
    public float Multiplier
    {
        get => mode switch
        {
            ParticleSystemCurveMode.Constant => constant,
            ParticleSystemCurveMode.TwoConstants => constantMax,
            _ => curveMultiplier,
        };
        set
        {
            switch (mode)
            {
                case ParticleSystemCurveMode.Constant:
                    constant = value;
                    break;
                case ParticleSystemCurveMode.TwoConstants:
                    if (constantMax != 0f)
                    {
                        float k = value / constantMax;
                        constantMin *= k;
                        constantMax = value;
                    }
                    else constantMin = constantMax = value;
                    break;
                default:
                    curveMultiplier = value;
                    break;
            }
        }
    }

    /// <summary>The value at <paramref name="time"/> (0..1 through the system's duration or a particle's life) for a
    /// random pick <paramref name="lerp"/> (0..1) between the two constants or curves.</summary>
    public float Evaluate(float time, float lerp = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constant,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
        ParticleSystemCurveMode.Curve => (Curve?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => ((CurveMin?.Evaluate(time) ?? 0f) * (1f - lerp) + (CurveMax?.Evaluate(time) ?? 0f) * lerp) * curveMultiplier,
    };

    /// <summary>The largest value the setting can take (curves sampled at their keys).</summary>
    public float MaxValue => mode switch
    {
        ParticleSystemCurveMode.Constant => constant,
        ParticleSystemCurveMode.TwoConstants => MathF.Max(constantMin, constantMax),
        ParticleSystemCurveMode.Curve => KeyMax(Curve) * curveMultiplier,
        _ => MathF.Max(KeyMax(CurveMin), KeyMax(CurveMax)) * curveMultiplier,
    };

    private static float KeyMax(AnimationCurve? c)
    {
        if (c is null || c.Length == 0) return 0f;
        float max = float.MinValue;
        for (int i = 0; i < c.Length; i++) max = MathF.Max(max, c[i].value);
        return max;
    }

    private static AnimationCurve? Unpack(float[]? packed, ref AnimationCurve? cache)
    {
        if (cache is null && packed is not null) cache = CurvePacking.Unpack(packed);
        return cache;
    }

    private static void Pack(AnimationCurve? value, ref float[]? packed, ref AnimationCurve? cache)
    {
        cache = value;
        packed = value is null ? null : CurvePacking.Pack(value);
    }

    public MinMaxCurve Clone()
    {
        var copy = (MinMaxCurve)MemberwiseClone();
        copy.curve = (float[]?)curve?.Clone();
        copy.curveMin = (float[]?)curveMin?.Clone();
        copy.curveMax = (float[]?)curveMax?.Clone();
        copy._curve = copy._curveMin = copy._curveMax = null;
        return copy;
    }
}
