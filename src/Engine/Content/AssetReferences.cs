// Which engine objects the loaded scenes use: every object reachable from their scene objects through stored fields.
using System.Collections;

namespace Engine;

/// <summary>
/// Walks the object graph from the scene roots with an explicit stack, so deep nesting cannot
/// overflow the call stack. Engine objects enter the returned set; other records are only passed
/// through to reach what they hold. Bundle.Run spares an orphaned group when any of its assets is
/// in the set.
/// </summary>
internal static class AssetReferences
{
    public static HashSet<EngineObject> Reachable()
    {
        var seen = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        foreach (var scene in SceneManager.SearchOrder()) foreach (var root in scene.Roots) stack.Push(root);
        var visitedRecords = new HashSet<object>(ReferenceEqualityComparer.Instance);
        while (stack.Count > 0)
        {
            var item = stack.Pop();
            if (item is EngineObject eo)
            {
                // A dead object is skipped with everything it refers to; a failed Add means
                // already walked, which ends cycles.
                if (!eo.IsAlive || !seen.Add(eo)) continue;
                if (eo is SceneObject so)
                {
                    for (int i = 0; i < so.ComponentCount; i++) stack.Push(so.GetComponentAt(i));
                    for (int i = 0; i < so.Node.ChildCount; i++) stack.Push(so.Node.GetChild(i).SceneObject);
                    // Its components, popped later, have their stored fields read; the scene
                    // object's own are not.
                    continue;
                }
            }
            else if (!visitedRecords.Add(item))
            {
                continue;
            }
            foreach (var field in StoredFields.Of(item.GetType()))
            {
                if (field.Kind == StoredKind.Plain) continue;
                var value = field.GetValue(item);
                if (value is null) continue;
                if (value is IEnumerable list and not string)
                {
                    // Primitive elements cannot refer to anything.
                    foreach (var v in list) if (v is not null && !v.GetType().IsPrimitive) stack.Push(v);
                }
                else
                {
                    stack.Push(value);
                }
            }
        }
        return seen;
    }
}
