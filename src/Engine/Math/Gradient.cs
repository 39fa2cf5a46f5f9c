// A colour gradient: colour keys and alpha keys over 0..1, blended or stepped, evaluated at a time.
namespace Engine;

public enum GradientMode
{
    /// <summary>Colours between two keys mix linearly.</summary>
    Blend = 0,
    /// <summary>Each key holds until the next: a time takes the first key at or after it.</summary>
    Fixed = 1,
}

/// <summary>A key of a gradient: something at a time.</summary>
internal interface IGradientKey
{
    float Time { get; }
}

/// <summary>A colour (its alpha unused) at a time of the gradient.</summary>
public struct GradientColorKey : IGradientKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    readonly float IGradientKey.Time => time;
}

/// <summary>An opacity at a time of the gradient.</summary>
public struct GradientAlphaKey : IGradientKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    readonly float IGradientKey.Time => time;
}

/// <summary>
/// Colour and opacity over 0..1, each from its own keys. Without colour keys the colour is white, without alpha
/// keys the alpha is 1; before the first key and after the last the end key holds. Keys need not be in order.
/// </summary>
[Serializable]
public sealed class Gradient
{
    [Stored] private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    [Stored] private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];
    [Stored] private GradientMode mode;

    public Gradient() { }

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1, alpha included.</summary>
    public Gradient(Color from, Color to)
    {
        colorKeys = [new(from, 0f), new(to, 1f)];
        alphaKeys = [new(from.a, 0f), new(to.a, 1f)];
    }

    /// <summary>A copy of the colour keys; setting replaces them.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])(colorKeys ?? []).Clone();
        set => colorKeys = (GradientColorKey[])(value ?? []).Clone();
    }

    /// <summary>A copy of the alpha keys; setting replaces them.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])(alphaKeys ?? []).Clone();
        set => alphaKeys = (GradientAlphaKey[])(value ?? []).Clone();
    }

    public GradientMode Mode { get => mode; set => mode = value; }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        var c = colorKeys ?? [];
        var a = alphaKeys ?? [];
        Color rgb = Color.White;
        if (c.Length > 0)
        {
            Pick(c, time, out int lo, out int hi, out float f);
            rgb = Color.LerpUnclamped(c[lo].color, c[hi].color, f);
        }
        float alpha = 1f;
        if (a.Length > 0)
        {
            Pick(a, time, out int lo, out int hi, out float f);
            alpha = a[lo].alpha + (a[hi].alpha - a[lo].alpha) * f;
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    /// <summary>
    /// The keys round <paramref name="time"/>: the latest at or before it and the earliest at or after it, and
    /// how far between them it lies (0 in fixed mode, where the later key holds).
    /// </summary>
    private void Pick<T>(T[] keys, float time, out int lo, out int hi, out float f) where T : struct, IGradientKey
    {
        lo = -1;
        hi = -1;
        int first = 0, last = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            float t = keys[i].Time;
            if (t < keys[first].Time) first = i;
            if (t >= keys[last].Time) last = i;
            if (t <= time && (lo < 0 || t >= keys[lo].Time)) lo = i;
            if (t >= time && (hi < 0 || t < keys[hi].Time)) hi = i;
        }
        if (lo < 0) lo = first;
        if (hi < 0) hi = last;
        if (mode == GradientMode.Fixed)
        {
            lo = hi;
            f = 0f;
            return;
        }
        float span = keys[hi].Time - keys[lo].Time;
        f = span > 0f ? Math.Clamp((time - keys[lo].Time) / span, 0f, 1f) : 0f;
    }

    public Gradient Clone()
    {
        var copy = (Gradient)MemberwiseClone();
        copy.colorKeys = ColorKeys;
        copy.alphaKeys = AlphaKeys;
        return copy;
    }
}
