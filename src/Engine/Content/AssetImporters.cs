// The registry that turns bundle entries into engine assets, by asset type or by entry extension, so that every
// module plugs its own asset types in (textures, clips, fonts...) without the bundle loader knowing them.
namespace Engine;

/// <summary>What an importer is given: the bundle, the table row, the entry's checked bytes and a way to reach
/// other assets.</summary>
public sealed class AssetImportContext
{
    private readonly BundleArchive _archive;
    private BundleEntryReader? _reader;
    private byte[]? _bytes;
    // The whole entry in a pooled buffer (Data), given back when the import ends.
    private byte[]? _pooled;
    private int _pooledLength;

    internal AssetImportContext(Bundle bundle, BundleAssetInfo info, Type assetType, BundleArchive archive)
    {
        Bundle = bundle;
        Info = info;
        AssetType = assetType;
        _archive = archive;
    }

    public Bundle Bundle { get; }
    public BundleAssetInfo Info { get; }
    /// <summary>The type the table names for the asset.</summary>
    public Type AssetType { get; }
    public string Name => Info.Name;

    /// <summary>What the importer's preparer made of the entry on a worker thread (see <see cref="AssetImporters.RegisterPreparer"/>), or null.</summary>
    public object? Prepared { get; internal init; }

    /// <summary>The entry's bytes, size and CRC-32 checked.</summary>
    public byte[] Bytes
    {
        get
        {
            if (_bytes is null)
            {
                if (_pooled is not null) _bytes = _pooled.AsSpan(0, _pooledLength).ToArray();
                else _bytes = Restart().ReadToEnd();
            }
            return _bytes;
        }
    }

