// Easing: Robert Penner's equations in (start, end, progress) form, the clamped linear ease, spring, and the custom
// curve that stored keys mark with punch (32).
using Engine;

public sealed partial class AMTween
{
    /// <summary>
    /// The numbers double as indexes into s_easings, because GetEasingFunction casts the member to
    /// int: easeInSine is 12 and picks the entry at index 12. A member that is added, moved or
    /// renumbered here needs the same change in the table, or another curve plays without any
    /// error.
    /// </summary>
    public enum EaseType
    {
        easeInQuad = 0,
        easeOutQuad = 1,
        easeInOutQuad = 2,
        easeInCubic = 3,
        easeOutCubic = 4,
        easeInOutCubic = 5,
        easeInQuart = 6,
        easeOutQuart = 7,
        easeInOutQuart = 8,
        easeInQuint = 9,
        easeOutQuint = 10,
        easeInOutQuint = 11,
        easeInSine = 12,
        easeOutSine = 13,
        easeInOutSine = 14,
        easeInExpo = 15,
        easeOutExpo = 16,
        easeInOutExpo = 17,
        easeInCirc = 18,
        easeOutCirc = 19,
        easeInOutCirc = 20,
        linear = 21,
        spring = 22,
        easeInBounce = 23,
        easeOutBounce = 24,
        easeInOutBounce = 25,
        easeInBack = 26,
        easeOutBack = 27,
        easeInOutBack = 28,
        easeInElastic = 29,
        easeOutElastic = 30,
        easeInOutElastic = 31,
        /// <summary>
        /// One past the last index of s_easings (31), so GetEasingFunction answers it with linear.
        /// The curve itself has to go through customEase, which takes an AnimationCurve that the
        /// table's functions have no parameter for.
        /// </summary>
        punch = 32,
    }

    /// <summary>
    /// Must stay in the numeric order of EaseType, without gaps: entry 0 is easeInQuad and entry 31
    /// is easeInOutElastic.
    /// </summary>
    private static readonly EasingFunction[] s_easings =
    {
        easeInQuad, easeOutQuad, easeInOutQuad, easeInCubic, easeOutCubic, easeInOutCubic,
        easeInQuart, easeOutQuart, easeInOutQuart, easeInQuint, easeOutQuint, easeInOutQuint,
        easeInSine, easeOutSine, easeInOutSine, easeInExpo, easeOutExpo, easeInOutExpo,
        easeInCirc, easeOutCirc, easeInOutCirc, linear, spring, easeInBounce, easeOutBounce, easeInOutBounce,
        easeInBack, easeOutBack, easeInOutBack, easeInElastic, easeOutElastic, easeInOutElastic,
    };

    /// <summary>The easing function of the type; punch and values outside the table give linear.</summary>
    public static EasingFunction GetEasingFunction(EaseType type)
    {
        int i = (int)type;
        // Both bounds are tested because an enum can hold any int: -1 or 32 ends up at linear
        // instead of throwing.
        return i >= 0 && i < s_easings.Length ? s_easings[i] : linear;
    }

    /// <summary>The custom-curve ease: start + (end - start) x the curve at the progress.</summary>
    public static float customEase(float start, float end, float value, AnimationCurve curve) =>
        start + (end - start) * curve.Evaluate(value);

    private static float linear(float start, float end, float value) => Mathf.Lerp(start, end, value);

    /// <summary>
    /// Overshoots and settles: for 0 to 1 at progress 0.5 it gives about 1.05, already past the
    /// end, yet it lands on 1 at progress 1, where the sine term is multiplied by zero.
    /// </summary>
    private static float spring(float start, float end, float value)
    {
        // The clamp has to come first: above 1 the base 1 - value turns negative, and MathF.Pow of
        // a negative base with exponent 2.2 is NaN.
        value = Mathf.Clamp01(value);
        value = (MathF.Sin(value * MathF.PI * (0.2f + 2.5f * value * value * value)) * MathF.Pow(1f - value, 2.2f) + value) * (1f + 1.2f * (1f - value));
        return start + (end - start) * value;
    }

    /// <summary>
    /// As in the eases below, end is first turned into the distance from start, the curve scales
    /// that distance, and start is added back. From 10 to 20 at progress 0.5: 10 x 0.25 + 10 =
    /// 12.5. Progress is not clamped, so values outside 0..1 run past the ends.
    /// </summary>
    private static float easeInQuad(float start, float end, float value)
    {
        end -= start;
        return end * value * value + start;
    }

    /// <summary>
    /// The mirror of easeInQuad: from 10 to 20 at 0.5 it gives -10 x 0.5 x (-1.5) + 10 = 17.5.
    /// </summary>
    private static float easeOutQuad(float start, float end, float value)
    {
        end -= start;
        return -end * value * (value - 2f) + start;
    }

