// Interface helpers for the scripts and the host: activation, raycast switches, point conversions through the
// interface camera, the pointer listener's pressed and hover state, grey materials for images, immediate layout
// rebuilds and the debug message box.
using Engine;

/// <summary>Static interface functions; each does nothing, or answers false or zero, for a missing object.</summary>
[Lua.HotPatchable]
public class UITools
{
    /// <summary>Sorting order the first debug message box draws above (it takes one more).</summary>
    public const int DebugMessageBoxBaseOrder = 5000;

    public const string GrayMaterialName = "freeUIMat";
    public const string AlphaSplitGrayMaterialName = "freeUIMatForETC1";
    public const string DebugMessageBoxTemplate = "UIDebugMessageBox";

    private static Material? _sharedGrayMat;
    private static Material? _sharedGrayMatForAlphaSplit;

    public static void SetActive(SceneObject? obj, bool active)
    {
        if (EngineObject.Alive(obj) && obj!.ActiveSelf != active) obj.SetActive(active);
    }

    /// <summary>Whether the object is active in the hierarchy.</summary>
    public static bool GetActive(SceneObject? obj) => EngineObject.Alive(obj) && obj!.ActiveInHierarchy;

    /// <summary>Every graphic on the object and below it, inactive ones too, takes pointer hits or not.</summary>
    public static void EnableRaycastTarget(SceneObject? obj, bool enable)
    {
        if (!EngineObject.Alive(obj)) return;
        foreach (var g in obj!.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = enable;
    }

    public static Vector2 ScreenToWorldPoint(Vector3 screenPosition)
    {
        if (UICamera() is not { } cam) return new Vector2(screenPosition.x, screenPosition.y);
        var w = cam.ScreenToWorldPoint(screenPosition);
        return new Vector2(w.x, w.y);
    }

    public static Vector2 WorldToScreenPoint(Vector3 worldPosition)
    {
        if (UICamera() is not { } cam) return new Vector2(worldPosition.x, worldPosition.y);
        var s = cam.WorldToScreenPoint(worldPosition);
        return new Vector2(s.x, s.y);
    }

    public static Vector2 ScreenToLocalPoint(Node? transform, Vector3 screenPosition)
    {
        var world = ScreenToWorldPoint(screenPosition);
        if (!EngineObject.Alive(transform)) return world;
        var local = transform!.InverseTransformPoint(new Vector3(world.x, world.y, 0));
        return new Vector2(local.x, local.y);
    }

    /// <summary>A rectangle's place on the screen as fractions of the screen (through its world corners).</summary>
    public static Rect RectTransformToCameraRect(RectNode? rect)
    {
        if (!EngineObject.Alive(rect)) return default;
        var r = rect!.Rect;
        var lower = WorldToScreenPoint(rect.TransformPoint(new Vector3(r.XMin, r.YMin, 0)));
        var upper = WorldToScreenPoint(rect.TransformPoint(new Vector3(r.XMax, r.YMax, 0)));
        float w = Screen.Width, h = Screen.Height;
        return new Rect(lower.x / w, lower.y / h, (upper.x - lower.x) / w, (upper.y - lower.y) / h);
    }

    public static bool IsPressed(SceneObject? obj) => Listener(obj)?.pressed ?? false;

    public static bool IsOver(SceneObject? obj) => Listener(obj)?.isOver ?? false;

    /// <summary>The object's listener's interactable flag (its selectable with it); nothing without a listener.</summary>
    public static void SetEnable(SceneObject? obj, bool enable)
    {
        if (Listener(obj) is { } l) l.interactable = enable;
    }

    /// <summary>The sorting order of the nearest canvas above the component (its own object not searched); 0 when none.</summary>
    public static int GetFieldSortingOrder(Component? component)
    {
        if (!EngineObject.Alive(component)) return 0;
        return component!.SceneObject.GetComponenetInParents<Canvas>()?.SortingOrder ?? 0;
    }

    /// <summary>
    /// Greys an image (the alpha-split grey material when its sprite has an alpha-split texture or the caller asks
    /// for it), a raw image or a text; not grey puts the default material back. Other graphics are left and logged.
    /// </summary>
    public static void SetImageGray(Graphic? graphic, bool isGray, bool isSplitAlpha)
    {
        if (!EngineObject.Alive(graphic)) return;
        if (!isGray)
        {
            graphic!.Material = null!;
            return;
        }
        switch (graphic)
        {
            case Image image:
                bool split = image.Sprite is { } sprite ? sprite.AssociatedAlphaSplitTexture is not null || isSplitAlpha : isSplitAlpha;
                image.Material = (split ? AlphaSplitGrayMaterial() : GrayMaterial())!;
                break;
            case RawImage or Text:
                graphic.Material = GrayMaterial()!;
                break;
            default:
                EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "MaskableGraphic is not Image : {0}", GameObjectTool.GetNodePath(graphic!.Node)));
                break;
        }
    }

    private static Material? GrayMaterial() =>
        EngineObject.Alive(_sharedGrayMat) ? _sharedGrayMat : _sharedGrayMat = Resources.Load<Material>(GrayMaterialName);

    private static Material? AlphaSplitGrayMaterial() =>
        EngineObject.Alive(_sharedGrayMatForAlphaSplit) ? _sharedGrayMatForAlphaSplit
        : _sharedGrayMatForAlphaSplit = Resources.Load<Material>(AlphaSplitGrayMaterialName);

    public static void ForceRebuildLayoutImmediate(Component? component)
    {
        if (EngineObject.Alive(component) && component!.Node is RectNode rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    public static void ForceRebuildLayoutImmediateByobject(SceneObject? obj)
    {
        if (EngineObject.Alive(obj) && obj!.Node is RectNode rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>The fitter sets its horizontal size, then its vertical size, now.</summary>
    public static void ForceRebuildContentSizeFitter(ContentSizeFitter? fitter)
    {
        if (!EngineObject.Alive(fitter)) return;
        fitter!.SetLayoutHorizontal();
        fitter.SetLayoutVertical();
    }

    /// <summary>
    /// Opens a message box over the whole interface root, drawn above every box already open (the first at 5001);
    /// nothing happens without "UICanvasRoot/UI_Root".
    /// </summary>
    public static void ShowDebugMessageBox(string msg)
    {
        var root = SceneObject.Find(GameSetting.UI_ROOT_OBJECT_NAME + "/" + GameSetting.UI_ROOT_NODE_NAME);
        if (root is null) return;
        int order = DebugMessageBoxBaseOrder;
        foreach (var box in SceneObject.FindObjectsOfType<UIDebugMessageBox>()) order = Math.Max(order, box.order);
        var template = Resources.Load<SceneObject>(DebugMessageBoxTemplate);
        if (template is null)
        {
            EngineLog.Error($"ShowDebugMessageBox: no built-in template \"{DebugMessageBoxTemplate}\"");
            return;
        }
        var clone = EngineObject.Instantiate(template);
        clone.Node.SetParent(root.Node, false);
        clone.Node.LocalPosition = Vector3.Zero;
        clone.Node.LocalScale = Vector3.One;
        if (clone.Node is RectNode rect)
        {
            rect.SetInsetAndSizeFromParentEdge(RectNode.Edge.Left, 0, 0);
            rect.SetInsetAndSizeFromParentEdge(RectNode.Edge.Top, 0, 0);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        if (clone.GetComponent<UIDebugMessageBox>() is not { } messageBox)
        {
            EngineLog.Error($"ShowDebugMessageBox: the template \"{DebugMessageBoxTemplate}\" has no UIDebugMessageBox");
            return;
        }
        messageBox.SetCanvasOrder(order + 1);
        messageBox.SetData(msg);
    }

    private static EventTriggerListener? Listener(SceneObject? obj) =>
        EngineObject.Alive(obj) ? obj!.GetComponent<EventTriggerListener>() : null;

    private static Camera? UICamera()
    {
        var cam = UIBaseManager.Instance.uiCamera;
        return EngineObject.Alive(cam) ? cam : null;
    }
}
