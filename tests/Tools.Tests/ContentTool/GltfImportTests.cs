// glTF files the tests write, through the content tool's import and back through the engine's bundle loader: the
// node tree, bind poses, weights and clip keys in the engine's left-handed space, and the files it refuses.
using System.Text.Json.Nodes;
using ArtGen;
using ContentTool;
using Engine;
using SN = System.Numerics;

namespace Tools.Tests.ContentTool;

/// <summary>
/// Writes small glTF models, compiles them into a bundle in memory and checks either the loaded
/// objects or the reported faults. Arm gives a sound model and TooManyBones one over the joint
/// limit; Compile returns the bundle together with its faults, and Load puts the bytes on disk for
/// the engine to open. One test follows the sound model through to an instantiated object, a theory
/// sets one broken file beside a sound one, and the last runs the whole build with a broken file in
/// each of two bundles. Dispose unloads the opened bundles after each case.
/// </summary>
[Collection(EngineWorld.Name)]
public sealed class GltfImportTests : IDisposable
{
    private readonly HeadlessPlayer _player = new();

    public void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        GC.KeepAlive(_player);
    }

    /// <summary>A two-bone arm: "body" at (0, 1, 0) and "arm" 1 to the model's left (+x in glTF), one skinned triangle
    /// pair, and a clip "wave" with linear rotation, stepped translation and cubic-spline scale keys.</summary>
    private static GlbWriter Arm()
    {
        var g = new GlbWriter();
        // AddNode returns the node's index, which then serves as parent, skin joint and animation
        // target.
        int body = g.AddNode(new GlbWriter.NodeSpec { Name = "body", Translation = new(0, 1, 0) });
        // The translation is relative to "body", so the arm rests at (1, 1, 0) in model space.
        int arm = g.AddNode(new GlbWriter.NodeSpec { Name = "arm", Parent = body, Translation = new(1, 0, 0) });
        // Joint numbers are positions in the skin's joint list, not node indices: 0 is body, 1 is
        // arm. Vertex 1 is the blended one, 0.25 body and 0.75 arm; the others follow a single
        // joint.
        g.Meshes.Add(new GlbWriter.MeshSpec
        {
            Name = "skin",
            Positions = new SN.Vector3[] { new(0, 1, 0), new(1, 1, 0), new(1, 2, 0), new(2, 1, 0) },
            Uv = new SN.Vector2[] { new(0, 0), new(1, 0), new(1, 0.25f), new(0, 1) },
            Joints = new[] { (0, 0, 0, 0), (0, 1, 0, 0), (1, 0, 0, 0), (1, 0, 0, 0) },
            Weights = new SN.Vector4[] { new(1, 0, 0, 0), new(0.25f, 0.75f, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0) },
            Indices = new[] { 0, 1, 2, 1, 3, 2 },
            Material = 0,
        });
        g.Materials.Add(new GlbWriter.MaterialSpec { Name = "paint", BaseColor = new(1, 0.5f, 0.25f, 1), Png = ContentFixture.TinyPng(), ImageName = "paint" });
        g.AddNode(new GlbWriter.NodeSpec { Name = "arm_mesh", Mesh = 0, Skin = 0 });
        // Each matrix undoes its joint's rest position in model space: body (0, 1, 0) and arm (1,
        // 1, 0). The order must match Joints on the next line.
        var ibm = new[] { SN.Matrix4x4.CreateTranslation(0, -1, 0), SN.Matrix4x4.CreateTranslation(-1, -1, 0) };
        g.Skins.Add(new GlbWriter.SkinSpec { Name = "rig", Joints = new[] { body, arm }, InverseBindMatrices = ibm, Skeleton = body });
        // A quarter turn about y, roughly (0, 0.7071, 0, 0.7071) in x, y, z, w order.
        var q = SN.Quaternion.CreateFromAxisAngle(SN.Vector3.UnitY, MathF.PI / 2);
        var wave = new GlbWriter.AnimationSpec { Name = "wave" };
        wave.Channels.Add(new GlbWriter.ChannelSpec { Node = arm, Path = "rotation", Times = new[] { 0f, 1f }, Values = new[] { 0f, 0, 0, 1, q.X, q.Y, q.Z, q.W } });
        wave.Channels.Add(new GlbWriter.ChannelSpec { Node = body, Path = "translation", Times = new[] { 0f, 0.5f }, Values = new[] { 0f, 1, 0, 2, 1, 0 }, Interpolation = "STEP" });
        // Cubic spline: in-tangent, value, out-tangent per key; scale 1 to 2 over one second.
        wave.Channels.Add(new GlbWriter.ChannelSpec { Node = arm, Path = "scale", Times = new[] { 0f, 1f }, Values = new[] { 0f, 0, 0, 1, 1, 1, 0, 0, 0, 0, 0, 0, 2, 2, 2, 0, 0, 0 }, Interpolation = "CUBICSPLINE" });
        g.Animations.Add(wave);
        return g;
    }

    /// <summary>
    /// Refused files do not throw here; they are described in the returned list, so a test must
    /// look at it to know whether the whole folder compiled.
    /// </summary>
    private static (CompiledBundle Bundle, List<string> Faults) Compile(TempFolder src)
    {
        var faults = new List<string>();
        return (BundleCompiler.Compile("models.ab", src.Path, "models", null, faults), faults);
    }

    /// <summary>
    /// The compiled bytes have no header in front, hence offset 0. A bundle that does not open
    /// throws here instead of failing later on a null.
    /// </summary>
    private static Bundle Load(TempFolder dir, CompiledBundle compiled)
    {
        var file = dir.File("models.ab", compiled.Data);
        return Bundle.LoadFromFile(file, 0) ?? throw new InvalidOperationException("the bundle did not open");
    }

    [Fact]
    public void A_skinned_file_becomes_a_template_with_its_mesh_material_texture_and_clip_in_left_handed_space()
    {
        using var src = new TempFolder();
        src.File("models/arm.glb", Arm().ToGlb());
        var (compiled, faults) = Compile(src);
        Assert.Empty(faults);
        // Parts are named after the file, then their own name. "arm/paint" appears twice because
        // the material and its texture image are both called "paint".
        Assert.Equal(new[] { "arm", "arm/paint", "arm/paint", "arm/skin", "arm/wave" },
            compiled.Assets.Select(a => a.Name).OrderBy(n => n, StringComparer.Ordinal));
        var bundle = Load(src, compiled);

        var template = (SceneObject)bundle.LoadAsset("arm", typeof(SceneObject))!;
        // The nodes below are found in this copy, so the bone checks also prove that the
        // renderer's bones point into the instance and not back at the template.
        var root = (SceneObject)EngineObject.Instantiate(template);
        var body = root.Node.Find("body")!;
        var arm = root.Node.Find("body/arm")!;
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        // The model's left is +x in glTF and -x here.
        Assert.Equal(new Vector3(-1, 0, 0), arm.LocalPosition);

        var renderer = root.Node.Find("arm_mesh")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(new[] { body, arm }, renderer.Bones);
        Assert.Same(body, renderer.RootBone);
        var mesh = renderer.SharedMesh!;
        // Same vertices as in Arm with x negated, in the same order.
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(-1, 1, 0), new Vector3(-1, 2, 0), new Vector3(-2, 1, 0) }, mesh.Vertices);
        // Mirrored, the winding turns round; v runs up.
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, mesh.Triangles);
        // The file has v 0.25 for this vertex, and 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(1, 0.75f), mesh.Uv[2]);
        var w = mesh.BoneWeights;
        Assert.Equal((0, 1, 0.25f, 0.75f), (w[1].boneIndex0, w[1].boneIndex1, w[1].weight0, w[1].weight1));
        // Vertex 3 hangs wholly on the arm, joint 1.
        Assert.Equal((1, 1f), (w[3].boneIndex0, w[3].weight0));
        // Bind poses undo each bone's rest pose, mirrored: the arm's takes (-1, 1, 0) to its origin.
        var bind = mesh.BindPoses;
        Assert.Equal(Vector3.Zero, bind[1].MultiplyPoint3x4(new Vector3(-1, 1, 0)));
        Assert.Equal(Vector3.Zero, bind[0].MultiplyPoint3x4(new Vector3(0, 1, 0)));

        var material = renderer.SharedMaterial!;
        Assert.Equal("Standard", material.Shader!.Name);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), material.Color);
        Assert.Equal(TextureWrapMode.Repeat, ((Texture2D)material.MainTexture!).WrapMode);

        var clips = root.GetComponent<ClipAnimation>()!;
        var state = clips["wave"]!;
        var curves = state.Clip.Curves;
        // Single fails on a missing curve and on a duplicated one, so each path and property pair
        // asked for must occur exactly once.
        float At(string path, string property, float t) => curves.Single(c => c.Path == path && c.Property == property).Curve.Evaluate(t);
        // A quarter turn about +y in glTF is a quarter turn about -y here: y negated, w kept.
        var q = SN.Quaternion.CreateFromAxisAngle(SN.Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(-q.Y, At("body/arm", "localRotation.y", 1), 4);
        Assert.Equal(q.W, At("body/arm", "localRotation.w", 1), 4);
        Assert.Equal(0, At("body/arm", "localRotation.x", 0.5f), 4);
        // Stepped keys hold until the next; x is mirrored.
        Assert.Equal(0, At("body", "localPosition.x", 0.49f), 4);
        // The second key is at 0.5 s with x 2 in the file: 0.49 s still gives 0, and 0.5 s gives
        // -2 with no blend between.
        Assert.Equal(-2, At("body", "localPosition.x", 0.5f), 4);
        // The cubic spline is sampled at 30 keys a second, and eases (flat tangents) rather than running straight.
        var scale = curves.Single(c => c.Path == "body/arm" && c.Property == "localScale.x").Curve;
        // One second at 30 steps has 31 keys, both ends counted.
        Assert.Equal(31, scale.Keys.Length);
        // With flat tangents the blend is s * s * (3 - 2 * s): at 0.5 that is 0.5, so the scale is
        // 1 + 0.5.
        Assert.Equal(1.5f, scale.Evaluate(0.5f), 3);
        // At 0.25 the same blend is about 0.156, a scale near 1.156, where a straight line would
        // give 1.25.
        Assert.True(scale.Evaluate(0.25f) < 1.25f, "the spline runs straight");
    }

    /// <summary>
    /// A chain of one joint more than the renderer allows, skinning a single ordinary triangle
    /// bound to the first joint, so the joint count is what gets refused.
    /// </summary>
    private static GlbWriter TooManyBones()
    {
        var g = new GlbWriter();
        var joints = new int[SkinnedMeshRenderer.MaxBones + 1];
        // Parent = i - 1 relies on these being the first nodes added, so that node index and i
        // agree; the first gets -1, for no parent.
        for (int i = 0; i < joints.Length; i++) joints[i] = g.AddNode(new GlbWriter.NodeSpec { Name = "b" + i, Parent = i - 1 });
        g.Meshes.Add(new GlbWriter.MeshSpec
        {
            Name = "m", Positions = new SN.Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) },
            Joints = new[] { (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0) }, Weights = Enumerable.Repeat(new SN.Vector4(1, 0, 0, 0), 3).ToArray(),
            Indices = new[] { 0, 1, 2 },
        });
        g.AddNode(new GlbWriter.NodeSpec { Name = "mesh", Mesh = 0, Skin = 0 });
        g.Skins.Add(new GlbWriter.SkinSpec { Name = "big", Joints = joints, InverseBindMatrices = joints.Select(_ => SN.Matrix4x4.Identity).ToArray() });
        return g;
    }

    /// <summary>
    /// The first string picks the case in the switch, the second is text the fault must contain.
    /// "65 joints" assumes a limit of 64, so a change to MaxBones needs this row changed too.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "missing buffer", "missing buffer" },
        { "accessor out of range", "ccessor" },
        { "too many bones", "65 joints" },
        { "morph target", "morph targets" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_by_name_and_the_others_still_build(string fault, string said)
    {
        using var src = new TempFolder();
        src.File("models/good.glb", Arm().ToGlb());
        switch (fault)
        {
            case "missing buffer":
                // Only the JSON half is written; the bad.bin it refers to does not exist in the
                // folder.
                src.File("models/bad.gltf", Arm().ToGltf("bad.bin").Gltf);
                break;
            case "accessor out of range":
            {
                var (text, bin) = Arm().ToGltf("bad.bin");
                var json = JsonNode.Parse(text)!;
                // The count is raised while the binary file stays as it was, so the accessor
                // claims far more elements than the buffer holds.
                json["accessors"]![0]!["count"] = 4000;
                src.File("models/bad.gltf", json.ToJsonString());
                src.File("models/bad.bin", bin);
                break;
            }
            case "too many bones":
                src.File("models/bad.glb", TooManyBones().ToGlb());
                break;
            case "morph target":
            {
                var (text, bin) = Arm().ToGltf("bad.bin");
                var json = JsonNode.Parse(text)!;
                // The target points at accessor 0, which exists, so the refusal is about having a
                // morph target and not about a dangling index.
                json["meshes"]![0]!["primitives"]![0]!["targets"] = new JsonArray(new JsonObject { ["POSITION"] = 0 });
                src.File("models/bad.gltf", json.ToJsonString());
                src.File("models/bad.bin", bin);
                break;
            }
        }
        var (compiled, faults) = Compile(src);
        var line = Assert.Single(faults);
        // "bad.gl" is the common start of bad.glb and bad.gltf, so one check serves all the cases.
        Assert.Contains("models.ab: bad.gl", line);
        Assert.Contains(said, line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(compiled.Assets, a => a.Name == "good");
        // The prefix also catches parts such as "bad/skin", so a refused file must leave nothing
        // half imported.
        Assert.DoesNotContain(compiled.Assets, a => a.Name.StartsWith("bad", StringComparison.Ordinal));
    }

    [Fact]
    public void The_build_goes_on_past_a_refused_file_and_fails_at_the_end_naming_every_one()
    {
        using var src = ContentFixture.Make();
        // gone.bin is never written. The second broken file goes into the other bundle, so the
        // build has to carry on past a whole bundle to report both.
        src.File("bundles/a/one.gltf", Arm().ToGltf("gone.bin").Gltf);
        src.File("bundles/b/two.glb", TooManyBones().ToGlb());
        using var outDir = new TempFolder();
        var e = Assert.Throws<ContentFormatException>(() => ContentBuilder.Build(src.Path, outDir.Path, new ContentBuildOptions { Keys = ContentFixture.Keys }));
        Assert.Contains("a.ab: one.gltf", e.Message);
        Assert.Contains("b.ab: two.glb", e.Message);
    }
}
