// The built-in resources bundle of the read-only content folder ("resources/builtin.ab"), made the source of
// Resources.Load for the names it holds.
namespace Engine;

public static class BuiltinResources
{
    /// <summary>Where the content tool writes the built-in resources bundle, relative to the content folder.</summary>
    public const string RelativePath = "resources/builtin.ab";

    private static Bundle? s_bundle;
    private static ResourceLoader? s_loader;

    /// <summary>The open built-in resources bundle, or null.</summary>
    public static Bundle? Bundle => s_bundle is { IsOpen: true } b ? b : null;

    /// <summary>
    /// Opens the built-in resources bundle of a content folder (from byte 0) and lets <see cref="Resources"/> load from
    /// it. A missing file is no error (there are no built-in resources); a damaged one is logged. True when open.
    /// </summary>
    public static bool Install(string contentFolder)
    {
        if (Bundle is not null) return true;
        string path = Path.Combine(contentFolder, RelativePath);
        if (!File.Exists(path)) return false;
        s_bundle = Engine.Bundle.LoadFromFile(path);
        if (s_bundle is null) return false;
        s_loader ??= (name, type) => Bundle?.LoadAsset(name, type);
        Resources.RemoveLoader(s_loader);
        Resources.AddLoader(s_loader);
        return true;
    }

    /// <summary>Closes the bundle (its assets stay) and stops loading from it.</summary>
    public static void Uninstall()
    {
        if (s_loader is not null) Resources.RemoveLoader(s_loader);
        s_bundle?.Unload(false);
        s_bundle = null;
    }
}
