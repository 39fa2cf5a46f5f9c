// Host API for Lua: components of scene objects by class name or type.
using Engine;

public static partial class LuaHelper
{
    /// <summary>The component named <paramref name="className"/> (the engine's lookup by type name); none for a missing object.</summary>
    public static Component? GetComponent(SceneObject? obj, string className)
    {
        if (!EngineObject.Alive(obj)) return null;
        return obj!.GetComponent(className);
    }

    /// <summary>Adds a component of the type <see cref="GetType"/> finds for <paramref name="className"/>; none for a missing object.</summary>
    public static Component? AddComponent(SceneObject? obj, string className)
    {
        if (!EngineObject.Alive(obj)) return null;
        return obj!.AddComponent(RequireType(className));
    }

    /// <summary>The component named <paramref name="className"/>, else a new one of that type.</summary>
    public static Component? GetOrAddComponent(SceneObject obj, string className) =>
        obj.GetComponent(className) ?? obj.AddComponent(RequireType(className));

    /// <summary>Gets or adds a <paramref name="type"/> component on the child at <paramref name="path"/>; none when the child is missing.</summary>
    public static Component? GetOrAddComponent(SceneObject obj, string path, Type type)
    {
        var child = obj.Node.Find(path);
        if (child is null) return null;
        return GetOrAddComponent(child.SceneObject, type);
    }

    public static Component? GetOrAddComponent(SceneObject obj, Type type) => obj.GetComponent(type) ?? obj.AddComponent(type);

    // A name no module knows reaches the engine's own call as a missing type, whose error then reaches Lua.
    private static Type RequireType(string className) =>
        GetType(className) ?? throw new ArgumentException($"no type named \"{className}\"", nameof(className));
}
