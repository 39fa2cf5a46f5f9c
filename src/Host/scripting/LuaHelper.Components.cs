// Host API for Lua: components of scene objects by class name or type.
using Engine;

public static partial class LuaHelper
{
    /// <summary>The component named <paramref name="className"/> (the engine's lookup by type name); none for a missing object.</summary>
    public static Component? GetComponent(SceneObject? obj, string className)
    {
        if (!EngineObject.Alive(obj)) return null;
        return obj.GetComponent(className);
    }

    /// <summary>Every component of the type <see cref="GetType"/> finds; none when there is no such type or the object is gone.</summary>
    public static Component[]? GetComponents(SceneObject? obj, string className)
    {
        var type = GetType(className);
        if (type is null || !EngineObject.Alive(obj)) return null;
        return obj.GetComponents(type);
    }

    /// <summary>The first component of the type on the object or below it (active objects only); none when there
    /// is no such type or the object is gone.</summary>
    public static Component? GetComponentInChildren(SceneObject? obj, string className)
    {
        var type = GetType(className);
        if (type is null || !EngineObject.Alive(obj)) return null;
        return obj.GetComponentInChildren(type);
    }

    /// <summary>Every component of the type on the object and below it, active objects only.</summary>
    public static Component[]? GetComponentsInChildren(SceneObject? obj, string className) =>
        GetComponentsInChildren(obj, className, false);

    /// <summary>Every component of the type on the object and below it; none when there is no such type or the
    /// object is gone.</summary>
    public static Component[]? GetComponentsInChildren(SceneObject? obj, string className, bool includeInactive)
    {
        var type = GetType(className);
        if (type is null || !EngineObject.Alive(obj)) return null;
        return obj.GetComponentsInChildren(type, includeInactive);
    }

    /// <summary>As <see cref="GetComponentsInChildren(SceneObject?, string)"/>, without its checks: a missing type
    /// or object is an error.</summary>
    public static Component[] GetComponentsInChild(SceneObject obj, string className) =>
        obj.GetComponentsInChildren(RequireType(className));

    /// <summary>Adds a component of the type <see cref="GetType"/> finds for <paramref name="className"/>; none for a missing object.</summary>
    public static Component? AddComponent(SceneObject? obj, string className)
    {
        if (!EngineObject.Alive(obj)) return null;
        return obj.AddComponent(RequireType(className));
    }

    /// <summary><see cref="GetComponent(SceneObject?, string)"/>, and when that finds none, <see cref="AddComponent(SceneObject?, string)"/>.</summary>
    public static Component? SetDefaultComponent(SceneObject? obj, string className) =>
        GetComponent(obj, className) ?? AddComponent(obj, className);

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
