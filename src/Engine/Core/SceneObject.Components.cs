// Adding and getting components on a scene object, its children and its parents.
using System.Reflection;

namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>The object's components in attachment order, the node first.</summary>
    public int ComponentCount => ComponentList.Count;

    public Component GetComponentAt(int index) => ComponentList[index];

    /// <summary>Adds a component of type <typeparamref name="T"/>. Its creation hook (and enable hook) run before
    /// this returns when the object is active; otherwise at the object's first activation.
    /// Returns null, with a logged error, when the type cannot be added.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T))!;

    /// <summary>Adds a component of a run-time type (see <see cref="AddComponent{T}"/>).</summary>
    public Component? AddComponent(Type type)
    {
        if (!IsAlive)
        {
            EngineLog.Error($"AddComponent({type?.Name}) on a destroyed scene object");
            return null;
        }
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            EngineLog.Error($"AddComponent: \"{type?.FullName}\" is not a component type that can be added to \"{Name}\"");
            return null;
        }
        if (typeof(Node).IsAssignableFrom(type)) return ReplaceNode(type);

        Component component;
        try
        {
            component = Component.Construct(this, type);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
            return null;
        }
        component.CreationSequence = Lifecycle.NextSequence();
        ComponentList.Add(component);
        if (component is Behaviour behaviour) Lifecycle.Refresh(behaviour);
        return component;
    }

    /// <summary>Adds a component by type name, full ("Engine.AudioSource") or short ("AudioSource").</summary>
    public Component? AddComponent(string typeName)
    {
        var type = ComponentTypes.Resolve(typeName);
        if (type is null)
        {
            EngineLog.Error($"AddComponent: no component type named \"{typeName}\"");
            return null;
        }
        return AddComponent(type);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i])) return list[i];
        return null;
    }

    /// <summary>The first component whose type (or a base type) has this short or full name.</summary>
    public Component? GetComponent(string typeName)
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (ComponentTypes.NameMatches(list[i].GetType(), typeName)) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) results.Add(t);
    }

    public Component[] GetComponents(Type type)
    {
        var results = new List<Component>();
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i])) results.Add(list[i]);
        return results.ToArray();
    }

    /// <summary>The first component of the type on this object or below it, depth-first, own object first.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/> is set.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Appends the components of the type on this object and below it, depth-first pre-order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return;
        GetComponents(results);
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var results = new List<Component>();
        CollectInChildren(type, includeInactive, results);
        return results.ToArray();
    }

    private void CollectInChildren(Type type, bool includeInactive, List<Component> results)
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return;
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i])) results.Add(list[i]);
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(type, includeInactive, results);
    }

    /// <summary>The first component of the type on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var node = Node; node is not null; node = node.Parent)
        {
            var obj = node.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchyFlag) continue;
            var found = obj.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var node = Node; node is not null; node = node.Parent)
        {
            var obj = node.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchyFlag) continue;
            var found = obj.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var node = Node; node is not null; node = node.Parent)
        {
            var obj = node.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchyFlag) continue;
            obj.GetComponents(results);
        }
        return results.ToArray();
    }
}
