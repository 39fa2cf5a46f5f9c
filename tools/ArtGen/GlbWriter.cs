// A small glTF 2.0 binary writer: nodes, triangle meshes (one primitive each), skins, linear animations, and
// materials with an embedded PNG base colour texture. Enough for the art this tool makes and for test files.
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using SN = System.Numerics;

namespace ArtGen;

/// <summary>Everything in glTF's own space and conventions (right-handed, +y up, texture v downward).</summary>
public sealed class GlbWriter
{
    /// <summary>
    /// Parent, Mesh and Skin are positions in the writer's Nodes, Meshes and Skins lists, and -1
    /// leaves the link out. Build finds a node's children by looking for the nodes that name it as
    /// Parent, so a parent may be added after its children.
    /// </summary>
    public sealed class NodeSpec
    {
        public required string Name;
        public int Parent = -1;
        public SN.Vector3 Translation;
        public SN.Quaternion Rotation = SN.Quaternion.Identity;
        public SN.Vector3 Scale = SN.Vector3.One;
        public int Mesh = -1;
        public int Skin = -1;
    }

    /// <summary>
    /// The vertex arrays run in parallel: entry i of each belongs to Positions[i]. Each accessor
    /// takes its count from its own array and the lengths are not compared, so the caller has to
    /// keep them equal.
    /// </summary>
    public sealed class MeshSpec
    {
        public required string Name;
        public required SN.Vector3[] Positions;
        public SN.Vector3[]? Normals;
        public SN.Vector2[]? Uv;
        public SN.Vector2[]? Uv2;
        /// <summary>Four joints and four weights per vertex.</summary>
        public (int A, int B, int C, int D)[]? Joints;
        public SN.Vector4[]? Weights;
        /// <summary>
        /// Three positions in Positions per triangle, since Build writes the primitive with mode 4,
        /// a triangle list.
        /// </summary>
        public required int[] Indices;
        public int Material = -1;
    }

    /// <summary>
    /// Joints holds node positions, and InverseBindMatrices has one matrix per joint in the same
    /// order. A vertex's joint numbers count along this Joints array, not along the writer's Nodes.
    /// </summary>
    public sealed class SkinSpec
    {
        public required string Name;
        public required int[] Joints;
        public required SN.Matrix4x4[] InverseBindMatrices;
        public int Skeleton = -1;
    }

    /// <summary>
    /// One animated property of one node. Times are seconds in rising order, and with linear
    /// interpolation Values needs one group of 3 or 4 floats for each time.
    /// </summary>
    public sealed class ChannelSpec
    {
        public required int Node;
        /// <summary>"translation", "rotation" or "scale".</summary>
        public required string Path;
        public required float[] Times;
        /// <summary>3 floats a key for translation and scale, 4 (x, y, z, w) for rotation.</summary>
        public required float[] Values;
        public string Interpolation = "LINEAR";
    }

    public sealed class AnimationSpec
    {
        public required string Name;
        public List<ChannelSpec> Channels { get; } = new();
    }

    public sealed class MaterialSpec
    {
        public required string Name;
        public SN.Vector4 BaseColor = SN.Vector4.One;
        public byte[]? Png;
        public string ImageName = "";
        public string AlphaMode = "OPAQUE";
        public bool DoubleSided;
    }

    public List<NodeSpec> Nodes { get; } = new();
    public List<MeshSpec> Meshes { get; } = new();
    public List<SkinSpec> Skins { get; } = new();
    public List<AnimationSpec> Animations { get; } = new();
    public List<MaterialSpec> Materials { get; } = new();

    /// <summary>
    /// The buffer, its views and its accessors grow together during Build, which does not reset
    /// them and attaches both arrays to the JSON it returns. A JsonNode takes only one parent, so a
    /// writer serves for a single call of Build, ToGlb or ToGltf.
    /// </summary>
    private readonly MemoryStream _bin = new();
    private readonly JsonArray _views = new();
    private readonly JsonArray _accessors = new();

    public int AddNode(NodeSpec n)
    {
        Nodes.Add(n);
        return Nodes.Count - 1;
    }

