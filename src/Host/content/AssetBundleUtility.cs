// Bundle-layer facts shared by the loaders: where bundle data starts in a file, the platform folder and the
// bundles' output folder.
using Engine;

namespace AssetBundles;

public static class Utility
{
    /// <summary>Folder of the bundles below a content or data root.</summary>
    public const string AssetBundlesOutputPath = "AssetBundles";

    /// <summary>Setting naming the platform folder of the bundles; the content is Android content.</summary>
    public const string BundlePlatformNameSetting = "BundlePlatformName";
    public const string DefaultPlatformName = "Android";

    /// <summary>Bytes before the bundle data in a bundle file: 17 in device builds, 0 in editor builds.</summary>
    public static int bundleOffSize = 17;

    public static string GetPlatformName()
    {
        string name = Settings.Get(BundlePlatformNameSetting, DefaultPlatformName) ?? DefaultPlatformName;
        return string.IsNullOrWhiteSpace(name) ? DefaultPlatformName : name.Trim();
    }
}
