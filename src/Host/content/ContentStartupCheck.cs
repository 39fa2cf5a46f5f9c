// Whether the bundle layer really started: once the resource manager reports ready, the bundle manager must have
// its manifest and its asset lookup, or no asset the game asks for can ever be found.
namespace Game;

internal static class ContentStartupCheck
{
    /// <summary>Why the bundle layer cannot serve assets, or null when it started.</summary>
    public static string? Failure() =>
        AssetBundles.AssetBundleManager.InitializeError is { Length: > 0 } error ? error : null;
}
