// The importers of the engine's own media asset types, registered with the asset-importer registry.
namespace Engine;

internal static class ContentImporters
{
    public static void Register()
    {
        AssetImporters.Register(typeof(VideoClip), Video.VideoClipFiles.Import);
    }
}
