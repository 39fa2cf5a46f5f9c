// The material track's state that the renderer material swap keeps between calls.
using Engine;

public partial class AMMaterialTrack : AMTrack
{
    /// <summary>The renderers below the root, filled on first use.</summary>
    [NonSerialized] public List<Renderer>? rendList;

    /// <summary>True: replace every material with <see cref="obj"/>; false: add it.</summary>
    public bool isReplaceOrAdd;

    /// <summary>Each renderer's object's materials from before the first replace.</summary>
    public Dictionary<SceneObject, Material?[]> originalMaterials = new();

    /// <summary>The material applied.</summary>
    public Material? obj;

    public override string getTrackType() => "Material";
}
