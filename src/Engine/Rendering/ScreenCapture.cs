// Pictures of the composed frame.

namespace Engine;

public static class ScreenCapture
{
    /// <summary>The composed frame as it stands, in a new texture at the screen's resolution (taken at the end of a frame it holds the whole frame).</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var frame = RenderPipeline.Frame;
        var tex = new Texture2D(frame.Width, frame.Height, TextureFormat.RGBA32, false) { Name = "ScreenCapture" };
        var previous = RenderTexture.Active;
        RenderTexture.Active = frame;
        try { tex.ReadPixels(new Rect(0, 0, frame.Width, frame.Height), 0, 0, false); }
        finally { RenderTexture.Active = previous; }
        tex.Apply();
        return tex;
    }
}
