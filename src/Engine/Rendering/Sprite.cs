// Sprites: a pixel rectangle of a texture with a pivot, a nine-slice border and pixels per unit.
namespace Engine;

public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>A sprite of a texture; <paramref name="pivot"/> is relative to the rectangle (0..1), the border is
    /// left, bottom, right, top in pixels. Returns null (logged) when the rectangle is not inside the texture.</summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (texture is null || !texture.IsAlive)
        {
            EngineLog.Error("Sprite.Create: no texture");
            return null;
        }
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            EngineLog.Error($"Sprite.Create: rectangle {rect} is outside the {texture.Width} x {texture.Height} texture \"{texture.Name}\"");
            return null;
        }
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite? Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels (origin bottom left).</summary>
    public Rect Rect { get; }

    public Rect TextureRect => Rect;

    /// <summary>Pivot relative to the rectangle (0..1).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>The texture holding the alpha of a colour texture compressed without it (none on this desktop,
    /// whose textures keep their alpha).</summary>
    public Texture2D? AssociatedAlphaSplitTexture { get; set; }

    /// <summary>The rectangle's uvs: xMin, yMin, xMax, yMax.</summary>
    public Vector4 OuterUV => new(Rect.x / Texture.Width, Rect.y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The uvs inside the border: xMin, yMin, xMax, yMax.</summary>
    public Vector4 InnerUV => new((Rect.x + Border.x) / Texture.Width, (Rect.y + Border.y) / Texture.Height,
        (Rect.XMax - Border.z) / Texture.Width, (Rect.YMax - Border.w) / Texture.Height);
}
