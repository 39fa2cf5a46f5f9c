// How curves and clips behave outside their key range. The numbers are those of stored content; do not renumber.
namespace Engine;

public enum WrapMode
{
    /// <summary>Whatever the owner's default is; curves clamp.</summary>
    Default = 0,
    /// <summary>Play once; a curve holds its end values.</summary>
    Once = 1,
    /// <summary>Same as <see cref="Once"/>.</summary>
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the end value for ever (clips keep sampling the last frame).</summary>
    ClampForever = 8,
}
