// The video player's settings as numbers content and scripts use.
namespace Engine;

/// <summary>
/// Fixes the numeric value of each setting; VideoDrawing selects players by render mode and sizes
/// their quad by aspect ratio.
/// </summary>
public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}

public enum VideoRenderMode
{
    CameraFarPlane = 0,
    CameraNearPlane = 1,
    RenderTexture = 2,
    MaterialOverride = 3,
    APIOnly = 4,
}

public enum VideoAudioOutputMode
{
    None = 0,
    AudioSource = 1,
    Direct = 2,
    APIOnly = 3,
}

public enum VideoAspectRatio
{
    NoScaling = 0,
    FitVertically = 1,
    FitHorizontally = 2,
    FitInside = 3,
    FitOutside = 4,
    /// <summary>
    /// Has no case in DrawQuad, so the quad keeps its initial full size.
    /// </summary>
    Stretch = 5,
}
