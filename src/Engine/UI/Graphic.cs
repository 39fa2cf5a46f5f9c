// Base of everything the canvas draws: colour, material, raycast flag, and a mesh built in a populate step that
// subclasses override and mesh effects then modify.

namespace Engine;

public abstract class Graphic : Behaviour, IStoredFieldCallbacks
{
    [Stored] private Color _color = Color.White;
    [Stored] private Material? _material;
    [Stored] private bool _raycastTarget = true;
    private bool _verticesDirty = true;
    private int _builtRectVersion = -1;
    private RectNode? _rectNode;

    private static Material? s_defaultMaterial;
    private static readonly VertexHelper s_helper = new();
    private static readonly List<IMeshModifier> s_modifiers = new();

    /// <summary>The triangle stream of the last build, in the graphic's local space.</summary>
    internal readonly List<UIVertex> Stream = new();

    /// <summary>Draw order within its canvas, set each time the canvas gathers its graphics.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The canvas that drew this graphic last.</summary>
    internal Canvas? DrawnBy;

    /// <summary>The material used when none is set: texture times vertex colour times canvas-group alpha.</summary>
    public static Material DefaultGraphicMaterial
    {
        get
        {
            if (s_defaultMaterial is null || !s_defaultMaterial.IsAlive)
                s_defaultMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.UIDefault)) { Name = "Default UI Material" };
            return s_defaultMaterial;
        }
    }

    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material set on the graphic, or the default UI material when none is.</summary>
    public virtual Material Material
    {
        get => _material is { IsAlive: true } m ? m : DefaultMaterial;
        set
        {
            _material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material MaterialForRendering => Material;

    /// <summary>The texture drawn: white unless the graphic shows one.</summary>
    public virtual Texture MainTexture => Material.MainTexture ?? Texture2D.WhiteTexture;

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The selectable state's tint (pressed, disabled), multiplied in when drawing.</summary>
    internal Color StateTint { get; set; } = Color.White;

    private static readonly List<Graphic> s_fading = new();
    private Color _fade = Color.White, _fadeFrom, _fadeTo;
    private float _fadeElapsed, _fadeDuration;
    private bool _fadeUnscaled, _fadeAlphaOnly, _isFading;

    /// <summary>The colour a cross-fade has reached, multiplied in when drawing (white when none ran).</summary>
    public Color FadeColor => _fade;

    /// <summary>Everything the canvas multiplies into the vertex colours.</summary>
    internal Color DrawTint => StateTint * _fade;

    /// <summary>Fades the drawn alpha to <paramref name="alpha"/> over the seconds given (0: at once), in scaled
    /// or unscaled time; the graphic's own colour is not changed.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(new Color(_fade.r, _fade.g, _fade.b, alpha), duration, ignoreTimeScale, alphaOnly: true);

    /// <summary>Fades the drawn tint to <paramref name="color"/> (its alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color color, float duration, bool ignoreTimeScale, bool useAlpha) =>
        StartFade(useAlpha ? color : new Color(color.r, color.g, color.b, _fade.a), duration, ignoreTimeScale, alphaOnly: false);

    private void StartFade(Color to, float duration, bool unscaled, bool alphaOnly)
    {
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            _fade = to;
            _isFading = false;
            s_fading.Remove(this);
            return;
        }
        _fadeFrom = _fade;
        _fadeTo = to;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        _fadeUnscaled = unscaled;
        _fadeAlphaOnly = alphaOnly;
        if (!_isFading) s_fading.Add(this);
        _isFading = true;
    }

    /// <summary>Advances every running cross-fade (once per frame, after the per-frame calls).</summary>
    internal static void StepFades()
    {
        for (int i = s_fading.Count - 1; i >= 0; i--)
        {
            var g = s_fading[i];
            if (!g.IsAlive)
            {
                s_fading.RemoveAt(i);
                continue;
            }
            g._fadeElapsed += g._fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float t = Math.Clamp(g._fadeElapsed / g._fadeDuration, 0f, 1f);
            var c = Color.Lerp(g._fadeFrom, g._fadeTo, t);
            g._fade = g._fadeAlphaOnly ? new Color(g._fade.r, g._fade.g, g._fade.b, c.a) : c;
            if (t < 1) continue;
            g._isFading = false;
            s_fading.RemoveAt(i);
        }
    }

    internal static void ResetFades() => s_fading.Clear();

    public RectNode RectNode => _rectNode ??= EnsureRectNode();

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Node? n = Node; n is not null; n = n.Parent)
            {
                var c = n.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    protected override void Awake() => _ = RectNode;

    protected override void OnEnable()
    {
        SetAllDirty();
        if (this is ILayoutElement) LayoutRebuilder.MarkLayoutForRebuild(RectNode);
    }

    protected override void OnDisable()
    {
        if (this is ILayoutElement) LayoutRebuilder.MarkLayoutForRebuild(RectNode);
    }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        OnStoredFieldsLoaded();
        SetAllDirty();
    }

    /// <summary>Runs once a clone or a document has written the stored fields: subclasses bring values into
    /// range as their setters do. The graphic is marked for a rebuild afterwards.</summary>
    protected virtual void OnStoredFieldsLoaded() { }

    private RectNode EnsureRectNode()
    {
        if (Node is RectNode r) return r;
        return SceneObject.AddComponent<RectNode>()!;
    }

    public virtual void SetVerticesDirty() => _verticesDirty = true;

    public virtual void SetMaterialDirty() { }

    public virtual void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    internal bool NeedsRebuild => _verticesDirty || _builtRectVersion != RectNode.RectVersion;

    /// <summary>Builds the mesh if anything changed: populate, then every enabled mesh effect in component order.</summary>
    internal void Rebuild()
    {
        if (!NeedsRebuild) return;
        _verticesDirty = false;
        _builtRectVersion = RectNode.RectVersion;
        var vh = s_helper;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
            s_modifiers.Clear();
            SceneObject.GetComponents(s_modifiers);
            foreach (var m in s_modifiers)
            {
                if (m is Behaviour b && !b.IsActiveAndEnabled) continue;
                m.ModifyMesh(vh);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        vh.GetUIVertexStream(Stream);
    }

    /// <summary>Fills the mesh; the default is the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectNode.Rect;
        Color32 c = Color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Extra hit test after the rectangle test (custom shapes override it).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Sets the size delta to the content's natural size (sprites and texts override it).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Runs a rebuild now (tests and layout read the mesh through this).</summary>
    public void ForceRebuild()
    {
        _verticesDirty = true;
        Rebuild();
    }

    /// <summary>The mesh of the last build as a triangle stream, in local space (a copy).</summary>
    public List<UIVertex> GetTriangleStream()
    {
        Rebuild();
        return new List<UIVertex>(Stream);
    }
}

/// <summary>A graphic that takes part in masks (clipping comes with the masks).</summary>
public abstract class MaskableGraphic : Graphic
{
    [Stored] private bool _maskable = true;

    public bool Maskable
    {
        get => _maskable;
        set => _maskable = value;
    }
}
