// Cheap character shadows: an orthographic camera draws the character layer in a flat colour into a small texture,
// and the object's projector casts that texture onto the ground layer.
using Engine;

/// <summary>
/// Keeps the shadow camera, its texture and the projector's material together. The texture is a pooled temporary,
/// held while the component is enabled; Lua can release everything with <see cref="Dispose"/> and rebuild it with
/// <see cref="Init"/>.
/// </summary>
[Lua.HotPatchable]
public class ShadowProjector : Behaviour
{
    private const string ShadowTexProperty = "_ShadowTex";
    private const string ReplacementTag = "RenderType";

    /// <summary>When set, its shader stands in for every object's shader in the shadow camera.</summary>
    public Material? shadowReplaceMaterial;

    /// <summary>Template of the projector's material; only its shader is taken.</summary>
    public Material? shadowProjectorMaterial;

    public int TextureHeight = 512;
    public string casterLayerName = "Layer3DCharacter";
    public string receiveLayerName = "Layer3DGround";
    public bool useMass;
    public bool useHdr;
    public bool useOcclusion;
    public bool useDynamicResolution;

    /// <summary>The projector's own material, made from <see cref="shadowProjectorMaterial"/>'s shader.</summary>
    public Material? projectMaterial;

    internal Projector? _projector;
    internal Camera? _projectCamera;
    internal RenderTexture? _shadowTex;
    private float _aspect = 1f;

    /// <summary>The camera of this object, added when there is none.</summary>
    internal Camera getProjectCarmera() => GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();

    /// <summary>A new material with <paramref name="fromMat"/>'s shader and none of its properties.</summary>
    internal Material CreateMaterial(Material? fromMat) => new(fromMat?.Shader);

    protected override void Awake()
    {
        _projector = GetComponent<Projector>();
        if (_projector is null) EngineLog.Error($"ShadowProjector \"{SceneObject.Name}\": the object has no projector");
        _aspect = _projector?.AspectRatio ?? 1f;
        _projectCamera = getProjectCarmera();
        _projectCamera.AllowHDR = false;
        if (_shadowTex is not null)
        {
            DestroyImmediate(_shadowTex);
            _shadowTex = null;
        }
        _shadowTex = TakeShadowTexture();

        if (_projector is not null) _projector.IgnoreLayers = ~(1 << (Layers.NameToLayer(receiveLayerName) & 31));
        projectMaterial = CreateMaterial(shadowProjectorMaterial);
        if (_projector is not null) _projector.Material = projectMaterial;
        projectMaterial.SetTexture(ShadowTexProperty, _shadowTex);

        var cam = _projectCamera;
        cam.Orthographic = true;
        cam.CullingMask = 1 << (Layers.NameToLayer(casterLayerName) & 31);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.AllowMSAA = useMass;
        cam.AllowHDR = useHdr;
        cam.UseOcclusionCulling = useOcclusion;
        cam.AllowDynamicResolution = useDynamicResolution;
        cam.TargetTexture = _shadowTex;
        if (shadowReplaceMaterial is not null && _projector is not null)
        {
            cam.SetReplacementShader(shadowReplaceMaterial.Shader, ReplacementTag);
            cam.Aspect = _projector.AspectRatio;
            cam.OrthographicSize = _projector.OrthographicSize;
            cam.NearClipPlane = _projector.NearClipPlane;
            cam.FarClipPlane = _projector.FarClipPlane;
        }
    }

    protected override void OnEnable()
    {
        if (_shadowTex is null) Bind(TakeShadowTexture());
    }

    protected override void OnDisable()
    {
        if (_shadowTex is not null) ReleaseTexture();
    }

    protected override void OnDestroy()
    {
        ReleaseTexture();
        if (projectMaterial is not null)
        {
            Destroy(projectMaterial);
            projectMaterial = null;
        }
    }

    /// <summary>Takes a new shadow texture, makes the projector's material when it has none and binds both.</summary>
    public void Init()
    {
        // A texture still held would never go back to the pool: give it back before taking the new one.
        if (_shadowTex is not null) ReleaseTexture();
        var tex = TakeShadowTexture();
        if (projectMaterial is null)
        {
            projectMaterial = CreateMaterial(shadowProjectorMaterial);
            if (_projector is not null) _projector.Material = projectMaterial;
        }
        Bind(tex);
    }

    /// <summary>Gives the shadow texture back and destroys the projector's material.</summary>
    public void Dispose()
    {
        ReleaseTexture();
        if (projectMaterial is not null)
        {
            DestroyImmediate(projectMaterial);
            projectMaterial = null;
        }
    }

    /// <summary>True when the shadow texture is released and <see cref="Init"/> is wanted.</summary>
    public bool IsNeedReInit() => _shadowTex is null;

    private RenderTexture TakeShadowTexture()
    {
        var tex = RenderTexture.GetTemporary((int)(_aspect * TextureHeight), TextureHeight, 0);
        tex.FilterMode = FilterMode.Bilinear;
        return tex;
    }

    private void Bind(RenderTexture tex)
    {
        _shadowTex = tex;
        (_projector?.Material ?? projectMaterial)?.SetTexture(ShadowTexProperty, tex);
        if (_projectCamera is not null) _projectCamera.TargetTexture = tex;
    }

    private void ReleaseTexture()
    {
        if (_projectCamera is not null) _projectCamera.TargetTexture = null;
        RenderTexture.ReleaseTemporary(_shadowTex);
        _shadowTex = null;
    }
}
