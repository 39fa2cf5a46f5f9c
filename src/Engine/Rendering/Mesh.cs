// Triangle meshes: positions, normals, uvs, colours and one index list per sub-mesh.
using System.Numerics;

namespace Engine;

public sealed partial class Mesh : EngineObject
{
    internal Vector3[] Positions = Array.Empty<Vector3>();
    internal Vector3[] NormalsData = Array.Empty<Vector3>();
    internal Vector2[] UvData = Array.Empty<Vector2>();
    internal uint[] ColorData = Array.Empty<uint>(); // packed RGBA, r in the low byte
    internal int[][] SubMeshIndices = { Array.Empty<int>() };

    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    internal object? GpuHandle;
    internal int Version;

    public Mesh() { }

    public Mesh(string name) => Name = name;

    public int VertexCount => Positions.Length;

    public int SubMeshCount
    {
        get => SubMeshIndices.Length;
        set
        {
            if (value < 1) value = 1;
            var old = SubMeshIndices;
            SubMeshIndices = new int[value][];
            for (int i = 0; i < value; i++) SubMeshIndices[i] = i < old.Length ? old[i] : Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>Sets every vertex stream at once (normals, uvs and colours may be empty) and recomputes bounds.</summary>
    internal void SetData(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, uint[]? colors, int[] indices)
    {
        Positions = positions;
        NormalsData = normals ?? Array.Empty<Vector3>();
        UvData = uvs ?? Array.Empty<Vector2>();
        ColorData = colors ?? Array.Empty<uint>();
        SubMeshIndices = new[] { indices };
        Validate();
        RecalculateBoundsInternal();
        Version++;
    }

    internal void SetSubMeshIndices(int subMesh, int[] indices)
    {
        if (subMesh < 0 || subMesh >= SubMeshIndices.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        foreach (var i in indices)
            if ((uint)i >= (uint)Positions.Length) throw new ArgumentException($"index {i} is outside the {Positions.Length} vertices");
        SubMeshIndices[subMesh] = indices;
        Version++;
    }

    private void Validate()
    {
        int n = Positions.Length;
        if (n > 65535) throw new ArgumentException($"a mesh holds at most 65535 vertices, not {n}");
        if (NormalsData.Length != 0 && NormalsData.Length != n) throw new ArgumentException("normals and positions differ in count");
        if (UvData.Length != 0 && UvData.Length != n) throw new ArgumentException("uvs and positions differ in count");
        if (ColorData.Length != 0 && ColorData.Length != n) throw new ArgumentException("colours and positions differ in count");
        foreach (var sub in SubMeshIndices)
        {
            if (sub.Length % 3 != 0) throw new ArgumentException("index count is not a multiple of 3");
            foreach (var i in sub)
                if ((uint)i >= (uint)n) throw new ArgumentException($"index {i} is outside the {n} vertices");
        }
    }

    internal void RecalculateBoundsInternal()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        foreach (var sub in SubMeshIndices)
            for (int t = 0; t + 2 < sub.Length; t += 3)
            {
                var a = Positions[sub[t]];
                var b = Positions[sub[t + 1]];
                var c = Positions[sub[t + 2]];
                // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
                var f = Vector3.Cross(b - a, c - a);
                n[sub[t]] += f;
                n[sub[t + 1]] += f;
                n[sub[t + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        NormalsData = n;
        Version++;
    }

    public void RecalculateBounds() => RecalculateBoundsInternal();

    public void Clear()
    {
        Positions = Array.Empty<Vector3>();
        NormalsData = Array.Empty<Vector3>();
        UvData = Array.Empty<Vector2>();
        ColorData = Array.Empty<uint>();
        SubMeshIndices = new[] { Array.Empty<int>() };
        RecalculateBoundsInternal();
        Version++;
    }

    /// <summary>Total index count over the sub-meshes.</summary>
    internal int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in SubMeshIndices) n += s.Length;
            return n;
        }
    }
}
