// Compiles the authoring forms of templates, scenes and data assets (nested trees with named references) into the
// engine's object document (flat, numeric ids).
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ContentTool;

/// <summary>
/// Template ("*.prefab.json"): {"name", "active", "layer" (number or "Default"/"UI"), "tag", "id" (label),
/// "node": {"type", "fields"}, "components": [{"type", "id", "fields"}], "children": [...]}.
/// Scene ("*.scene.json"): {"roots": [template...], "settings": {...}}.
/// Data asset ("*.asset.json" and the typed forms): {"type", "fields", "objects": [{"id", "type", "fields"}]}.
/// In fields, {"$ref": "label"} names a labelled entry of the same file and {"$asset": {"bundle"?, "name", "type"?}} an asset.
/// </summary>
public sealed class DocumentCompiler
{
    /// <summary>
    /// An object with id N sits at index N - 1, because each id taken from _next is followed by one
    /// Add before the next id is taken. SceneObject keeps this true by adding a placeholder before
    /// it walks its children.
    /// </summary>
    private readonly List<DocumentObject> _objects = new();
    /// <summary>
    /// Filled while the tree is walked and read in Finish, so a reference may name a label that
    /// appears later in the source. Matching is case-sensitive.
    /// </summary>
    private readonly Dictionary<string, int> _labels = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same JsonObject instances that the objects carry as Fields, so what Resolve
    /// changes here shows up in the finished document.
    /// </summary>
    private readonly List<JsonObject> _fieldSets = new();
    /// <summary>
    /// Ids start at 1, and the first object compiled, the root of a template or data asset, gets
    /// that id.
    /// </summary>
    private int _next = 1;
    private readonly string _file;

    /// <summary>
    /// Ids, labels and objects build up in the instance, so each document needs a new one.
    /// </summary>
    private DocumentCompiler(string file) => _file = file;

    public static ObjectDocument CompileTemplate(byte[] source, string file)
    {
        var c = new DocumentCompiler(file);
        var root = c.ParseRoot(source);
        int id = c.SceneObject(root);
        return c.Finish(ObjectDocumentKind.Template, new[] { id }, null);
    }

    public static ObjectDocument CompileScene(byte[] source, string file)
    {
        var c = new DocumentCompiler(file);
        var root = c.ParseRoot(source);
        if (root["roots"] is not JsonArray roots) throw c.Error("a scene needs \"roots\"");
        // The roots share one label table, so a field in one root can refer to an object in
        // another. ToArray runs the lazy Select here, which must happen before Finish resolves
        // labels.
        var ids = roots.Select(r => c.SceneObject(r as JsonObject ?? throw c.Error("a root is not an object"))).ToArray();
        return c.Finish(ObjectDocumentKind.Scene, ids, root["settings"] as JsonObject);
    }

    /// <summary>A data asset; <paramref name="defaultType"/> is used when the file names no type.</summary>
    public static ObjectDocument CompileAsset(byte[] source, string file, string? defaultType)
    {
        var c = new DocumentCompiler(file);
        var root = c.ParseRoot(source);
        // A type given in the file wins over defaultType; having neither is an error.
        string type = root["type"]?.GetValue<string>() ?? defaultType ?? throw c.Error("a data asset needs \"type\"");
        // The main object is compiled first and is the single root. Entries of "objects" follow
        // with ids 2, 3 and so on, and are tied to it through labels.
        int id = c.Data(type, root, "data");
        if (root["objects"] is JsonArray more)
        {
            foreach (var o in more)
            {
                if (o is not JsonObject obj) throw c.Error("an entry of \"objects\" is not an object");
                c.Data(obj["type"]?.GetValue<string>() ?? throw c.Error("an object needs \"type\""), obj, "data");
            }
        }
        return c.Finish(ObjectDocumentKind.Asset, new[] { id }, null);
    }

    /// <summary>A data asset made in code (the lookup table).</summary>
    public static ObjectDocument Asset(string type, JsonObject fields) => new()
    {
        Kind = ObjectDocumentKind.Asset,
        Roots = new[] { 1 },
        Objects = new[] { new DocumentObject { Id = 1, Kind = DocumentObjectKind.Data, Type = type, Fields = fields } },
    };

