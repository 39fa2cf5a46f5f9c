// The first scene: one object with the background camera and the entrance component.
using Engine;

public static class GameEntranceScene
{
    public const string SceneName = "GameEntrance";
    public const string ObjectName = "GameEntrance";

    /// <summary>Adds the first scene to the build (index 0 when nothing was added before) and loads it.</summary>
    public static void Load()
    {
        if (!SceneManager.CanLoad(SceneName)) SceneManager.AddToBuild(SceneName, Build);
        SceneManager.LoadScene(SceneName);
    }

    /// <summary>Fills <paramref name="scene"/> with the entrance object.</summary>
    public static void Build(Scene scene)
    {
        var entrance = new SceneObject(ObjectName);
        var camera = entrance.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        entrance.AddComponent<GameEntrance>();
    }
}
