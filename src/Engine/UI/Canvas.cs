// Canvases: the root of a UI tree, drawn over the frame (overlay) or by a camera (camera mode), in sorting order.

namespace Engine;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

public sealed class Canvas : Behaviour, IStoredFieldCallbacks
{
    private static readonly List<Canvas> s_enabled = new();
    private static long s_sequence;

    [Stored] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [Stored] private float _scaleFactor = 1;

    internal long Sequence;

    // The graphics this canvas draws (itself and nested canvases that do not sort on their own), in draw order,
    // with the canvas-group alpha of each; refilled before every draw.
    internal readonly List<Graphic> Graphics = new();
    internal readonly List<float> Alphas = new();

    /// <summary>The clip state of each graphic in <see cref="Graphics"/> (an index into <see cref="ClipStates"/>).</summary>
    internal readonly List<int> Clips = new();

    /// <summary>The masks in force below this canvas; state 0 is none, and a state's parent comes before it.</summary>
    internal readonly List<UIClipState> ClipStates = new();

    /// <summary>What to draw, in order: the graphics, and the stencil masks' shapes going in and out.</summary>
    internal readonly List<UIDrawOp> Ops = new();

    /// <summary>True when a stencil mask lies below this canvas (its target's stencil is cleared before it draws).</summary>
    internal bool UsesStencil;

    internal void ResetDrawList()
    {
        Graphics.Clear();
        Alphas.Clear();
        Clips.Clear();
        Ops.Clear();
        ClipStates.Clear();
        ClipStates.Add(default);
        UsesStencil = false;
    }

    /// <summary>A clip state one mask deeper than <paramref name="parent"/>; returns its index.</summary>
    internal int AddClip(int parent, RectMask? rect, Mask? stencil)
    {
        var p = ClipStates[parent];
        ClipStates.Add(new UIClipState(parent, rect, stencil, stencil is null ? p.StencilDepth : p.StencilDepth + 1));
        if (stencil is not null) UsesStencil = true;
        return ClipStates.Count - 1;
    }

    /// <summary>True when this canvas draws its own list (a root, or a nested canvas that sorts on its own).</summary>
    internal bool SortsOnItsOwn => OverrideSorting || IsRootCanvas;

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    internal static List<Canvas> EnabledCanvases => s_enabled;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of a camera-mode canvas; without one the canvas draws as an overlay.</summary>
    [field: Stored] public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a camera-mode canvas stands.</summary>
    [field: Stored] public float PlaneDistance { get; set; } = 100f;

    [field: Stored] public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts on its own instead of inside its parent canvas.</summary>
    [field: Stored] public bool OverrideSorting { get; set; }

    [field: Stored] public int SortingLayerID { get; set; }
    [field: Stored] public string SortingLayerName { get; set; } = "Default";

