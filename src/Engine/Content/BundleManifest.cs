// The manifest asset "AssetBundleManifest" of the manifest bundle: every bundle with its complete, transitive list
// of dependencies (the bundle itself excluded).
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored as JSON: {"format": 1, "bundles": [{"name", "dependencies": [...], "allDependencies": [...], "crc", "size"}]}.
/// "allDependencies" is breadth-first in discovery order, without duplicates and without the bundle itself;
/// crc and size describe the bundle data (as read at offset 0).
/// </summary>
public sealed class BundleManifest : EngineObject
{
    /// <summary>
    /// Parse accepts exactly this number and ToBytes writes it, so raising it makes manifests
    /// already stored unreadable until Parse handles both.
    /// </summary>
    public const int FormatVersion = 1;
    public const string AssetName = "AssetBundleManifest";

    /// <summary>
    /// Holds the same names as _order, because Add is the one place that writes to either. Names
    /// are compared ordinally, so "UI.ab" and "ui.ab" are two bundles.
    /// </summary>
    private readonly Dictionary<string, Entry> _bundles = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public sealed record Entry(string Name, string[] Dependencies, string[] AllDependencies, uint Crc, long Size);

    public BundleManifest()
    {
        Name = AssetName;
    }

    /// <summary>
    /// Names in the order they were added. This is the live list, not a copy.
    /// </summary>
    public IReadOnlyList<string> GetAllBundles() => _order;

    /// <summary>The complete dependency list; empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        bundleName is not null && _bundles.TryGetValue(bundleName, out var e) ? (string[])e.AllDependencies.Clone() : Array.Empty<string>();

    /// <summary>The direct dependencies; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        bundleName is not null && _bundles.TryGetValue(bundleName, out var e) ? (string[])e.Dependencies.Clone() : Array.Empty<string>();

    /// <summary>
    /// Unlike the two getters above, this throws on a null name, and the entry it returns carries
    /// the manifest's own arrays rather than clones, so writing to them changes the manifest.
    /// </summary>
    public Entry? Find(string bundleName) => _bundles.TryGetValue(bundleName, out var e) ? e : null;

    /// <summary>Builds a manifest from direct dependencies, computing the complete lists; a cycle is an error.</summary>
    public static BundleManifest Create(IEnumerable<(string Name, IReadOnlyList<string> Dependencies, uint Crc, long Size)> bundles)
    {
        // The input is walked several times below, so it is enumerated once here.
        var list = bundles.ToList();
        var direct = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var b in list)
        {
            if (!direct.TryAdd(b.Name, b.Dependencies)) throw new ContentFormatException($"manifest: duplicate bundle {b.Name}");
        }
        // Every name first: the walks below go through other bundles' lists.
        foreach (var b in list)
        {
            foreach (var d in b.Dependencies)
            {
                // This check is what lets the walk below index direct[d] without a lookup failing.
                if (!direct.ContainsKey(d)) throw new ContentFormatException($"manifest: {b.Name} depends on unknown bundle {d}");
            }
        }
        var manifest = new BundleManifest();
        foreach (var b in list)
        {
            // Must come before the walk, whose seen set would silently absorb a cycle. Every
            // bundle is tried as a start, so a cycle is found from the first of its members in the
            // list: with a -> b -> a, the walk from a pops b, then a, and throws.
            if (Reaches(direct, b.Name, b.Name)) throw new ContentFormatException($"manifest: dependency cycle through {b.Name}");
            var all = new List<string>();
            // Seeding the set with the bundle's own name keeps it out of its own list.
            var seen = new HashSet<string>(StringComparer.Ordinal) { b.Name };
            // A queue gives breadth-first order: if a needs b and c, and both need d, a's list
            // becomes b, c, d.
            var queue = new Queue<string>(b.Dependencies);
            while (queue.Count > 0)
            {
                var d = queue.Dequeue();
                // Repeats are dropped here rather than when queued, so d is queued twice in that
                // case but listed once.
                if (!seen.Add(d)) continue;
                all.Add(d);
                foreach (var dd in direct[d]) queue.Enqueue(dd);
            }
            manifest.Add(new Entry(b.Name, b.Dependencies.ToArray(), all.ToArray(), b.Crc, b.Size));
        }
        return manifest;
    }

    /// <summary>
    /// Depth-first search that starts from the dependencies of "from", not from itself, so asking
    /// whether a bundle reaches itself is true only when a path leads back to it.
    /// </summary>
    private static bool Reaches(Dictionary<string, IReadOnlyList<string>> direct, string from, string target)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>(direct[from]);
        while (stack.Count > 0)
        {
            var d = stack.Pop();
            if (d == target) return true;
            // The seen set ends the walk on a cycle that misses the target: with a -> b -> c -> b,
            // the search for a stops at the second b and returns false.
            if (!seen.Add(d) || !direct.TryGetValue(d, out var next)) continue;
            foreach (var n in next) stack.Push(n);
        }
        return false;
    }

    private void Add(Entry e)
    {
        if (!_bundles.TryAdd(e.Name, e)) throw new ContentFormatException($"manifest: duplicate bundle {e.Name}");
        _order.Add(e.Name);
    }

    /// <summary>
    /// Takes both dependency lists as stored instead of recomputing them as Create does. Malformed
    /// JSON surfaces as ContentFormatException, like the other format errors.
    /// </summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var doc = JsonRead.Parse(utf8.ToArray(), "manifest", 16);
            var root = doc.RootElement;
            int format = JsonRead.Int(root, "format", "manifest");
            if (format != FormatVersion) throw new ContentFormatException($"manifest: unsupported format {format}");
            var m = new BundleManifest();
            foreach (var b in JsonRead.Array(root, "bundles", "manifest"))
            {
                string name = JsonRead.String(b, "name", "manifest");
                StoreNames.Check(name, "manifest");
                m.Add(new Entry(name, Names(b, "dependencies"), Names(b, "allDependencies"),
                    JsonRead.UInt(b, "crc", "manifest"), JsonRead.Long(b, "size", "manifest")));
            }
            foreach (var e in m._bundles.Values)
            {
                foreach (var d in e.AllDependencies)
                {
                    if (d == e.Name) throw new ContentFormatException($"manifest: {e.Name} lists itself as a dependency");
                }
            }
            return m;
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("manifest: invalid JSON: " + e.Message);
        }
    }

    private static string[] Names(JsonElement b, string member)
    {
        var list = new List<string>();
        foreach (var d in JsonRead.Array(b, member, "manifest"))
        {
            // Checked before the text is read, so a list such as ["a", 5] is refused with the
            // member's name in the message.
            if (d.ValueKind != JsonValueKind.String) throw new ContentFormatException($"manifest: {member} holds a non-text");
            var s = JsonRead.Text(d, $"manifest: {member}");
            StoreNames.Check(s, "manifest");
            list.Add(s);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Writes bundles in _order, so parsing the result gives the same sequence back.
    /// </summary>
    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it is disposed by the end of this block to flush into
        // the stream before ToArray copies it.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartArray("bundles");
            foreach (var name in _order)
            {
                var e = _bundles[name];
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteStartArray("dependencies");
                foreach (var d in e.Dependencies) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteStartArray("allDependencies");
                foreach (var d in e.AllDependencies) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteNumber("crc", e.Crc);
                w.WriteNumber("size", e.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
