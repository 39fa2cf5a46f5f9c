// Helpers of the stored-state tests: the assets templates refer to, a writer of object documents from live trees (by
// the stored fields' document names), and a comparison of every persistent property of two components.
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Engine.Tests.Core;

/// <summary>Assets outside the templates (shared by clones, named in documents).</summary>
public sealed class StoredStateAssets
{
    /// <summary>
    /// Resolve finds an asset by name and type together, so two assets of one type must not share a
    /// name: "mat" and "mat2" are what keep the two materials apart in a document.
    /// </summary>
    public readonly Texture2D Texture = new(8, 4) { Name = "tex" };
    public readonly Sprite Sprite;
    public readonly Material Material = new(Shader.Find("Standard")) { Name = "mat" };
    public readonly Material OtherMaterial = new(Shader.Find("Standard")) { Name = "mat2" };
    public readonly Mesh Mesh = new("mesh");
    public readonly RenderTexture RenderTexture = new(16, 16) { Name = "rt" };
    public readonly AudioClip Clip = AudioClip.Create("beep", 4410, 1, 44100);
    public readonly VideoClip Video = new("intro", "intro.mp4", new byte[] { 1, 2, 3 });
    public readonly AnimationClip Walk = new("Walk");
    public readonly AnimationClip Run = new("Run");
    public readonly AnimatorController Controller = new("Hero");
    /// <summary>
    /// May be null, so the constructor and All both test it before use, and Resolve then finds
    /// nothing under the name "font".
    /// </summary>
    public readonly Font? Font = Font.FromFile(Font.DefaultPath);

    /// <summary>
    /// Sprite is created here and not in a field initialiser, because a C# instance initialiser
    /// cannot read another instance field such as Texture.
    /// </summary>
    public StoredStateAssets()
    {
        Sprite = Sprite.Create(Texture)!;
        Sprite.Name = "sprite";
        Walk.SetCurve("", typeof(Node), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 2));
        Run.SetCurve("", typeof(Node), "localPosition.y", AnimationCurve.Linear(0, 0, 0.5f, 1));
        Controller.AddState("Idle", Walk);
        if (Font is not null) Font.Name = "font";
    }

    /// <summary>
    /// Resolve searches only what is yielded here, so an asset that is added as a field but not
    /// listed resolves to null.
    /// </summary>
    public IEnumerable<EngineObject> All()
    {
        yield return Texture;
        yield return Sprite;
        yield return Material;
        yield return OtherMaterial;
        yield return Mesh;
        yield return RenderTexture;
        yield return Clip;
        yield return Video;
        yield return Walk;
        yield return Run;
        yield return Controller;
        if (Font is not null) yield return Font;
    }

    /// <summary>
    /// Passed to the document loader as its asset lookup. The name must match exactly and the asset
    /// must be of the wanted type or derive from it: "mat2" wanted as a Material gives
    /// OtherMaterial, while "mat2" wanted as a Mesh gives null.
    /// </summary>
    public EngineObject? Resolve(AssetReference reference, Type wanted) =>
        All().FirstOrDefault(a => a.Name == reference.Name && wanted.IsInstanceOfType(a));
}

