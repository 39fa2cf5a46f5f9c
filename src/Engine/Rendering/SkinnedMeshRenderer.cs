// Skinned meshes: vertices moved by up to four bones each, the bones being scene nodes that animation poses.
namespace Engine;

/// <summary>
/// Draws its mesh deformed by its bones: each bone's world pose times its bind pose makes one matrix of the
/// palette the GPU skins with. Bones are nodes of the character's tree (clips and animators move them), the root
/// bone names the top of the skeleton. The bounds follow the pose: each bone carries the box of its own vertices.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Most bones one mesh may use: the size of the skinning shaders' palette.</summary>
    public const int MaxBones = 64;

    [Stored] private Mesh? _sharedMesh;
    [Stored] private Node?[] _bones = Array.Empty<Node?>();
    [Stored] private Node? _rootBone;

    private bool _warnedTooMany;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>The nodes the mesh's bone indices refer to, in the order of its bind poses.</summary>
    public Node?[] Bones
    {
        get => (Node?[])_bones.Clone();
        set => _bones = (Node?[])(value ?? Array.Empty<Node?>()).Clone();
    }

    public Node? RootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    protected override void OnStoredFieldsLoaded() => _bones ??= Array.Empty<Node?>();

    /// <summary>The mesh when it can be drawn: alive, within the palette's size and with a bind pose per bone.</summary>
    internal Mesh? DrawMesh
    {
        get
        {
            if (_sharedMesh is not { IsAlive: true } m) return null;
            int bones = m.BindPoseData.Length;
            if (bones > MaxBones || m.BonesUsed > bones)
            {
                if (!_warnedTooMany)
                {
                    _warnedTooMany = true;
                    EngineLog.Error($"SkinnedMeshRenderer \"{SceneObject.Name}\": mesh \"{m.Name}\" uses {Math.Max(bones, m.BonesUsed)} bones; at most {MaxBones} with a bind pose each are drawn");
                }
                return null;
            }
            return m;
        }
    }

    /// <summary>Writes one world-space skinning matrix per bind pose of the mesh; a missing bone holds still at this node.</summary>
    internal void WritePalette(Mesh mesh, Span<System.Numerics.Matrix4x4> palette)
    {
        var bind = mesh.BindPoseData;
        var fallback = Node.LocalToWorldMatrix;
        for (int i = 0; i < bind.Length; i++)
        {
            var bone = i < _bones.Length ? _bones[i] : null;
            palette[i] = (bone is { IsAlive: true } ? bone.LocalToWorldMatrix * bind[i] : fallback).ToNumerics();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawMesh;
            var b = new Bounds(Node.Position, Vector3.Zero);
            if (mesh is null) return b;
            var boxes = mesh.BoneBoxes;
            var fallback = Node.LocalToWorldMatrix;
            bool first = true;
            for (int i = 0; i < boxes.Length; i++)
            {
                var (min, max) = boxes[i];
                if (min.x > max.x) continue;
                var bone = i < _bones.Length ? _bones[i] : null;
                var m = bone is { IsAlive: true } ? bone.LocalToWorldMatrix : fallback * mesh.BindPoseData[i].Inverse;
                Encapsulate(ref b, ref first, m, min, max);
            }
            return b;
        }
    }
}
