// glTF 2.0 import: a ".gltf" or ".glb" file of a bundle folder becomes an object template named after the file (its
// node tree with mesh and skinned mesh renderers and, when it has animations, a clip player), with its meshes,
// materials, textures and clips as assets of their own, converted to the engine's left-handed space.
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using SharpGLTF.Schema2;
using SN = System.Numerics;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfAnimation = SharpGLTF.Schema2.Animation;

namespace ContentTool;

/// <summary>
/// glTF is right-handed (+y up, +z forward, +x to the model's left); the engine is left-handed with +x to the
/// right, so x is mirrored: positions and normals negate x, rotations negate y and z, matrices are mirrored on
/// both sides and every triangle's winding turns round. Texture v runs up in the engine and down in glTF.
/// Sub-assets are named "file/element" ("hero/idle"), the element as the file names it.
/// </summary>
public static class GltfImporter
{
    /// <summary>One asset made from the file: its bundle entry and table line.</summary>
    public sealed record Asset(string Entry, byte[] Data, string Name, string Type, bool Compress = true);

    /// <summary>The frame rate cubic-spline channels are sampled at, and the clips' frame rate.</summary>
    public const float SampleRate = 30f;

    public static bool Handles(string file)
    {
        // Lowercasing lets "Hero.GLB" match as well; the decision rests on the extension alone,
        // and the content is not looked at.
        var lower = file.ToLowerInvariant();
        return lower.EndsWith(".gltf", StringComparison.Ordinal) || lower.EndsWith(".glb", StringComparison.Ordinal);
    }

