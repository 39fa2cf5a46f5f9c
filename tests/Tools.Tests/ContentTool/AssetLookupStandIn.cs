// The shape of the host's lookup table, so that the lookup bundle loads in these tests, which run without the host.
using Engine;

/// <summary>Stored fields as the host's table has them: <c>assets</c> and <c>assetBundleNames</c>.</summary>
public sealed class AssetLookup : DataAsset
{
    public List<Pair> assets = new();
    public List<string> assetBundleNames = new();

    [Serializable]
    public sealed class Pair
    {
        public string assetName = "";
        public int assetBundleIndex;
    }
}
