// Renderers: what draws with materials. The shared array is the assets; the per-renderer array is made once, on
// first access, of copies that belong to this renderer.
namespace Engine;

public abstract class Renderer : Behaviour, IStoredFieldCallbacks
{
    private static readonly List<Renderer> s_enabled = new();

    // The materials drawn, stored; once the own copies are made they take the assets' places in this array.
    [Stored] private Material?[] _sharedMaterials = Array.Empty<Material?>();
    private bool _instanced;

    internal static List<Renderer> EnabledRenderers => s_enabled;

    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _instanced = false;
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material?[1];
            else _sharedMaterials = (Material?[])_sharedMaterials.Clone();
            _sharedMaterials[0] = value;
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
                for (int i = 0; i < _sharedMaterials.Length; i++)
                    if (_sharedMaterials[i] is { IsAlive: true } m) _sharedMaterials[i] = new Material(m) { Name = m.Name + " (Instance)" };
                _instanced = true;
            }
            return (Material?[])_sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Fills <paramref name="results"/> with the shared materials, without making an array.</summary>
    public void GetSharedMaterials(List<Material?> results)
    {
        results.Clear();
        results.AddRange(_sharedMaterials);
    }

    /// <summary>Fills <paramref name="results"/> with this renderer's own copies (made on first access), without
    /// making an array.</summary>
    public void GetMaterials(List<Material?> results)
    {
        if (!_instanced) _ = Materials;
        results.Clear();
        results.AddRange(_sharedMaterials);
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
    internal Material?[] DrawMaterials => _sharedMaterials;

    [field: Stored] public int SortingOrder { get; set; }
    [field: Stored] public int SortingLayerID { get; set; }
    [field: Stored] public string SortingLayerName { get; set; } = "Default";
    [field: Stored] public int LightmapIndex { get; set; } = -1;
    [field: Stored] public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);
    [field: Stored] public bool IsPartOfStaticBatch { get; set; }
    [field: Stored] public bool ReceiveShadows { get; set; } = true;

    /// <summary>World-space bounds of what it draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Grows <paramref name="bounds"/> to hold <paramref name="box"/>; the first box given replaces it.</summary>
    internal static void Encapsulate(ref Bounds bounds, ref bool first, in Bounds box)
    {
        if (first)
        {
            bounds = box;
            first = false;
        }
        else bounds.Encapsulate(box);
    }

    /// <summary>Grows <paramref name="bounds"/> to hold the eight corners of the box (min, max) under <paramref name="m"/>.</summary>
    internal static void Encapsulate(ref Bounds bounds, ref bool first, in Matrix4x4 m, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
        {
            var p = m.MultiplyPoint3x4(new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z));
            Encapsulate(ref bounds, ref first, new Bounds(p, Vector3.Zero));
        }
    }

    /// <summary>True when a camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    private bool _hasClip;
    private Vector4 _clipRect;
    private float _useClipRect;

    /// <summary>
    /// Gives this renderer its own "_ClipRect" (world-space minimum x, minimum y, maximum x, maximum y) and
    /// "_UseClipRect", in place of its materials' values, without touching the materials (which others may share).
    /// </summary>
    public void SetClipRect(Vector4 clipRect, bool useClipRect)
    {
        _hasClip = true;
        _clipRect = clipRect;
        _useClipRect = useClipRect ? 1f : 0f;
    }

    /// <summary>Back to the materials' own clip values.</summary>
    public void ClearClipRect() => _hasClip = false;

    /// <summary>The clip this renderer's own values set, or none.</summary>
    public bool TryGetClipRect(out Vector4 clipRect, out bool useClipRect)
    {
        clipRect = _clipRect;
        useClipRect = _useClipRect > 0.5f;
        return _hasClip;
    }

    /// <summary>The object state of a draw of this renderer: its own clip values, when it has them.</summary>
    internal void WriteClip(ref ObjectState state)
    {
        state.HasClip = _hasClip;
        if (!_hasClip) return;
        state.ClipRect = new System.Numerics.Vector4(_clipRect.x, _clipRect.y, _clipRect.z, _clipRect.w);
        state.UseClipRect = _useClipRect;
    }

    void IStoredFieldCallbacks.OnBeforeStore() { }

    void IStoredFieldCallbacks.OnAfterLoad()
    {
        _sharedMaterials ??= Array.Empty<Material?>();
        SortingLayerName ??= "Default";
        OnStoredFieldsLoaded();
    }

    /// <summary>Runs once a clone or a document has written the stored fields (subclasses mend their own).</summary>
    protected virtual void OnStoredFieldsLoaded() { }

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
    [Stored] private Mesh? _sharedMesh;
    private bool _ownCopy;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownCopy = false;
        }
    }

    /// <summary>A copy of the shared mesh owned by this filter, made on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_ownCopy && _sharedMesh is { IsAlive: true } m)
            {
                var copy = new Mesh(m.Name + " Instance");
                copy.SetData((Vector3[])m.Positions.Clone(), (Vector3[])m.NormalsData.Clone(), (Vector2[])m.UvData.Clone(),
                    (Color32[])m.ColorData.Clone(), (int[])m.SubMeshIndices[0].Clone());
                copy.Uv2Data = (Vector2[])m.Uv2Data.Clone();
                copy.BoneWeightData = (BoneWeight[])m.BoneWeightData.Clone();
                copy.BindPoseData = (Matrix4x4[])m.BindPoseData.Clone();
                if (m.SubMeshCount > 1)
                {
                    copy.SubMeshCount = m.SubMeshCount;
                    for (int i = 1; i < m.SubMeshCount; i++) copy.SetSubMeshIndices(i, (int[])m.SubMeshIndices[i].Clone());
                }
                _sharedMesh = copy;
                _ownCopy = true;
            }
            return _sharedMesh;
        }
        set => SharedMesh = value;
    }
}

public sealed class MeshRenderer : Renderer
{
    // Cached look-up of the filter beside it (run-time state).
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
            bool first = true;
            Encapsulate(ref b, ref first, Node.LocalToWorldMatrix, mesh.BoundsMin, mesh.BoundsMax);
            return b;
        }
    }
}
