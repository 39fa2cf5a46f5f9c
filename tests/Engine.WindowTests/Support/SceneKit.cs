// Small scenes for the window tests: a hidden window, a camera, shapes, a floor with a lightmap's texture
// coordinates, and a skinned figure of two bones that a clip bends.
using Engine;

namespace Engine.WindowTests;

public static class SceneKit
{
    public static WindowPlayer Window() => new(new WindowOptions { Hidden = true, TargetFps = 0, VSync = false });

    public static Camera Camera(Vector3 position, Vector3 lookAt, Color background, int cullingMask = -1)
    {
        var cam = new SceneObject("Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Camera>()!;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.CullingMask = cullingMask;
        cam.Node.Position = position;
        cam.Node.LookAt(lookAt);
        return cam;
    }

    public static SceneObject Shape(string name, Mesh mesh, Vector3 position, Material material, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<MeshFilter>()!.SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>()!.SharedMaterial = material;
        obj.Node.Position = position;
        return obj;
    }

    public static SceneObject Shape(string name, PrimitiveType type, Vector3 position, Material material, int layer = 0) =>
        Shape(name, MeshPrimitives.Get(type), position, material, layer);

    public static Material Flat(Color color) => new(Shader.Find("Unlit/Color")) { Color = color };

    /// <summary>The built-in 10 x 10 plane facing up, with its texture coordinates also as the lightmap's.</summary>
    public static Mesh LightmappedPlane()
    {
        var plane = MeshPrimitives.Get(PrimitiveType.Plane);
        var mesh = new Mesh("lightmapped plane") { Vertices = plane.Vertices, Normals = plane.Normals, Uv = plane.Uv, Triangles = plane.Triangles };
        mesh.Uv2 = plane.Uv;
        return mesh;
    }

    /// <summary>
    /// A figure standing at the origin: a bar 0.4 wide and deep from the ground to 2 high, its lower half on the root
    /// bone "Figure" and its upper half on the bone "Figure/Upper" at height 1, which a clip can turn.
    /// </summary>
    public static (SceneObject Figure, Node Upper) SkinnedFigure(Material material, int layer = 0)
    {
        var figure = new SceneObject("Figure") { Layer = layer };
        var upper = new SceneObject("Upper") { Layer = layer }.Node;
        upper.SetParent(figure.Node, false);
        upper.LocalPosition = new Vector3(0, 1, 0);
        var positions = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var indices = new List<int>();
        // Two boxes, each of its bone: corners at heights 0 and 1 (lower), 1 and 2 (upper).
        for (int part = 0; part < 2; part++)
        {
            int first = positions.Count;
            for (int c = 0; c < 8; c++)
            {
                positions.Add(new Vector3((c & 1) == 0 ? -0.2f : 0.2f, part + ((c & 2) == 0 ? 0 : 1), (c & 4) == 0 ? -0.2f : 0.2f));
                weights.Add(new BoneWeight { boneIndex0 = part, weight0 = 1 });
            }
            // Each face as two triangles, both windings so that no face is culled away.
            int[][] faces = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 2, 6, 4], [1, 5, 7, 3], [0, 4, 5, 1], [2, 3, 7, 6]];
            foreach (var f in faces)
                indices.AddRange([first + f[0], first + f[1], first + f[2], first + f[0], first + f[2], first + f[3],
                    first + f[0], first + f[2], first + f[1], first + f[0], first + f[3], first + f[2]]);
        }
        var mesh = new Mesh("figure") { Vertices = positions.ToArray(), Triangles = indices.ToArray() };
        mesh.RecalculateNormals();
        mesh.BoneWeights = weights.ToArray();
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Translate(new Vector3(0, -1, 0))];
        var renderer = figure.AddComponent<SkinnedMeshRenderer>()!;
        renderer.SharedMesh = mesh;
        renderer.Bones = [figure.Node, upper];
        renderer.RootBone = figure.Node;
        renderer.SharedMaterial = material;
        return (figure, upper);
    }
}
