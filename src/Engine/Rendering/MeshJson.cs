// Our mesh document: {"version":1,"vertices":[x,y,z,...],"normals":[...],"uv":[u,v,...],"colors":[r,g,b,a,...] (0..255),
// "submeshes":[[i,...],...]} (or "triangles":[...] for one). Checked on load: a bad document is a clear error.
using System.Text.Json;

namespace Engine;

public static class MeshJson
{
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
            throw new FormatException($"mesh \"{name}\": malformed ({ex.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"mesh \"{name}\": not an object");
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var v) || v != Version)
                throw new FormatException($"mesh \"{name}\": version must be {Version}");
            var pos = Floats(root, "vertices", name, required: true);
            if (pos.Length % 3 != 0) throw new FormatException($"mesh \"{name}\": vertices are not triples");
            int n = pos.Length / 3;
            var positions = new Vector3[n];
            for (int i = 0; i < n; i++) positions[i] = new Vector3(pos[i * 3], pos[i * 3 + 1], pos[i * 3 + 2]);
            var nor = Floats(root, "normals", name, required: false);
            Vector3[]? normals = null;
            if (nor.Length > 0)
            {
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
            var subs = new List<int[]>();
            if (root.TryGetProperty("submeshes", out var sm))
            {
                if (sm.ValueKind != JsonValueKind.Array) throw new FormatException($"mesh \"{name}\": submeshes must be an array");
                foreach (var s in sm.EnumerateArray()) subs.Add(Ints(s, name));
            }
            else if (root.TryGetProperty("triangles", out var tri)) subs.Add(Ints(tri, name));
            if (subs.Count == 0) subs.Add(Array.Empty<int>());
            var mesh = new Mesh(name);
            try
            {
                mesh.SetData(positions, normals, uvs, colors, subs[0]);
                if (subs.Count > 1)
                {
                    mesh.SubMeshCount = subs.Count;
                    for (int i = 1; i < subs.Count; i++) mesh.SetSubMeshIndices(i, subs[i]);
                }
            }
            catch (ArgumentException ex)
            {
                throw new FormatException($"mesh \"{name}\": {ex.Message}");
            }
            if (normals is null) mesh.RecalculateNormals();
            return mesh;
        }
    }

    private static byte B(float f) => (byte)Math.Clamp((int)f, 0, 255);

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
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out r[i])) throw new FormatException($"mesh \"{name}\": index {i} is not an integer");
            i++;
        }
        return r;
    }
}
