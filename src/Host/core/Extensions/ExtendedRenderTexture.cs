// Render textures kept at a wanted size: the same texture when it fits, else a fresh one.
using Engine;

namespace QX.Extensions;

public static class ExtendedRenderTexture
{
    /// <summary><paramref name="texture"/> when it exists at that size; otherwise the old one is destroyed at once and a new one (16-bit depth, never saved) is made.</summary>
    public static RenderTexture Realloc(this RenderTexture? texture, int width, int height)
    {
        if (EngineObject.Alive(texture) && texture.Width == width && texture.Height == height) return texture;
        if (texture is not null) EngineObject.DestroyImmediate(texture);
        return new RenderTexture(width, height, 16) { HideFlags = HideFlags.HideAndDontSave };
    }

    public static RenderTexture Realloc(this RenderTexture? texture) => Realloc(texture, Screen.Width, Screen.Height);
}
