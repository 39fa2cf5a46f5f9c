// content.json: what a content source folder holds and how it is built.
using System.Text.Json;
using Engine;
using Content;

namespace ContentTool;

/// <summary>
/// Reads content.json into the project object that ContentBuilder.Build works from. Load parses the
/// file, fills in defaults and rejects bad or repeated names, while Entry and Folder check each
/// name as it is read. Broken JSON, missing properties and values of the wrong kind all come out as
/// ContentFormatException, so a caller can treat them alike.
/// </summary>
public sealed record BundleSource(string Name, string Source);

public sealed class ContentProject
{
    /// <summary>
    /// Load demands exactly this number, so lower and higher formats are both refused.
    /// </summary>
    public const int FormatVersion = 1;
    public const string FileName = "content.json";

    /// <summary>
    /// Load sets this and the other properties itself and repeats the defaults there, so a changed
    /// default must be changed in both places.
    /// </summary>
    public string Game { get; init; } = "QX";
    public string Platform { get; init; } = "Android";
    public int ContentVersion { get; init; } = 1;
    public int BranchCode { get; init; }
    public int BuildNumber { get; init; }
    public string? LuaSource { get; init; }
    public BundleSource? Frontend { get; init; }
    public BundleSource? BuiltinResources { get; init; }
    public IReadOnlyList<BundleSource> Bundles { get; init; } = Array.Empty<BundleSource>();
    public IReadOnlyList<string> Copy { get; init; } = Array.Empty<string>();
    public IReadOnlyList<KeyValuePair<string, string>> GameConf { get; init; } = Array.Empty<KeyValuePair<string, string>>();
    /// <summary>The application settings the package ships ("appsettings.conf"); none when the source names none.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? AppSettings { get; init; }
    /// <summary>Demo content: keys may be generated into the writable data folder when none are set.</summary>
    public bool DemoKeys { get; init; }

    /// <summary>
    /// {"format": 1, "game", "platform", "contentVersion", "branchCode", "buildNumber", "lua": "lua",
    /// "frontend": {"name", "src"}, "resources": {"name", "src"}, "bundles": [{"name", "src"}], "copy": ["video"],
    /// "gameConf": {"APP_PLATFORM": "..."}, "appSettings": {"UseLocalLuaPath": "false"}, "demoKeys": true}. Folder names are relative to the source folder and may not leave it.
    /// </summary>
    public static ContentProject Load(string sourceDir)
    {
        string path = Path.Combine(sourceDir, FileName);
        if (!File.Exists(path)) throw new ContentFormatException($"content.json: not found in {sourceDir}");
        try
        {
            // Comments are allowed in the file, but trailing commas are still refused, as the
            // parser does by default.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new ContentFormatException("content.json: not an object");
            int format = r.GetProperty("format").GetInt32();
            if (format != FormatVersion) throw new ContentFormatException($"content.json: unsupported format {format}");
            // Strings and numbers treat a wrong kind differently. "game": 5 quietly gives "QX",
            // because Opt accepts only strings, while "contentVersion": "2" fails, because
            // GetInt32 throws. AppSettings stays null when absent, which the builder tells apart
            // from an empty list.
            var project = new ContentProject
            {
                Game = Opt(r, "game") ?? "QX",
                Platform = Opt(r, "platform") ?? "Android",
                ContentVersion = r.TryGetProperty("contentVersion", out var cv) ? cv.GetInt32() : 1,
                BranchCode = r.TryGetProperty("branchCode", out var bc) ? bc.GetInt32() : 0,
                BuildNumber = r.TryGetProperty("buildNumber", out var bn) ? bn.GetInt32() : 0,
                LuaSource = Folder(Opt(r, "lua")),
                Frontend = r.TryGetProperty("frontend", out var fe) ? Entry(fe) : null,
                BuiltinResources = r.TryGetProperty("resources", out var rs) ? Entry(rs) : null,
                Bundles = r.TryGetProperty("bundles", out var bs) ? bs.EnumerateArray().Select(Entry).ToArray() : Array.Empty<BundleSource>(),
                Copy = r.TryGetProperty("copy", out var cp) ? cp.EnumerateArray().Select(e => Folder(e.GetString())!).ToArray() : Array.Empty<string>(),
                DemoKeys = r.TryGetProperty("demoKeys", out var dk) && dk.GetBoolean(),
                GameConf = r.TryGetProperty("gameConf", out var gc) ? Pairs(gc) : Array.Empty<KeyValuePair<string, string>>(),
                AppSettings = r.TryGetProperty("appSettings", out var aps) ? Pairs(aps) : null,
            };
            StoreNames.Check(project.Platform, "content.json platform");
            // The platform names both a folder and the manifest bundle in it. With "a/b" the path
            // would end in "a/b/a/b", whose last two parts differ, and ContentVerifier would not
            // see it as a bundle.
            if (project.Platform.Contains('/')) throw new ContentFormatException("content.json: the platform is one folder name");
            var names = new HashSet<string>(StringComparer.Ordinal);
            // One set covers the bundles, the front-end and the built-in resources, so a name may
            // not be shared between these groups either. OfType drops the two optional entries
            // when they are null.
            foreach (var b in project.Bundles.Concat(new[] { project.Frontend, project.BuiltinResources }).OfType<BundleSource>())
            {
                if (!names.Add(b.Name)) throw new ContentFormatException($"content.json: bundle {b.Name} named twice");
            }
            return project;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // A missing required property arrives as KeyNotFoundException, a value of the wrong
            // kind as InvalidOperationException, and a number such as 1.5 where an integer is due
            // as FormatException.
            throw new ContentFormatException("content.json: " + e.Message);
        }
    }

    /// <summary>
    /// Values must be JSON strings: "false" is kept, null becomes empty text, and a bare false
    /// throws. File order is kept, and a repeated name yields a pair each time.
    /// </summary>
    private static KeyValuePair<string, string>[] Pairs(JsonElement obj) =>
        obj.EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString() ?? "")).ToArray();

    private static string? Opt(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The trailing slash goes because the builder joins folder and file with its own "/", so
    /// "video/" and "video" give the same output paths. Null passes through, which leaves an absent
    /// "lua" unset.
    /// </summary>
    private static string? Folder(string? name)
    {
        if (name is null) return null;
        var trimmed = name.TrimEnd('/');
        StoreNames.Check(trimmed, "content.json folder");
        return trimmed;
    }

    /// <summary>
    /// Both properties are required. The name doubles as an output path: below the platform folder
    /// for ordinary bundles, and from the output root for the front-end and built-in resources.
    /// </summary>
    private static BundleSource Entry(JsonElement e)
    {
        var name = e.GetProperty("name").GetString()!;
        StoreNames.Check(name, "content.json bundle");
        return new BundleSource(name, Folder(e.GetProperty("src").GetString())!);
    }
}
