// The serialised object document: object templates, scenes and data assets as one JSON shape, parsed and checked
// here without creating anything; the loader turns a checked document into engine objects.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>What a document holds: an object template (root scene object), a scene (root objects), or a data asset.</summary>
public enum ObjectDocumentKind
{
    Template,
    Scene,
    Asset,
}

/// <summary>The kinds of entry of a document.</summary>
public enum DocumentObjectKind
{
    /// <summary>A scene object: name, active flag, layer, tag, node, components, children.</summary>
    SceneObject,
    /// <summary>A component of a scene object; its node is a component too.</summary>
    Component,
    /// <summary>A data object: the root of a data asset, or a plain object referenced by id.</summary>
    Data,
}

/// <summary>One entry of a document.</summary>
public sealed class DocumentObject
{
    public int Id { get; init; }
    public DocumentObjectKind Kind { get; init; }
    /// <summary>Full type name (components and data objects).</summary>
    public string? Type { get; init; }
    public string Name { get; init; } = string.Empty;
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string? Tag { get; init; }
    /// <summary>Id of the scene object's node component (none: a plain node).</summary>
    public int? Node { get; init; }
    public IReadOnlyList<int> Components { get; init; } = Array.Empty<int>();
    public IReadOnlyList<int> Children { get; init; } = Array.Empty<int>();
    /// <summary>Field values by field name, as written.</summary>
    public JsonObject? Fields { get; init; }
}

/// <summary>
/// {"format": 1, "kind": "template"|"scene"|"asset", "root": id | "roots": [id...], "objects": [...]}.
/// Objects: {"id", "kind": "object", "name", "active", "layer", "tag", "node", "components", "children"},
/// {"id", "kind": "component", "type", "fields"}, {"id", "kind": "data", "type", "fields"}.
/// Field values: numbers, bools, texts, lists, objects (nested records), null, {"$ref": id} to an entry of the same
/// document, {"$asset": {"bundle"?, "name", "type"?}} to an asset (bundle omitted: the same bundle).
/// Checked on parse: ids unique, every id named exists and has the right kind, each object has at most one parent,
/// no cycles in the hierarchy; the root kinds match the document kind.
/// </summary>
public sealed class ObjectDocument
{
    public const int FormatVersion = 1;
    private const int MaxObjects = 1_000_000;

    public ObjectDocumentKind Kind { get; init; }
    public IReadOnlyList<int> Roots { get; init; } = Array.Empty<int>();
    public IReadOnlyList<DocumentObject> Objects { get; init; } = Array.Empty<DocumentObject>();
    /// <summary>Scene settings (scene documents), as written.</summary>
    public JsonObject? Settings { get; init; }

    public DocumentObject? Find(int id)
    {
        _byId ??= Objects.ToDictionary(o => o.Id);
        return _byId.TryGetValue(id, out var o) ? o : null;
    }

    private Dictionary<int, DocumentObject>? _byId;

