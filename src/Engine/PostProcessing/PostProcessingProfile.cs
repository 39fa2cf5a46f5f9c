// The settings of a post-processing stack: one model per effect, each enabled on its own.
namespace Engine;

public sealed class PostProcessingProfile
{
    public ColorGradingModel colorGrading { get; set; } = new();
}

/// <summary>Colour grading; its settings are a value record that is read and written whole.</summary>
public sealed class ColorGradingModel
{
    public bool enabled { get; set; }

    public ColorGradingModel.Settings settings { get; set; } = Settings.defaultSettings;

    public enum Tonemapper
    {
        None = 0,
        ACES = 1,
        Neutral = 2,
    }

    public struct TonemappingSettings
    {
        public Tonemapper tonemapper;
    }

    public struct BasicSettings
    {
        /// <summary>Exposure in EV added after the tonemapper (0 leaves the image).</summary>
        public float postExposure;
        /// <summary>0 grey, 1 as is.</summary>
        public float saturation;
    }

    public struct Settings
    {
        public TonemappingSettings tonemapping;
        public BasicSettings basic;

        public static Settings defaultSettings => new()
        {
            tonemapping = new TonemappingSettings { tonemapper = Tonemapper.Neutral },
            basic = new BasicSettings { postExposure = 0, saturation = 1 },
        };
    }
}
