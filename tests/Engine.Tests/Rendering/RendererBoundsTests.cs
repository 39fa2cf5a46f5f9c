// Renderer bounds and the camera's culling by them: a mesh's box under its node, a skinned mesh's box following its
// bones, and each drawn only while its box touches the view.

namespace Engine.Tests.Rendering;

public sealed class RendererBoundsTests : EngineTestBase
{
    private readonly RecordingRenderBackend _backend = new();

    public RendererBoundsTests()
    {
        RenderSystem.Backend = _backend;
        Engine.Screen.SetSize(1136, 640);
    }

    public override void Dispose()
    {
        RenderSystem.Backend = new RecordingRenderBackend { Recording = false };
        base.Dispose();
    }

    private static Material Flat() => new(Shader.Find("Unlit/Color"));

    /// <summary>A one-unit bar along +y from its root bone, all of it moved by a second bone at its foot.</summary>
    private static (SkinnedMeshRenderer Renderer, Node Bone) Bar()
    {
        var obj = new SceneObject("bar");
        var bone = new SceneObject("bone").Node;
        bone.SetParent(obj.Node, false);
        var mesh = new Mesh("bar")
        {
            Vertices = [new(-0.1f, 0, 0), new(0.1f, 0, 0), new(0.1f, 1, 0), new(-0.1f, 1, 0)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        var w = new BoneWeight { boneIndex0 = 1, weight0 = 1 };
        mesh.BoneWeights = [w, w, w, w];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var r = obj.AddComponent<SkinnedMeshRenderer>()!;
        r.SharedMesh = mesh;
        r.Bones = [obj.Node, bone];
        r.SharedMaterial = Flat();
        return (r, bone);
    }

    [Fact]
    public void AMeshsBoundsAreItsBoxUnderItsNodeAndASkinnedMeshsFollowTheBones()
    {
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        var mr = cube.AddComponent<MeshRenderer>()!;
        cube.Node.Position = new Vector3(1, 2, 3);
        cube.Node.LocalScale = new Vector3(2, 1, 1);
        cube.Node.Rotation = Quaternion.Euler(0, 0, 90);
        Assert.Equal(new Vector3(1, 2, 3), mr.Bounds.center);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), Round(mr.Bounds.extents));

        var (bar, bone) = Bar();
        Assert.Equal(new Vector3(0, 0.5f, 0), Round(bar.Bounds.center));
        bone.LocalRotation = Quaternion.Euler(0, 0, -90); // the bar now lies along +x
        Assert.Equal(new Vector3(0.5f, 0, 0), Round(bar.Bounds.center));
        Assert.Equal(new Vector3(0.5f, 0.1f, 0), Round(bar.Bounds.extents));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.x, 3), MathF.Round(v.y, 3), MathF.Round(v.z, 3));

    [Fact]
    public void ACameraDrawsMeshesAndSkinnedMeshesOnlyWhileTheirBoundsTouchItsView()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>()!;
        cam.Node.Position = new Vector3(0, 0, -5);
        var cube = new SceneObject("cube");
        cube.AddComponent<MeshFilter>()!.SharedMesh = MeshPrimitives.Get(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>()!.SharedMaterial = Flat();
        var (bar, bone) = Bar();
        bar.Node.Position = new Vector3(40, 0, 0); // far to the right: out of view
        bool Drew(RenderCommandKind kind) => _backend.Commands.Any(c => c.Kind == kind);

        Frames();
        Assert.True(Drew(RenderCommandKind.DrawMesh));
        Assert.False(Drew(RenderCommandKind.DrawSkinnedMesh));
        // A bone reaching far back to the left brings the bar into view though its root stays out of it.
        bone.LocalPosition = new Vector3(-40, 0, 0);
        cube.Node.Position = new Vector3(0, 40, 0);
        Frames();
        Assert.False(Drew(RenderCommandKind.DrawMesh));
        Assert.True(Drew(RenderCommandKind.DrawSkinnedMesh));
    }
}
