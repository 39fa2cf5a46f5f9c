// The bundle data: a zip archive whose first entry "bundle.json" holds the format version, the bundle's name and its
// asset table. Opening checks the table, every entry name and size; each entry's CRC-32 is checked as it is read.
using System.IO.Compression;
using System.IO.Hashing;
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
/// The archive reads through the stream it was given, which must stay open and seekable while the bundle is open.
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

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, (ZipArchiveEntry Zip, long Size, uint Crc)> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    private BundleArchive(ZipArchive zip, string name, List<BundleAssetInfo> assets, List<BundleSceneInfo> scenes)
    {
        _zip = zip;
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
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(data, ZipArchiveMode.Read, leaveOpen);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            throw new ContentFormatException("bundle: not a zip archive (" + e.Message + ")");
        }
        try
        {
            var archive = ReadTable(zip);
            if (verifyEntries)
            {
                foreach (var entry in archive._entries.Values) ReadChecked(entry.Zip, entry.Size, entry.Crc, archive._lock);
            }
            return archive;
        }
        catch
        {
            zip.Dispose();
            throw;
        }
    }

    private static BundleArchive ReadTable(ZipArchive zip)
    {
        IReadOnlyCollection<ZipArchiveEntry> all;
        try
        {
            all = zip.Entries;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            throw new ContentFormatException("bundle: damaged zip directory (" + e.Message + ")");
        }
        if (all.Count > MaxEntries) throw new ContentFormatException("bundle: too many entries");
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        ZipArchiveEntry? first = null;
        foreach (var e in all)
        {
            first ??= e;
            if (!StoreNames.IsValid(e.FullName))
                throw new ContentFormatException($"bundle: unsafe entry name \"{StoreNames.Printable(e.FullName)}\"");
            if (e.Length < 0 || e.Length > MaxEntrySize)
                throw new ContentFormatException($"bundle: entry {StoreNames.Printable(e.FullName)} declares {e.Length} bytes");
            // Deflate cannot expand more than about 1032 to 1, so a larger claim is a lie (and an allocation to refuse).
            if (e.Length > e.CompressedLength * 1100 + 4096)
                throw new ContentFormatException($"bundle: entry {StoreNames.Printable(e.FullName)} declares {e.Length} bytes from {e.CompressedLength}");
            if (!entries.TryAdd(e.FullName, e))
                throw new ContentFormatException($"bundle: duplicate entry {StoreNames.Printable(e.FullName)}");
        }
        if (first is null || first.FullName != TableEntry)
            throw new ContentFormatException("bundle: missing bundle.json (it must be the first entry)");
        if (first.Length > 64L * 1024 * 1024) throw new ContentFormatException("bundle: bundle.json too large");

        byte[] tableBytes = ReadChecked(first, first.Length, first.Crc32, first);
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
            var archive = new BundleArchive(zip, name, assets, scenes);
            foreach (var d in JsonRead.Array(root, "entries", "bundle.json"))
            {
                string entryName = JsonRead.String(d, "entry", "bundle.json entries");
                long size = JsonRead.Long(d, "size", "bundle.json entries");
                uint crc = JsonRead.UInt(d, "crc", "bundle.json entries");
                if (!entries.TryGetValue(entryName, out var z) || entryName == TableEntry)
                    throw new ContentFormatException($"bundle.json: declares a missing entry {StoreNames.Printable(entryName)}");
                if (z.Length > size)
                    throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entryName)} is larger than declared ({z.Length} > {size} bytes)");
                if (z.Length < size)
                    throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entryName)} is shorter than declared ({z.Length} < {size} bytes)");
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
        if (!_entries.TryGetValue(entryName, out var entry))
            throw new ContentFormatException($"bundle {Name}: no entry {StoreNames.Printable(entryName)}");
        return ReadChecked(entry.Zip, entry.Size, entry.Crc, _lock);
    }

    public bool HasEntry(string entryName) => _entries.ContainsKey(entryName);

    /// <summary>Gets one entry's checked bytes on a worker thread; they are valid only during the call.</summary>
    public delegate void EntryConsumer(int position, ArraySegment<byte> bytes);

    /// <summary>
    /// Reads several entries side by side, each worker through its own view of the same data
    /// (<paramref name="reopen"/> gives a fresh seekable stream over the bundle data), checking each entry's size
    /// and CRC-32 as <see cref="ReadEntry"/> does. <paramref name="consume"/> gets the position in
    /// <paramref name="entryNames"/> and the bytes, on a worker thread. The first fault is thrown after all stop.
    /// </summary>
    public void ReadEntriesParallel(IReadOnlyList<string> entryNames, Func<Stream> reopen, EntryConsumer consume) =>
        ReadParallel(entryNames.Select(n => (this, n, reopen)).ToArray(), consume);

    /// <summary>
    /// Reads entries of several archives side by side on one set of workers: each worker opens its own view of an
    /// archive's data the first time it needs it. Entry bytes come from pooled buffers, handed to
    /// <paramref name="consume"/> and then taken back. The first fault is thrown after all stop.
    /// </summary>
    public static void ReadParallel(IReadOnlyList<(BundleArchive Archive, string Entry, Func<Stream> Reopen)> work, EntryConsumer consume)
    {
        foreach (var (archive, name, _) in work)
        {
            if (!archive._entries.ContainsKey(name)) throw new ContentFormatException($"bundle {archive.Name}: no entry {StoreNames.Printable(name)}");
        }
        int workers = Math.Clamp(work.Count, 1, Environment.ProcessorCount);
        int next = -1;
        var faults = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        void Worker()
        {
            var views = new Dictionary<BundleArchive, (ZipArchive Zip, Dictionary<string, ZipArchiveEntry> ByName)>();
            try
            {
                // Items are taken a few at a time, so a worker mostly stays in one bundle and opens few views.
                const int Chunk = 4;
                int start;
                while ((start = Interlocked.Add(ref next, Chunk) - Chunk + 1) < work.Count && faults.IsEmpty)
                {
                    for (int i = start; i < Math.Min(start + Chunk, work.Count) && faults.IsEmpty; i++)
                    {
                    var (archive, name, reopen) = work[i];
                    if (!views.TryGetValue(archive, out var view))
                    {
                        var zip = new ZipArchive(reopen(), ZipArchiveMode.Read, leaveOpen: false);
                        var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
                        foreach (var e in zip.Entries) byName.TryAdd(e.FullName, e);
                        views[archive] = view = (zip, byName);
                    }
                    var declared = archive._entries[name];
                    if (!view.ByName.TryGetValue(name, out var own) || own.Length != declared.Size || own.Crc32 != declared.Crc)
                        throw new ContentFormatException($"bundle {archive.Name}: the data changed under the open bundle");
                    var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent((int)Math.Max(1, declared.Size));
                    try
                    {
                        ReadCheckedInto(own, declared.Size, declared.Crc, buffer);
                        consume(i, new ArraySegment<byte>(buffer, 0, (int)declared.Size));
                    }
                    finally
                    {
                        System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                    }
                    }
                }
            }
            catch (Exception e) when (e is ContentFormatException or IOException or InvalidDataException)
            {
                faults.Enqueue(e is ContentFormatException ? e : new ContentFormatException($"bundle: {e.Message}", e));
            }
            finally
            {
                foreach (var v in views.Values) v.Zip.Dispose();
            }
        }
        if (workers == 1) Worker();
        else Parallel.For(0, workers, _ => Worker());
        if (faults.TryPeek(out var first)) throw first;
    }

    /// <summary>Checks every entry, side by side when the data can be reopened.</summary>
    public void VerifyEntries(Func<Stream>? reopen)
    {
        var names = _entries.Keys.ToArray();
        if (reopen is null)
        {
            foreach (var n in names) ReadEntry(n);
            return;
        }
        ReadEntriesParallel(names, reopen, static (_, _) => { });
    }

    private static byte[] ReadChecked(ZipArchiveEntry entry, long size, uint crc, object gate)
    {
        lock (gate)
        {
            if (entry.Length != size) throw new ContentFormatException($"bundle: entry {StoreNames.Printable(entry.FullName)} changed size");
            var buffer = new byte[size];
            ReadCheckedInto(entry, size, crc, buffer);
            return buffer;
        }
    }

    /// <summary>Reads an entry into the start of <paramref name="buffer"/> (at least its size), checking its size and CRC-32.</summary>
    private static ReadOnlySpan<byte> ReadCheckedInto(ZipArchiveEntry entry, long size, uint crc, byte[] buffer)
    {
        string What() => StoreNames.Printable(entry.FullName);
        if (entry.Length != size || size > buffer.Length) throw new ContentFormatException($"bundle: entry {What()} changed size");
        var target = buffer.AsSpan(0, (int)size);
        try
        {
            using var s = entry.Open();
            int total = 0;
            while (total < target.Length)
            {
                int n = s.Read(target[total..]);
                if (n == 0) break;
                total += n;
            }
            if (total != target.Length)
                throw new ContentFormatException($"bundle: entry {What()} is shorter than declared ({total} of {target.Length} bytes)");
            if (s.ReadByte() >= 0)
                throw new ContentFormatException($"bundle: entry {What()} is larger than declared ({target.Length} bytes)");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new ContentFormatException($"bundle: entry {What()} is damaged ({e.Message})");
        }
        uint actual = Crc32.HashToUInt32(target);
        if (actual != entry.Crc32 || actual != crc)
            throw new ContentFormatException($"bundle: entry {What()} fails its CRC-32 check");
        return target;
    }

    public void Dispose()
    {
        lock (_lock) _zip.Dispose();
    }
}
