// Component lookups by object name below a component, and its direct children's components ordered by depth.
using Engine;

namespace QX.Extensions;

public static class ExtendedMonoBehavior
{
    /// <summary>For each name, the first <typeparamref name="T"/> below (and on) the component's object whose object has that name.</summary>
    public static T?[] GetComponentsInChildren<T>(this Component mb, string[]? names, bool includeinactive) where T : Component
    {
        if (names is null || names.Length == 0) return Array.Empty<T?>();
        var all = mb.SceneObject.GetComponentsInChildren<T>(includeinactive);
        var found = new T?[names.Length];
        for (int n = 0; n < names.Length; n++)
        {
            foreach (var c in all)
            {
                if (c.SceneObject.Name == names[n])
                {
                    found[n] = c;
                    break;
                }
            }
        }
        return found;
    }

    public static T?[] GetComponentsInChildren<T>(this Component mb, string[]? names) where T : Component =>
        GetComponentsInChildren<T>(mb, names, false);

    /// <summary>The <typeparamref name="T"/> components of the active direct children, nearest world z first (ties in no set order).</summary>
    public static T[] GetDirectChildren<T>(this Component mb) where T : Component
    {
        var direct = mb.SceneObject.GetComponentsInChildren<T>(false)
            .Where(c => ReferenceEquals(c.Node.Parent, mb.Node))
            .ToArray();
        Array.Sort(direct, (a, b) => a.Node.Position.z.CompareTo(b.Node.Position.z));
        return direct;
    }
}
