// Turns a checked object document into engine objects: object templates (a detached tree), data assets, and the
// trees of scenes. Types are found by full name; fields are filled by name under the engine's stored-field rules.
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Builds live engine objects from one parsed document, with one loader instance per document.
/// Import and BuildScene parse, check the document's kind and hand over to BuildTrees or BuildData.
/// Both of these first create the instances and record them in _created by document id and in
/// _filled in creation order. Only then does FillAll write values, so a "$ref" can point at an
/// object that comes later in the document or back at its owner. AfterLoad runs the load hooks
/// last. Problems with single types or values are logged and skipped, so the rest of the document
/// still loads.
/// </summary>
internal sealed class ObjectDocumentLoader
{
    private readonly ObjectDocument _doc;
    /// <summary>
    /// Names the document being loaded; it is the prefix that lets a log line be traced to its
    /// bundle entry or scene.
    /// </summary>
    private readonly string _what;
    private readonly Func<AssetReference, Type, EngineObject?> _resolveAsset;
    /// <summary>
    /// Instances by document id, the lookup behind "$ref". An id that the document has but this map
    /// lacks means creation failed, and Convert then yields null for it.
    /// </summary>
    private readonly Dictionary<int, object> _created = new();
    /// <summary>
    /// Instances paired with their document entries, in creation order. FillAll and AfterLoad both
    /// walk this list, so an instance left out of it gets neither values nor hooks.
    /// </summary>
    private readonly List<(object Target, DocumentObject Entry)> _filled = new();

    private ObjectDocumentLoader(ObjectDocument doc, string what, Func<AssetReference, Type, EngineObject?> resolveAsset)
    {
        _doc = doc;
        _what = what;
        _resolveAsset = resolveAsset;
    }

    /// <summary>The parse of a document entry, which needs no main thread; its nodes are built there too.</summary>
    public static object? Prepare(ReadOnlySpan<byte> bytes) => ObjectDocument.Parse(bytes).WithNodesBuilt();

    /// <summary>The importer of ".json" entries: templates and data assets.</summary>
    public static EngineObject? Import(AssetImportContext c)
    {
        string what = $"{c.Bundle.Name}/{c.Name}";
        ObjectDocument doc;
        try
        {
            // Reuses the parse made by Prepare when there is one; otherwise the bytes are parsed
            // here, and a format error ends in a logged null instead of an exception.
            doc = c.Prepared as ObjectDocument ?? ObjectDocument.Parse(c.Bytes);
        }
        catch (ContentFormatException e)
        {
            EngineLog.Error($"{what}: {e.Message}");
            return null;
        }
        var loader = new ObjectDocumentLoader(doc, what, c.ResolveAsset);
        switch (doc.Kind)
        {
            case ObjectDocumentKind.Template:
                // Only the first root becomes the template, so this relies on a template document
                // having at least one root.
                return loader.BuildTrees()[0];
            case ObjectDocumentKind.Asset:
            {
                var asset = loader.BuildData();
                // The entry name is a fallback: it is applied after the fields are filled, so a
                // name written by the document wins.
                if (asset is not null && string.IsNullOrEmpty(asset.Name)) asset.Name = c.Name;
                return asset;
            }
            default:
                EngineLog.Error($"{what}: a scene document is loaded as a scene, not as an asset");
                return null;
        }
    }

    /// <summary>The root objects of a scene document, detached (templates of the scene's objects).</summary>
    public static List<SceneObject>? BuildScene(byte[] bytes, string what, Func<AssetReference, Type, EngineObject?> resolveAsset)
    {
        ObjectDocument doc;
        try
        {
            doc = ObjectDocument.Parse(bytes);
        }
        catch (ContentFormatException e)
        {
            EngineLog.Error($"{what}: {e.Message}");
            return null;
        }
        if (doc.Kind != ObjectDocumentKind.Scene)
        {
            EngineLog.Error($"{what}: not a scene document");
            return null;
        }
        return new ObjectDocumentLoader(doc, what, resolveAsset).BuildTrees();
    }