    private static float easeInOutQuad(float start, float end, float value)
    {
        // Doubling gives each half of the progress its own 0..1 range and half of the distance.
        // From 10 to 20, progress 0.25 gives 11.25 and 0.75 gives 18.75; both formulas meet at 15.
        value *= 2f;
        end -= start;
        if (value < 1f) return end / 2f * value * value + start;
        value--;
        return -end / 2f * (value * (value - 2f) - 1f) + start;
    }

    private static float easeInCubic(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value + start;
    }

    private static float easeOutCubic(float start, float end, float value)
    {
        // Progress now runs from -1 to 0, so the cube does too and the + 1 lifts it to 0..1. At
        // progress 0.5: -0.125 + 1 = 0.875 of the distance.
        value--;
        end -= start;
        return end * (value * value * value + 1f) + start;
    }

    private static float easeInOutCubic(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end / 2f * value * value * value + start;
        // The second half arrives as 1..2 and becomes -1..0; the cube plus 2 then runs from 1 to 2
        // half-distances, which continues where the first half stopped.
        value -= 2f;
        return end / 2f * (value * value * value + 2f) + start;
    }

    private static float easeInQuart(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value + start;
    }

    private static float easeOutQuart(float start, float end, float value)
    {
        value--;
        end -= start;
        // An even power loses the sign of the shifted progress, so the term is negated here,
        // unlike in the cubic and quintic forms. At progress 0.5: -(0.0625 - 1) = 0.9375 of the
        // distance.
        return -end * (value * value * value * value - 1f) + start;
    }

    private static float easeInOutQuart(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end / 2f * value * value * value * value + start;
        value -= 2f;
        // Negated for the same even-power reason: at the midpoint value is -1 and the result is
        // half the distance, at the end it is 0 and the result is the whole.
        return -end / 2f * (value * value * value * value - 2f) + start;
    }

    private static float easeInQuint(float start, float end, float value)
    {
        end -= start;
        return end * value * value * value * value * value + start;
    }

    private static float easeOutQuint(float start, float end, float value)
    {
        value--;
        end -= start;
        // The odd power keeps its sign, so the cubic pattern applies: progress 0.5 gives -0.03125
        // + 1 = 0.96875 of the distance.
        return end * (value * value * value * value * value + 1f) + start;
    }

    private static float easeInOutQuint(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end / 2f * value * value * value * value * value + start;
        value -= 2f;
        return end / 2f * (value * value * value * value * value + 2f) + start;
    }

    private static float easeInSine(float start, float end, float value)
    {
        end -= start;
        // One minus a quarter cosine wave: progress 0.5 gives 1 - 0.707, about 0.293 of the
        // distance.
        return -end * MathF.Cos(value / 1f * (MathF.PI / 2f)) + end + start;
    }

    private static float easeOutSine(float start, float end, float value)
    {
        end -= start;
        return end * MathF.Sin(value / 1f * (MathF.PI / 2f)) + start;
    }

    private static float easeInOutSine(float start, float end, float value)
    {
        end -= start;
        // Half a cosine wave flipped and scaled to 0..1: progress 0.25 gives about 0.146 of the
        // distance and 0.5 gives exactly half.
        return -end / 2f * (MathF.Cos(MathF.PI * value / 1f) - 1f) + start;
    }

    private static float easeInExpo(float start, float end, float value)
    {
        end -= start;
        // At progress 0 this is 2^-10 of the distance above start, about 0.1 percent, and not
        // start itself; at progress 1 it is the end.
        return end * MathF.Pow(2f, 10f * (value / 1f - 1f)) + start;
    }

    private static float easeOutExpo(float start, float end, float value)
    {
        end -= start;
        // At progress 1 this stops about 0.1 percent short of the end. The apply steps that write
        // the end value itself at percentage 1 close that gap.
        return end * (-MathF.Pow(2f, -10f * value / 1f) + 1f) + start;
    }

    private static float easeInOutExpo(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return end / 2f * MathF.Pow(2f, 10f * (value - 1f)) + start;
        value--;
        return end / 2f * (-MathF.Pow(2f, -10f * value) + 2f) + start;
    }

    private static float easeInCirc(float start, float end, float value)
    {
        end -= start;
        // Needs progress within -1..1, since the square root of a negative number is NaN. Progress
        // 0.6 gives 1 - 0.8 = 0.2 of the distance.
        return -end * (MathF.Sqrt(1f - value * value) - 1f) + start;
    }

    private static float easeOutCirc(float start, float end, float value)
    {
        value--;
        end -= start;
        return end * MathF.Sqrt(1f - value * value) + start;
    }

