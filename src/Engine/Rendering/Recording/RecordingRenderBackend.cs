// A backend with no GPU that records what would be drawn, so headless tests can check the frame's commands.

namespace Engine;

using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;
using Vec4 = System.Numerics.Vector4;
using Mat4 = System.Numerics.Matrix4x4;
using Quat = System.Numerics.Quaternion;

public enum RenderCommandKind
{
    /// <summary>A target made current by a push; <see cref="RenderCommand.Target"/> is the pushed one.</summary>
    PushTarget,
    /// <summary>The end of a push; <see cref="RenderCommand.Target"/> is the target current again (null: none).</summary>
    PopTarget,
    Viewport,
    Clear,
    Camera,
    Label,
    DrawMesh,
    DrawMeshInstanced,
    DrawSkinnedMesh,
    DrawTriangles,
    DrawLines,
    Present,
    /// <summary>The stencil of the current viewport set to 0.</summary>
    ClearStencil,
}

/// <summary>One recorded call. Fields not used by its kind are left at their defaults.</summary>
public sealed class RenderCommand
{
    public RenderCommandKind Kind;
    public string Label = "";
    public RenderTexture? Target;
    public PixelRect Rect;
    public ClearMode ClearMode;
    public Color Color;
    public Mesh? Mesh;
    public int SubMesh;
    public Material? Material;
    public Texture? Texture;
    public Mat4 Model;
    public Mat4 View;
    public Mat4 Projection;
    public int InstanceCount;
    /// <summary>The replacement shader in force when it drew (null: the material's own).</summary>
    public Shader? Replacement;
    /// <summary>The object state the draw was made with (lightmap, projector).</summary>
    public ObjectState Object;
    /// <summary>The skinning palette of a skinned draw (a copy).</summary>
    public Mat4[] Bones = Array.Empty<Mat4>();
    /// <summary>Shader pass of a triangle draw.</summary>
    public int Pass;
    /// <summary>The scissor rectangle in force when it drew (null: none).</summary>
    public PixelRect? Scissor;
    /// <summary>The stencil state in force when it drew.</summary>
    public StencilState Stencil = StencilState.Off;
    /// <summary>The float properties set on the material when it drew triangles (a snapshot: later changes do not show).</summary>
    public IReadOnlyDictionary<string, float> Floats = EmptyFloats;

    private static readonly IReadOnlyDictionary<string, float> EmptyFloats = new Dictionary<string, float>();
    public RenderVertex[] Vertices = Array.Empty<RenderVertex>();

    public override string ToString() => $"{Kind} {Label} {Mesh?.Name}{Material?.Name}";
}

