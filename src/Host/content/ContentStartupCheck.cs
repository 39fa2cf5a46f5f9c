// Whether the bundle layer really started: the manifest bundle and the asset lookup bundle must both be open once
// the resource manager reports ready, or no asset the game asks for can ever be found.
using System.Globalization;
using Engine;

namespace Game;

internal static class ContentStartupCheck
{
    public const string LookupBundleName = "assetlookup_asset.ab";

    /// <summary>Why the bundle layer cannot serve assets, or null when its manifest and lookup are open.</summary>
    public static string? Failure()
    {
        string manifest = AssetBundles.Utility.GetPlatformName();
        if (Bundle.FindOpen(manifest) is null)
            return string.Format(CultureInfo.InvariantCulture, "the manifest bundle \"{0}\" could not be opened", manifest);
        if (Bundle.FindOpen(LookupBundleName) is null)
            return string.Format(CultureInfo.InvariantCulture, "the asset lookup bundle \"{0}\" could not be opened", LookupBundleName);
        return null;
    }
}
