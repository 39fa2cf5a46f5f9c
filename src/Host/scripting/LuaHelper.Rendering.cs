// Host API for Lua: canvases and sorting orders, widget helpers, the blurred capture and its size, the battle
// camera, mirrored characters, reflections and scene lighting.
using Engine;

public static partial class LuaHelper
{
    /// <summary>The design size every capture is held to.</summary>
    public const int CaptureDesignWidth = 1136;
    public const int CaptureDesignHeight = 640;

    /// <summary>Makes the object a full-size rectangle with its own canvas, sorted at <paramref name="order"/>.</summary>
    public static Canvas? AddCanvas(SceneObject? obj, int order)
    {
        if (!EngineObject.Alive(obj)) return null;
        var rect = obj.Node as RectNode ?? obj.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        var canvas = obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// The highest sorting order of the canvases on and below the node and of the mesh and particle renderers below
    /// them; a canvas not above the highest so far is passed over with its renderers. -1 without a canvas.
    /// </summary>
    public static int GetMaxSortingOrderInParentUI(Node node)
    {
        int result = -1;
        foreach (var canvas in node.SceneObject.GetComponentsInChildren<Canvas>())
        {
            if (canvas.SortingOrder <= result) continue;
            result = canvas.SortingOrder;
            foreach (var r in canvas.SceneObject.GetComponentsInChildren<MeshRenderer>()) result = Math.Max(result, r.SortingOrder);
            foreach (var r in canvas.SceneObject.GetComponentsInChildren<ParticleSystemRenderer>()) result = Math.Max(result, r.SortingOrder);
        }
        return result;
    }

    /// <summary>Every active renderer on and below a scene object gets the sorting layer and order; other objects are left alone.</summary>
    public static void SetSortingOrder(EngineObject obj, string sortingLayerName, int order)
    {
        if (obj is not SceneObject go) return;
        foreach (var r in go.GetComponentsInChildren<Renderer>())
        {
            r.SortingLayerName = sortingLayerName;
            r.SortingOrder = order;
        }
    }

    public static void SetRawImageMaterial(RawImage image, Material material)
    {
        if (EngineObject.Alive(image)) image.Material = material;
    }

    /// <summary>Sets the text, fits its width, places it at <paramref name="origin"/>; returns the width.</summary>
    public static float updateTextPos(Text text, ContentSizeFitter fitter, string content, Vector3 origin)
    {
        text.Content = content;
        fitter.SetLayoutHorizontal();
        text.RectNode.LocalPosition = origin;
        return text.RectNode.Rect.width;
    }

    /// <summary>
    /// Hides the image, captures <paramref name="camera"/> over the whole screen at the end of the frame through a
    /// fresh <see cref="CaptureCameraTool"/> on <paramref name="target"/>, then shows the image with the picture.
    /// When the image is gone by then, the tool is destroyed, which gives its textures back.
    /// </summary>
    public static void SetBlur(SceneObject target, RawImage image, Camera camera)
    {
        var tool = target.AddComponent<CaptureCameraTool>();
        image.SceneObject.SetActive(false);
        tool.StartRoutine(tool.CaptureByCamera(camera, new Rect(0, 0, Screen.Width, Screen.Height), string.Empty, texture =>
        {
            if (!EngineObject.Alive(image))
            {
                EngineObject.Destroy(tool);
                return;
            }
            image.SceneObject.SetActive(true);
            image.Texture = texture;
        }));
    }

    /// <summary>
    /// The size of a capture of <paramref name="width"/> by <paramref name="height"/>: the size itself when it fits the
    /// design size, otherwise the design size, widened to the screen's aspect while the interface adaptor pillarboxes
    /// and heightened while it letterboxes. A screen side of 0 (a minimised window) keeps the design value.
    /// </summary>
    public static int[] GetRenderTextureMaxSize(float width, float height)
    {
        if (width <= CaptureDesignWidth && height <= CaptureDesignHeight) return new[] { (int)width, (int)height };
        int w = CaptureDesignWidth, h = CaptureDesignHeight;
        var adaptor = Main.Instance?.UIAdaptor;
        if (adaptor is not null)
        {
            float sw = Screen.Width, sh = Screen.Height;
            if (adaptor.XScale < 1f && sh > 0 && sw > 0) w = (int)(CaptureDesignHeight / sh * sw);
            if (adaptor.YScale < 1f && sw > 0 && sh > 0) h = (int)(CaptureDesignWidth / sw * sh);
        }
        return new[] { w, h };
    }

    /// <summary>
    /// Shows (camera, then post-processing) or hides (post-processing, then camera) the battle camera object of that
    /// name; nothing when the object or its camera is missing. A camera without post-processing is an error.
    /// </summary>
    public static void ControlBattleCamera(string name, bool show)
    {
        var obj = SceneObject.Find(name);
        var camera = obj?.GetComponent<Camera>();
        if (obj is null || camera is null) return;
        var post = obj.GetComponent<PostProcessingBehaviour>();
        if (show)
        {
            camera.Enabled = true;
            NeedPost(post, name).Enabled = true;
        }
        else
        {
            NeedPost(post, name).Enabled = false;
            camera.Enabled = false;
        }
    }

    private static PostProcessingBehaviour NeedPost(PostProcessingBehaviour? post, string name) =>
        post ?? throw new InvalidOperationException($"\"{name}\" has a camera but no post-processing behaviour");

    /// <summary>Mirrors a character front to back: its local scale z, then each virtual camera below it.</summary>
    public static void mirrorCharacter(Node node)
    {
        FlipScaleZ(node);
        MirrorVirtualCameras(node);
    }

    /// <summary>Undoes <see cref="mirrorCharacter"/>: the virtual cameras first, then the node's scale z.</summary>
    public static void resetMirrorCharacter(Node node)
    {
        MirrorVirtualCameras(node);
        FlipScaleZ(node);
    }

    private static void MirrorVirtualCameras(Node node)
    {
        foreach (var vc in node.SceneObject.GetComponentsInChildren<VirtualCamera>())
        {
            var e = vc.Node.LocalEulerAngles;
            vc.Node.LocalRotation = Quaternion.Euler(-e.x, e.y + 180f, 0f);
            FlipScaleZ(vc.Node);
        }
    }

    private static void FlipScaleZ(Node node)
    {
        var s = node.LocalScale;
        node.LocalScale = new Vector3(s.x, s.y, -s.z);
    }

    public static void SetReflectOn(bool on)
    {
        foreach (var reflect in SceneObject.FindObjectsOfType<Game.PlanarReflect>()) reflect.Enabled = on;
    }

    public static void LoadLightingData(Scene scene)
    {
        var root = FirstRoot(scene);
        var setting = root.GetComponent<SceneLightMapSetting>()
            ?? throw new InvalidOperationException($"\"{root.Name}\" has no SceneLightMapSetting");
        setting.LoadSettings();
    }

    /// <summary>Saves the scene's lighting into a new setting on its first root; a scene that has one already keeps it.</summary>
    public static void SaveLightingData(Scene scene)
    {
        var root = FirstRoot(scene);
        if (root.GetComponent<SceneLightMapSetting>() is not null) return;
        SceneLightMapSetting.CaptureOn(root);
    }

    public static void LoadLightingDataForMainCity(SceneObject root)
    {
        var setting = root.GetComponentInChildren<SceneLightMapSetting>()
            ?? throw new InvalidOperationException($"no SceneLightMapSetting on or below \"{root.Name}\"");
        setting.LoadSettings();
    }

    private static SceneObject FirstRoot(Scene scene)
    {
        var roots = scene.GetRootObjects();
        return roots.Length > 0 ? roots[0] : throw new InvalidOperationException($"scene \"{scene.Name}\" has no root object");
    }
}