    /// <summary>
    /// Builds every node of the documents' fields now, which are otherwise built as they are first read, so that a
    /// document parsed on a worker thread leaves the thread that builds its objects only their building.
    /// </summary>
    internal ObjectDocument WithNodesBuilt()
    {
        foreach (var o in Objects) Build(o.Fields);
        Build(Settings);
        return this;

        static void Build(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject obj:
                    foreach (var member in obj) Build(member.Value);
                    break;
                case JsonArray array:
                    foreach (var item in array) Build(item);
                    break;
            }
        }
    }

    public static ObjectDocument Parse(ReadOnlySpan<byte> utf8)
    {
        JsonObject root;
        // Checked first (UTF-8, no repeated key, every text decodable), so the nodes built over it cannot fail later.
        using (var doc = JsonRead.Parse(utf8.ToArray(), "object document", 128))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentFormatException("object document: not a JSON object");
            root = JsonObject.Create(doc.RootElement.Clone())!;
        }
        try
        {
            return FromJson(root);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new ContentFormatException("object document: " + e.Message);
        }
    }

    private static ObjectDocument FromJson(JsonObject root)
    {
        int format = Int(root["format"], "format");
        if (format != FormatVersion) throw new ContentFormatException($"object document: unsupported format {format}");
        var kind = Str(root["kind"], "kind") switch
        {
            "template" => ObjectDocumentKind.Template,
            "scene" => ObjectDocumentKind.Scene,
            "asset" => ObjectDocumentKind.Asset,
            var k => throw new ContentFormatException($"object document: unknown kind \"{StoreNames.Printable(k)}\""),
        };
        if (root["objects"] is not JsonArray objects) throw new ContentFormatException("object document: \"objects\" is not a list");
        if (objects.Count > MaxObjects) throw new ContentFormatException("object document: too many objects");
        var list = new List<DocumentObject>(objects.Count);
        var byId = new Dictionary<int, DocumentObject>();
        foreach (var item in objects)
        {
            if (item is not JsonObject o) throw new ContentFormatException("object document: an object entry is not a JSON object");
            var entry = ParseObject(o);
            if (!byId.TryAdd(entry.Id, entry)) throw new ContentFormatException($"object document: duplicate id {entry.Id}");
            list.Add(entry);
        }
        var roots = new List<int>();
        if (kind == ObjectDocumentKind.Scene)
        {
            if (root["roots"] is not JsonArray r) throw new ContentFormatException("object document: a scene needs \"roots\"");
            foreach (var id in r) roots.Add(Int(id, "roots"));
        }
        else
        {
            roots.Add(Int(root["root"], "root"));
        }
        var doc = new ObjectDocument
        {
            Kind = kind,
            Roots = roots,
            Objects = list,
            Settings = root["settings"] as JsonObject,
        };
        doc._byId = byId;
        doc.Check();
        return doc;
    }

    private static DocumentObject ParseObject(JsonObject o)
    {
        int id = Int(o["id"], "id");
        string kind = Str(o["kind"], "kind");
        JsonObject? fields = o["fields"] switch
        {
            null => null,
            JsonObject f => f,
            _ => throw new ContentFormatException($"object document: fields of {id} are not an object"),
        };
        switch (kind)
        {
            case "object":
                return new DocumentObject
                {
                    Id = id,
                    Kind = DocumentObjectKind.SceneObject,
                    Name = o["name"] is null ? string.Empty : Str(o["name"], "name"),
                    Active = o["active"] is null || Bool(o["active"], "active"),
                    Layer = o["layer"] is null ? 0 : Int(o["layer"], "layer"),
                    Tag = o["tag"] is null ? null : Str(o["tag"], "tag"),
                    Node = o["node"] is null ? null : Int(o["node"], "node"),
                    Components = Ids(o["components"], "components"),
                    Children = Ids(o["children"], "children"),
                };
            case "component":
            case "data":
                return new DocumentObject
                {
                    Id = id,
                    Kind = kind == "component" ? DocumentObjectKind.Component : DocumentObjectKind.Data,
                    Type = Str(o["type"], "type"),
                    Fields = fields,
                };
            default:
                throw new ContentFormatException($"object document: object {id} has unknown kind \"{StoreNames.Printable(kind)}\"");
        }
    }

    private void Check()
    {
        var parentOf = new Dictionary<int, int>();
        var owner = new Dictionary<int, int>();
        foreach (var o in Objects)
        {
            if (o.Kind != DocumentObjectKind.SceneObject) continue;
            foreach (var c in o.Children)
            {
                var child = Find(c) ?? throw new ContentFormatException($"object document: {o.Id} names a missing child {c}");
                if (child.Kind != DocumentObjectKind.SceneObject)
                    throw new ContentFormatException($"object document: child {c} of {o.Id} is not a scene object");
                if (!parentOf.TryAdd(c, o.Id)) throw new ContentFormatException($"object document: {c} has two parents");
            }
            var comps = o.Node is int n ? o.Components.Prepend(n) : o.Components;
            foreach (var c in comps)
            {
                var comp = Find(c) ?? throw new ContentFormatException($"object document: {o.Id} names a missing component {c}");
                if (comp.Kind != DocumentObjectKind.Component)
                    throw new ContentFormatException($"object document: component {c} of {o.Id} is not a component");
                if (!owner.TryAdd(c, o.Id)) throw new ContentFormatException($"object document: component {c} belongs to two objects");
            }
        }
        foreach (var o in Objects)
        {
            if (o.Kind == DocumentObjectKind.Component && !owner.ContainsKey(o.Id))
                throw new ContentFormatException($"object document: component {o.Id} belongs to no object");
        }
        // Walking up from every object must end at a root: no cycles. Each object is walked through once.
        var done = new HashSet<int>();
        var path = new HashSet<int>();
        foreach (var o in Objects)
        {
            path.Clear();
            int at = o.Id;
            while (!done.Contains(at))
            {
                if (!path.Add(at)) throw new ContentFormatException("object document: the hierarchy has a cycle");
                if (!parentOf.TryGetValue(at, out int p)) break;
                at = p;
            }
            done.UnionWith(path);
        }
        foreach (var r in Roots)
        {
            var root = Find(r) ?? throw new ContentFormatException($"object document: missing root {r}");
            bool wantScene = Kind != ObjectDocumentKind.Asset;
            if (wantScene ? root.Kind != DocumentObjectKind.SceneObject : root.Kind != DocumentObjectKind.Data)
                throw new ContentFormatException($"object document: root {r} has the wrong kind for a {Kind.ToString().ToLowerInvariant()}");
            if (parentOf.ContainsKey(r)) throw new ContentFormatException($"object document: root {r} has a parent");
        }
        if (Kind != ObjectDocumentKind.Scene && Roots.Count != 1) throw new ContentFormatException("object document: needs one root");
    }

    /// <summary>Writes the document in its canonical form (stable member order, so the same input gives the same bytes).</summary>
    public byte[] ToBytes()
    {
        var root = new JsonObject
        {
            ["format"] = FormatVersion,
            ["kind"] = Kind switch { ObjectDocumentKind.Template => "template", ObjectDocumentKind.Scene => "scene", _ => "asset" },
        };
        if (Kind == ObjectDocumentKind.Scene) root["roots"] = new JsonArray(Roots.Select(r => (JsonNode)r).ToArray());
        else root["root"] = Roots[0];
        if (Settings is not null) root["settings"] = Settings.DeepClone();
        var objs = new JsonArray();
        foreach (var o in Objects)
        {
            var j = new JsonObject { ["id"] = o.Id };
            switch (o.Kind)
            {
                case DocumentObjectKind.SceneObject:
                    j["kind"] = "object";
                    j["name"] = o.Name;
                    if (!o.Active) j["active"] = false;
                    if (o.Layer != 0) j["layer"] = o.Layer;
                    if (o.Tag is not null) j["tag"] = o.Tag;
                    if (o.Node is int n) j["node"] = n;
                    if (o.Components.Count > 0) j["components"] = new JsonArray(o.Components.Select(c => (JsonNode)c).ToArray());
                    if (o.Children.Count > 0) j["children"] = new JsonArray(o.Children.Select(c => (JsonNode)c).ToArray());
                    break;
                default:
                    j["kind"] = o.Kind == DocumentObjectKind.Component ? "component" : "data";
                    j["type"] = o.Type;
                    if (o.Fields is not null) j["fields"] = o.Fields.DeepClone();
                    break;
            }
            objs.Add(j);
        }
        root["objects"] = objs;
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Every asset reference in the document's fields, in document order.</summary>
    public IEnumerable<AssetReference> AssetReferences()
    {
        foreach (var o in Objects)
        {
            if (o.Fields is null) continue;
            foreach (var r in FindAssets(o.Fields)) yield return r;
        }
        if (Settings is not null) foreach (var r in FindAssets(Settings)) yield return r;
    }

    private static IEnumerable<AssetReference> FindAssets(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj when AssetReference.TryParse(obj, out var r):
                yield return r!;
                break;
            case JsonObject obj:
                foreach (var kv in obj) foreach (var x in FindAssets(kv.Value)) yield return x;
                break;
            case JsonArray arr:
                foreach (var v in arr) foreach (var x in FindAssets(v)) yield return x;
                break;
        }
    }

    internal static int Int(JsonNode? n, string what)
    {
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        if (n is JsonValue v2 && v2.GetValueKind() == JsonValueKind.Number)
        {
            double d = v2.GetValue<double>();
            if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw new ContentFormatException($"object document: \"{what}\" is not a 32-bit integer");
    }

    internal static string Str(JsonNode? n, string what) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>()
            : throw new ContentFormatException($"object document: \"{what}\" is not a text");

    private static bool Bool(JsonNode? n, string what) =>
        n is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>()
            : throw new ContentFormatException($"object document: \"{what}\" is not a bool");

    private static IReadOnlyList<int> Ids(JsonNode? n, string what)
    {
        if (n is null) return Array.Empty<int>();
        if (n is not JsonArray a) throw new ContentFormatException($"object document: \"{what}\" is not a list");
        return a.Select(x => Int(x, what)).ToArray();
    }
}

/// <summary>A reference to an asset: {"$asset": {"bundle"?, "name", "type"?}}.</summary>
public sealed record AssetReference(string? Bundle, string Name, string? Type)
{
    public static bool TryParse(JsonObject obj, out AssetReference? reference)
    {
        reference = null;
        if (obj.Count != 1 || obj["$asset"] is not JsonObject a) return false;
        string? bundle = a["bundle"] is null ? null : ObjectDocument.Str(a["bundle"], "$asset.bundle");
        string name = ObjectDocument.Str(a["name"], "$asset.name");
        string? type = a["type"] is null ? null : ObjectDocument.Str(a["type"], "$asset.type");
        if (bundle is not null) StoreNames.Check(bundle, "$asset");
        reference = new AssetReference(bundle, name, type);
        return true;
    }

    public JsonObject ToJson()
    {
        var a = new JsonObject();
        if (Bundle is not null) a["bundle"] = Bundle;
        a["name"] = Name;
        if (Type is not null) a["type"] = Type;
        return new JsonObject { ["$asset"] = a };
    }
}
