// Renderers: what draws with materials. The shared array is the assets; the per-renderer array is made once, on
// first access, of copies that belong to this renderer.
namespace Engine;

public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> s_enabled = new();

    private Material?[] _shared = Array.Empty<Material?>();
    private bool _instanced;

    internal static List<Renderer> EnabledRenderers => s_enabled;

    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _instanced = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) _shared = new Material?[1];
            else _shared = (Material?[])_shared.Clone();
            _shared[0] = value;
            _instanced = false;
        }
    }

    /// <summary>This renderer's own copies of its materials (made on first access; later accesses give the same ones).</summary>
    public Material?[] Materials
    {
        get
        {
            if (!_instanced)
            {
                for (int i = 0; i < _shared.Length; i++)
                    if (_shared[i] is { IsAlive: true } m) _shared[i] = new Material(m) { Name = m.Name + " (Instance)" };
                _instanced = true;
            }
            return (Material?[])_shared.Clone();
        }
        set => SharedMaterials = value;
    }

    public Material? Material
    {
        get
        {
            var all = Materials;
            return all.Length > 0 ? all[0] : null;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The array drawn (shared, or the instances once made); not a copy.</summary>
    internal Material?[] DrawMaterials => _shared;

    public int SortingOrder { get; set; }
    public int SortingLayerID { get; set; }
    public int LightmapIndex { get; set; } = -1;
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);
    public bool IsPartOfStaticBatch { get; set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>World-space bounds of what it draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when a camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable()
    {
        s_enabled.Remove(this);
        IsVisible = false;
    }
}

/// <summary>Holds the mesh a mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownCopy;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownCopy = false;
        }
    }

    /// <summary>A copy of the shared mesh owned by this filter, made on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_ownCopy && _mesh is { IsAlive: true } m)
            {
                var copy = new Mesh(m.Name + " Instance");
                copy.SetData((Vector3[])m.Positions.Clone(), (Vector3[])m.NormalsData.Clone(), (Vector2[])m.UvData.Clone(),
                    (Color32[])m.ColorData.Clone(), (int[])m.SubMeshIndices[0].Clone());
                if (m.SubMeshCount > 1)
                {
                    copy.SubMeshCount = m.SubMeshCount;
                    for (int i = 1; i < m.SubMeshCount; i++) copy.SetSubMeshIndices(i, (int[])m.SubMeshIndices[i].Clone());
                }
                _mesh = copy;
                _ownCopy = true;
            }
            return _mesh;
        }
        set => SharedMesh = value;
    }
}

public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal Mesh? DrawMesh
    {
        get
        {
            if (_filter is null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh is { IsAlive: true } m ? m : null;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawMesh;
            var b = new Bounds(Node.Position, Vector3.Zero);
            if (mesh is null) return b;
            var m = Node.LocalToWorldMatrix;
            var min = mesh.BoundsMin;
            var max = mesh.BoundsMax;
            bool first = true;
            for (int i = 0; i < 8; i++)
            {
                var p = m.MultiplyPoint3x4(new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z));
                if (first) { b = new Bounds(p, Vector3.Zero); first = false; }
                else b.Encapsulate(p);
            }
            return b;
        }
    }
}
