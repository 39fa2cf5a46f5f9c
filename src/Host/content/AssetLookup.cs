// The table that names the bundle of every asset: the data asset "AssetLookUp" of the bundle "assetlookup_asset.ab".
using System.Globalization;
using Engine;

/// <summary>
/// Stored as <see cref="assets"/> (asset name and bundle position, in build order) and <see cref="assetBundleNames"/>.
/// After loading, a name maps to the bundle of its first entry; later entries of the same name are reported once each.
/// </summary>
public class AssetLookup : DataAsset
{
    public List<Pair> assets = new();
    public List<string> assetBundleNames = new();

    private Dictionary<string, int> dictionary = new(StringComparer.Ordinal);

    [Serializable]
    public class Pair : IEquatable<Pair>
    {
        public string assetName = string.Empty;
        public int assetBundleIndex;

        public bool Equals(Pair? other) => other is not null && assetName == other.assetName && assetBundleIndex == other.assetBundleIndex;

        public override bool Equals(object? obj) => obj is Pair p && Equals(p);

        public override int GetHashCode() => HashCode.Combine(assetName, assetBundleIndex);
    }

    /// <summary>The bundle of the asset, or none when the table does not name it.</summary>
    public string? this[string assetName]
    {
        get
        {
            if (assetName is null || !dictionary.TryGetValue(assetName, out int index)) return null;
            return (uint)index < (uint)assetBundleNames.Count ? assetBundleNames[index] : null;
        }
    }

    /// <summary>How many names point at the bundle's first position (the references a load-all request takes).</summary>
    public int GetAssetCountInAssetBundle(string assetBundleName)
    {
        int position = assetBundleNames.IndexOf(assetBundleName);
        if (position < 0) return 0;
        int count = 0;
        foreach (int index in dictionary.Values)
        {
            if (index == position) count++;
        }
        return count;
    }

    public override void OnBeforeStore()
    {
    }

    public override void OnAfterLoad()
    {
        dictionary = new Dictionary<string, int>(assets.Count, StringComparer.Ordinal);
        foreach (var pair in assets)
        {
            if (pair?.assetName is null) continue;
            if (dictionary.TryGetValue(pair.assetName, out int kept))
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Duplicate asset ! please check:{0},path:{1}|{2}",
                    pair.assetName, BundleAt(kept), BundleAt(pair.assetBundleIndex)));
                continue;
            }
            dictionary.Add(pair.assetName, pair.assetBundleIndex);
        }
    }

    private string BundleAt(int index) => (uint)index < (uint)assetBundleNames.Count ? assetBundleNames[index] : index.ToString(CultureInfo.InvariantCulture);
}
