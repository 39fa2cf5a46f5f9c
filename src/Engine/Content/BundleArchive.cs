// The bundle data: a zip archive whose first entry "bundle.json" holds the format version, the bundle's name and its
// asset table. Opening checks the table, every entry name and size; each entry's CRC-32 is checked as it is read.
using System.Text.Json;

namespace Engine;

/// <summary>One asset of a bundle's table. <see cref="Type"/> is the full name of the asset's engine type.</summary>
public sealed record BundleAssetInfo(string Name, string Path, string Type, string Entry);

/// <summary>One scene of a bundle's table.</summary>
public sealed record BundleSceneInfo(string Name, string Path, string Entry);

/// <summary>
/// "bundle.json": {"format": 1, "name": "ui.ab", "assets": [{"name", "path", "type", "entry"}],
/// "scenes": [{"name", "path", "entry"}], "entries": [{"entry", "size", "crc"}]}. Every other zip entry must be
/// declared in "entries"; entry names follow the store's name rule. Opening checks every entry's size against the
/// table and the zip's own records; each entry's CRC-32 is checked when it is read, so a damaged entry is refused
/// (and only with <c>verifyEntries</c> are all checked at open). Format 2 stores textures decoded
/// (<see cref="TextureBlob"/>); format 1 bundles, with PNG and JPG textures, still read.
/// The zip directory is read once, at open; entries are then read where they lie, from any thread (positional reads
/// of a file; a stream given to <see cref="Open(Stream, bool, bool)"/> is read one piece at a time, and must stay open
/// and seekable while the archive is).
/// </summary>
public sealed class BundleArchive : IDisposable
{
    public const int FormatVersion = 2;
    /// <summary>The oldest format still read.</summary>
    public const int OldestFormat = 1;
    public const string TableEntry = "bundle.json";
    /// <summary>Largest entry accepted; guards the allocation a hostile central directory would ask for.</summary>
    public const long MaxEntrySize = 512L * 1024 * 1024;
    private const int MaxEntries = 100_000;

    private readonly BundleData _data;
    private readonly Dictionary<string, (ZipDirectoryEntry Zip, long Size, uint Crc)> _entries = new(StringComparer.Ordinal);

    private BundleArchive(BundleData data, string name, List<BundleAssetInfo> assets, List<BundleSceneInfo> scenes)
    {
        _data = data;
        Name = name;
        Assets = assets;
        Scenes = scenes;
    }

    public string Name { get; }
    public IReadOnlyList<BundleAssetInfo> Assets { get; }
    public IReadOnlyList<BundleSceneInfo> Scenes { get; }

    /// <summary>Opens and checks bundle data; throws <see cref="ContentFormatException"/> on any damage.</summary>
    public static BundleArchive Open(Stream data, bool leaveOpen, bool verifyEntries = true)
    {
        if (!data.CanSeek || !data.CanRead) throw new ContentFormatException("bundle: the stream must be readable and seekable");
        BundleData view;
        try
        {
            view = BundleData.FromStream(data, leaveOpen);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            throw new ContentFormatException("bundle: not a zip archive (" + e.Message + ")");
        }
        return Open(view, verifyEntries);
    }

    /// <summary>Opens bundle data, which the archive then owns (it is disposed with it, or when opening fails).</summary>
    internal static BundleArchive Open(BundleData data, bool verifyEntries)
    {
        try
        {
            var archive = ReadTable(data);
            if (verifyEntries)
            {
                foreach (var name in archive._entries.Keys) archive.ReadEntry(name);
            }
            return archive;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            data.Dispose();
            throw new ContentFormatException("bundle: cannot read (" + e.Message + ")");
        }
        catch
        {
            data.Dispose();
            throw;
        }
    }

