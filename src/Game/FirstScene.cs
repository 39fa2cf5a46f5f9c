// What the first frame shows: the game's boot from the entrance scene, or the built-in render demo.
using Engine;

namespace Launcher;

public static class FirstScene
{
    public static void Load(LaunchOptions options)
    {
        if (options.Scene == LaunchOptions.DemoSceneName)
        {
            DemoScene.Build();
            return;
        }
        string content = Application.StreamingAssetsPath;
        if (!BuiltinResources.Install(content))
            EngineLog.Error("No built-in resources in " + content + " (" + BuiltinResources.RelativePath + "); build the content first");
        GameEntranceScene.Load();
    }
}
