// The table from sprite names to the atlases that hold them, a data asset of the content project.
using Engine;

/// <summary>After loading, a sprite maps to the atlas of its first pair; later pairs of the same sprite are reported.</summary>
public class AtlasReferenceData : DataAsset
{
    public const string atlasReferenceDataPath = "Assets/WorkAssets/config/AtlasReferenceData.asset";

    public List<SpriteAtlasPair> spriteAtlasPairList = new();

    private Dictionary<string, string> dictionary = new(StringComparer.Ordinal);

    [Serializable]
    public class SpriteAtlasPair : IEquatable<SpriteAtlasPair>
    {
        public string spriteName = string.Empty;
        public string atlasName = string.Empty;

        public bool Equals(SpriteAtlasPair? other) => other is not null && spriteName == other.spriteName && atlasName == other.atlasName;

        public override bool Equals(object? obj) => obj is SpriteAtlasPair p && Equals(p);

        public override int GetHashCode() => HashCode.Combine(spriteName, atlasName);
    }

    /// <summary>The atlas of the sprite, or "-1" when the table does not name it.</summary>
    public string this[string spriteName] =>
        spriteName is not null && dictionary.TryGetValue(spriteName, out var atlas) ? atlas : "-1";

    public override void OnBeforeStore()
    {
    }

    public override void OnAfterLoad()
    {
        dictionary = new Dictionary<string, string>(spriteAtlasPairList.Count, StringComparer.Ordinal);
        foreach (var pair in spriteAtlasPairList)
        {
            if (pair?.spriteName is null) continue;
            if (!dictionary.TryAdd(pair.spriteName, pair.atlasName))
                EngineLog.Error("Duplicate asset ! please check:" + pair.spriteName);
        }
    }
}