    private JsonObject ParseRoot(byte[] source)
    {
        try
        {
            // Each level of children costs two levels of JSON, an object and an array, so the
            // depth limit is set above the library's default of 64. A literal null also ends in
            // the "not a JSON object" error.
            return JsonNode.Parse(source, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 }) as JsonObject
                ?? throw Error("not a JSON object");
        }
        catch (JsonException e)
        {
            throw Error("invalid JSON: " + e.Message);
        }
    }

    private ContentFormatException Error(string message) => new($"{_file}: {message}");

    private void Label(JsonObject o, int id)
    {
        // The label is optional. TryAdd refuses a repeat, since a reference to it would otherwise
        // be ambiguous.
        if (o["id"] is JsonNode n)
        {
            string label = n.GetValue<string>();
            if (!_labels.TryAdd(label, id)) throw Error($"label \"{label}\" used twice");
        }
    }

    /// <summary>
    /// Numbers the tree parent first: a root with a node, one component and one child gives root 1,
    /// node 2, component 3, child 4.
    /// </summary>
    private int SceneObject(JsonObject o)
    {
        int id = _next++;
        Label(o, id);
        var placeholder = new DocumentObject { Id = id };
        // The index is taken before the recursion, because compiling the node, components and
        // children makes the list grow.
        int index = _objects.Count;
        _objects.Add(placeholder);
        int? node = o["node"] is JsonObject n ? Component(n) : null;
        var comps = new List<int>();
        if (o["components"] is JsonArray ca)
        {
            foreach (var c in ca) comps.Add(Component(c as JsonObject ?? throw Error("a component is not an object")));
        }
        var children = new List<int>();
        if (o["children"] is JsonArray ch)
        {
            foreach (var c in ch) children.Add(SceneObject(c as JsonObject ?? throw Error("a child is not an object")));
        }
        // Replaces the placeholder now that the ids of the node, components and children are
        // known.
        _objects[index] = new DocumentObject
        {
            Id = id,
            Kind = DocumentObjectKind.SceneObject,
            Name = o["name"]?.GetValue<string>() ?? throw Error("a scene object needs \"name\""),
            Active = o["active"]?.GetValue<bool>() ?? true,
            Layer = Layer(o["layer"]),
            Tag = o["tag"]?.GetValue<string>(),
            Node = node,
            Components = comps,
            Children = children,
        };
        return id;
    }

    private int Layer(JsonNode? n)
    {
        if (n is null) return 0;
        if (n.GetValueKind() == JsonValueKind.Number) return n.GetValue<int>();
        string layerName = n.GetValue<string>();
        int layer = Layers.NameToLayer(layerName);
        // A negative result from the lookup means the name is unknown, so it is reported instead
        // of being stored as a layer.
        return layer >= 0 ? layer : throw Error($"unknown layer name \"{layerName}\" (give its number)");
    }

    private int Component(JsonObject o) => Data(o["type"]?.GetValue<string>() ?? throw Error("a component needs \"type\""), o, "component");

    private int Data(string type, JsonObject o, string kind)
    {
        int id = _next++;
        Label(o, id);
        // Resolve rewrites fields in place, so it is given a copy and the parsed source stays
        // unchanged. Missing fields become an empty object.
        var fields = o["fields"] is JsonObject f ? (JsonObject)f.DeepClone() : new JsonObject();
        _fieldSets.Add(fields);
        _objects.Add(new DocumentObject
        {
            Id = id,
            Kind = kind == "component" ? DocumentObjectKind.Component : DocumentObjectKind.Data,
            Type = type,
            Fields = fields,
        });
        return id;
    }

    private ObjectDocument Finish(ObjectDocumentKind kind, int[] roots, JsonObject? settings)
    {
        // Runs after the whole walk, when the label table is complete. Settings are not among the
        // field sets, so they are copied as written.
        foreach (var f in _fieldSets) Resolve(f);
        var doc = new ObjectDocument
        {
            Kind = kind,
            Roots = roots,
            Objects = _objects,
            Settings = settings is null ? null : (JsonObject)settings.DeepClone(),
        };
        // Round-trip through the reader so the tool never writes a document the engine would refuse.
        return ObjectDocument.Parse(doc.ToBytes());
    }

    private void Resolve(JsonNode? node)
    {
        switch (node)
        {
            // A reference is an object whose one property is "$ref"; with more properties it is
            // walked as ordinary data. If "hip" has id 7, {"$ref": "hip"} becomes {"$ref": 7}.
            case JsonObject o when o.Count == 1 && o["$ref"] is JsonNode r:
                // A "$ref" that is not a string is left as it stands.
                if (r.GetValueKind() == JsonValueKind.String)
                {
                    string label = r.GetValue<string>();
                    if (!_labels.TryGetValue(label, out int id)) throw Error($"$ref to unknown label \"{label}\"");
                    o["$ref"] = id;
                }
                break;
            case JsonObject o:
                foreach (var kv in o.ToList()) Resolve(kv.Value);
                break;
            case JsonArray a:
                foreach (var v in a) Resolve(v);
                break;
        }
    }
}
