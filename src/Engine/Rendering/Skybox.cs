// Per-camera sky material, and the camera components that go with it.
namespace Engine;

public sealed class Skybox : Behaviour
{
    [field: Stored] public Material? Material { get; set; }
}

/// <summary>Marks a camera as drawing lens flares.</summary>
public sealed class FlareLayer : Behaviour
{
}

/// <summary>Quality settings the renderer reads.</summary>
public static class QualitySettings
{
    /// <summary>Most lights drawn per pixel on an object; the rest are left to the cheaper path.</summary>
    public static int PixelLightCount { get; set; } = 4;
}
