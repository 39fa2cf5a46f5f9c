// The manager root: one persistent scene object under which every manager component hangs.
using Engine;

/// <summary>
/// Component on the scene object "StaticManagerRoot". Found in the loaded scenes or made on first use, and kept
/// across scene loads; <see cref="Dispose"/> destroys it together with every manager below it.
/// </summary>
[Lua.HotPatchable]
public class StaticManagerRoot : Behaviour
{
    internal const string ObjectName = "StaticManagerRoot";

    private static StaticManagerRoot? _instance;

    public static StaticManagerRoot Instance
    {
        get
        {
            if (Alive(_instance)) return _instance;
            var found = SceneObject.FindObjectOfType<StaticManagerRoot>();
            if (found is not null)
            {
                _instance = found;
                return found;
            }
            var go = new SceneObject(ObjectName);
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<StaticManagerRoot>();
            return _instance;
        }
    }

    /// <summary>Moves <paramref name="node"/> under the root's node. The root's own node stays where it is.</summary>
    public void AddChild(Node node)
    {
        if (node is null || ReferenceEquals(node, Node)) return;
        node.SetParent(Node);
    }

    /// <summary>Destroys the root's scene object with every manager on and below it.</summary>
    public void Dispose()
    {
        Destroy(SceneObject);
        _instance = null;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(SceneObject);
        _instance = this;
    }
}
