// The interface root as the start-up builds it: "UICanvasRoot" under the surviving "DontDestroyRoot", found by
// its path for the screen node and the camera, and kept across scene loads by that root without a warning.
using Engine;
using Host.Tests.Core.Boot;

namespace Host.Tests.UI.Root;

public sealed class UIRootAtBootTests : BootWorld
{
    [Fact]
    public void The_boot_finds_the_nested_root_node_and_camera_and_marks_nothing_it_cannot()
    {
        LoadFirstScene();
        Assert.True(RunUntilMain());

        var canvasRoot = SceneObject.Find("DontDestroyRoot/UICanvasRoot")!;
        Assert.Equal("DontDestroyRoot", canvasRoot.Node.Parent!.Name);
        var camera = canvasRoot.Node.Find("Camera")!.SceneObject.GetComponent<Camera>();
        Assert.NotNull(camera);

        Assert.Same(canvasRoot, UIBaseManager.Instance.rootObject);
        Assert.Same(camera, UIBaseManager.Instance.uiCamera);
        Assert.Same(camera, Game.Client.Instance.UICamera);
        Assert.Same(canvasRoot.Node.Find("UI_Root")!.SceneObject, UIBaseManager.Instance.uiRoot);

        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("DontDestroyOnLoad", StringComparison.Ordinal));
        Assert.Equal(SceneManager.PersistentSceneName, canvasRoot.Scene.Name);
    }
}
