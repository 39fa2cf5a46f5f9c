// The late-bound sprite atlases: a sprite that belongs to an atlas that is not loaded asks for it through
// AtlasRequested and draws nothing until an atlas of that tag is handed back.
namespace Engine;

public static class SpriteAtlasManager
{
    private static readonly Dictionary<string, SpriteAtlas> s_atlases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<(Sprite Placeholder, Texture2D Pixels, string SpriteName)>> s_pending = new(StringComparer.Ordinal);

    /// <summary>
    /// Raised with an atlas tag and a reply callback when a sprite needs an atlas that is not loaded. A handler may
    /// reply at once, later, or never; a reply of null leaves the sprites drawing nothing.
    /// </summary>
    public static event Action<string, Action<SpriteAtlas?>>? AtlasRequested;

    /// <summary>Raised when an atlas is registered (by a reply or by <see cref="Register"/>).</summary>
    public static event Action<SpriteAtlas>? AtlasRegistered;

    /// <summary>The registered atlas of that tag, or null.</summary>
    public static SpriteAtlas? Find(string tag) =>
        tag is not null && s_atlases.TryGetValue(tag, out var a) && a.IsAlive ? a : null;

    /// <summary>Makes an atlas the one of its tag and binds the sprites that waited for it.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        if (atlas is not { IsAlive: true }) return;
        s_atlases[atlas.Tag] = atlas;
        if (s_pending.Remove(atlas.Tag, out var waiting))
        {
            foreach (var (placeholder, pixels, spriteName) in waiting) Bind(placeholder, pixels, atlas.GetSprite(spriteName), atlas.Tag);
        }
        Raise(() => AtlasRegistered?.Invoke(atlas));
    }

    /// <summary>
    /// The sprite <paramref name="spriteName"/> of the atlas <paramref name="tag"/>: the atlas's own sprite when it is
    /// registered; otherwise a sprite of the given size that draws nothing until the atlas arrives (its pixels are
    /// copied in then), after asking for the atlas.
    /// </summary>
    public static Sprite? LateBoundSprite(string tag, string spriteName, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        if (Find(tag) is { } atlas) return atlas.GetSprite(spriteName);
        int w = Math.Max(1, (int)rect.width), h = Math.Max(1, (int)rect.height);
        var pixels = new Texture2D(w, h) { Name = spriteName };
        var placeholder = Sprite.Create(pixels, new Rect(0, 0, w, h), pivot, pixelsPerUnit, border);
        if (placeholder is null) return null;
        placeholder.Name = spriteName;
        bool first = !s_pending.TryGetValue(tag, out var list);
        if (first) s_pending[tag] = list = new();
        list!.Add((placeholder, pixels, spriteName));
        if (first) Request(tag);
        // A handler that answered at once has bound the placeholder already.
        return placeholder;
    }

    private static void Request(string tag)
    {
        var handlers = AtlasRequested;
        if (handlers is null)
        {
            EngineLog.Warning($"Sprite atlas \"{tag}\" is needed, but nothing answers atlas requests");
            return;
        }
        bool replied = false;
        void Reply(SpriteAtlas? atlas)
        {
            if (replied) return;
            replied = true;
            if (atlas is null)
            {
                EngineLog.Warning($"Sprite atlas \"{tag}\" was asked for and not given");
                return;
            }
            if (atlas.Tag != tag) EngineLog.Warning($"Sprite atlas \"{tag}\" was answered with atlas \"{atlas.Tag}\"");
            Register(atlas);
        }
        Raise(() => handlers(tag, Reply));
    }

    private static void Bind(Sprite placeholder, Texture2D pixels, Sprite? source, string tag)
    {
        if (source is null || !placeholder.IsAlive || !pixels.IsAlive)
        {
            if (source is null) EngineLog.Warning($"Sprite atlas \"{tag}\" has no sprite \"{placeholder.Name}\"");
            return;
        }
        var from = source.Texture;
        var r = source.Rect;
        int w = pixels.Width, h = pixels.Height;
        var src = from.GetRawTextureData();
        var dst = new byte[w * h * 4];
        int sx = (int)r.x, sy = (int)r.y, cw = Math.Min(w, (int)r.width), ch = Math.Min(h, (int)r.height);
        for (int y = 0; y < ch; y++)
        {
            Buffer.BlockCopy(src, ((sy + y) * from.Width + sx) * 4, dst, y * w * 4, cw * 4);
        }
        pixels.LoadRawTextureData(dst);
        pixels.Apply();
    }

    private static void Raise(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal static void Reset()
    {
        s_atlases.Clear();
        s_pending.Clear();
        AtlasRequested = null;
        AtlasRegistered = null;
    }
}