    /// <summary>Canvas units to screen pixels, set by the canvas scaler (1 without one).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 ? value : 1;
    }

    [field: Stored] public float ReferencePixelsPerUnit { get; set; } = 100f;

    [field: Stored] public bool PixelPerfect { get; set; }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>The mode that applies: camera mode without a live camera draws as an overlay.</summary>
    internal RenderMode EffectiveMode
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode == RenderMode.ScreenSpaceCamera && !Alive(root.WorldCamera)) return RenderMode.ScreenSpaceOverlay;
            return root._renderMode;
        }
    }

    /// <summary>The camera that sees this canvas for raycasts: none for overlays.</summary>
    public Camera? EventCamera => EffectiveMode == RenderMode.ScreenSpaceOverlay ? null : RootCanvas.WorldCamera ?? Camera.Main;

    /// <summary>The canvas's size in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            if (EffectiveMode == RenderMode.ScreenSpaceCamera && RootCanvas.WorldCamera is { } cam) return cam.PixelRect;
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    public RectNode RectNode => (Node as RectNode) ?? SceneObject.AddComponent<RectNode>()!;

    internal Canvas? ParentCanvas()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var c = n.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled && c.SceneObject.ActiveInHierarchy) return c;
        }
        return null;
    }

    protected override void Awake() => _ = RectNode;

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        if (!(_scaleFactor > 0)) _scaleFactor = 1;
        SortingLayerName ??= "Default";
    }

    protected override void OnEnable()
    {
        Sequence = ++s_sequence;
        s_enabled.Add(this);
        UpdateLayout();
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    // The rectangle a canvas had of its own before it was placed as a root: a canvas made at the top of the scene
    // and then put below another canvas (a template's clone placed on a screen) gets it back, unless its rectangle
    // was set meanwhile.
    private bool _placedAsRoot;
    private Vector2 _ownAnchorMin, _ownAnchorMax, _ownPivot, _ownSizeDelta;
    private Vector3 _ownPosition, _ownScale;
    private Quaternion _ownRotation;
    private Vector2 _rootAnchorMin, _rootAnchorMax, _rootSizeDelta;

    /// <summary>Places a root canvas over the screen or in front of its camera, at the scaler's scale.</summary>
    internal void UpdateLayout()
    {
        if (!IsRootCanvas)
        {
            if (_placedAsRoot) RestoreOwnRect();
            if (_renderMode != RenderMode.WorldSpace) _scaleFactor = RootCanvas.ScaleFactor;
            return;
        }
        var mode = EffectiveMode;
        if (mode == RenderMode.WorldSpace) return;
        if (!_placedAsRoot) KeepOwnRect();
        var pixels = PixelRect;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled) _scaleFactor = scaler.ComputeScaleFactor(new Vector2(pixels.width, pixels.height));
        float s = _scaleFactor;
        var size = new Vector2(pixels.width / s, pixels.height / s);
        var rn = RectNode;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            // Overlay world space is screen pixels: the canvas centre sits at the screen centre.
            rn.SetRectKeepingPosition(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size);
            NotePlacedRect(rn);
            SetPose(rn, new Vector3(pixels.x + pixels.width / 2, pixels.y + pixels.height / 2, 0), Quaternion.Identity, new Vector3(s, s, s));
            return;
        }
        var cam = RootCanvas.WorldCamera!;
        var cn = cam.Node;
        float d = PlaneDistance;
        float worldHeight = cam.Orthographic ? cam.OrthographicSize * 2 : 2 * d * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float unit = worldHeight / MathF.Max(1, pixels.height) * s;
        rn.SetRectKeepingPosition(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size);
        NotePlacedRect(rn);
        var camPosition = cn.Position;
        var camRotation = cn.Rotation;
        // A camera placed below its own canvas (a UI root carrying its camera) would be carried along by the
        // canvas it places, a step further every frame: it keeps its world pose, so the canvas settles in front
        // of it. Its pose read back through the moved canvas differs in the last bits, so such a canvas moves
        // only for more than rounding.
        bool carriesCamera = cn.IsChildOf(rn);
        if (!SetPose(rn, camPosition + cn.Forward * d, camRotation, new Vector3(unit, unit, unit), carriesCamera) || !carriesCamera) return;
        if (!cn.Position.Equals(camPosition)) cn.Position = camPosition;
        if (!cn.Rotation.Equals(camRotation)) cn.Rotation = camRotation;
    }

    private void KeepOwnRect()
    {
        var rn = RectNode;
        _ownAnchorMin = rn.AnchorMin;
        _ownAnchorMax = rn.AnchorMax;
        _ownPivot = rn.Pivot;
        _ownSizeDelta = rn.SizeDelta;
        _ownPosition = rn.AnchoredPosition3D;
        _ownRotation = rn.LocalRotation;
        _ownScale = rn.LocalScale;
        _placedAsRoot = true;
    }

    private void NotePlacedRect(RectNode rn)
    {
        _rootAnchorMin = rn.AnchorMin;
        _rootAnchorMax = rn.AnchorMax;
        _rootSizeDelta = rn.SizeDelta;
    }

    private void RestoreOwnRect()
    {
        _placedAsRoot = false;
        var rn = RectNode;
        if (rn.AnchorMin != _rootAnchorMin || rn.AnchorMax != _rootAnchorMax || rn.SizeDelta != _rootSizeDelta) return;
        rn.AnchorMin = _ownAnchorMin;
        rn.AnchorMax = _ownAnchorMax;
        rn.Pivot = _ownPivot;
        rn.SizeDelta = _ownSizeDelta;
        rn.AnchoredPosition3D = _ownPosition;
        rn.LocalRotation = _ownRotation;
        rn.LocalScale = _ownScale;
    }

    // The layout runs every frame: an unchanged pose is left alone, so the world poses below stay computed.
    // True when the pose changed.
    private static bool SetPose(RectNode rn, Vector3 position, Quaternion rotation, Vector3 scale, bool tolerant = false)
    {
        bool moved = false;
        if (tolerant ? !Near(rn.Position, position) : !rn.Position.Equals(position)) { rn.Position = position; moved = true; }
        if (tolerant ? !Near(rn.Rotation, rotation) : !rn.Rotation.Equals(rotation)) { rn.Rotation = rotation; moved = true; }
        if (tolerant ? !Near(rn.LocalScale, scale) : !rn.LocalScale.Equals(scale)) { rn.LocalScale = scale; moved = true; }
        return moved;
    }

    private static bool Near(Vector3 a, Vector3 b)
    {
        float limit = 1e-5f * MathF.Max(1f, MathF.Max(a.Magnitude, b.Magnitude));
        return (a - b).SqrMagnitude <= limit * limit;
    }

    private static bool Near(Quaternion a, Quaternion b) =>
        MathF.Abs(a.x - b.x) <= 1e-6f && MathF.Abs(a.y - b.y) <= 1e-6f && MathF.Abs(a.z - b.z) <= 1e-6f && MathF.Abs(a.w - b.w) <= 1e-6f;

    /// <summary>Brings every canvas's placement and every graphic's mesh up to date now.</summary>
    public static void ForceUpdateCanvases() => UISystem.PrepareCanvases();
}

/// <summary>Alpha (and later interaction switches) for everything below it.</summary>
public sealed class CanvasGroup : Behaviour, IStoredFieldCallbacks
{
    [Stored] private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    [field: Stored] public bool Interactable { get; set; } = true;
    [field: Stored] public bool BlocksRaycasts { get; set; } = true;
    [field: Stored] public bool IgnoreParentGroups { get; set; }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad() => _alpha = Math.Clamp(_alpha, 0f, 1f);
}
