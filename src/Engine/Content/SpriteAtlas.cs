// Sprite atlases: a tag and its sprites, loaded from bundles; atlases that sprites bind to late come through the
// engine's atlas request event.
namespace Engine;

/// <summary>A data asset: {"tag": text, "sprites": [sprite assets]}.</summary>
public sealed class SpriteAtlas : DataAsset
{
    public string tag = string.Empty;
    public Sprite[] sprites = Array.Empty<Sprite>();

    public string Tag => tag;

    public int SpriteCount => sprites.Length;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var s in sprites)
        {
            if (s is { IsAlive: true } && string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        }
        return null;
    }

    public Sprite[] GetSprites() => sprites.Where(s => s is { IsAlive: true }).ToArray();
}
