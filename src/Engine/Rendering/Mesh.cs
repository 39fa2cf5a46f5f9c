// Triangle meshes: positions, normals, uvs, colours and one index list per sub-mesh.
namespace Engine;

public sealed partial class Mesh : EngineObject
{
    /// <summary>
    /// A per-vertex array is either empty, meaning the mesh lacks that stream, or as long as
    /// Positions. The public setters keep this by checking the length or by dropping streams that
    /// no longer fit.
    /// </summary>
    internal Vector3[] Positions = Array.Empty<Vector3>();
    internal Vector3[] NormalsData = Array.Empty<Vector3>();
    internal Vector2[] UvData = Array.Empty<Vector2>();
    internal Color32[] ColorData = Array.Empty<Color32>();
    internal Vector2[] Uv2Data = Array.Empty<Vector2>();
    internal BoneWeight[] BoneWeightData = Array.Empty<BoneWeight>();
    internal Matrix4x4[] BindPoseData = Array.Empty<Matrix4x4>();
    /// <summary>
    /// There is always at least one sub-mesh, though its list may be empty; every three indices
    /// make a triangle.
    /// </summary>
    internal int[][] SubMeshIndices = { Array.Empty<int>() };

    // Per bone, the box of the vertices it moves, in the bone's bind space (skinned bounds follow the pose with it).
    private (Vector3 Min, Vector3 Max)[]? _boneBoxes;

    /// <summary>
    /// Cached corners of the box around Positions. They do not follow by themselves: code that
    /// writes Positions directly must call RecalculateBoundsInternal.
    /// </summary>
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    internal object? GpuHandle;
    /// <summary>
    /// Goes up with each change of vertex, index or skinning data, so a holder of an earlier number
    /// can tell that its copy is out of date. Code that writes the arrays directly must raise it
    /// too.
    /// </summary>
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
            // Existing lists are carried over by reference. Growing from 1 to 3 keeps list 0 and
            // adds two empty ones; shrinking drops the lists past the new end.
            for (int i = 0; i < value; i++) SubMeshIndices[i] = i < old.Length ? old[i] : Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>Sets every vertex stream at once (normals, uvs and colours may be empty) and recomputes bounds.</summary>
    internal void SetData(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, Color32[]? colors, int[] indices)
    {
        // The arrays are taken over without a copy, so the caller must not change them afterwards;
        // the public setters clone instead.
        Positions = positions;
        NormalsData = normals ?? Array.Empty<Vector3>();
        UvData = uvs ?? Array.Empty<Vector2>();
        ColorData = colors ?? Array.Empty<Color32>();
        SubMeshIndices = new[] { indices };
        // Second uvs and bone weights are not arguments here and stay from before, so they must
        // match the new vertex count as well or this throws.
        Validate();
        RecalculateBoundsInternal();
        Version++;
    }

    /// <summary>
    /// Keeps the given array itself, which is why SetTriangles clones first. The multiple-of-3 rule
    /// is checked there, not here.
    /// </summary>
    internal void SetSubMeshIndices(int subMesh, int[] indices)
    {
        if (subMesh < 0 || subMesh >= SubMeshIndices.Length) throw new ArgumentOutOfRangeException(nameof(subMesh));
        // As a uint, a negative index becomes a huge number, so one comparison covers both ends:
        // with 4 vertices, -1 turns into 4294967295 and is refused just as 4 is.
        foreach (var i in indices)
            if ((uint)i >= (uint)Positions.Length) throw new ArgumentException($"index {i} is outside the {Positions.Length} vertices");
        SubMeshIndices[subMesh] = indices;
        Version++;
    }

    private void Validate()
    {
        int n = Positions.Length;
        // With at most 65535 vertices the highest index is 65534, so every index fits in 16 bits.
        if (n > 65535) throw new ArgumentException($"a mesh holds at most 65535 vertices, not {n}");
        if (NormalsData.Length != 0 && NormalsData.Length != n) throw new ArgumentException("normals and positions differ in count");
        if (UvData.Length != 0 && UvData.Length != n) throw new ArgumentException("uvs and positions differ in count");
        if (ColorData.Length != 0 && ColorData.Length != n) throw new ArgumentException("colours and positions differ in count");
        if (Uv2Data.Length != 0 && Uv2Data.Length != n) throw new ArgumentException("second uvs and positions differ in count");
        if (BoneWeightData.Length != 0 && BoneWeightData.Length != n) throw new ArgumentException("bone weights and positions differ in count");
        foreach (var sub in SubMeshIndices)
        {
            if (sub.Length % 3 != 0) throw new ArgumentException("index count is not a multiple of 3");
            foreach (var i in sub)
                if ((uint)i >= (uint)n) throw new ArgumentException($"index {i} is outside the {n} vertices");
        }
    }