    /// <summary>
    /// Appends a block and returns its view's index. Zeros are added first so that the block starts
    /// on a multiple of 4, the alignment that floats and 32-bit integers need: after 6 bytes of
    /// 16-bit indices the next view starts at 8. The padding is not counted in byteLength.
    /// </summary>
    private int View(ReadOnlySpan<byte> data, int? target)
    {
        while (_bin.Length % 4 != 0) _bin.WriteByte(0);
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = _bin.Length, ["byteLength"] = data.Length };
        if (target is int t) view["target"] = t;
        _bin.Write(data);
        _views.Add(view);
        return _views.Count - 1;
    }

    private int Accessor(float[] data, int components, string type, int? target, bool bounds = false)
    {
        var bytes = new byte[data.Length * 4];
        for (int i = 0; i < data.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), data[i]);
        // The count is in elements, not floats: 24 floats with 3 components make 8 VEC3 entries.
        // The data's length therefore has to be a multiple of components.
        var a = new JsonObject { ["bufferView"] = View(bytes, target), ["componentType"] = 5126, ["count"] = data.Length / components, ["type"] = type };
        // glTF demands min and max on vertex positions and on animation times, so the calls for
        // those ask for bounds.
        if (bounds)
        {
            var min = new JsonArray();
            var max = new JsonArray();
            for (int c = 0; c < components; c++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                // Starting at c and stepping by components visits one component: with 3
                // components, c = 1 reads items 1, 4, 7 and so on, the y values.
                for (int i = c; i < data.Length; i += components) { lo = Math.Min(lo, data[i]); hi = Math.Max(hi, data[i]); }
                min.Add(lo);
                max.Add(hi);
            }
            a["min"] = min;
            a["max"] = max;
        }
        _accessors.Add(a);
        return _accessors.Count - 1;
    }

    private int IndexAccessor(int[] indices, int componentType)
    {
        byte[] bytes;
        // 5123 is glTF's unsigned 16-bit type and takes 2 bytes an index; another value is written
        // as 32-bit. The caller has to pick a type wide enough for the highest index, because
        // ushort cannot hold more than 65535.
        if (componentType == 5123)
        {
            bytes = new byte[indices.Length * 2];
            for (int i = 0; i < indices.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), (ushort)indices[i]);
        }
        else
        {
            bytes = new byte[indices.Length * 4];
            for (int i = 0; i < indices.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), (uint)indices[i]);
        }
        _accessors.Add(new JsonObject { ["bufferView"] = View(bytes, 34963), ["componentType"] = componentType, ["count"] = indices.Length, ["type"] = "SCALAR" });
        return _accessors.Count - 1;
    }

    private static float[] Flat(SN.Vector3[] v) => v.SelectMany(p => new[] { p.X, p.Y, p.Z }).ToArray();
    private static float[] Flat(SN.Vector2[] v) => v.SelectMany(p => new[] { p.X, p.Y }).ToArray();

    /// <summary>The glTF JSON and its binary chunk.</summary>
    public (JsonObject Json, byte[] Bin) Build()
    {
        var nodes = new JsonArray();
        for (int i = 0; i < Nodes.Count; i++)
        {
            var n = Nodes[i];
            var o = new JsonObject
            {
                ["name"] = n.Name,
                ["translation"] = new JsonArray(n.Translation.X, n.Translation.Y, n.Translation.Z),
                ["rotation"] = new JsonArray(n.Rotation.X, n.Rotation.Y, n.Rotation.Z, n.Rotation.W),
                ["scale"] = new JsonArray(n.Scale.X, n.Scale.Y, n.Scale.Z),
            };
            if (n.Mesh >= 0) o["mesh"] = n.Mesh;
            if (n.Skin >= 0) o["skin"] = n.Skin;
            var kids = new JsonArray();
            for (int k = 0; k < Nodes.Count; k++) if (Nodes[k].Parent == i) kids.Add(k);
            // A childless node gets no "children" entry, because glTF does not allow an empty one.
            if (kids.Count > 0) o["children"] = kids;
            nodes.Add(o);
        }
        var meshes = new JsonArray();
        foreach (var m in Meshes)
        {
            var attrs = new JsonObject { ["POSITION"] = Accessor(Flat(m.Positions), 3, "VEC3", 34962, bounds: true) };
            if (m.Normals is not null) attrs["NORMAL"] = Accessor(Flat(m.Normals), 3, "VEC3", 34962);
            if (m.Uv is not null) attrs["TEXCOORD_0"] = Accessor(Flat(m.Uv), 2, "VEC2", 34962);
            if (m.Uv2 is not null) attrs["TEXCOORD_1"] = Accessor(Flat(m.Uv2), 2, "VEC2", 34962);
            if (m.Joints is not null)
            {
                // Joint numbers are stored as unsigned bytes (5121), so they have to lie in 0 to
                // 255.
                var jb = new byte[m.Joints.Length * 4];
                for (int i = 0; i < m.Joints.Length; i++)
                {
                    jb[i * 4] = (byte)m.Joints[i].A;
                    jb[i * 4 + 1] = (byte)m.Joints[i].B;
                    jb[i * 4 + 2] = (byte)m.Joints[i].C;
                    jb[i * 4 + 3] = (byte)m.Joints[i].D;
                }
                _accessors.Add(new JsonObject { ["bufferView"] = View(jb, 34962), ["componentType"] = 5121, ["count"] = m.Joints.Length, ["type"] = "VEC4" });
                attrs["JOINTS_0"] = _accessors.Count - 1;
            }
            if (m.Weights is not null) attrs["WEIGHTS_0"] = Accessor(m.Weights.SelectMany(w => new[] { w.X, w.Y, w.Z, w.W }).ToArray(), 4, "VEC4", 34962);
            // With 65535 vertices the highest index is 65534, which fits 16 bits and stays clear
            // of 65535, a value glTF forbids in that type; one vertex more switches to 32 bits.
            var prim = new JsonObject { ["attributes"] = attrs, ["indices"] = IndexAccessor(m.Indices, m.Positions.Length <= 65535 ? 5123 : 5125), ["mode"] = 4 };
            if (m.Material >= 0) prim["material"] = m.Material;
            meshes.Add(new JsonObject { ["name"] = m.Name, ["primitives"] = new JsonArray(prim) });
        }
        var skins = new JsonArray();
        foreach (var s in Skins)
        {
            var ibm = s.InverseBindMatrices.SelectMany(m => new[]
            {
                // glTF matrices are column-major with column vectors; numerics' row-vector matrices read row by row are that.
                m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
            }).ToArray();
            var o = new JsonObject { ["name"] = s.Name, ["joints"] = new JsonArray(s.Joints.Select(j => (JsonNode)j).ToArray()), ["inverseBindMatrices"] = Accessor(ibm, 16, "MAT4", null) };
            if (s.Skeleton >= 0) o["skeleton"] = s.Skeleton;
            skins.Add(o);
        }
        var animations = new JsonArray();
        foreach (var a in Animations)
        {
            var samplers = new JsonArray();
            var channels = new JsonArray();
            // Each channel gets a sampler of its own, the one just added. Times shared by several
            // channels are written to the buffer again for each.
            foreach (var c in a.Channels)
            {
                int input = Accessor(c.Times, 1, "SCALAR", null, bounds: true);
                int output = Accessor(c.Values, c.Path == "rotation" ? 4 : 3, c.Path == "rotation" ? "VEC4" : "VEC3", null);
                samplers.Add(new JsonObject { ["input"] = input, ["output"] = output, ["interpolation"] = c.Interpolation });
                channels.Add(new JsonObject { ["sampler"] = samplers.Count - 1, ["target"] = new JsonObject { ["node"] = c.Node, ["path"] = c.Path } });
            }
            animations.Add(new JsonObject { ["name"] = a.Name, ["samplers"] = samplers, ["channels"] = channels });
        }
        var materials = new JsonArray();
        var images = new JsonArray();
        var textures = new JsonArray();
        foreach (var m in Materials)
        {
            var pbr = new JsonObject
            {
                ["baseColorFactor"] = new JsonArray(m.BaseColor.X, m.BaseColor.Y, m.BaseColor.Z, m.BaseColor.W),
                ["metallicFactor"] = 0,
                ["roughnessFactor"] = 1,
            };
            if (m.Png is not null)
            {
                // An image and the texture that names it are added as a pair, so their indices
                // match. A material without a PNG adds neither, so they can lag behind the
                // material's own index. Sampler 0 is the single one written below when there are
                // images.
                images.Add(new JsonObject { ["name"] = m.ImageName, ["bufferView"] = View(m.Png, null), ["mimeType"] = "image/png" });
                textures.Add(new JsonObject { ["source"] = images.Count - 1, ["sampler"] = 0 });
                pbr["baseColorTexture"] = new JsonObject { ["index"] = textures.Count - 1 };
            }
            var o = new JsonObject { ["name"] = m.Name, ["pbrMetallicRoughness"] = pbr, ["alphaMode"] = m.AlphaMode };
            if (m.DoubleSided) o["doubleSided"] = true;
            materials.Add(o);
        }
        while (_bin.Length % 4 != 0) _bin.WriteByte(0);
        var roots = new JsonArray();
        for (int i = 0; i < Nodes.Count; i++) if (Nodes[i].Parent < 0) roots.Add(i);
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "QX ArtGen" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = roots }),
            ["nodes"] = nodes,
        };
        // glTF does not allow these lists to be empty, so each is written only when it has
        // entries.
        if (meshes.Count > 0) json["meshes"] = meshes;
        if (skins.Count > 0) json["skins"] = skins;
        if (animations.Count > 0) json["animations"] = animations;
        if (materials.Count > 0) json["materials"] = materials;
        if (images.Count > 0)
        {
            json["images"] = images;
            json["textures"] = textures;
            json["samplers"] = new JsonArray(new JsonObject { ["magFilter"] = 9729, ["minFilter"] = 9729 });
        }
        json["accessors"] = _accessors;
        json["bufferViews"] = _views;
        // The length is taken here, after the last view and the closing padding. With no "uri" the
        // buffer means the .glb's binary chunk; ToGltf adds one.
        json["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = _bin.Length });
        return (json, _bin.ToArray());
    }

    /// <summary>A ".glb" file: header, JSON chunk, binary chunk.</summary>
    public byte[] ToGlb()
    {
        var (json, bin) = Build();
        var text = Encoding.UTF8.GetBytes(json.ToJsonString());
        // Rounds up to a multiple of 4, as GLB chunks must be: 13 becomes 16, and 16 stays 16. The
        // binary part comes already padded from Build.
        int jsonLen = (text.Length + 3) & ~3;
        using var ms = new MemoryStream();
        var word = new byte[4];
        void U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(word, v); ms.Write(word); }
        U32(0x46546C67);
        U32(2);
        // The whole file: 12 bytes of header, 8 for each chunk's length and type, and the two
        // bodies. A padded JSON of 16 bytes with 8 of binary gives 52.
        U32((uint)(12 + 8 + jsonLen + 8 + bin.Length));
        U32((uint)jsonLen);
        U32(0x4E4F534A);
        ms.Write(text);
        // The gap is filled with spaces, which a JSON parser skips; zeros would not be valid after
        // the text.
        for (int i = text.Length; i < jsonLen; i++) ms.WriteByte(0x20);
        U32((uint)bin.Length);
        U32(0x004E4942);
        ms.Write(bin);
        return ms.ToArray();
    }

    /// <summary>A ".gltf" text with its buffer as a separate file of the given name (for tests of broken files).</summary>
    public (string Gltf, byte[] Bin) ToGltf(string binName)
    {
        var (json, bin) = Build();
        // Naming a file makes the buffer an external one, so the returned bytes have to be stored
        // under binName for the text to find them.
        json["buffers"]![0]!["uri"] = binName;
        return (json.ToJsonString(), bin);
    }
}
