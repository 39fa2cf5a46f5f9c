// The registry that turns bundle entries into engine assets, by asset type or by entry extension, so that every
// module plugs its own asset types in (textures, clips, fonts...) without the bundle loader knowing them.
namespace Engine;

/// <summary>What an importer is given: the bundle, the table row, the entry's checked bytes and a way to reach
/// other assets.</summary>
public sealed class AssetImportContext
{
    private readonly Func<byte[]>? _read;
    private byte[]? _bytes;
    // Bytes read already (a pooled buffer the bundle takes back once the importer returns).
    private readonly ArraySegment<byte> _given;

    internal AssetImportContext(Bundle bundle, BundleAssetInfo info, Type assetType, Func<byte[]> read)
    {
        Bundle = bundle;
        Info = info;
        AssetType = assetType;
        _read = read;
    }

    /// <summary>A context over bytes read already, valid only while the importer runs.</summary>
    internal AssetImportContext(Bundle bundle, BundleAssetInfo info, Type assetType, ArraySegment<byte> given)
    {
        Bundle = bundle;
        Info = info;
        AssetType = assetType;
        _given = given;
    }

    public Bundle Bundle { get; }
    public BundleAssetInfo Info { get; }
    /// <summary>The type the table names for the asset.</summary>
    public Type AssetType { get; }
    public string Name => Info.Name;

    /// <summary>What the importer's preparer made of the entry on a worker thread (see <see cref="AssetImporters.RegisterPreparer"/>), or null.</summary>
    public object? Prepared { get; internal init; }

    /// <summary>The entry's bytes, size and CRC-32 checked.</summary>
    public byte[] Bytes => _bytes ??= _read is not null ? _read() : _given.AsSpan().ToArray();

    /// <summary>The entry's bytes without a copy of their own; valid only while the importer runs.</summary>
    public ReadOnlySpan<byte> Data => _bytes is null && _read is null ? _given.AsSpan() : Bytes;

    /// <summary>An asset a reference names: in this bundle when it names none, else in that open bundle.</summary>
    public EngineObject? ResolveAsset(AssetReference reference, Type wanted) => Bundle.ResolveReference(reference, wanted);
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
