// Hands the scripts the scene objects assigned to a component in the scene content, by name.
using Engine;
using Lua;

public class Serializer : Behaviour
{
    /// <summary>The objects assigned in the content; dropped once the lookup is built.</summary>
    public SceneObject?[]? gameObjects;

    private readonly Dictionary<string, SceneObject> lookup = new(StringComparer.Ordinal);

    /// <summary>The assigned object of that name; null when there is none.</summary>
    public SceneObject? Get(string name) =>
        name is not null && lookup.TryGetValue(name, out var obj) ? obj : null;

    /// <summary>Sets every assigned object into <paramref name="table"/> under its name.</summary>
    public void InjectToLua(LuaTable table)
    {
        if (table is null) return;
        foreach (var (name, obj) in lookup) table.Set(name, obj);
    }

    protected override void Awake()
    {
        if (gameObjects is not { Length: > 0 }) return;
        foreach (var obj in gameObjects)
        {
            if (obj is null)
            {
                EngineLog.Warning($"Serializer on \"{SceneObject.Name}\": an assigned object is missing");
                continue;
            }
            if (!lookup.TryAdd(obj.Name, obj))
            {
                // Names are the keys: the set-up stops here, the objects before the duplicate stay.
                EngineLog.Error($"Serializer on \"{SceneObject.Name}\": two assigned objects are named \"{obj.Name}\"");
                return;
            }
        }
        gameObjects = null;
    }
}
