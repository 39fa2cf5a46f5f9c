// Our mesh document: {"version":1,"vertices":[x,y,z,...],"normals":[...],"uv":[u,v,...],"uv2":[u,v,...] (lightmap),
// "colors":[r,g,b,a,...] (0..255), "boneWeights":[i0,i1,i2,i3,w0,w1,w2,w3,...] (per vertex), "bindPoses":[m00,m01,...
// m33,...] (16 per bone, row by row), "submeshes":[[i,...],...]} (or "triangles":[...] for one). Checked on load: a
// bad document is a clear error.
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns mesh documents into Mesh objects and back. Parse reads the vertex positions first, because
/// their count n fixes the length that normals, uvs, colours and bone weights must have, then fills
/// typed arrays and hands them to a new Mesh. Write walks the mesh's arrays in the same key layout
/// and returns UTF-8 bytes. Floats and Ints do the type checks on arrays for Parse, and bad content
/// is reported as a FormatException that carries the mesh name.
/// </summary>
public static class MeshJson
{
    /// <summary>
    /// Write stamps this number and Parse accepts no other, so raising it makes Parse reject
    /// documents written before.
    /// </summary>
    public const int Version = 1;

    /// <summary>Parses a mesh document; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Mesh Parse(string name, ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonRead.Parse(json.ToArray(), "document", 16);
        }
        catch (ContentFormatException ex)
        {
            // The parser's own exception is turned into a FormatException, so callers handle one
            // kind of error for bad content.
            throw new FormatException($"mesh \"{name}\": malformed ({ex.Message})");
        }
        // JsonElement values are views into the document and die with it; everything the mesh
        // needs is copied into arrays before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"mesh \"{name}\": not an object");
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var v) || v != Version)
                throw new FormatException($"mesh \"{name}\": version must be {Version}");
            var pos = Floats(root, "vertices", name, required: true);
            // Seven numbers fail here; nine give n = 3, the count the per-vertex arrays below are
            // checked against.
            if (pos.Length % 3 != 0) throw new FormatException($"mesh \"{name}\": vertices are not triples");
            int n = pos.Length / 3;
            var positions = new Vector3[n];
            for (int i = 0; i < n; i++) positions[i] = new Vector3(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
            var nor = Floats(root, "normals", name, required: false);
            Vector3[]? normals = null;
            // An empty array counts the same as a missing key: normals stays null and they are
            // computed at the end.
            if (nor.Length > 0)
            {
                // The length must match exactly: with n = 4, only 12 numbers pass.
                if (nor.Length != n * 3) throw new FormatException($"mesh \"{name}\": {nor.Length / 3} normals for {n} vertices");
                normals = new Vector3[n];
                for (int i = 0; i < n; i++) normals[i] = new Vector3(nor[i * 3], nor[i * 3 + 1], nor[i * 3 + 2]);
            }
            var uvf = Floats(root, "uv", name, required: false);
            Vector2[]? uvs = null;
            if (uvf.Length > 0)
            {
                if (uvf.Length != n * 2) throw new FormatException($"mesh \"{name}\": {uvf.Length / 2} uvs for {n} vertices");
                uvs = new Vector2[n];
                for (int i = 0; i < n; i++) uvs[i] = new Vector2(uvf[i * 2], uvf[i * 2 + 1]);
            }
            var col = Floats(root, "colors", name, required: false);
            Color32[]? colors = null;
            if (col.Length > 0)
            {
                if (col.Length != n * 4) throw new FormatException($"mesh \"{name}\": {col.Length / 4} colours for {n} vertices");
                colors = new Color32[n];
                for (int i = 0; i < n; i++)
                    colors[i] = new Color32(B(col[i * 4]), B(col[i * 4 + 1]), B(col[i * 4 + 2]), B(col[i * 4 + 3]));
            }
            var uv2f = Floats(root, "uv2", name, required: false);
            Vector2[]? uv2 = null;
            if (uv2f.Length > 0)
            {
                if (uv2f.Length != n * 2) throw new FormatException($"mesh \"{name}\": {uv2f.Length / 2} second uvs for {n} vertices");
                uv2 = new Vector2[n];
                for (int i = 0; i < n; i++) uv2[i] = new Vector2(uv2f[i * 2], uv2f[i * 2 + 1]);
            }
            var bwf = Floats(root, "boneWeights", name, required: false);
            BoneWeight[]? weights = null;
            if (bwf.Length > 0)
            {
                // Eight numbers per vertex: four bone indices, then their four weights.
                if (bwf.Length != n * 8) throw new FormatException($"mesh \"{name}\": {bwf.Length / 8} bone weights for {n} vertices");
                weights = new BoneWeight[n];
                for (int i = 0; i < n; i++)
                {
                    // Vertex 2 starts at o = 16, with its indices at 16..19 and its weights at
                    // 20..23.
                    int o = i * 8;
                    // Indices arrive as floats, so negative and fractional ones are refused before
                    // the cast to int would hide them: 2.0 passes, 2.5 does not.
                    for (int k = 0; k < 4; k++)
                        if (bwf[o + k] < 0 || bwf[o + k] != MathF.Floor(bwf[o + k])) throw new FormatException($"mesh \"{name}\": vertex {i} has bone index {bwf[o + k]}");
                    weights[i] = new BoneWeight
                    {
                        boneIndex0 = (int)bwf[o], boneIndex1 = (int)bwf[o + 1], boneIndex2 = (int)bwf[o + 2], boneIndex3 = (int)bwf[o + 3],
                        weight0 = bwf[o + 4], weight1 = bwf[o + 5], weight2 = bwf[o + 6], weight3 = bwf[o + 7],
                    };
                }
            }
            var bpf = Floats(root, "bindPoses", name, required: false);
            // The number of bones is free of n: 32 values make two matrices, and a missing key
            // makes an empty array, not null.
            if (bpf.Length % 16 != 0) throw new FormatException($"mesh \"{name}\": bind poses are not 4 x 4 matrices");
            var bindPoses = new Matrix4x4[bpf.Length / 16];
            for (int b = 0; b < bindPoses.Length; b++)
            {
                var m = new Matrix4x4();
                // k / 4 is the row and k % 4 the column, so k = 6 fills m[1, 2].
                for (int k = 0; k < 16; k++) m[k / 4, k % 4] = bpf[b * 16 + k];
                bindPoses[b] = m;
            }
            if (weights is not null)
                foreach (var w in weights)
                {
                    // The highest of the four indices must have a bind pose, even where its weight
                    // is zero. Weights without any bind poses therefore fail, since index 0 is
                    // already too high.
                    int top = Math.Max(Math.Max(w.boneIndex0, w.boneIndex1), Math.Max(w.boneIndex2, w.boneIndex3));
                    if (top >= bindPoses.Length) throw new FormatException($"mesh \"{name}\": bone {top} has no bind pose ({bindPoses.Length} given)");
                }
            var subs = new List<int[]>();
            // "submeshes" wins when both keys exist; "triangles" is then not looked at, even if
            // the submesh list is empty.
            if (root.TryGetProperty("submeshes", out var sm))
            {
                if (sm.ValueKind != JsonValueKind.Array) throw new FormatException($"mesh \"{name}\": submeshes must be an array");
                foreach (var s in sm.EnumerateArray()) subs.Add(Ints(s, name));
            }
            else if (root.TryGetProperty("triangles", out var tri)) subs.Add(Ints(tri, name));
            // SetData below takes subs[0], so a document without indices gets one empty list.
            if (subs.Count == 0) subs.Add(Array.Empty<int>());
            var mesh = new Mesh(name);
            try
            {
                mesh.SetData(positions, normals, uvs, colors, subs[0]);
                if (uv2 is not null) mesh.Uv2Data = uv2;
                if (weights is not null) mesh.BoneWeightData = weights;
                mesh.BindPoseData = bindPoses;
                // List 0 went in with SetData, so the loop starts at 1, after the count has been
                // raised to make room.
                if (subs.Count > 1)
                {
                    mesh.SubMeshCount = subs.Count;
                    for (int i = 1; i < subs.Count; i++) mesh.SetSubMeshIndices(i, subs[i]);
                }
            }
            catch (ArgumentException ex)
            {
                // Arguments the mesh itself refuses are also a fault of the document, so they
                // leave as the same exception type.
                throw new FormatException($"mesh \"{name}\": {ex.Message}");
            }
            // Done last, when positions and all index lists are in place.
            if (normals is null) mesh.RecalculateNormals();
            return mesh;
        }
    }

    /// <summary>The document of a mesh (what <see cref="Parse"/> reads back to the same mesh).</summary>
    public static byte[] Write(Mesh mesh)
    {
        // The capacity is a starting size; the builder grows past it when the numbers need more.
        var sb = new StringBuilder(mesh.VertexCount * 64);
        sb.Append("{\"version\":").Append(Version);
        // Appends one flat array to sb, asking at(i) for each number. The leading comma is right
        // because the version has been written before the first call.
        void Numbers(string key, int count, Func<int, float> at)
        {
            if (count == 0) return;
            sb.Append(",\"").Append(key).Append("\":[");
            for (int i = 0; i < count; i++)
            {
                if (i > 0) sb.Append(',');
                // "R" gives text that parses back to the same float, and the invariant culture
                // keeps the decimal point: a decimal comma would split one number into two.
                sb.Append(at(i).ToString("R", CultureInfo.InvariantCulture));
            }
            sb.Append(']');
        }
        var p = mesh.Positions;
        // i / 3 picks the vertex and i % 3 the component: i = 7 is y of vertex 2.
        Numbers("vertices", p.Length * 3, i => p[i / 3][i % 3]);
        var nn = mesh.NormalsData;
        Numbers("normals", nn.Length * 3, i => nn[i / 3][i % 3]);
        var uv = mesh.UvData;
        Numbers("uv", uv.Length * 2, i => i % 2 == 0 ? uv[i / 2].x : uv[i / 2].y);
        var uv2 = mesh.Uv2Data;
        Numbers("uv2", uv2.Length * 2, i => i % 2 == 0 ? uv2[i / 2].x : uv2[i / 2].y);
        var c = mesh.ColorData;
        Numbers("colors", c.Length * 4, i => i % 4 switch { 0 => c[i / 4].r, 1 => c[i / 4].g, 2 => c[i / 4].b, _ => c[i / 4].a });
        var w = mesh.BoneWeightData;
        // Same order as Parse reads: i = 13 is vertex 1, slot 5, which is weight1.
        Numbers("boneWeights", w.Length * 8, i =>
        {
            var b = w[i / 8];
            return (i % 8) switch
            {
                0 => b.boneIndex0, 1 => b.boneIndex1, 2 => b.boneIndex2, 3 => b.boneIndex3,
                4 => b.weight0, 5 => b.weight1, 6 => b.weight2, _ => b.weight3,
            };
        });
        var bp = mesh.BindPoseData;
        // Mirrors Parse's row by row order: i = 22 gives matrix 1, row 1, column 2.
        Numbers("bindPoses", bp.Length * 16, i => bp[i / 16][(i % 16) / 4, i % 4]);
        sb.Append(",\"submeshes\":[");
        for (int s = 0; s < mesh.SubMeshIndices.Length; s++)
        {
            if (s > 0) sb.Append(',');
            sb.Append('[').AppendJoin(',', mesh.SubMeshIndices[s]).Append(']');
        }
        sb.Append("]}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Drops the fraction, then clamps: 254.9 gives 254, 300 gives 255 and -4 gives 0.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)f, 0, 255);

    /// <summary>
    /// Reads a flat number array. A missing optional key yields an empty array, while a key that
    /// holds anything but an array, null included, is an error.
    /// </summary>
    private static float[] Floats(JsonElement root, string key, string name, bool required)
    {
        if (!root.TryGetProperty(key, out var a))
        {
            if (required) throw new FormatException($"mesh \"{name}\": \"{key}\" is missing");
            return Array.Empty<float>();
        }
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"mesh \"{name}\": \"{key}\" must be an array of numbers");
        var r = new float[a.GetArrayLength()];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"mesh \"{name}\": \"{key}\"[{i}] is not a number");
            // i moves on only after a good value, so the message above names the failing element.
            r[i++] = e.GetSingle();
        }
        return r;
    }

    private static int[] Ints(JsonElement a, string name)
    {
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"mesh \"{name}\": indices must be an array");
        var r = new int[a.GetArrayLength()];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 1.5 or a value beyond int. The result goes straight into r[i].
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out r[i])) throw new FormatException($"mesh \"{name}\": index {i} is not an integer");
            i++;
        }
        return r;
    }
}
