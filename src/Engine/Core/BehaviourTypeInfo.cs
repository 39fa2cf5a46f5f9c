// What the engine needs to know of a behaviour type, found once per type by reflection.
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle calls a behaviour type overrides, and its execution order. Cached per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    private BehaviourTypeInfo(Type type)
    {
        // The names are plain strings, so renaming one of these methods in Behaviour without
        // changing it here turns its flag false with no error.
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasOnGUI = Overrides(type, "OnGUI");
        HasOnWillRenderObject = Overrides(type, "OnWillRenderObject");
        HasOnRenderImage = Overrides(type, "OnRenderImage", typeof(RenderTexture), typeof(RenderTexture));
        // A subclass without its own attribute takes its base type's order; with none in the chain
        // the order is 0.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasOnGUI { get; }
    public bool HasOnWillRenderObject { get; }
    public bool HasOnRenderImage { get; }
    public int Order { get; }

    public static BehaviourTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // An empty parameter list matches only the parameterless overload, so an Update(int) is
        // not found here.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, parameters);
        // The base definition rules out a method that merely hides Behaviour's with "new". If A
        // overrides Update and B derives from A, B yields A's method and counts too.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
    }
}
