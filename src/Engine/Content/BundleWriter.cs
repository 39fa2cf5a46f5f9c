// Writes bundle data: "bundle.json" first, then the entries in the order added, with fixed time stamps so that
// the same sources give byte-identical bundles.
using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Collects a bundle's contents in memory and turns them into a zip archive on request. Callers add
/// raw entries, plus asset and scene rows that refer to entries by name; nothing is serialised
/// until ToBytes, which builds the JSON table from those lists and then packs the table and the
/// entries. Output depends on the order of the add calls, and since the lists are only read,
/// ToBytes can be called again after more additions.
/// </summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), TimeSpan.Zero);
    private readonly List<BundleAssetInfo> _assets = new();
    private readonly List<BundleSceneInfo> _scenes = new();
    /// <summary>
    /// Holds the caller's arrays, not copies: a later change to one alters the size, checksum and
    /// content written.
    /// </summary>
    private readonly List<(string Entry, byte[] Data, bool Compress)> _entries = new();
    /// <summary>
    /// Seeded with the table's own name, so AddEntry rejects it as a duplicate. Ordinal comparison
    /// keeps "a.png" and "A.png" apart.
    /// </summary>
    private readonly HashSet<string> _entryNames = new(StringComparer.Ordinal) { BundleArchive.TableEntry };

    public BundleWriter(string name)
    {
        StoreNames.Check(name, "bundle");
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<BundleAssetInfo> Assets => _assets;
    public IReadOnlyList<BundleSceneInfo> Scenes => _scenes;

    /// <summary>Adds an entry's bytes; compress is false for data that is compressed already (PNG, OGG, MP3...).</summary>
    public void AddEntry(string entry, byte[] data, bool compress)
    {
        StoreNames.Check(entry, "bundle entry");
        if (!_entryNames.Add(entry)) throw new ContentFormatException($"bundle {Name}: duplicate entry {entry}");
        _entries.Add((entry, data, compress));
    }

    /// <summary>
    /// Only records the row; entry is not looked up, so AddEntry for it may come before or after.
    /// </summary>
    public void AddAsset(string name, string path, string type, string entry) =>
        _assets.Add(new BundleAssetInfo(name, path, type, entry));

    public void AddScene(string name, string path, string entry) => _scenes.Add(new BundleSceneInfo(name, path, entry));

    public byte[] TableBytes()
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffered JSON into ms, so this block must end before
        // ToArray.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", BundleArchive.FormatVersion);
            w.WriteString("name", Name);
            w.WriteStartArray("assets");
            foreach (var a in _assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("path", a.Path);
                w.WriteString("type", a.Type);
                w.WriteString("entry", a.Entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("scenes");
            foreach (var s in _scenes)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("path", s.Path);
                w.WriteString("entry", s.Entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("entries");
            foreach (var (entry, data, _) in _entries)
            {
                w.WriteStartObject();
                w.WriteString("entry", entry);
                w.WriteNumber("size", data.Length);
                // Size and checksum cover the data as added, before any zip compression.
                w.WriteNumber("crc", System.IO.Hashing.Crc32.HashToUInt32(data));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The bundle data (a zip archive), as read at offset 0.</summary>
    public byte[] ToBytes() => ToBytes(TableBytes());

    /// <summary>Writes with a given table; tests use it to make damaged bundles.</summary>
    public byte[] ToBytes(byte[] table)
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes the zip's central directory; bytes taken from ms earlier
        // would be an incomplete zip.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleArchive.TableEntry, table, true);
            foreach (var (entry, data, compress) in _entries) Write(zip, entry, data, compress);
        }
        return ms.ToArray();
    }

    private static void Write(ZipArchive zip, string name, byte[] data, bool compress)
    {
        var e = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
        // Must be set before Open: in Create mode an entry's time cannot change once its stream
        // was opened. Left alone, it would be the current time.
        e.LastWriteTime = FixedTime;
        // Closed on return, as Create mode allows just one open entry at a time.
        using var s = e.Open();
        s.Write(data);
    }
}