    internal void RecalculateBoundsInternal()
    {
        // Without this case an empty mesh would keep the starting extremes below, a box turned
        // inside out.
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        // Starting from the opposite extremes lets the first position replace both corners.
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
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
        // Sums are kept per vertex index, so triangles that share an index are smoothed together,
        // while separate vertices at the same position keep a hard edge.
        var n = new Vector3[Positions.Length];
        foreach (var sub in SubMeshIndices)
            for (int t = 0; t + 2 < sub.Length; t += 3)
            {
                var a = Positions[sub[t]];
                var b = Positions[sub[t + 1]];
                var c = Positions[sub[t + 2]];
                // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
                var f = Vector3.Cross(b - a, c - a);
                // The cross product keeps its full length, twice the triangle's area, which gives
                // the weighting: a right triangle with legs 2 and 2 adds length 4, one with legs 1
                // and 1 only 1.
                n[sub[t]] += f;
                n[sub[t + 1]] += f;
                n[sub[t + 2]] += f;
            }
        // A vertex that no triangle uses, or whose faces cancel out, sums to zero and has no
        // direction to normalise, so it gets up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].SqrMagnitude == 0 ? Vector3.Up : n[i].Normalized;
        NormalsData = n;
        Version++;
    }

    public void RecalculateBounds() => RecalculateBoundsInternal();

    /// <summary>Texture coordinates of the lightmap (the second set); empty for none.</summary>
    public Vector2[] Uv2
    {
        get => (Vector2[])Uv2Data.Clone();
        set { Uv2Data = CheckedCopy(value); Version++; }
    }

