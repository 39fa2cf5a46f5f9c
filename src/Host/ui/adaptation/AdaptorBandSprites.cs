// The sprites of the black bands that cover a letterboxed screen, as built-in resources.
using Engine;

/// <summary>
/// "common_ipad_top" and "common_ipad_bottom" come from the built-in resources. When neither the game's content
/// nor start-up code has put one there, a plain black sprite is registered under that name the first time the
/// bands are built, so a tablet-shaped screen always gets its bands.
/// </summary>
public static class AdaptorBandSprites
{
    public const string TopName = "common_ipad_top";
    public const string BottomName = "common_ipad_bottom";

    private const int Size = 4;

    /// <summary>The built-in sprite of that name, registering the plain black one when there is none.</summary>
    public static Sprite Load(string name)
    {
        if (Resources.Load<Sprite>(name) is { } found) return found;
        Sprite sprite = CreateBlack(name);
        Resources.Register(name, sprite);
        return sprite;
    }

    private static Sprite CreateBlack(string name)
    {
        var texture = new Texture2D(Size, Size) { Name = name };
        var rgba = new byte[Size * Size * 4];
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        texture.LoadRawTextureData(rgba);
        texture.Apply();
        Sprite sprite = Sprite.Create(texture)!;
        sprite.Name = name;
        return sprite;
    }
}
