// Cameras: perspective or orthographic views drawn in depth order into the frame or their own target texture.

namespace Engine;

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_enabled = new();
    private static long s_sequence;

    // Overrides set by code (run-time state, not stored: a clone computes its own until it sets them).
    private float? _aspect;
    private Matrix4x4? _worldToCamera;
    private Matrix4x4? _projection;
    private Matrix4x4? _culling;

    internal long Sequence;

    /// <summary>True while this camera's pass is open (a camera cannot render inside its own pass).</summary>
    internal bool InPass;

    [field: Stored] public bool Orthographic { get; set; }
    [field: Stored] public float OrthographicSize { get; set; } = 5f;
    [field: Stored] public float FieldOfView { get; set; } = 60f;
    [field: Stored] public float NearClipPlane { get; set; } = 0.3f;
    [field: Stored] public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Viewport rectangle in target units (0..1).</summary>
    [field: Stored] public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    [field: Stored] public float Depth { get; set; }

    [field: Stored] public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    [field: Stored] public Color BackgroundColor { get; set; } = new(0.192f, 0.302f, 0.475f, 0f);

    /// <summary>Layers drawn: bit n set draws layer n.</summary>
    [field: Stored] public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the frame.</summary>
    [field: Stored] public RenderTexture? TargetTexture { get; set; }

    [field: Stored] public bool AllowMSAA { get; set; } = true;
    [field: Stored] public bool AllowHDR { get; set; }
    [field: Stored] public bool UseOcclusionCulling { get; set; } = true;
    [field: Stored] public bool AllowDynamicResolution { get; set; }

    /// <summary>Shader drawn in place of each object's own, picked by the tag <see cref="ReplacementTag"/>; null for none.</summary>
    public Shader? ReplacementShader { get; private set; }

    /// <summary>Tag whose value matches an object's material to the replacement shader's sub-shader.</summary>
    public string? ReplacementTag { get; private set; }

    public void SetReplacementShader(Shader? shader, string replacementTag)
    {
        ReplacementShader = shader;
        ReplacementTag = shader is null ? null : replacementTag;
    }

    public void ResetReplacementShader() => SetReplacementShader(null, string.Empty);

    /// <summary>The camera drawing now (null outside camera passes).</summary>
    public static Camera? Current { get; internal set; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_enabled)
                if (c.IsAlive && c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    public static Camera[] AllCameras => s_enabled.ToArray();
    public static int AllCamerasCount => s_enabled.Count;
    internal static List<Camera> EnabledCameras => s_enabled;

    protected override void OnEnable()
    {
        Sequence = ++s_sequence;
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    // ---- sizes ----

    private (int w, int h) TargetSize => TargetTexture is { IsAlive: true } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = Rect;
            float x0 = Mathf.Clamp01(r.x) * w, y0 = Mathf.Clamp01(r.y) * h;
            float x1 = Mathf.Clamp01(r.XMax) * w, y1 = Mathf.Clamp01(r.YMax) * h;
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        set
        {
            var (w, h) = TargetSize;
            Rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);
    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    internal PixelRect ViewportPixels
    {
        get
        {
            var (w, h) = TargetSize;
            var r = Rect;
            int x0 = (int)MathF.Round(Mathf.Clamp01(r.x) * w), y0 = (int)MathF.Round(Mathf.Clamp01(r.y) * h);
            int x1 = (int)MathF.Round(Mathf.Clamp01(r.XMax) * w), y1 = (int)MathF.Round(Mathf.Clamp01(r.YMax) * h);
            return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is float a) return a;
            var p = PixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    // ---- matrices ----

    /// <summary>World to camera space (camera space looks down -z), unless set.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? Matrix4x4.FromNumerics(ViewNumerics());
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? Matrix4x4.FromNumerics(ProjectionNumerics());
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    public Matrix4x4 CameraToWorldMatrix => WorldToCameraMatrix.Inverse;

    /// <summary>The world-to-clip matrix that culls what the camera draws; projection x view unless set.</summary>
    public Matrix4x4 CullingMatrix
    {
        get => _culling ?? ProjectionMatrix * WorldToCameraMatrix;
        set => _culling = value;
    }

    public void ResetCullingMatrix() => _culling = null;

    /// <summary>
    /// This camera's projection with its near plane replaced by <paramref name="clipPlane"/> (a camera-space plane
    /// (a, b, c, d); points with a·x + b·y + c·z + d &lt; 0 are cut away). Far plane and depth range follow the new
    /// near plane, so depth precision is kept for the visible part.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var m = ProjectionMatrix;
        var inv = m.Inverse;
        // The corner of the view volume opposite the plane, in camera space.
        var q = inv * new Vector4(MathF.Sign(clipPlane.x), MathF.Sign(clipPlane.y), 1f, 1f);
        float dot = clipPlane.x * q.x + clipPlane.y * q.y + clipPlane.z * q.z + clipPlane.w * q.w;
        if (MathF.Abs(dot) < 1e-12f) return m;
        float k = 2f / dot;
        m.m20 = clipPlane.x * k - m.m30;
        m.m21 = clipPlane.y * k - m.m31;
        m.m22 = clipPlane.z * k - m.m32;
        m.m23 = clipPlane.w * k - m.m33;
        return m;
    }

    internal System.Numerics.Matrix4x4 ViewNumerics()
    {
        if (_worldToCamera is { } m) return m.ToNumerics();
        var n = Node;
        var p = n.Position;
        var q = n.Rotation;
        return GlMatrix.View(new System.Numerics.Vector3(p.x, p.y, p.z), q.ToNumerics());
    }

    internal System.Numerics.Matrix4x4 CullingNumerics() =>
        _culling is { } m ? m.ToNumerics() : ProjectionNumerics() * ViewNumerics();

    internal System.Numerics.Matrix4x4 ProjectionNumerics()
    {
        if (_projection is { } m) return m.ToNumerics();
        float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
        return Orthographic
            ? GlMatrix.Orthographic(OrthographicSize, Aspect, near, far)
            : GlMatrix.Perspective(Mathf.Clamp(FieldOfView, 1e-3f, 179f), Aspect, near, far);
    }

    // ---- conversions ----

    /// <summary>Viewport point (0..1 over the viewport) with z as the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var vp = ProjectionMatrix * WorldToCameraMatrix;
        var clip = vp * new Vector4(world.x, world.y, world.z, 1);
        float w = MathF.Abs(clip.w) < 1e-12f ? 1e-12f : clip.w;
        var view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        return new Vector3(clip.x / w * 0.5f + 0.5f, clip.y / w * 0.5f + 0.5f, -view.z);
    }

    /// <summary>Screen point in pixels (origin bottom left) with z as the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var p = PixelRect;
        return new Vector3(p.x + v.x * p.width, p.y + v.y * p.height, v.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var p = PixelRect;
        return new Vector3(p.width > 0 ? (s.x - p.x) / p.width : 0, p.height > 0 ? (s.y - p.y) / p.height : 0, s.z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var inv = (ProjectionMatrix * WorldToCameraMatrix).Inverse;
        float nx = v.x * 2 - 1, ny = v.y * 2 - 1;
        var a = inv * new Vector4(nx, ny, -1, 1);
        var b = inv * new Vector4(nx, ny, 1, 1);
        var p0 = new Vector3(a.x / a.w, a.y / a.w, a.z / a.w);
        var p1 = new Vector3(b.x / b.w, b.y / b.w, b.z / b.w);
        return new Ray(p0, (p1 - p0).Normalized);
    }

    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));

    /// <summary>The world point under a viewport point at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var ray = ViewportPointToRay(v);
        var c2w = CameraToWorldMatrix;
        var camPos = c2w.MultiplyPoint3x4(Vector3.Zero);
        var fwd = c2w.MultiplyVector(Vector3.Back).Normalized; // camera space looks down -z
        float along = Vector3.Dot(ray.direction, fwd);
        if (MathF.Abs(along) < 1e-9f) return ray.origin;
        float t = (v.z - Vector3.Dot(ray.origin - camPos, fwd)) / along;
        return ray.origin + ray.direction * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>
    /// Draws this camera now, into its target texture or the frame (also when disabled). Called while another
    /// camera draws (from a before-render hook), its pass nests: the outer pass's target, viewport and matrices
    /// are current again afterwards.
    /// </summary>
    public void Render() => RenderPipeline.RenderCameraNow(this);
}
