// Bundles made in code for the engine's bundle tests, a byte-substitution test stream, and the types the object
// documents of the fixtures name.
using System.Text;
using Engine;
using Content;

namespace Engine.Tests.Content;

public enum ProbeMode { Off, On, Auto }

/// <summary>A component with one stored field of each kind the document loader fills.</summary>
public sealed class FieldProbe : Behaviour
{
    public int count;
    public float ratio;
    public string? label;
    public ProbeMode mode;
    public Vector3 position;
    public SceneObject? self;
    public FieldProbe? other;
    public TextAsset? note;
    public List<string>? names;
    public int[]? numbers;
    public ProbePair? pair;
    public ProbeData? data;
    [Stored] private float _hidden = 0f; // filled by the document loader
    public float Hidden => _hidden;
}

[Serializable]
public sealed class ProbePair
{
    public string assetName = "";
    public int assetBundleIndex;
}

/// <summary>A plain data object reached by $ref, with its own after-load hook.</summary>
[Serializable]
public sealed class ProbeData : IStoredFieldCallbacks
{
    public string? text;
    public int loads;
    public void OnBeforeStore() { }
    public void OnAfterLoad() => loads++;
}

/// <summary>A data asset shaped like the lookup table.</summary>
public sealed class ProbeTable : DataAsset
{
    public List<ProbePair> assets = new();
    public List<string> assetBundleNames = new();
    public int afterLoad;
    public Dictionary<string, int>? built;

    public override void OnAfterLoad()
    {
        afterLoad++;
        built = new Dictionary<string, int>();
        foreach (var p in assets) built.TryAdd(p.assetName, p.assetBundleIndex);
    }
}

/// <summary>
/// A stream over a file that passes every byte read through a substitution table. Only the array read is
/// overridden: a derived file stream routes its span and single-byte reads through it.
/// </summary>
public sealed class SubstitutionTestStream : FileStream
{
    private readonly MappingTable _table;

    public SubstitutionTestStream(string path, MappingTable table) : base(path, FileMode.Open, FileAccess.Read) => _table = table;

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = base.Read(buffer, offset, count);
        if (n > 0) _table.Decode(buffer.AsSpan(offset, n));
        return n;
    }
}

public static class BundleFixtures
{
    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>"base.ab": two text assets.</summary>
    public static byte[] Base()
    {
        var w = new BundleWriter("base.ab");
        w.AddEntry("notes/readme.txt", Utf8("hello"), true);
        w.AddEntry("notes/other.bytes", new byte[] { 1, 2, 3 }, false);
        w.AddAsset("readme", "Assets/Base/readme.txt", "Engine.TextAsset", "notes/readme.txt");
        w.AddAsset("other", "Assets/Base/other.bytes", "Engine.TextAsset", "notes/other.bytes");
        return w.ToBytes();
    }

    /// <summary>"ui.ab": a template that refers to base.ab's "readme", a data asset, a scene, and a text asset.</summary>
    public static byte[] Ui(string templateJson = Template)
    {
        var w = new BundleWriter("ui.ab");
        w.AddEntry("DlgMain.prefab.json", Utf8(templateJson), true);
        w.AddEntry("Table.asset.json", Utf8(TableJson), true);
        w.AddEntry("scene_login.scene.json", Utf8(SceneJson), true);
        w.AddEntry("local.txt", Utf8("local"), true);
        w.AddAsset("DlgMain", "Assets/UI/DlgMain.prefab", "Engine.SceneObject", "DlgMain.prefab.json");
        w.AddAsset("Table", "Assets/UI/Table.asset", typeof(ProbeTable).FullName!, "Table.asset.json");
        w.AddAsset("local", "Assets/UI/local.txt", "Engine.TextAsset", "local.txt");
        w.AddScene("scene_login", "Assets/Scenes/scene_login.scene", "scene_login.scene.json");
        return w.ToBytes();
    }

    public const string Template = """
        { "format": 1, "kind": "template", "root": 1, "objects": [
          { "id": 1, "kind": "object", "name": "DlgMain", "layer": 5, "tag": "Dialog", "components": [2, 3, 4], "children": [5, 7] },
          { "id": 2, "kind": "component", "type": "Engine.Tests.Content.FieldProbe", "fields": {
              "count": 3, "ratio": 0.5, "label": "main", "mode": "Auto", "position": [1, 2, 3], "self": { "$ref": 1 },
              "other": { "$ref": 6 }, "note": { "$asset": { "bundle": "base.ab", "name": "README", "type": "Engine.TextAsset" } },
              "names": ["a", "b"], "numbers": [4, 5], "pair": { "assetName": "x", "assetBundleIndex": 2 },
              "data": { "$ref": 9 }, "_hidden": 7.5, "unknownField": 1 } },
          { "id": 3, "kind": "component", "type": "Engine.Tests.Content.NoSuchComponent" },
          { "id": 4, "kind": "component", "type": "Engine.Tests.Content.ProbePair" },
          { "id": 5, "kind": "object", "name": "child", "components": [6] },
          { "id": 6, "kind": "component", "type": "Engine.Tests.Content.FieldProbe", "fields": { "count": 9, "note": { "$asset": { "name": "local" } } } },
          { "id": 7, "kind": "object", "name": "hidden", "active": false, "children": [8] },
          { "id": 8, "kind": "object", "name": "deep" },
          { "id": 9, "kind": "data", "type": "Engine.Tests.Content.ProbeData", "fields": { "text": "shared" } }
        ] }
        """;

    public const string TableJson = """
        { "format": 1, "kind": "asset", "root": 1, "objects": [
          { "id": 1, "kind": "data", "type": "Engine.Tests.Content.ProbeTable", "fields": {
              "assets": [ { "assetName": "DlgMain", "assetBundleIndex": 0 }, { "assetName": "DlgMain", "assetBundleIndex": 1 } ],
              "assetBundleNames": [ "ui.ab", "base.ab" ] } } ] }
        """;

    public const string SceneJson = """
        { "format": 1, "kind": "scene", "roots": [1, 2], "objects": [
          { "id": 1, "kind": "object", "name": "Login", "components": [3] },
          { "id": 2, "kind": "object", "name": "Camera" },
          { "id": 3, "kind": "component", "type": "Engine.Tests.Content.FieldProbe", "fields": { "count": 42, "self": { "$ref": 2 } } }
        ] }
        """;
}
