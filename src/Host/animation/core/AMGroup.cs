// A folder of the take editor's track list: track ids (positive) and nested group ids (negative).
using Engine;

public class AMGroup : EngineObject
{
    public string? group_name;
    public int group_id;
    public List<int> elements = new();
    public bool foldout = true;

    /// <summary>Sets the id and the name; without a name the group is "Group" and the id's absolute value.</summary>
    public void init(int group_id, string? group_name = null)
    {
        this.group_id = group_id;
        this.group_name = group_name ?? "Group" + Math.Abs(group_id);
    }
}