    private static BundleArchive ReadTable(BundleData data)
    {
        var all = ZipDirectory.Read(data, MaxEntries);
        var entries = new Dictionary<string, ZipDirectoryEntry>(all.Count, StringComparer.Ordinal);
        foreach (var e in all)
        {
            if (!StoreNames.IsValid(e.Name))
                throw new ContentFormatException($"bundle: unsafe entry name \"{StoreNames.Printable(e.Name)}\"");
            if (e.Size > MaxEntrySize || e.CompressedSize > MaxEntrySize)
                throw new ContentFormatException($"bundle: entry {StoreNames.Printable(e.Name)} declares {e.Size} bytes");
            // Deflate cannot expand more than about 1032 to 1, so a larger claim is a lie (and an allocation to refuse).
            if (e.Size > e.CompressedSize * 1100 + 4096)
                throw new ContentFormatException($"bundle: entry {StoreNames.Printable(e.Name)} declares {e.Size} bytes from {e.CompressedSize}");
            if (!entries.TryAdd(e.Name, e))
                throw new ContentFormatException($"bundle: duplicate entry {StoreNames.Printable(e.Name)}");
        }
        if (all.Count == 0 || all[0].Name != TableEntry)
            throw new ContentFormatException("bundle: missing bundle.json (it must be the first entry)");
        var first = all[0];
        if (first.Size > 64L * 1024 * 1024) throw new ContentFormatException("bundle: bundle.json too large");

        byte[] tableBytes = ReadChecked(data, first, first.Crc);
        try
        {
            using var doc = JsonRead.Parse(tableBytes, "bundle.json", 16);
            var root = doc.RootElement;
            int format = JsonRead.Int(root, "format", "bundle.json");
            if (format < OldestFormat || format > FormatVersion)
                throw new ContentFormatException($"bundle.json: unsupported format {format} (this engine reads {OldestFormat} to {FormatVersion})");
            string name = JsonRead.String(root, "name", "bundle.json");
            StoreNames.Check(name, "bundle.json");
            var assets = new List<BundleAssetInfo>();
            foreach (var a in JsonRead.Array(root, "assets", "bundle.json"))
            {
                var info = new BundleAssetInfo(JsonRead.String(a, "name", "bundle.json asset"),
                    JsonRead.String(a, "path", "bundle.json asset"), JsonRead.String(a, "type", "bundle.json asset"),
                    JsonRead.String(a, "entry", "bundle.json asset"));
                if (info.Name.Length == 0 || info.Type.Length == 0)
                    throw new ContentFormatException("bundle.json: an asset has no name or type");
                if (!entries.ContainsKey(info.Entry) || info.Entry == TableEntry)
                    throw new ContentFormatException($"bundle.json: asset {StoreNames.Printable(info.Name)} names a missing entry");
                assets.Add(info);
            }
            var scenes = new List<BundleSceneInfo>();
            if (root.TryGetProperty("scenes", out _))
            {
                foreach (var s in JsonRead.Array(root, "scenes", "bundle.json"))
                {
                    var info = new BundleSceneInfo(JsonRead.String(s, "name", "bundle.json scene"),
                        JsonRead.String(s, "path", "bundle.json scene"), JsonRead.String(s, "entry", "bundle.json scene"));
                    if (info.Name.Length == 0 || !entries.ContainsKey(info.Entry) || info.Entry == TableEntry)
                        throw new ContentFormatException($"bundle.json: scene {StoreNames.Printable(info.Name)} names a missing entry");
                    scenes.Add(info);
                }
            }
            var archive = new BundleArchive(data, name, assets, scenes);
            foreach (var d in JsonRead.Array(root, "entries", "bundle.json"))
            {
                string entryName = JsonRead.String(d, "entry", "bundle.json entries");
                long size = JsonRead.Long(d, "size", "bundle.json entries");
                uint crc = JsonRead.UInt(d, "crc", "bundle.json entries");
                if (!entries.TryGetValue(entryName, out var z) || entryName == TableEntry)
                    throw new ContentFormatException($"bundle.json: declares a missing entry {StoreNames.Printable(entryName)}");
                if (z.Size > size)
                    throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entryName)} is larger than declared ({z.Size} > {size} bytes)");
                if (z.Size < size)
                    throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entryName)} is shorter than declared ({z.Size} < {size} bytes)");
                if (!archive._entries.TryAdd(entryName, (z, size, crc)))
                    throw new ContentFormatException($"bundle.json: entry {StoreNames.Printable(entryName)} declared twice");
            }
            foreach (var kv in entries)
            {
                if (kv.Key != TableEntry && !archive._entries.ContainsKey(kv.Key))
                    throw new ContentFormatException($"bundle: entry {StoreNames.Printable(kv.Key)} is not declared in bundle.json");
            }
            return archive;
        }
        catch (JsonException e)
        {
            throw new ContentFormatException("bundle.json: invalid JSON: " + e.Message);
        }
    }

    /// <summary>Reads one entry, checking its size and CRC-32.</summary>
    public byte[] ReadEntry(string entryName)
    {
        var (zip, _, crc) = Find(entryName);
        return ReadChecked(_data, zip, crc);
    }

    public bool HasEntry(string entryName) => _entries.ContainsKey(entryName);

    /// <summary>A reader of one entry's bytes in order, which checks their size and CRC-32 when it finishes; any
    /// thread may read entries at once (a bundle read from a stream reads one piece at a time).</summary>
    internal BundleEntryReader OpenEntry(string entryName)
    {
        var (zip, _, crc) = Find(entryName);
        return new BundleEntryReader(_data, zip, crc);
    }

    private (ZipDirectoryEntry Zip, long Size, uint Crc) Find(string entryName) =>
        _entries.TryGetValue(entryName, out var entry) ? entry
            : throw new ContentFormatException($"bundle {Name}: no entry {StoreNames.Printable(entryName)}");

    private static byte[] ReadChecked(BundleData data, in ZipDirectoryEntry entry, uint crc)
    {
        using var reader = new BundleEntryReader(data, entry, crc);
        return reader.ReadToEnd();
    }

    public void Dispose() => _data.Dispose();
}
