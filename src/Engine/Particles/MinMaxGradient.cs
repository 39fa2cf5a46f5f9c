// A particle colour setting: one colour, a gradient, or a random pick between two colours or two gradients.
namespace Engine;

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    TwoGradients = 3,
}

/// <summary>A colour of a particle setting, at a time (0..1) and for a particle's own random pick (0..1).</summary>
[Serializable]
public sealed class MinMaxGradient
{
    [Stored] private ParticleSystemGradientMode mode;
    [Stored] private Color color = Color.White;
    [Stored] private Color colorMin = Color.White;
    [Stored] private Color colorMax = Color.White;
    [Stored] private Gradient? gradient;
    [Stored] private Gradient? gradientMin;
    [Stored] private Gradient? gradientMax;

    public MinMaxGradient() { }

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        this.color = color;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        this.gradient = gradient;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    public ParticleSystemGradientMode Mode { get => mode; set => mode = value; }
    public Color Color { get => color; set => color = value; }
    public Color ColorMin { get => colorMin; set => colorMin = value; }
    public Color ColorMax { get => colorMax; set => colorMax = value; }
    public Gradient? Gradient { get => gradient; set => gradient = value; }
    public Gradient? GradientMin { get => gradientMin; set => gradientMin = value; }
    public Gradient? GradientMax { get => gradientMax; set => gradientMax = value; }

    /// <summary>The colour at <paramref name="time"/> for the pick <paramref name="lerp"/>; a missing gradient is white.</summary>
    public Color Evaluate(float time, float lerp = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.White,
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.TwoGradients => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.White, gradientMax?.Evaluate(time) ?? Color.White, lerp),
        _ => color,
    };
}