public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly struct Saved(RenderTexture? target, PixelRect viewport, Mat4 view, Mat4 projection)
    {
        public readonly RenderTexture? Target = target;
        public readonly PixelRect Viewport = viewport;
        public readonly Mat4 View = view;
        public readonly Mat4 Projection = projection;
    }

    private readonly Dictionary<RenderTexture, Color> _lastClear = new();
    private readonly Stack<Saved> _targets = new();
    private RenderTexture? _target;
    private PixelRect _viewport;
    private string _label = "";
    private Mat4 _view = Mat4.Identity;
    private Mat4 _projection = Mat4.Identity;
    private ObjectState _object = ObjectState.None;
    private Shader? _replacement;
    private PixelRect? _scissor;
    private StencilState _stencil = StencilState.Off;

    public string Name => "recording";
    public bool HasGpu => false;

    /// <summary>Commands since the last <see cref="BeginFrame"/> (or since <see cref="Reset"/>).</summary>
    public List<RenderCommand> Commands { get; } = new();

    /// <summary>When false, nothing is recorded (long headless runs).</summary>
    public bool Recording { get; set; } = true;

    public LightingState Lighting { get; private set; }

    public void Reset() => Commands.Clear();

    public void BeginFrame() => Commands.Clear();

    // Written into and dropped when not recording, so a long headless run allocates nothing per frame.
    private readonly RenderCommand _scratch = new();

    private RenderCommand Add(RenderCommandKind kind)
    {
        if (!Recording) return _scratch;
        var c = new RenderCommand
        {
            Kind = kind, Label = _label, Target = _target, View = _view, Projection = _projection, Object = _object,
            Replacement = _replacement, Scissor = _scissor, Stencil = _stencil,
        };
        Commands.Add(c);
        return c;
    }

    public int TargetDepth => _targets.Count;

    /// <summary>The target draws go to now (null outside every push).</summary>
    public RenderTexture? CurrentTarget => _target;

    public void PushTarget(RenderTexture target)
    {
        _targets.Push(new Saved(_target, _viewport, _view, _projection));
        _target = target;
        target.GpuHandle ??= this;
        _viewport = new PixelRect(0, 0, target.Width, target.Height);
        _scissor = null;
        _stencil = StencilState.Off;
        Add(RenderCommandKind.PushTarget).Rect = _viewport;
    }

    public void PopTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("render target stack: a pop without a push");
        var saved = _targets.Pop();
        _target = saved.Target;
        _viewport = saved.Viewport;
        _view = saved.View;
        _projection = saved.Projection;
        _scissor = null;
        _stencil = StencilState.Off;
        Add(RenderCommandKind.PopTarget).Rect = _viewport;
    }

    public void SetViewport(PixelRect rect)
    {
        _viewport = rect;
        Add(RenderCommandKind.Viewport).Rect = rect;
    }

    public void Clear(ClearMode mode, Color color, PixelRect rect)
    {
        var c = Add(RenderCommandKind.Clear);
        c.ClearMode = mode;
        c.Color = color;
        c.Rect = rect;
        if (_target is not null && mode == ClearMode.ColorAndDepth) _lastClear[_target] = color;
    }

    public void SetCamera(in Mat4 view, in Mat4 projection)
    {
        _view = view;
        _projection = projection;
        Add(RenderCommandKind.Camera);
    }

    public void SetScissor(PixelRect? rect) => _scissor = rect;

    public void SetStencil(in StencilState state) => _stencil = state;

    public void ClearStencil() => Add(RenderCommandKind.ClearStencil).Rect = _viewport;

    public void SetLighting(in LightingState lighting) => Lighting = lighting;

    public void SetObject(in ObjectState state) => _object = state;

    public void SetReplacementShader(Shader? shader) => _replacement = shader;

    public void Label(string label)
    {
        _label = label;
        Add(RenderCommandKind.Label);
    }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Mat4 model)
    {
        var c = Add(RenderCommandKind.DrawMesh);
        c.Mesh = mesh;
        c.SubMesh = subMesh;
        c.Material = material;
        c.Model = model;
        c.InstanceCount = 1;
    }

    public void DrawSkinnedMesh(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Mat4> bones)
    {
        if (!Recording) return;
        var c = Add(RenderCommandKind.DrawSkinnedMesh);
        c.Mesh = mesh;
        c.SubMesh = subMesh;
        c.Material = material;
        c.Model = Mat4.Identity;
        c.InstanceCount = 1;
        c.Bones = bones.ToArray();
    }

    public void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Mat4> models)
    {
        if (!Recording) return;
        // Recorded as one draw per instance so tests see every model matrix.
        foreach (var m in models)
        {
            var c = Add(RenderCommandKind.DrawMeshInstanced);
            c.Mesh = mesh;
            c.SubMesh = subMesh;
            c.Material = material;
            c.Model = m;
            c.InstanceCount = models.Length;
        }
    }

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, Material material, Texture texture, int pass = 0)
    {
        if (!Recording) return;
        var c = Add(RenderCommandKind.DrawTriangles);
        c.Material = material;
        c.Texture = texture;
        c.Pass = pass;
        Dictionary<string, float>? floats = null;
        for (int i = 0; i < material.EntryCount; i++)
        {
            ref var e = ref material.Entries[i];
            if (e.Type != ShaderPropertyType.Float) continue;
            (floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[Shader.IdToName(e.Id)] = e.Value.x;
        }
        if (floats is not null) c.Floats = floats;
        c.Vertices = vertices.ToArray();
    }

    public void DrawLines(ReadOnlySpan<RenderVertex> vertices)
    {
        if (!Recording) return;
        Add(RenderCommandKind.DrawLines).Vertices = vertices.ToArray();
    }

    /// <summary>No pixels exist here: reads give the target's last clear colour (black before any).</summary>
    public void ReadPixels(RenderTexture target, PixelRect rect, Span<byte> destination)
    {
        var c = _lastClear.TryGetValue(target, out var v) ? v : Color.Black;
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i + 3 < destination.Length; i += 4)
        {
            destination[i] = r;
            destination[i + 1] = g;
            destination[i + 2] = b;
            destination[i + 3] = a;
        }
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Present(RenderTexture frame, int windowWidth, int windowHeight)
    {
        _targets.Clear();
        _target = null;
        var c = Add(RenderCommandKind.Present);
        c.Texture = frame;
        c.Rect = new PixelRect(0, 0, windowWidth, windowHeight);
    }

    public bool Compile(Shader shader)
    {
        shader.GpuHandle ??= this;
        return true;
    }

    public void Release(Texture texture)
    {
        texture.GpuHandle = null;
        if (texture is RenderTexture rt) _lastClear.Remove(rt);
    }

    public void Release(Mesh mesh) => mesh.GpuHandle = null;
    public void Release(Shader shader) => shader.GpuHandle = null;

    public void Dispose() => Commands.Clear();
}