/// <summary>Writes a live tree as a scene document: every stored field by its document name (first letter lower
/// case, as content writes them), plus the node pose through the pose properties.</summary>
public static class TestDocumentWriter
{
    /// <summary>
    /// Works in two passes over the tree. Number gives every object and component an id first, so
    /// that Write can refer to something that comes later in the document, such as a button's
    /// graphic on a child object.
    /// </summary>
    public static byte[] Scene(SceneObject root)
    {
        // Keys compare by identity, so the ids do not depend on how engine objects define
        // equality.
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        int next = 1;
        void Number(SceneObject o)
        {
            // Ids run depth first: a root with a node, one further component and one child gets 1
            // for itself, 2 for the node, 3 for the component, and the child starts at 4.
            ids[o] = next++;
            foreach (var c in o.GetComponents<Component>()) ids[c] = next++;
            for (int i = 0; i < o.Node.ChildCount; i++) Number(o.Node.GetChild(i).SceneObject);
        }
        Number(root);

        var objects = new JsonArray();
        void Write(SceneObject o)
        {
            // The node must be the first component returned. It has its own "node" entry, and
            // Skip(1) below drops it from "components"; any other order would leave out a real
            // component and list the node twice.
            var components = o.GetComponents<Component>();
            var entry = new JsonObject
            {
                ["id"] = ids[o], ["kind"] = "object", ["name"] = o.Name, ["active"] = o.ActiveSelf, ["layer"] = o.Layer,
                ["node"] = ids[o.Node],
                ["components"] = new JsonArray(components.Skip(1).Select(c => (JsonNode)ids[c]).ToArray()),
                ["children"] = new JsonArray(Enumerable.Range(0, o.Node.ChildCount).Select(i => (JsonNode)ids[o.Node.GetChild(i).SceneObject]).ToArray()),
            };
            objects.Add(entry);
            foreach (var c in components)
            {
                var fields = Fields(c, ids);
                if (c is Node n)
                {
                    // The indexer adds the key or replaces one that Fields already wrote, so the
                    // pose read from the properties wins and no duplicate key can arise.
                    fields["localPosition"] = Value(n.LocalPosition, ids);
                    fields["localRotation"] = Value(n.LocalRotation, ids);
                    fields["localScale"] = Value(n.LocalScale, ids);
                }
                objects.Add(new JsonObject { ["id"] = ids[c], ["kind"] = "component", ["type"] = c.GetType().FullName, ["fields"] = fields });
            }
            for (int i = 0; i < o.Node.ChildCount; i++) Write(o.Node.GetChild(i).SceneObject);
        }
        Write(root);
        var doc = new JsonObject { ["format"] = 1, ["kind"] = "scene", ["roots"] = new JsonArray(ids[root]), ["objects"] = objects };
        return System.Text.Encoding.UTF8.GetBytes(doc.ToJsonString());
    }

    /// <summary>
    /// Serves components and nested records alike. The callback has to run before any field is
    /// read, so that what it puts into the stored fields reaches the document.
    /// </summary>
    private static JsonObject Fields(object target, Dictionary<EngineObject, int> ids)
    {
        if (target is IStoredFieldCallbacks cb) cb.OnBeforeStore();
        var fields = new JsonObject();
        foreach (var f in StoredFields.Of(target.GetType()))
        {
            // Only the first letter changes, so MinValue becomes minValue. The name must not be
            // empty, and names that become equal here would overwrite each other in the object.
            string name = char.ToLowerInvariant(f.DocumentName[0]) + f.DocumentName[1..];
            fields[name] = Value(f.GetValue(target), ids);
        }
        return fields;
    }

    /// <summary>
    /// Turns one field value into JSON, calling itself for items and nested fields. Engine objects
    /// end the recursion: one inside the tree becomes {"$ref": id}, any other is taken for an asset
    /// and written by name and type for Resolve to find.
    /// </summary>
    private static JsonNode? Value(object? value, Dictionary<EngineObject, int> ids)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo when ids.TryGetValue(eo, out int id): return new JsonObject { ["$ref"] = id };
            case EngineObject eo: return new AssetReference(null, eo.Name, eo.GetType().FullName).ToJson();
            case string s: return s;
            case char ch: return ch.ToString();
            case bool b: return b;
            // A value without a member of its own, such as a combination of flags, has no single
            // name to write and goes out as its number.
            case Enum e: return Enum.IsDefined(e.GetType(), e) ? e.ToString() : Convert.ToInt64(e);
            case float f: return f;
            case double d: return d;
            case int or uint or long or short or ushort or byte or sbyte: return Convert.ToInt64(value);
            case IList list:
                var array = new JsonArray();
                foreach (var item in list) array.Add(Value(item, ids));
                return array;
        }
        var type = value.GetType();
        // Fields of a plain struct lose their names and are told apart by position only: fields
        // holding 1, 2 and 3 become [1, 2, 3]. Classes and other structs fall through to an object
        // with named fields.
        if (type.IsValueType && StoredFields.KindOf(type) == StoredKind.Plain)
            return new JsonArray(StoredFields.Of(type).Select(f => Value(f.GetValue(value), ids)).ToArray());
        return Fields(value, ids);
    }
}

/// <summary>Compares the persistent properties of components of two trees.</summary>
public static class StoredStateComparison
{
    private static readonly Type[] s_stopAt = { typeof(Behaviour), typeof(Component), typeof(EngineObject), typeof(object) };

