// Run from a source checkout (`dotnet run --project src/Game`), the game has no content folder beside it: the
// content tool builds the demo into the checkout's content/build, which is then the default.
using Engine;

namespace Launcher;

internal static class DevelopmentContent
{
    internal const string BuiltFolder = "content/build";

    /// <summary>
    /// When no content folder is configured and none lies beside the executable, points the engine at the
    /// checkout's built content (the nearest parent folder holding QX.sln and content/build), if there is one.
    /// </summary>
    internal static void UseCheckoutContentWhenUnset()
    {
        if (Settings.Get(Application.ContentPathKey) is not null) return;
        if (Directory.Exists(Application.StreamingAssetsPath)) return;
        string? built = FindCheckoutContent(AppContext.BaseDirectory);
        if (built is null) return;
        Settings.Set(Application.ContentPathKey, built);
        EngineLog.Log("Content from the source checkout: " + built);
    }

    internal static string? FindCheckoutContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string built = Path.Combine(dir.FullName, BuiltFolder);
            if (File.Exists(Path.Combine(dir.FullName, "QX.sln")) && Directory.Exists(built)) return built;
        }
        return null;
    }
}