    /// <summary>Imports one file; throws <see cref="ContentFormatException"/> naming the file and the element at fault.</summary>
    public static List<Asset> Import(string fullPath, string rel)
    {
        ModelRoot model;
        try
        {
            // Loading has its own try block because nearly any exception here means the file can't
            // be read, while the import below turns just a chosen set of exception types into
            // content errors.
            model = ModelRoot.Load(fullPath, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentFormatException($"{rel}: {Describe(e)}");
        }
        try
        {
            // The importer's own messages name the element but not the file; the catch below puts
            // the file in front and keeps the first exception as the inner one.
            return new Importer(model, rel).Run();
        }
        catch (ContentFormatException e)
        {
            throw new ContentFormatException($"{rel}: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            throw new ContentFormatException($"{rel}: {Describe(e)}");
        }
    }

    /// <summary>
    /// Reduces an exception to one line of text. For a missing file just the file name is shown,
    /// without its folder.
    /// </summary>
    private static string Describe(Exception e) => e switch
    {
        FileNotFoundException f => $"missing buffer or image file {Path.GetFileName(f.FileName ?? f.Message)}",
        _ => e.Message.Replace('\n', ' ').Trim(),
    };

    /// <summary>
    /// Holds the state of one import. Walking the nodes and animations appends to _assets as a side
    /// effect, and the index tables make sure an element used several times is written once.
    /// </summary>
    private sealed class Importer
    {
        private readonly ModelRoot _model;
        private readonly string _rel;
        /// <summary>
        /// Each asset name is this stem, a slash and the element. Code that builds entry paths cuts
        /// the element back out with _stem.Length + 1, so the two must change together.
        /// </summary>
        private readonly string _stem;
        private readonly List<Asset> _assets = new();
        /// <summary>
        /// The skin is part of the key, with -1 for none, because bind poses and bone weights are
        /// stored in the mesh. One mesh used with two skins therefore becomes two assets.
        /// </summary>
        private readonly Dictionary<(int Mesh, int Skin), string> _meshes = new();
        private readonly Dictionary<int, string> _materials = new();
        /// <summary>
        /// Keyed by image index, not texture index, so textures that share an image share one
        /// asset.
        /// </summary>
        private readonly Dictionary<int, string> _textures = new();
        /// <summary>
        /// Names already taken, per asset type: a mesh and a material may both be "hero/body", but
        /// two meshes may not.
        /// </summary>
        private readonly HashSet<(string Name, string Type)> _names = new();
        /// <summary>
        /// Stays null until a primitive without a material turns up, so files that don't need the
        /// default material don't get one.
        /// </summary>
        private string? _defaultMaterial;

        public Importer(ModelRoot model, string rel)
        {
            _model = model;
            _rel = rel;
            _stem = BundleCompiler.AssetName(rel);
        }

        public List<Asset> Run()
        {
            // A required extension means the file can't be read properly without it, so the import
            // stops. Extensions that are used but not required don't stop it.
            if (_model.ExtensionsRequired.Any())
                throw new ContentFormatException($"needs the extensions {string.Join(", ", _model.ExtensionsRequired)}, which are not supported");
            // The file's default scene is preferred, then its first one. Nodes outside the chosen
            // scene do not enter the template.
            var scene = _model.DefaultScene ?? _model.LogicalScenes.FirstOrDefault()
                ?? throw new ContentFormatException("has no scene");
            var children = new JsonArray();
            // NodeObject also creates the meshes, materials and textures that the node uses,
            // adding them to _assets.
            foreach (var n in scene.VisualChildren) children.Add(NodeObject(n));
            var components = new JsonArray();
            // Clip paths are built from node names and start below the template root, which is why
            // the clip player is placed on the root's own component list.
            var clips = Animations();
            if (clips.Count > 0)
            {
                // The first clip becomes the default one. "clips" and "clipNames" are parallel
                // lists, so entry i of one belongs to entry i of the other.
                components.Add(new JsonObject
                {
                    ["type"] = "Engine.ClipAnimation",
                    ["fields"] = new JsonObject
                    {
                        ["clip"] = Ref(clips[0].Asset, AssetTypeNames.AnimationClip),
                        ["clips"] = new JsonArray(clips.Select(c => (JsonNode)Ref(c.Asset, AssetTypeNames.AnimationClip)).ToArray()),
                        ["clipNames"] = new JsonArray(clips.Select(c => (JsonNode)c.Name).ToArray()),
                        ["playAutomatically"] = true,
                    },
                });
            }
            // The scene's root nodes become children of one extra object named after the file, so
            // a scene with several roots still gives a template with a single root.
            var template = new JsonObject
            {
                ["name"] = _stem,
                ["node"] = new JsonObject { ["type"] = "Engine.Node" },
                ["components"] = components,
                ["children"] = children,
            };
            // The compiler turns the node labels used by skins into ids. A joint outside the
            // chosen scene has no label there and fails as an unknown one.
            var doc = DocumentCompiler.CompileTemplate(System.Text.Encoding.UTF8.GetBytes(template.ToJsonString()), _rel);
            // The template is built last, since it needs the names of the other assets, but is put
            // first in the list.
            _assets.Insert(0, new Asset(_rel + ".prefab.json", doc.ToBytes(), _stem, AssetTypeNames.SceneObject));
            return _assets;
        }

        /// <summary>"file/element", made unique among the assets of one type (a texture and a material may share a name).</summary>
        private string Unique(string element, string type)
        {
            var name = $"{_stem}/{element}";
            // Add both tests and reserves the name. Three meshes called "body" in hero.glb become
            // "hero/body", "hero/body_2" and "hero/body_3".
            for (int i = 2; !_names.Add((name, type)); i++) name = $"{_stem}/{element}_{i.ToString(CultureInfo.InvariantCulture)}";
            return name;
        }

        /// <summary>
        /// Builds a new object on each call, which matters because a JsonNode can have just one
        /// parent; sharing one between two fields would throw.
        /// </summary>
        private static JsonObject Ref(string name, string type) =>
            new() { ["$asset"] = new JsonObject { ["name"] = name, ["type"] = type } };

        /// <summary>
        /// Based on the index, so labels stay unique even when several nodes have the same name.
        /// </summary>
        private static string NodeLabel(GltfNode n) => "node" + n.LogicalIndex.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Used both for the object's name in the template and for clip paths in PathOf. The two
        /// must agree or curves would not find their node.
        /// </summary>
        private static string NodeName(GltfNode n) => string.IsNullOrEmpty(n.Name) ? NodeLabel(n) : n.Name;

        // ---- nodes ----

        private JsonObject NodeObject(GltfNode n)
        {
            // A local matrix with shear, for example, can't be split into the three parts that the
            // engine's node fields hold, so it is refused.
            if (!SN.Matrix4x4.Decompose(n.LocalMatrix, out var s, out var r, out var t))
                throw new ContentFormatException($"node {n.LogicalIndex} \"{n.Name}\": its matrix is not a rotation, scale and translation");
            // Position and rotation are mirrored, but scale is passed on unchanged: mirroring on
            // both sides of a matrix that scales along the axes flips each sign twice.
            var p = Position(t);
            var q = Rotation(r);
            var nodeFields = new JsonObject
            {
                ["localPosition"] = Vec(p.X, p.Y, p.Z),
                ["localRotation"] = new JsonObject { ["x"] = q.X, ["y"] = q.Y, ["z"] = q.Z, ["w"] = q.W },
                ["localScale"] = Vec(s.X, s.Y, s.Z),
            };
            var components = new JsonArray();
            if (n.Mesh is { } mesh)
            {
                string meshAsset = MeshAsset(mesh, n.Skin);
                // Makes one material reference per primitive, in primitive order. MeshAsset
                // creates submeshes in the same order, so material i belongs to submesh i.
                var materials = new JsonArray(mesh.Primitives.Select(pr => (JsonNode)Ref(MaterialAsset(pr.Material), AssetTypeNames.Material)).ToArray());
                if (n.Skin is { } skin)
                {
                    // The skeleton root is optional in glTF; without one the first joint is used.
                    var root = skin.Skeleton ?? skin.Joints[0];
                    // The bones keep the skin's joint order, because the bone indices in the
                    // vertices and the bind poses in the mesh both count in that order.
                    components.Add(new JsonObject
                    {
                        ["type"] = "Engine.SkinnedMeshRenderer",
                        ["fields"] = new JsonObject
                        {
                            ["sharedMesh"] = Ref(meshAsset, AssetTypeNames.Mesh),
                            ["sharedMaterials"] = materials,
                            ["bones"] = new JsonArray(skin.Joints.Select(j => (JsonNode)new JsonObject { ["$ref"] = NodeLabel(j) }).ToArray()),
                            ["rootBone"] = new JsonObject { ["$ref"] = NodeLabel(root) },
                        },
                    });
                }
                else
                {
                    components.Add(new JsonObject { ["type"] = "Engine.MeshFilter", ["fields"] = new JsonObject { ["sharedMesh"] = Ref(meshAsset, AssetTypeNames.Mesh) } });
                    components.Add(new JsonObject { ["type"] = "Engine.MeshRenderer", ["fields"] = new JsonObject { ["sharedMaterials"] = materials } });
                }
            }
            var children = new JsonArray();
            // Nested objects carry local transforms, so each node is converted alone, without its
            // parents' matrices.
            foreach (var c in n.VisualChildren) children.Add(NodeObject(c));
            // The label sits on the "node" part, so a bone reference resolves to the Engine.Node
            // component and not to the scene object around it.
            return new JsonObject
            {
                ["name"] = NodeName(n),
                ["node"] = new JsonObject { ["type"] = "Engine.Node", ["id"] = NodeLabel(n), ["fields"] = nodeFields },
                ["components"] = components,
                ["children"] = children,
            };
        }

        private static JsonObject Vec(float x, float y, float z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

        /// <summary>
        /// Turns (1, 2, 3) into (-1, 2, 3). It serves positions, normals and translation keys
        /// alike, so they stay in the same space.
        /// </summary>
        internal static SN.Vector3 Position(SN.Vector3 v) => new(-v.X, v.Y, v.Z);

        /// <summary>
        /// Mirroring x reverses turns about y and z but not about x. A quarter turn about y, (0,
        /// 0.707, 0, 0.707), becomes (0, -0.707, 0, 0.707), the same turn the other way.
        /// </summary>
        internal static SN.Quaternion Rotation(SN.Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

        // ---- meshes ----

        private string MeshAsset(GltfMesh mesh, Skin? skin)
        {
            var key = (mesh.LogicalIndex, skin?.LogicalIndex ?? -1);
            // A mesh used by several nodes with the same skin is converted at its first use; later
            // nodes get the stored name.
            if (_meshes.TryGetValue(key, out var known)) return known;
            string what = $"mesh {mesh.LogicalIndex} \"{mesh.Name}\"";
            var positions = new List<Engine.Vector3>();
            var normals = new List<Engine.Vector3>();
            var uvs = new List<Engine.Vector2>();
            var uv2s = new List<Engine.Vector2>();
            var colors = new List<Color32>();
            var weights = new List<BoneWeight>();
            var subs = new List<int[]>();
            // An attribute is written for the whole mesh as soon as one primitive has it. The
            // lists are filled with defaults for the other primitives, so their lengths match the
            // vertex count.
            bool anyNormals = false, anyUv = false, anyUv2 = false, anyColor = false;
            int jointCount = skin?.JointsCount ?? 0;
            if (jointCount > SkinnedMeshRenderer.MaxBones)
                throw new ContentFormatException($"skin {skin!.LogicalIndex} \"{skin.Name}\" has {jointCount} joints; at most {SkinnedMeshRenderer.MaxBones} are supported");
            foreach (var prim in mesh.Primitives)
            {
                string pw = $"{what} primitive {prim.LogicalIndex}";
                if (prim.MorphTargetsCount > 0) throw new ContentFormatException($"{pw} has morph targets, which are not supported");
                if (prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES)
                    throw new ContentFormatException($"{pw} draws {prim.DrawPrimitiveType}; only triangle lists are supported");
                // The vertex format written here has four bone slots, so a second set of joints or
                // weights is refused instead of being dropped.
                if (prim.VertexAccessors.ContainsKey("JOINTS_1") || prim.VertexAccessors.ContainsKey("WEIGHTS_1"))
                    throw new ContentFormatException($"{pw} gives more than four bone weights per vertex");
                var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new ContentFormatException($"{pw} has no POSITION");
                // All primitives go into the same vertex lists; start is where this one begins and
                // is later added to its indices.
                int n = pos.Count, start = positions.Count;
                // The limit applies to the mesh as a whole: primitives of 40000 and 30000 vertices
                // are each within it, but together they fail.
                if (start + n > 65535) throw new ContentFormatException($"{what} has more than 65535 vertices");
                var nor = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                var uv2 = prim.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array();
                // The argument supplies alpha 1 for colours stored with three channels.
                var col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
                var joints = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
                var wts = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                if (skin is not null && (joints is null || wts is null)) throw new ContentFormatException($"{pw} is skinned but has no JOINTS_0 and WEIGHTS_0");
                anyNormals |= nor is not null;
                anyUv |= uv is not null;
                anyUv2 |= uv2 is not null;
                anyColor |= col is not null;
                for (int i = 0; i < n; i++)
                {
                    var p = Position(pos[i]);
                    positions.Add(new Engine.Vector3(p.X, p.Y, p.Z));
                    // The up vector fills the gap when another primitive has normals and this one
                    // does not. If none has them, these values are not stored and normals are
                    // calculated at the end.
                    var nn = nor is null ? SN.Vector3.UnitY : Position(nor[i]);
                    normals.Add(new Engine.Vector3(nn.X, nn.Y, nn.Z));
                    // Flips v, so 0.25 becomes 0.75; the second set is treated the same way.
                    uvs.Add(uv is null ? default : new Engine.Vector2(uv[i].X, 1f - uv[i].Y));
                    uv2s.Add(uv2 is null ? default : new Engine.Vector2(uv2[i].X, 1f - uv2[i].Y));
                    colors.Add(col is null ? new Color32(255, 255, 255, 255)
                        : new Color32(Byte(col[i].X), Byte(col[i].Y), Byte(col[i].Z), Byte(col[i].W)));
                    if (skin is not null) weights.Add(Weight(joints![i], wts![i], jointCount, pw, i));
                }
                // Without an index accessor the vertices are used in their stored order, so 0, 1,
                // 2 form the first triangle.
                var idx = prim.IndexAccessor is null ? Enumerable.Range(0, n).ToArray() : prim.GetIndices().Select(i => (int)i).ToArray();
                if (idx.Length % 3 != 0) throw new ContentFormatException($"{pw}: {idx.Length} indices are not whole triangles");
                var tri = new int[idx.Length];
                for (int i = 0; i < idx.Length; i += 3)
                {
                    // Indices are checked against this primitive's own count, before start is
                    // added, so none can reach into a neighbour's vertices. The cast to uint makes
                    // a negative index huge, letting one comparison cover both ends.
                    for (int k = 0; k < 3; k++)
                        if ((uint)idx[i + k] >= (uint)n) throw new ContentFormatException($"{pw}: index {idx[i + k]} is outside its {n} vertices");
                    // Mirroring x turns the winding round: the engine's front faces wind clockwise.
                    tri[i] = start + idx[i];
                    // With start 10, the triangle 0, 1, 2 is stored as 10, 12, 11.
                    tri[i + 1] = start + idx[i + 2];
                    tri[i + 2] = start + idx[i + 1];
                }
                subs.Add(tri);
            }
            var m = new Engine.Mesh(mesh.Name ?? "") { Vertices = positions.ToArray() };
            if (anyNormals) m.Normals = normals.ToArray();
            if (anyUv) m.Uv = uvs.ToArray();
            if (anyColor) m.Colors32 = colors.ToArray();
            // The submesh number is the primitive's position in the mesh, which the renderer's
            // material list relies on.
            for (int i = 0; i < subs.Count; i++) m.SetTriangles(subs[i], i);
            if (anyUv2) m.Uv2 = uv2s.ToArray();
            // Comes after the triangles are set, since the normals are worked out from the faces.
            if (!anyNormals) m.RecalculateNormals();
            if (skin is not null)
            {
                m.BoneWeights = weights.ToArray();
                var ibm = skin.InverseBindMatrices;
                var poses = new Engine.Matrix4x4[jointCount];
                // Bind poses follow joint order and always number jointCount; where the file gives
                // no inverse bind matrix, identity is used, as glTF defines.
                for (int j = 0; j < jointCount; j++) poses[j] = Matrix(j < ibm.Count ? ibm[j] : SN.Matrix4x4.Identity);
                m.BindPoses = poses;
            }
            string name = Unique(string.IsNullOrEmpty(mesh.Name) ? "mesh" + mesh.LogicalIndex.ToString(CultureInfo.InvariantCulture) : mesh.Name, AssetTypeNames.Mesh);
            // For stem "hero" and name "hero/body" the slice gives "body", so the entry ends in
            // "hero.glb/body.mesh.json". Taking it from the unique name keeps entries of one type
            // apart as well.
            _assets.Add(new Asset($"{_rel}/{name[(_stem.Length + 1)..]}.mesh.json", MeshJson.Write(m), name, AssetTypeNames.Mesh));
            _meshes[key] = name;
            return name;
        }

        private static BoneWeight Weight(SN.Vector4 j, SN.Vector4 w, int joints, string where, int vertex)
        {
            // Joint indices arrive as floats because the accessor is read as four-component
            // vectors; the casts turn them back into whole numbers.
            Span<int> ji = stackalloc int[] { (int)j.X, (int)j.Y, (int)j.Z, (int)j.W };
            Span<float> wi = stackalloc float[] { w.X, w.Y, w.Z, w.W };
            float sum = 0;
            for (int k = 0; k < 4; k++)
            {
                if (wi[k] < 0) throw new ContentFormatException($"{where}: vertex {vertex} has a negative weight");
                if (wi[k] > 0 && (ji[k] < 0 || ji[k] >= joints)) throw new ContentFormatException($"{where}: vertex {vertex} names joint {ji[k]} of {joints}");
                // The index of an unused slot is not checked above, so it is reset to 0 and an
                // out-of-range number never reaches the mesh.
                if (wi[k] == 0) ji[k] = 0;
                sum += wi[k];
            }
            // The sum is used as a divisor below, so it must be positive. Dividing makes the
            // weights add up to 1: 0.5 and 0.25 become about 0.667 and 0.333.
            if (sum <= 0) throw new ContentFormatException($"{where}: vertex {vertex} has no weight");
            return new BoneWeight
            {
                boneIndex0 = ji[0], boneIndex1 = ji[1], boneIndex2 = ji[2], boneIndex3 = ji[3],
                weight0 = wi[0] / sum, weight1 = wi[1] / sum, weight2 = wi[2] / sum, weight3 = wi[3] / sum,
            };
        }

        /// <summary>A glTF matrix (row-vector numerics form, right-handed) as an engine matrix (column vectors, left-handed).</summary>
        internal static Engine.Matrix4x4 Matrix(SN.Matrix4x4 g)
        {
            // The transpose moves translation from the last row to the last column, where the
            // engine's column-vector form expects it.
            var m = Engine.Matrix4x4.FromNumerics(SN.Matrix4x4.Transpose(g));
            // The product of two signs is -1 where just one of row and column is 0. Element [0, 0]
            // therefore keeps its sign, while the x translation at [0, 3] goes from 2 to -2.
            ReadOnlySpan<float> s = stackalloc float[] { -1, 1, 1, 1 };
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) m[r, c] *= s[r] * s[c];
            return m;
        }

        /// <summary>
        /// Rounds and then clamps, so a colour above 1 does not wrap round: 1.2 gives 306, which is
        /// stored as 255.
        /// </summary>
        private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

        // ---- materials and textures ----

        private string MaterialAsset(GltfMaterial? mat)
        {
            if (mat is null)
            {
                // Primitives without a material share one white "Standard" material. The cutoff
                // passed for it is not written, as AddMaterial stores that for the cutout shader
                // alone.
                if (_defaultMaterial is not null) return _defaultMaterial;
                _defaultMaterial = Unique("default", AssetTypeNames.Material);
                AddMaterial(_defaultMaterial, "Standard", SN.Vector4.One, null, 0.5f);
                return _defaultMaterial;
            }
            if (_materials.TryGetValue(mat.LogicalIndex, out var known)) return known;
            var channel = mat.FindChannel("BaseColor");
            // A missing base colour channel counts as white, which leaves the texture or vertex
            // colours untinted.
            var factor = channel?.Color ?? SN.Vector4.One;
            string? texture = channel?.Texture is { } t ? TextureAsset(t) : null;
            // The alpha mode is looked at first, and DoubleSided chooses between shaders just for
            // materials that neither blend nor cut out.
            string shader = mat.Alpha switch
            {
                AlphaMode.BLEND => "Standard/Transparent",
                AlphaMode.MASK => "Standard/Cutout",
                _ => mat.DoubleSided ? "Standard/DoubleSided" : "Standard",
            };
            string name = Unique(string.IsNullOrEmpty(mat.Name) ? "material" + mat.LogicalIndex.ToString(CultureInfo.InvariantCulture) : mat.Name, AssetTypeNames.Material);
            AddMaterial(name, shader, factor, texture, mat.AlphaCutoff);
            _materials[mat.LogicalIndex] = name;
            return name;
        }

        private void AddMaterial(string name, string shader, SN.Vector4 color, string? texture, float cutoff)
        {
            var fields = new JsonObject
            {
                ["shader"] = shader,
                ["colors"] = new JsonObject { ["_Color"] = new JsonArray(color.X, color.Y, color.Z, color.W) },
            };
            // The cutoff is written for the cutout shader alone, and the texture slot appears only
            // when there is a texture.
            if (shader == "Standard/Cutout") fields["floats"] = new JsonObject { ["_Cutoff"] = cutoff };
            if (texture is not null) fields["textures"] = new JsonObject { ["_MainTex"] = Ref(texture, AssetTypeNames.Texture) };
            var source = new JsonObject { ["type"] = AssetTypeNames.Material, ["fields"] = fields };
            string entry = $"{_rel}/{name[(_stem.Length + 1)..]}.mat.json";
            // Goes through the same compiler as authored data assets, so the result gets the same
            // parsing and read-back check.
            var doc = DocumentCompiler.CompileAsset(System.Text.Encoding.UTF8.GetBytes(source.ToJsonString()), entry, AssetTypeNames.Material);
            _assets.Add(new Asset(entry, doc.ToBytes(), name, AssetTypeNames.Material));
        }

        private string TextureAsset(SharpGLTF.Schema2.Texture texture)
        {
            var image = texture.PrimaryImage ?? throw new ContentFormatException($"texture {texture.LogicalIndex} has no image");
            if (_textures.TryGetValue(image.LogicalIndex, out var known)) return known;
            var content = image.Content;
            // The image bytes are stored as they are, without conversion, so the format has to be
            // one of these two.
            if (!content.IsPng && !content.IsJpg)
                throw new ContentFormatException($"image {image.LogicalIndex} \"{image.Name}\" is {content.FileExtension}; only PNG and JPEG are supported");
            byte[] bytes = content.Content.ToArray();
            BundleCompiler.ImageSize(bytes, $"image {image.LogicalIndex}");
            string name = Unique(string.IsNullOrEmpty(image.Name) ? "image" + image.LogicalIndex.ToString(CultureInfo.InvariantCulture) : image.Name, AssetTypeNames.Texture);
            // glTF textures repeat unless their sampler clamps; the entry's name tells the engine so.
            var sampler = texture.Sampler;
            // Clamping needs both directions to ask for it. A sampler that clamps S and repeats T
            // still gives the ".repeat.png" ending.
            bool repeat = sampler is null || sampler.WrapS != SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE || sampler.WrapT != SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE;
            string ext = (repeat ? ".repeat." : ".") + (content.IsPng ? "png" : "jpg");
            // Compress is off because PNG and JPEG data is already compressed.
            _assets.Add(new Asset($"{_rel}/{name[(_stem.Length + 1)..]}{ext}", bytes, name, AssetTypeNames.Texture, Compress: false));
            _textures[image.LogicalIndex] = name;
            return name;
        }

        // ---- animations ----

        private List<(string Name, string Asset)> Animations()
        {
            var result = new List<(string, string)>();
            foreach (var anim in _model.LogicalAnimations)
            {
                string clipName = string.IsNullOrEmpty(anim.Name) ? "animation" + anim.LogicalIndex.ToString(CultureInfo.InvariantCulture) : anim.Name;
                var curves = new JsonArray();
                // Becomes the latest last-key time among the channels: channels ending at 1.2 and
                // 2 seconds give a clip of 2 seconds.
                float length = 0;
                foreach (var ch in anim.Channels)
                {
                    string cw = $"animation {anim.LogicalIndex} \"{anim.Name}\" channel {ch.LogicalIndex}";
                    var node = ch.TargetNode ?? throw new ContentFormatException($"{cw} has no target node");
                    // Names the animated object by its path below the template root, the same
                    // names that NodeObject gave it.
                    string path = PathOf(node);
                    switch (ch.TargetNodePath)
                    {
                        case PropertyPath.translation:
                            // Translation keys get the same mirroring as the nodes' rest
                            // positions, or an animated node would jump to the other side. Scale
                            // keys need no change.
                            length = Math.Max(length, Vectors(ch.GetTranslationSampler(), path, "localPosition", curves, v => Position(v), cw));
                            break;
                        case PropertyPath.scale:
                            length = Math.Max(length, Vectors(ch.GetScaleSampler(), path, "localScale", curves, v => v, cw));
                            break;
                        case PropertyPath.rotation:
                            length = Math.Max(length, Rotations(ch.GetRotationSampler(), path, curves, cw));
                            break;
                        default:
                            throw new ContentFormatException($"{cw} animates {ch.TargetNodePath}; morph weights and other properties are not supported");
                    }
                }
                // The asset name may get a number, while the clip keeps its own name in the
                // result. Two animations called "idle" give the assets "hero/idle" and
                // "hero/idle_2", both listed as "idle".
                string asset = Unique(clipName, AssetTypeNames.AnimationClip);
                var source = new JsonObject
                {
                    ["type"] = AssetTypeNames.AnimationClip,
                    ["fields"] = new JsonObject { ["length"] = length, ["frameRate"] = SampleRate, ["curves"] = curves },
                };
                string entry = $"{_rel}/{asset[(_stem.Length + 1)..]}.anim.json";
                var doc = DocumentCompiler.CompileAsset(System.Text.Encoding.UTF8.GetBytes(source.ToJsonString()), entry, AssetTypeNames.AnimationClip);
                _assets.Add(new Asset(entry, doc.ToBytes(), asset, AssetTypeNames.AnimationClip));
                result.Add((clipName, asset));
            }
            return result;
        }

        /// <summary>The node's path below the template root: the names from the scene's root node down.</summary>
        private static string PathOf(GltfNode node)
        {
            var parts = new List<string>();
            // Climbs from the node to its scene root and then reverses, giving for example
            // "Armature/Hips/Spine". The object named after the file is not part of the path.
            for (var n = node; n is not null; n = n.VisualParent) parts.Add(NodeName(n));
            parts.Reverse();
            return string.Join('/', parts);
        }

        /// <summary>Times and values of a sampler as linear keys: cubic splines sampled at <see cref="SampleRate"/>.</summary>
        private static List<(float Time, T Value)> Keys<T>(IAnimationSampler<T> sampler, string where)
        {
            if (sampler is null) throw new ContentFormatException($"{where} has no sampler");
            var keys = new List<(float, T)>();
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            {
                var cubic = sampler.GetCubicKeys().ToList();
                // An empty sampler gives no keys; the callers then report a length of 0 and their
                // curves stay empty.
                if (cubic.Count == 0) return keys;
                var curve = sampler.CreateCurveSampler(true);
                float t0 = cubic[0].Key, t1 = cubic[^1].Key;
                // Rounds up so that the samples are never further apart than one frame: a spline
                // from 0 to 0.51 seconds needs 15.3, so 16 steps and 17 keys. A single key still
                // makes one step, giving two keys at the same time.
                int steps = Math.Max(1, (int)MathF.Ceiling((t1 - t0) * SampleRate));
                for (int i = 0; i <= steps; i++)
                {
                    // Keeps the last sample on the final key: step 16 would land at 0.533 and is
                    // pulled back to 0.51.
                    float t = Math.Min(t1, t0 + i / SampleRate);
                    keys.Add((t, curve.GetPoint(t)));
                }
                return keys;
            }
            foreach (var (t, v) in sampler.GetLinearKeys()) keys.Add((t, v));
            // Equal times are accepted, but order is required, because the callers take the last
            // key's time as the channel's length and tangents are worked out between neighbours.
            for (int i = 1; i < keys.Count; i++)
                if (keys[i].Item1 < keys[i - 1].Item1) throw new ContentFormatException($"{where}: key times go backwards");
            return keys;
        }

        private static float Vectors(IAnimationSampler<SN.Vector3> sampler, string path, string property, JsonArray curves,
            Func<SN.Vector3, SN.Vector3> convert, string where)
        {
            var keys = Keys(sampler, where);
            bool step = sampler.InterpolationMode == AnimationInterpolationMode.STEP;
            // Values are converted as whole vectors before being split, so each of the three
            // curves, such as "localPosition.x", already holds engine-space numbers.
            var values = keys.Select(k => convert(k.Value)).ToList();
            var times = keys.Select(k => k.Time).ToList();
            for (int axis = 0; axis < 3; axis++)
            {
                int a = axis;
                curves.Add(Curve(path, $"{property}.{"xyz"[axis]}", times, values.Select(v => a == 0 ? v.X : a == 1 ? v.Y : v.Z).ToList(), step));
            }
            // Relies on the keys being in time order, so the last one is the channel's end.
            return times.Count > 0 ? times[^1] : 0;
        }

        private static float Rotations(IAnimationSampler<SN.Quaternion> sampler, string path, JsonArray curves, string where)
        {
            var keys = Keys(sampler, where);
            bool step = sampler.InterpolationMode == AnimationInterpolationMode.STEP;
            var values = new List<SN.Quaternion>();
            foreach (var (_, v) in keys)
            {
                // Normalised first, so that a key of slightly wrong length doesn't skew the
                // comparison or the stored values.
                var q = Rotation(SN.Quaternion.Normalize(v));
                // Keys are blended value by value: keep each on the same side as the one before.
                if (values.Count > 0 && SN.Quaternion.Dot(values[^1], q) < 0) q = -q;
                // q and -q are the same rotation, so a flip changes nothing at the key itself. The
                // next key is compared with this stored value, flipped or not, so the chosen side
                // carries on through the list.
                values.Add(q);
            }
            var times = keys.Select(k => k.Time).ToList();
            // Each of x, y, z and w gets its own curve with the same times.
            for (int axis = 0; axis < 4; axis++)
            {
                int a = axis;
                curves.Add(Curve(path, $"localRotation.{"xyzw"[axis]}", times, values.Select(v => a switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W }).ToList(), step));
            }
            return times.Count > 0 ? times[^1] : 0;
        }

        /// <summary>Packed keys (time, value, in-tangent, out-tangent): straight lines between keys, or held values for steps.</summary>
        private static JsonObject Curve(string path, string property, List<float> times, List<float> values, bool step)
        {
            var packed = new JsonArray();
            // Each key takes four consecutive numbers in the array, so the order of these calls is
            // the format.
            void Key(float t, float v, float tin, float tout)
            {
                packed.Add(t);
                packed.Add(v);
                packed.Add(tin);
                packed.Add(tout);
            }
            for (int i = 0; i < times.Count; i++)
            {
                if (step)
                {
                    // Keys of 1 at time 0 and 5 at time 1 are packed as 1 at 0, 1 at 0.9999 and 5
                    // at 1, with flat tangents. Keys 2e-4 or less apart get no extra key, so a
                    // holding key can't fall on or before its own start.
                    Key(times[i], values[i], 0, 0);
                    // The value holds until just before the next key's time.
                    if (i + 1 < times.Count && times[i + 1] - times[i] > 2e-4f) Key(times[i + 1] - 1e-4f, values[i], 0, 0);
                    continue;
                }
                // A key's out-tangent equals the next key's in-tangent, which makes the stretch
                // between them straight. For values 0, 2, 2 at times 0, 1, 3 the middle key gets 2
                // in and 0 out. The outer ends get 0.
                float tin = i > 0 ? Slope(times[i - 1], values[i - 1], times[i], values[i]) : 0;
                float tout = i + 1 < times.Count ? Slope(times[i], values[i], times[i + 1], values[i + 1]) : 0;
                Key(times[i], values[i], tin, tout);
            }
            return new JsonObject { ["path"] = path, ["type"] = "Engine.Node", ["property"] = property, ["keys"] = packed };
        }

        /// <summary>
        /// Two keys at the same time give slope 0 instead of a division by zero.
        /// </summary>
        private static float Slope(float t0, float v0, float t1, float v1) => t1 > t0 ? (v1 - v0) / (t1 - t0) : 0;
    }
}