    /// <summary>
    /// The properties whose values are a component's persistent state: public, readable and publicly settable (or
    /// read-only ones holding a [Serializable] settings record), declared below the engine's base classes, minus
    /// the run-time ones named here.
    /// </summary>
    public static IEnumerable<PropertyInfo> Persistent(Type type, ISet<string> runTime)
    {
        // Each level lists only the properties it declares itself, and the walk ends at the first
        // type in s_stopAt.
        for (var t = type; t is not null && !s_stopAt.Contains(t); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                // The key uses the declaring type, not the component's own: "Renderer.Material"
                // excludes the property for a MeshRenderer too, while "MeshRenderer.Material"
                // would match nothing declared on Renderer.
                if (runTime.Contains(t.Name + "." + p.Name)) continue;
                bool settable = p.SetMethod is { IsPublic: true };
#pragma warning disable SYSLIB0050
                // A string is a serializable class as well, so it is ruled out by name; otherwise
                // read-only text would count as a settings record.
                bool record = !settable && p.PropertyType.IsClass && p.PropertyType.IsSerializable && p.PropertyType != typeof(string);
#pragma warning restore SYSLIB0050
                if (settable || record) yield return p;
            }
        }
    }

    /// <summary>Pairs the objects, nodes and components of two trees of the same shape.</summary>
    public static Dictionary<EngineObject, EngineObject> Pair(SceneObject a, SceneObject b)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        void Walk(SceneObject x, SceneObject y)
        {
            map[x] = y;
            var cx = x.GetComponents<Component>();
            var cy = y.GetComponents<Component>();
            // Components are paired by index, so their types must agree in order first. A tree of
            // another shape fails the test here instead of giving a wrong map.
            Assert.Equal(cx.Select(c => c.GetType()), cy.Select(c => c.GetType()));
            for (int i = 0; i < cx.Length; i++) map[cx[i]] = cy[i];
            Assert.Equal(x.Node.ChildCount, y.Node.ChildCount);
            for (int i = 0; i < x.Node.ChildCount; i++) Walk(x.Node.GetChild(i).SceneObject, y.Node.GetChild(i).SceneObject);
        }
        Walk(a, b);
        return map;
    }

    /// <summary>True when <paramref name="b"/> holds what <paramref name="a"/> holds: engine objects of the first
    /// tree stand for their pairs in the second, values compare by their fields (floats to 1e-4), lists and
    /// records by their items and properties.</summary>
    public static bool Same(object? a, object? b, IReadOnlyDictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        if (a is null || b is null) return a is null && b is null;
        // Ends the recursion where properties keep leading to further objects. Whatever lies
        // deeper than six levels counts as equal, except that null against non-null has already
        // been refused above.
        if (depth > 6) return true;
        // An object in the map must be matched by its pair, so a clone that still points into the
        // source tree fails. An object outside the map, such as an asset, must be the very same
        // instance.
        if (a is EngineObject ea) return ReferenceEquals(map.TryGetValue(ea, out var pair) ? pair : ea, b);
        // The tolerance grows with the expected value: 0.0001 up to a magnitude of 1, but 0.08 for
        // 800.
        if (a is float fa && b is float fb) return MathF.Abs(fa - fb) <= 1e-4f * MathF.Max(1f, MathF.Abs(fa));
        if (a is string || a is Enum || a.GetType().IsPrimitive) return a.Equals(b);
        // With equal types, the cast to IList and the reflection reads from both sides below are
        // valid.
        if (a.GetType() != b.GetType()) return false;
        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++) if (!Same(la[i], lb[i], map, depth + 1)) return false;
            return true;
        }
        var type = a.GetType();
        if (type.IsValueType)
        {
            // Structs are compared by their fields, private ones included, so no computed property
            // of a struct is called.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                if (!Same(f.GetValue(a), f.GetValue(b), map, depth + 1)) return false;
            return true;
        }
        // Classes are compared through public properties, including those without a setter; their
        // fields are not read.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || !p.CanRead) continue;
            if (!Same(p.GetValue(a), p.GetValue(b), map, depth + 1)) return false;
        }
        return true;
    }
}