    private static float easeInOutCirc(float start, float end, float value)
    {
        value *= 2f;
        end -= start;
        if (value < 1f) return -end / 2f * (MathF.Sqrt(1f - value * value) - 1f) + start;
        value -= 2f;
        return end / 2f * (MathF.Sqrt(1f - value * value) + 1f) + start;
    }

    private static float easeInBounce(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        // Plays easeOutBounce backwards and subtracts it from the distance. end is already a
        // distance here, so the inner call starts from 0 and start is added once, at the end.
        return end - easeOutBounce(0f, end, d - value) + start;
    }

    private static float easeOutBounce(float start, float end, float value)
    {
        value /= 1f;
        end -= start;
        // Four parabolas with the factor 7.5625, which is 2.75 squared, so the first reaches 1 at
        // progress 1 / 2.75. The later ones are centred at 1.5, 2.25 and 2.625 over 2.75, dip to
        // 0.75, 0.9375 and 0.984375, and start at 1, so the curve has no jumps.
        if (value < 1f / 2.75f) return end * (7.5625f * value * value) + start;
        if (value < 2f / 2.75f)
        {
            value -= 1.5f / 2.75f;
            return end * (7.5625f * value * value + 0.75f) + start;
        }
        if (value < 2.5f / 2.75f)
        {
            value -= 2.25f / 2.75f;
            return end * (7.5625f * value * value + 0.9375f) + start;
        }
        value -= 2.625f / 2.75f;
        return end * (7.5625f * value * value + 0.984375f) + start;
    }

    private static float easeInOutBounce(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        // The first half is easeInBounce at double speed over half the distance; the second is
        // easeOutBounce, raised by the other half.
        if (value < d / 2f) return easeInBounce(0f, end, value * 2f) * 0.5f + start;
        return easeOutBounce(0f, end, value * 2f - d) * 0.5f + end * 0.5f + start;
    }

    private static float easeInBack(float start, float end, float value)
    {
        end -= start;
        value /= 1f;
        // Sets how far the curve backs up before moving forward: with 1.70158 the dip is about 10
        // percent of the distance below start, near progress 0.42.
        const float s = 1.70158f;
        return end * value * value * ((s + 1f) * value - s) + start;
    }

    private static float easeOutBack(float start, float end, float value)
    {
        const float s = 1.70158f;
        end -= start;
        value = value / 1f - 1f;
        // Passes the end and comes back: progress 0.5 already gives about 1.088 of the distance.
        return end * (value * value * ((s + 1f) * value + s) + 1f) + start;
    }

    private static float easeInOutBack(float start, float end, float value)
    {
        float s = 1.70158f;
        end -= start;
        value /= 0.5f;
        if (value < 1f)
        {
            // Widens the back-swing because this half covers only half the distance. The two
            // branches exclude each other, so the factor is applied once per call.
            s *= 1.525f;
            return end / 2f * (value * value * ((s + 1f) * value - s)) + start;
        }
        value -= 2f;
        s *= 1.525f;
        return end / 2f * (value * value * ((s + 1f) * value + s) + 2f) + start;
    }

    private static float easeInElastic(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        const float p = d * 0.3f;
        float a = end;
        // A quarter of the period, which puts the sine at -1 when the shifted progress is 0. The
        // negated product is then the full distance, so the curve ends at the end value.
        const float s = p / 4f;
        // The swing has not quite died out at progress 0 (a factor of 2^-10 remains), so the start
        // is returned exactly.
        if (value == 0f) return start;
        if ((value /= d) == 1f) return start + end;
        value -= 1f;
        return -(a * MathF.Pow(2f, 10f * value) * MathF.Sin((value * d - s) * (2f * MathF.PI) / p)) + start;
    }

    private static float easeOutElastic(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        const float p = d * 0.3f;
        float a = end;
        const float s = p / 4f;
        if (value == 0f) return start;
        // Here the leftover swing is at the far end, so progress 1 returns the exact end value.
        if ((value /= d) == 1f) return start + end;
        return a * MathF.Pow(2f, -10f * value) * MathF.Sin((value * d - s) * (2f * MathF.PI) / p) + end + start;
    }

    private static float easeInOutElastic(float start, float end, float value)
    {
        end -= start;
        const float d = 1f;
        const float p = d * 0.3f;
        float a = end;
        const float s = p / 4f;
        if (value == 0f) return start;
        // The division inside the test also changes value for the lines below, which work on 0..2.
        // Both halves give half the distance at 1.
        if ((value /= d / 2f) == 2f) return start + end;
        if (value < 1f)
        {
            value -= 1f;
            return -0.5f * (a * MathF.Pow(2f, 10f * value) * MathF.Sin((value * d - s) * (2f * MathF.PI) / p)) + start;
        }
        value -= 1f;
        return a * MathF.Pow(2f, -10f * value) * MathF.Sin((value * d - s) * (2f * MathF.PI) / p) * 0.5f + end + start;
    }
}
