// The interface root manager: the root it builds when the scene has none, an existing root taken unchanged,
// the cached look-ups of the screen node and the camera, the 3D root that is only looked up, and Dispose.
using Engine;

namespace Host.Tests.UI.Root;

/// <summary>
/// Checks how the manager singleton gets hold of the interface root and what it remembers of it.
/// The first read of Instance takes a root named UICanvasRoot from the scene or builds one, so
/// tests that bring their own objects create them before that read. The screen node and the camera
/// are then found by path below the root and cached while alive. Dispose drops the manager but
/// leaves the root in the scene, where the next manager finds it.
/// </summary>
public sealed class UIBaseManagerTests : UIWorld
{
    /// <summary>
    /// Sums the canvases and the cameras on objects of that name, inactive ones included so that a
    /// hidden duplicate shows. The root has a canvas and the camera object a camera, so one of
    /// either gives 1; an object with both would count twice.
    /// </summary>
    private static int CountRoots(string name) =>
        SceneObject.FindObjectsOfType<Canvas>(includeInactive: true).Count(c => c.SceneObject.Name == name)
        + SceneObject.FindObjectsOfType<Camera>(includeInactive: true).Count(c => c.SceneObject.Name == name);

    [Fact]
    public void Instance_builds_the_root_once_when_the_scene_has_none()
    {
        UIBaseManager manager = UIBaseManager.Instance;
        Assert.Same(manager, UIBaseManager.Instance);

        SceneObject root = manager.rootObject!;
        Assert.Equal("UICanvasRoot", root.Name);
        Assert.Null(root.Node.Parent);
        Assert.Equal(SceneManager.PersistentSceneName, root.Scene.Name);

        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceCamera, false, 100f), (canvas.RenderMode, canvas.PixelPerfect, canvas.PlaneDistance));
        Assert.Null(canvas.WorldCamera);                     // the camera is not handed to the canvas
        var scaler = root.GetComponent<CanvasScaler>()!;
        Assert.Equal((CanvasScaler.ScaleMode.ScaleWithScreenSize, new Vector2(1136f, 640f)), (scaler.UiScaleMode, scaler.ReferenceResolution));
        Assert.True(root.GetComponent<GraphicRaycaster>()!.IgnoreReversedGraphics);

        // The names matter beyond this check, since uiRoot and uiCamera are found by them below
        // the root.
        Assert.Equal(new[] { "UI_Root", "Camera" }, Enumerable.Range(0, root.Node.ChildCount).Select(i => root.Node.GetChild(i).Name));
        Assert.Same(root.Node.Find("UI_Root")!.SceneObject, manager.uiRoot);
        Assert.Same(root.Node.Find("Camera")!.SceneObject.GetComponent<Camera>(), manager.uiCamera);
        Assert.Null(manager.ui3DRoot);
    }

    [Fact]
    public void The_screen_node_fills_the_canvas_so_screens_stretched_over_it_fill_the_screen()
    {
        SceneObject uiRoot = UIBaseManager.Instance.uiRoot!;
        var rect = Assert.IsType<RectNode>(uiRoot.Node);
        // Anchors at (0, 0) and (1, 1) with a size delta of zero give the node its parent's size,
        // whatever the resolution.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));

        var dialog = new SceneObject("DlgResourceUpdate").AddComponent<RectNode>();
        dialog.SetParent(rect, false);
        dialog.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // No frame runs in this test, so the canvas and layout sizes are brought up to date here
        // before they are compared.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(((RectNode)UIBaseManager.Instance.rootObject!.Node).Size, dialog.Size);
        // Two sizes of zero would be equal too; this rules out a canvas that was never sized.
        Assert.True(dialog.Size.x > 0f && dialog.Size.y > 0f);
    }

    [Fact]
    public void A_scene_that_has_the_root_keeps_it_unchanged_and_nothing_is_built()
    {
        // These objects carry no canvas on purpose: a manager that completed or rebuilt the root
        // would show as a Canvas on it or as a third child.
        var root = new SceneObject("UICanvasRoot");
        var uiRoot = new SceneObject("UI_Root");
        uiRoot.Node.SetParent(root.Node, false);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Node.SetParent(root.Node, false);
        var camera = cameraObject.AddComponent<Camera>();

        UIBaseManager manager = UIBaseManager.Instance;

        Assert.Same(root, manager.rootObject);
        Assert.Null(root.GetComponent<Canvas>());
        Assert.Equal(2, root.Node.ChildCount);
        Assert.Same(uiRoot, manager.uiRoot);
        Assert.Same(camera, manager.uiCamera);
        // The contents stay as they were, yet the root has moved to the persistent scene, just
        // like one the manager builds.
        Assert.Equal(SceneManager.PersistentSceneName, root.Scene.Name);
    }

    [Fact]
    public void Init_runs_once_per_manager()
    {
        UIBaseManager manager = UIBaseManager.Instance;
        SceneObject first = manager.rootObject!;
        // With the root gone, an Init that ran again would build a new one and Find would return
        // it. The manager goes on holding the destroyed object, which is compared by reference
        // only.
        EngineObject.DestroyImmediate(first);
        manager.Init();
        Assert.Same(first, manager.rootObject);
        Assert.Null(SceneObject.Find("UICanvasRoot"));
    }

    [Fact]
    public void Dispose_forgets_the_manager_and_the_next_one_finds_the_same_root()
    {
        UIBaseManager first = UIBaseManager.Instance;
        first.Dispose();
        UIBaseManager second = UIBaseManager.Instance;

        Assert.NotSame(first, second);
        Assert.Same(first.rootObject, second.rootObject);
        Assert.Equal(1, CountRoots("Camera"));
        Assert.Equal(1, CountRoots("UICanvasRoot"));

        UIBaseManager.Instance = null;                      // the Lua state's unload
        Assert.NotSame(second, UIBaseManager.Instance);
    }

    [Fact]
    public void The_camera_and_the_screen_node_are_cached_while_alive_and_looked_up_again_once_gone()
    {
        UIBaseManager manager = UIBaseManager.Instance;
        Camera camera = manager.uiCamera!;
        EngineObject.DestroyImmediate(camera.SceneObject);
        Assert.Null(manager.uiCamera);                       // no object at the path: no camera

        // The name and the parent must match the path, as the camera is looked up again from the
        // root.
        var replacement = new SceneObject("Camera");
        replacement.Node.SetParent(manager.rootObject!.Node, false);
        var newCamera = replacement.AddComponent<Camera>();
        Assert.Same(newCamera, manager.uiCamera);

        SceneObject uiRoot = manager.uiRoot!;
        // A look-up by path would fail under the new name, so getting the same node back shows
        // that the cache answered.
        uiRoot.Name = "renamed";
        Assert.Same(uiRoot, manager.uiRoot);                 // cached while alive
        EngineObject.DestroyImmediate(uiRoot);
        Assert.Null(manager.uiRoot);
    }

    [Fact]
    public void The_3D_root_is_found_when_a_scene_brings_it_and_the_light_direction_is_kept()
    {
        var root3D = new SceneObject("UICanvas3DRoot");
        var node = new SceneObject("UI_Root");
        node.Node.SetParent(root3D.Node, false);

        UIBaseManager manager = UIBaseManager.Instance;
        // The property gives the UI_Root node below UICanvas3DRoot, not the top object itself.
        Assert.Same(node, manager.ui3DRoot);
        Assert.Equal(new Vector4(1f, 0f, 0f, 0f), manager.lightDir);
        manager.lightDir = new Vector4(0f, 1f, 0f, 0f);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), manager.lightDir);
    }

    [Fact]
    public void The_root_survives_a_scene_load()
    {
        // The scene is registered with an action that does nothing, so whatever is found after the
        // load was carried over.
        SceneManager.Register("next", _ => { });
        SceneObject root = UIBaseManager.Instance.rootObject!;
        SceneManager.LoadScene("next");
        Frame();
        Assert.True(root.IsAlive);
        Assert.Same(root, SceneObject.Find("UICanvasRoot"));
    }
}