    /// <summary>The bones that move each vertex; empty for a mesh that is not skinned.</summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])BoneWeightData.Clone();
        set
        {
            // Both checks run on the copy before it is stored, so a refused value leaves the old
            // weights in place.
            var copy = CheckedCopy(value);
            foreach (var w in copy)
                if (w.boneIndex0 < 0 || w.boneIndex1 < 0 || w.boneIndex2 < 0 || w.boneIndex3 < 0)
                    throw new ArgumentException("a bone index is negative");
            BoneWeightData = copy;
            // The cached boxes are built from weights and bind poses; dropping them makes the next
            // read of BoneBoxes build them again.
            _boneBoxes = null;
            Version++;
        }
    }

    /// <summary>Per bone, the inverse of its world pose when the mesh was bound to it (mesh space to bone space).</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])BindPoseData.Clone();
        set
        {
            // There is one matrix per bone, not per vertex, so the length is not compared with
            // Positions.
            BindPoseData = (Matrix4x4[])(value ?? Array.Empty<Matrix4x4>()).Clone();
            _boneBoxes = null;
            Version++;
        }
    }

    /// <summary>The highest bone index any vertex uses, plus one (0 for a mesh without weights).</summary>
    internal int BonesUsed
    {
        get
        {
            int n = 0;
            // All four indices count whatever their weight: a vertex with indices 0, 3, 0, 0 gives
            // 4 even if bone 3 has weight 0.
            foreach (var w in BoneWeightData)
                n = Math.Max(n, Math.Max(Math.Max(w.boneIndex0, w.boneIndex1), Math.Max(w.boneIndex2, w.boneIndex3)) + 1);
            return n;
        }
    }

    /// <summary>
    /// The box of every bone's vertices (weight above zero) in that bone's bind space; null entries for bones that
    /// move none. Made once per change of positions, weights or bind poses.
    /// </summary>
    internal (Vector3 Min, Vector3 Max)[] BoneBoxes
    {
        get
        {
            if (_boneBoxes is not null) return _boneBoxes;
            int bones = BindPoseData.Length;
            var boxes = new (Vector3 Min, Vector3 Max)[bones];
            var used = new bool[bones];
            void Add(int bone, float weight, Vector3 p)
            {
                // Without the weight test, an unused slot holding index 0 and weight 0 would pull
                // its vertex into bone 0's box. Indices beyond the bind poses are skipped, as
                // there is no matrix to apply.
                if (weight <= 0 || (uint)bone >= (uint)bones) return;
                var q = BindPoseData[bone].MultiplyPoint3x4(p);
                // The first vertex sets both corners, because growing the default zero box would
                // always take in the bone's origin.
                if (!used[bone]) { boxes[bone] = (q, q); used[bone] = true; }
                else boxes[bone] = (Vector3.Min(boxes[bone].Min, q), Vector3.Max(boxes[bone].Max, q));
            }
            for (int i = 0; i < BoneWeightData.Length && i < Positions.Length; i++)
            {
                var w = BoneWeightData[i];
                var p = Positions[i];
                Add(w.boneIndex0, w.weight0, p);
                Add(w.boneIndex1, w.weight1, p);
                Add(w.boneIndex2, w.weight2, p);
                Add(w.boneIndex3, w.weight3, p);
            }
            // A bone that moves nothing is marked by a box inverted in x, with Min.x at positive
            // and Max.x at negative infinity. Readers must test for Min.x > Max.x before
            // transforming it.
            for (int b = 0; b < bones; b++)
                if (!used[b]) boxes[b] = (new Vector3(float.PositiveInfinity, 0, 0), new Vector3(float.NegativeInfinity, 0, 0));
            return _boneBoxes = boxes;
        }
    }

    /// <summary>
    /// Leaves no vertices, one empty sub-mesh and a zero box. To refill the mesh, set Vertices
    /// first, since the other streams and the indices are checked against them.
    /// </summary>
    public void Clear()
    {
        Positions = Array.Empty<Vector3>();
        NormalsData = Array.Empty<Vector3>();
        UvData = Array.Empty<Vector2>();
        ColorData = Array.Empty<Color32>();
        Uv2Data = Array.Empty<Vector2>();
        BoneWeightData = Array.Empty<BoneWeight>();
        BindPoseData = Array.Empty<Matrix4x4>();
        _boneBoxes = null;
        SubMeshIndices = new[] { Array.Empty<int>() };
        RecalculateBoundsInternal();
        Version++;
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])Positions.Clone();
        // Streams whose length differs from the new vertex count are dropped rather than refused:
        // going from 4 to 6 vertices empties normals and uvs, while 4 new positions keep them. The
        // index lists are left unchanged.
        set
        {
            Positions = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            if (NormalsData.Length != Positions.Length) NormalsData = Array.Empty<Vector3>();
            if (UvData.Length != Positions.Length) UvData = Array.Empty<Vector2>();
            if (ColorData.Length != Positions.Length) ColorData = Array.Empty<Color32>();
            if (Uv2Data.Length != Positions.Length) Uv2Data = Array.Empty<Vector2>();
            if (BoneWeightData.Length != Positions.Length) BoneWeightData = Array.Empty<BoneWeight>();
            _boneBoxes = null;
            RecalculateBoundsInternal();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])NormalsData.Clone();
        set { NormalsData = CheckedCopy(value); Version++; }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])UvData.Clone();
        set { UvData = CheckedCopy(value); Version++; }
    }

    public Color32[] Colors32
    {
        get => (Color32[])ColorData.Clone();
        set { ColorData = CheckedCopy(value); Version++; }
    }

    public Color[] Colors
    {
        get => Array.ConvertAll(ColorData, c => (Color)c);
        // Going through Colors32 brings its length check and version change along.
        set => Colors32 = Array.ConvertAll(value ?? Array.Empty<Color>(), c => (Color32)c);
    }

    /// <summary>Indices of sub-mesh 0.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set => SetTriangles(value, 0);
    }

    /// <summary>
    /// A sub-mesh out of range, negative included, gives an empty array instead of an exception;
    /// otherwise the caller gets a copy it may edit.
    /// </summary>
    public int[] GetTriangles(int subMesh) =>
        (uint)subMesh < (uint)SubMeshIndices.Length ? (int[])SubMeshIndices[subMesh].Clone() : Array.Empty<int>();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        // Null is refused here, unlike in the vertex setters; an empty array passes and clears the
        // sub-mesh.
        if (triangles is null || triangles.Length % 3 != 0) throw new ArgumentException("index count is not a multiple of 3");
        // Setting sub-mesh 2 on a mesh with one sub-mesh grows it to three and leaves sub-mesh 1
        // empty. A negative number skips this and is refused by SetSubMeshIndices.
        if (subMesh >= SubMeshIndices.Length) SubMeshCount = subMesh + 1;
        SetSubMeshIndices(subMesh, (int[])triangles.Clone());
    }

    /// <summary>
    /// Built from the cached corners on each read, without a pass over the vertices.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var b = new Bounds();
            b.SetMinMax(BoundsMin, BoundsMax);
            return b;
        }
    }

    /// <summary>
    /// Shared check of the per-vertex setters: null counts as empty, and any other length than 0 or
    /// the vertex count throws. Positions must therefore be set before the other streams.
    /// </summary>
    private T[] CheckedCopy<T>(T[]? value)
    {
        value ??= Array.Empty<T>();
        if (value.Length != 0 && value.Length != Positions.Length)
            throw new ArgumentException($"{value.Length} values for {Positions.Length} vertices");
        return (T[])value.Clone();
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