    /// <summary>
    /// Needs two passes over the objects: the first gives each scene object its node, the second
    /// links children and adds components. A parent may therefore be listed before or after its
    /// children.
    /// </summary>
    private List<SceneObject> BuildTrees()
    {
        // 1. Objects, nodes, hierarchy and components (detached: nothing wakes yet).
        foreach (var o in _doc.Objects)
        {
            if (o.Kind != DocumentObjectKind.SceneObject) continue;
            var so = new SceneObject(o.Name, (SceneData?)null);
            _created[o.Id] = so;
            if (o.Node is int nodeId)
            {
                // The lookup is not checked for null: the document must hold an entry for each
                // node id it names. The same holds for component ids below.
                var entry = _doc.Find(nodeId)!;
                var type = TypeResolver.Find(entry.Type);
                // The scene object already has a node, so a document type of plain Node needs no
                // AddComponent. When the type is wrong or AddComponent gives no Node, this
                // existing node is still registered and filled, so references to its id and the
                // fields it does have keep working.
                Node node = so.Node;
                if (type is null || !typeof(Node).IsAssignableFrom(type))
                    EngineLog.Error($"{_what}: node type \"{entry.Type}\" of \"{o.Name}\" is not a node type; a plain node is used");
                else if (type != typeof(Node) && so.AddComponent(type) is Node replaced) node = replaced;
                _created[nodeId] = node;
                _filled.Add((node, entry));
            }
        }
        foreach (var o in _doc.Objects)
        {
            if (o.Kind != DocumentObjectKind.SceneObject) continue;
            var so = (SceneObject)_created[o.Id];
            // Safe to read Node here because the first pass has already swapped in special node
            // types; linking earlier could attach a child to a node that is then replaced.
            foreach (var c in o.Children) ((SceneObject)_created[c]).Node.SetParent(so.Node, false);
            foreach (var c in o.Components)
            {
                var entry = _doc.Find(c)!;
                var type = TypeResolver.Find(entry.Type);
                if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                {
                    EngineLog.Error($"{_what}: \"{o.Name}\" names component type \"{entry.Type}\", which is {(type is null ? "not found" : "not a component")}; the object loads without it");
                    // Skipping leaves the id out of _created, so a "$ref" to this component
                    // elsewhere becomes null instead of failing the value that holds it.
                    continue;
                }
                if (so.AddComponent(type) is { } component)
                {
                    _created[c] = component;
                    _filled.Add((component, entry));
                }
            }
        }
        // Must come before FillAll, since component fields may refer to data objects. It also puts
        // data objects behind nodes and components in _filled, which sets the order of filling and
        // of hooks.
        CreateDataObjects();
        // 2. Fields, then flags, then the after-load hooks.
        FillAll();
        foreach (var o in _doc.Objects)
        {
            if (o.Kind != DocumentObjectKind.SceneObject) continue;
            var so = (SceneObject)_created[o.Id];
            // Layer is written for each scene object, while a missing tag keeps the one the object
            // was created with. Activity is touched only to switch an object off. All of this
            // precedes AfterLoad, so hooks see the final flags.
            so.Layer = o.Layer;
            if (o.Tag is not null) so.Tag = o.Tag;
            if (!o.Active) so.SetActive(false);
        }
        AfterLoad();
        return _doc.Roots.Select(r => (SceneObject)_created[r]).ToList();
    }

    /// <summary>
    /// Only the first root is returned; other data objects matter through references that lead to
    /// them. A null root was already reported by CreateDataObjects, so just the wrong-type case is
    /// logged here.
    /// </summary>
    private EngineObject? BuildData()
    {
        CreateDataObjects();
        var root = _created.GetValueOrDefault(_doc.Roots[0]);
        if (root is not EngineObject asset)
        {
            if (root is not null) EngineLog.Error($"{_what}: data type \"{_doc.Find(_doc.Roots[0])!.Type}\" is not an engine object type");
            return null;
        }
        FillAll();
        AfterLoad();
        return asset;
    }