    /// <summary>The entry's bytes, size and CRC-32 checked, without a copy of their own; valid only while the importer runs.</summary>
    public ReadOnlySpan<byte> Data
    {
        get
        {
            if (_bytes is not null) return _bytes;
            if (_pooled is null)
            {
                var reader = Restart();
                if (!reader.CanReadPooled) return _bytes = reader.ReadToEnd();
                _pooledLength = (int)reader.Length;
                _pooled = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, _pooledLength));
                reader.Read(_pooled.AsSpan(0, _pooledLength));
                reader.Finish();
            }
            return _pooled.AsSpan(0, _pooledLength);
        }
    }

    /// <summary>The entry's size in bytes.</summary>
    public long Length => Reader.Length;

    /// <summary>
    /// Whether the entry's bytes lie in the bundle as they are (not compressed), so that <see cref="Read"/> copies
    /// them straight from the file, and its size is no mere claim: that many bytes are there to be read.
    /// </summary>
    public bool IsStored => Reader.IsStored;

    /// <summary>
    /// Fills <paramref name="into"/> with the entry's next bytes (the first call reads from its first byte), for an
    /// importer that reads straight into what it keeps. Their size and CRC-32 are checked when the import ends; an
    /// asset made of bytes that fail it is destroyed and reported. <see cref="Data"/> and <see cref="Bytes"/> still
    /// give the whole entry afterwards.
    /// </summary>
    public void Read(Span<byte> into) => Reader.Read(into);

    private BundleEntryReader Reader => _reader ??= _archive.OpenEntry(Info.Entry);

    // A reader at the entry's first byte (bytes read in order already are read again).
    private BundleEntryReader Restart()
    {
        if (_reader is { Position: > 0 })
        {
            _reader.Dispose();
            _reader = null;
        }
        return Reader;
    }

    /// <summary>An asset a reference names: in this bundle when it names none, else in that open bundle.</summary>
    public EngineObject? ResolveAsset(AssetReference reference, Type wanted) => Bundle.ResolveReference(reference, wanted);

    /// <summary>Ends the import: checks what was read in order (reading the rest), then gives back the buffers.</summary>
    internal void Complete()
    {
        try
        {
            if (_reader is { Finished: false, Position: > 0 } r) r.Finish();
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Gives back the buffers without checking (the import failed).</summary>
    internal void Release()
    {
        _reader?.Dispose();
        _reader = null;
        if (_pooled is not null) System.Buffers.ArrayPool<byte>.Shared.Return(_pooled);
        _pooled = null;
    }
}

/// <summary>Makes an asset from its entry; returns null (after logging why) when the entry cannot be read.</summary>
public delegate EngineObject? AssetImporter(AssetImportContext context);

/// <summary>
/// The part of an import that touches nothing shared (parsing a document), run on a worker thread when many assets
/// load at once; its result reaches the importer as <see cref="AssetImportContext.Prepared"/>. It may throw: the
/// importer then starts from the bytes and reports the fault.
/// </summary>
public delegate object? AssetPreparer(ReadOnlySpan<byte> bytes);

public static class AssetImporters
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<Type, AssetImporter> s_byType = new();
    private static readonly HashSet<AssetImporter> s_threadSafe = new();
    private static readonly Dictionary<AssetImporter, AssetPreparer> s_preparers = new();
    private static readonly List<(string Suffix, AssetImporter Importer)> s_bySuffix = new();

    static AssetImporters()
    {
        RegisterBuiltins();
    }

    /// <summary>
    /// Importer for every entry whose table type is <paramref name="assetType"/> (or derives from it). A
    /// <paramref name="threadSafe"/> importer only decodes (it makes no scene objects and touches no shared state), so
    /// loading many assets at once may run it on worker threads.
    /// </summary>
    public static void Register(Type assetType, AssetImporter importer, bool threadSafe = false)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(importer);
        lock (s_lock)
        {
            s_byType[assetType] = importer;
            if (threadSafe) s_threadSafe.Add(importer);
            else s_threadSafe.Remove(importer);
        }
    }

    internal static bool IsThreadSafe(AssetImporter importer)
    {
        lock (s_lock) return s_threadSafe.Contains(importer);
    }

    /// <summary>Gives an importer that must run on the main thread a preparer that may run before it on a worker.</summary>
    public static void RegisterPreparer(AssetImporter importer, AssetPreparer preparer)
    {
        ArgumentNullException.ThrowIfNull(importer);
        ArgumentNullException.ThrowIfNull(preparer);
        lock (s_lock) s_preparers[importer] = preparer;
    }

    internal static AssetPreparer? PreparerOf(AssetImporter importer)
    {
        lock (s_lock) return s_preparers.GetValueOrDefault(importer);
    }

    /// <summary>Importer for entries ending in <paramref name="suffix"/> (".png", ".sprite.json"); the longest
    /// matching suffix wins over shorter ones, and a type importer wins over both.</summary>
    public static void Register(string suffix, AssetImporter importer)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        ArgumentNullException.ThrowIfNull(importer);
        lock (s_lock)
        {
            s_bySuffix.RemoveAll(e => string.Equals(e.Suffix, suffix, StringComparison.OrdinalIgnoreCase));
            s_bySuffix.Add((suffix, importer));
            s_bySuffix.Sort((a, b) => b.Suffix.Length.CompareTo(a.Suffix.Length));
        }
    }

    internal static AssetImporter? Find(Type assetType, string entry)
    {
        lock (s_lock)
        {
            for (var t = assetType; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (s_byType.TryGetValue(t, out var importer)) return importer;
            }
            foreach (var (suffix, importer) in s_bySuffix)
            {
                if (entry.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return importer;
            }
            return null;
        }
    }

    private static void RegisterBuiltins()
    {
        AssetImporter text = c => new TextAsset(c.Name, c.Bytes);
        s_byType[typeof(TextAsset)] = text;
        s_threadSafe.Add(text);
        s_byType[typeof(BundleManifest)] = c =>
        {
            var m = BundleManifest.Parse(c.Bytes);
            m.Name = c.Name;
            return m;
        };
        s_bySuffix.Add((".json", ObjectDocumentLoader.Import));
        s_preparers[ObjectDocumentLoader.Import] = ObjectDocumentLoader.Prepare;
        ContentImporters.Register();
    }
}
