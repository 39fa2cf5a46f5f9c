// The path of a node from its root, and component lookups as extension methods.
using System.Globalization;
using Engine;

public static class GameObjectTool
{
    /// <summary>The names from the root down to <paramref name="t"/>, joined with "/".</summary>
    public static string GetNodePath(Node t)
    {
        string path = t.Name;
        for (var parent = t.Parent; parent is not null; parent = parent.Parent)
            path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", parent.Name, path);
        return path;
    }
}

namespace ExtMethods
{
    public static class CompExt
    {
        public static T? SafeGetComponent<T>(this Component? cp) where T : Component =>
            cp is null ? null : cp.SceneObject.GetComponent<T>();
    }

    public static class GOExt
    {
        public static T? AssertGetComponent<T>(this SceneObject go) where T : Component
        {
            var found = go.GetComponent<T>();
            if (found is null) KW.Dbg.CLogErr(go, "GOExt.AssertGetComponent: failed to get component: {0}", typeof(T).Name);
            return found;
        }

        public static T ForceGetComponent<T>(this SceneObject go) where T : Component => MyMonoTools.GetOrAddComponent<T>(go);
    }
}