    /// <summary>
    /// A type that is unknown, refused or cannot be constructed costs only that object: it is
    /// logged, its id stays out of _created, and the loop goes on.
    /// </summary>
    private void CreateDataObjects()
    {
        foreach (var o in _doc.Objects)
        {
            if (o.Kind != DocumentObjectKind.Data) continue;
            var type = TypeResolver.Find(o.Type);
            if (type is null || !IsDataType(type))
            {
                EngineLog.Error($"{_what}: data object {o.Id} names type \"{o.Type}\", which is {(type is null ? "not found" : "not a data type")}");
                continue;
            }
            object? instance;
            try
            {
                // Allows a non-public parameterless constructor. An exception thrown inside the
                // constructor arrives wrapped in TargetInvocationException, which is why the inner
                // message is preferred in the log.
                instance = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                EngineLog.Error($"{_what}: cannot create \"{o.Type}\": {(e.InnerException ?? e).Message}");
                continue;
            }
            if (instance is null) continue;
            _created[o.Id] = instance;
            _filled.Add((instance, o));
        }
    }

    /// <summary>
    /// What a document may create as a data object: an engine asset type, or a class the stored-field rules hold by
    /// value ([Serializable]). Any other type is refused, so a document cannot make the engine construct arbitrary
    /// classes of the loaded assemblies.
    /// </summary>
    private static bool IsDataType(Type type)
    {
        // Scene objects are engine objects too, so they must be turned away before the test below
        // would accept them; they and components are made only through BuildTrees. Abstract and
        // open generic types cannot be instantiated.
        if (type.IsAbstract || type.ContainsGenericParameters || typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type))
            return false;
        return typeof(EngineObject).IsAssignableFrom(type) || StoredFields.KindOf(type) == StoredKind.Record;
    }

    /// <summary>
    /// Runs OnBeforeStore before the document's values go in, so whatever that hook writes to
    /// stored fields cannot overwrite them. Entries without fields skip both steps but still get
    /// OnAfterLoad later.
    /// </summary>
    private void FillAll()
    {
        foreach (var (target, entry) in _filled)
        {
            if (entry.Fields is null) continue;
            if (target is IStoredFieldCallbacks cb) Guard(() => cb.OnBeforeStore(), target);
            Fill(target, entry.Fields, entry.Type ?? "?");
        }
    }

    /// <summary>
    /// Starts only when all targets are filled, so a hook can read the fields of objects it refers
    /// to. Hooks follow creation order, however: a component's hook runs before that of a data
    /// object it uses.
    /// </summary>
    private void AfterLoad()
    {
        foreach (var (target, _) in _filled)
        {
            if (target is IStoredFieldCallbacks cb) Guard(() => cb.OnAfterLoad(), target);
        }
    }

    /// <summary>
    /// Contains a hook's exception, so one failing hook neither stops the remaining ones nor
    /// discards the loaded object.
    /// </summary>
    private void Guard(Action action, object target)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Error($"{_what}: the load hook of {target.GetType().FullName} failed: {e.Message}");
            EngineLog.Exception(e);
        }
    }

    // How a document names a value: by the stored field's document name, the name of the property it backs
    // ("anchorMin" for a rect node's anchors, "sprite" for an image's, "raycastTarget" for an auto-property),
    // ignoring case; the field's own name ("_anchorMin") works too. Stored fields are written as they are, with no
    // setter running: each type's after-load hook does what its setters would (a rect node places itself, a
    // graphic rebuilds). Only a name that is no stored field falls back to a public settable property of a
    // component, whose setter runs at once: a node's pose ("localPosition", "localEulerAngles", "localScale"),
    // which the engine keeps outside the stored fields and which clones copy on their own.
    private void Fill(object target, JsonObject fields, string typeName)
    {
        var type = target.GetType();
        foreach (var (name, value) in fields)
        {
            var field = StoredFields.Find(type, name);
            if (field is not null)
            {
                // When conversion fails the field is left untouched and keeps the value the
                // constructor or OnBeforeStore gave it.
                if (TryConvert(value, field.FieldType, $"{typeName}.{name}", out var converted)) field.SetValue(target, converted);
                continue;
            }
            if (target is Component && FindProperty(type, name) is { } property)
            {
                if (TryConvert(value, property.PropertyType, $"{typeName}.{name}", out var converted)) property.SetValue(target, converted);
                continue;
            }
            EngineLog.Warning($"{_what}: {typeName} has no stored field \"{name}\"; the value is ignored");
        }
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
        // CanWrite is also true for a private setter, hence the separate IsPublic test. Indexers
        // are ruled out because SetValue is called without index arguments.
        return p is { CanWrite: true } && p.GetIndexParameters().Length == 0 && p.SetMethod!.IsPublic ? p : null;
    }

    /// <summary>
    /// True with a null value means null is to be written; false means the target must be left
    /// alone. An exception from any depth of Convert ends here, so one bad element discards the
    /// whole field value, not just that element.
    /// </summary>
    private bool TryConvert(JsonNode? node, Type target, string path, out object? value)
    {
        value = null;
        try
        {
            value = Convert(node, target, path, 0);
            return true;
        }
        catch (FormatException e)
        {
            EngineLog.Warning($"{_what}: {path}: {e.Message}; the value is ignored");
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or OverflowException or ArgumentException
                                       or ContentFormatException or MissingMemberException)
        {
            // A malformed reference inside the value, or a type with no constructor to make it with.
            EngineLog.Warning($"{_what}: {path}: {e.Message}; the value is ignored");
            return false;
        }
    }

    private object? Convert(JsonNode? node, Type target, string path, int depth)
    {
        // Depth starts at 0 and grows by one per list element or record field, so levels 0 to 32
        // are accepted and the next one throws, which bounds the recursion.
        if (depth > 32) throw new FormatException("values nest too deeply");
        if (node is null)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null) throw new FormatException("null for a value type");
            return null;
        }
        var inner = Nullable.GetUnderlyingType(target);
        // A nullable target is treated as its underlying type from here on, because a boxed int
        // can be stored in an int? field as it is.
        if (inner is not null) target = inner;
        if (node is JsonObject obj)
        {
            // Counts as a reference only when "$ref" is the sole key; with further keys the object
            // is tried as an asset reference and then as a record.
            if (obj.Count == 1 && obj["$ref"] is JsonNode refNode)
            {
                int id = ObjectDocument.Int(refNode, "$ref");
                if (!_created.TryGetValue(id, out var referenced))
                {
                    // Two cases differ: an id absent from the document throws, so the field keeps
                    // its old value, while an id whose object could not be created gives null,
                    // which is written.
                    if (_doc.Find(id) is null) throw new FormatException($"$ref to missing object {id}");
                    return null; // the referenced object failed to load; already reported
                }
                if (!target.IsInstanceOfType(referenced)) throw new FormatException($"$ref {id} is a {referenced.GetType().Name}, not a {target.Name}");
                return referenced;
            }
            if (AssetReference.TryParse(obj, out var asset))
            {
                if (!typeof(EngineObject).IsAssignableFrom(target) && target != typeof(object))
                    throw new FormatException($"an asset reference for a field of type {target.Name}");
                var wanted = typeof(EngineObject).IsAssignableFrom(target) ? target : typeof(EngineObject);
                // The type named in the document can only narrow the request. If it is unknown or
                // does not derive from the field's type, the field's type is used, so the result
                // still fits the field.
                if (asset!.Type is not null && TypeResolver.Find(asset.Type) is { } named && wanted.IsAssignableFrom(named)) wanted = named;
                var found = _resolveAsset(asset, wanted);
                if (found is null)
                    EngineLog.Warning($"{_what}: {path}: asset \"{asset.Name}\"{(asset.Bundle is null ? "" : $" of bundle {asset.Bundle}")} not found");
                // A missing asset counts as a successful conversion to null, so it overwrites any
                // default the field had.
                return found;
            }
            return Record(obj, target, path, depth);
        }
        if (node is JsonArray array)
        {
            if (target.IsArray)
            {
                var element = target.GetElementType()!;
                var result = Array.CreateInstance(element, array.Count);
                for (int i = 0; i < array.Count; i++) result.SetValue(Convert(array[i], element, path, depth + 1), i);
                return result;
            }
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = target.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(target)!;
                foreach (var item in array) list.Add(Convert(item, element, path, depth + 1));
                return list;
            }
            // Primitives and enums are value types as well, but have no field list to fill, so
            // they fall through to the error below.
            if (target.IsValueType && !target.IsPrimitive && !target.IsEnum)
            {
                // A struct written as a list of its stored fields in declaration order ([x, y, z]).
                var fields = StoredFields.Of(target);
                if (array.Count > fields.Count) throw new FormatException($"{array.Count} values for {target.Name}");
                // Kept boxed as object so that SetValue changes this one instance and not a copy.
                // Fewer values than fields are allowed: [1, 2] for a struct of x, y, z sets x and
                // y and leaves z as created.
                object boxed = Activator.CreateInstance(target)!;
                for (int i = 0; i < array.Count; i++) fields[i].SetValue(boxed, Convert(array[i], fields[i].FieldType, path, depth + 1));
                return boxed;
            }
            throw new FormatException($"a list for a field of type {target.Name}");
        }
        var v = (JsonValue)node;
        var kind = v.GetValueKind();
        if (target == typeof(string))
            return kind == JsonValueKind.String ? v.GetValue<string>() : throw new FormatException("not a text");
        if (target == typeof(bool))
            return kind is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : throw new FormatException("not a bool");
        if (target.IsEnum)
        {
            if (kind == JsonValueKind.String) return Enum.Parse(target, v.GetValue<string>(), ignoreCase: false);
            // Numbers are not checked against the enum's members, so 7 is accepted even if no
            // member has that value. Names must match case exactly.
            if (kind == JsonValueKind.Number) return Enum.ToObject(target, v.GetValue<long>());
            throw new FormatException("not an enum value");
        }
        // Must stand before the numeric branch, because char counts as primitive. Text must be
        // exactly one UTF-16 unit, so an emoji stored as a surrogate pair is refused.
        if (target == typeof(char))
        {
            if (kind == JsonValueKind.String && v.GetValue<string>() is { Length: 1 } s) return s[0];
            if (kind == JsonValueKind.Number) return (char)v.GetValue<int>();
            throw new FormatException("not a character");
        }
        if (kind == JsonValueKind.Number && (target.IsPrimitive || target == typeof(decimal)))
        {
            double d = v.GetValue<double>();
            if (target == typeof(float)) return (float)d;
            if (target == typeof(double)) return d;
            // Decimal, long and ulong are read directly and not through the double, which is exact
            // for whole numbers only up to 2^53: 9007199254740993 would turn into
            // 9007199254740992.
            if (target == typeof(decimal)) return v.GetValue<decimal>();
            if (target == typeof(long)) return v.GetValue<long>();
            if (target == typeof(ulong)) return v.GetValue<ulong>();
            // The smaller integer types go through long, and ChangeType checks their range: 300
            // for a byte field throws OverflowException, which TryConvert turns into a warning. A
            // fraction such as 1.5 already fails at GetValue<long>.
            return System.Convert.ChangeType(v.GetValue<long>(), target, CultureInfo.InvariantCulture);
        }
        // An untyped field gets a string or a double, so 5 is stored as 5.0. A bool makes
        // GetValue<double> throw, and the value is ignored.
        if (target == typeof(object)) return kind == JsonValueKind.String ? v.GetValue<string>() : v.GetValue<double>();
        throw new FormatException($"a {kind.ToString().ToLowerInvariant()} for a field of type {target.Name}");
    }

    /// <summary>
    /// Builds a value held inside its owner, such as a struct or serializable class. Engine objects
    /// are refused because they must be named by reference. Unlike Fill, it has no fallback to
    /// properties.
    /// </summary>
    private object Record(JsonObject obj, Type target, string path, int depth)
    {
        if (target.IsPrimitive || target.IsEnum || target == typeof(string) || target.IsArray || typeof(EngineObject).IsAssignableFrom(target) || target.IsAbstract)
            throw new FormatException($"an object for a field of type {target.Name}");
        object instance = Activator.CreateInstance(target, nonPublic: true)
            ?? throw new FormatException($"cannot create {target.Name}");
        foreach (var (name, value) in obj)
        {
            var field = StoredFields.Find(target, name);
            if (field is null)
            {
                EngineLog.Warning($"{_what}: {path}: {target.Name} has no stored field \"{name}\"; the value is ignored");
                continue;
            }
            // An unknown name above loses only itself, but a failed conversion here is not caught
            // locally and discards the whole outermost value.
            field.SetValue(instance, Convert(value, field.FieldType, $"{path}.{name}", depth + 1));
        }
        // Records are not in _filled, so their hook must run here. It runs inner record first, and
        // objects reached by "$ref" may not be filled yet at this point.
        if (instance is IStoredFieldCallbacks cb) Guard(() => cb.OnAfterLoad(), instance);
        return instance;
    }
}
