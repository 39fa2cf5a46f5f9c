// An open asset bundle: assets by name and type, all assets, and the scenes it holds, read from bundle data at a
// byte offset of a file or from a seekable stream that stays open while the bundle is.
namespace Engine;

/// <summary>
/// An open bundle. Bundles are opened from a file at a byte offset (17 in device builds, 0 in editor builds) or
/// from a readable, seekable stream (the byte-substitution stream of the alternate package), synchronously or
/// asynchronously. A bundle whose name is already open is refused. Loading one asset twice gives the same object;
/// unloading with its objects destroys them, so clones that referenced them see them as not alive.
/// </summary>
public sealed partial class Bundle : EngineObject
{
    private static readonly Dictionary<string, Bundle> s_open = new(StringComparer.Ordinal);
    private static readonly List<List<EngineObject>> s_orphans = new();

    private readonly BundleArchive _archive;
    private readonly Stream? _ownedStream;
    // A fresh view of the bundle's data for a worker thread; null for a bundle opened from a stream.
    private readonly Func<Stream>? _reopen;
    private readonly EngineObject?[] _loaded;
    private readonly Type?[] _types;
    private readonly bool[] _loading;
    private readonly bool[] _failed;
    // What preparers made on worker threads for assets that load on the main thread, until they load.
    private readonly object?[] _prepared;
    private readonly List<string> _scenes = new();
    private bool _unloaded;

    private Bundle(BundleArchive archive, Stream? ownedStream, Func<Stream>? reopen)
    {
        _archive = archive;
        _ownedStream = ownedStream;
        _reopen = reopen;
        Name = archive.Name;
        _loaded = new EngineObject?[archive.Assets.Count];
        _loading = new bool[archive.Assets.Count];
        _failed = new bool[archive.Assets.Count];
        _prepared = new object?[archive.Assets.Count];
        _types = archive.Assets.Select(a => TypeResolver.Find(a.Type)).ToArray();
    }

    /// <summary>The bundle's own name, from its table.</summary>
    public string BundleName => _archive.Name;

    /// <summary>True while the bundle is open.</summary>
    public bool IsOpen => !_unloaded;

    /// <summary>Whether the bundle holds scenes.</summary>
    public bool IsStreamedSceneBundle => _archive.Scenes.Count > 0;

    /// <summary>Every open bundle.</summary>
    public static IReadOnlyCollection<Bundle> GetAllLoadedBundles() => s_open.Values.ToArray();

    /// <summary>The open bundle of that name, or null.</summary>
    public static Bundle? FindOpen(string name) => name is not null && s_open.TryGetValue(name, out var b) ? b : null;

    // ---- opening ----

    /// <summary>Opens bundle data that starts at <paramref name="offset"/> of a file; null (logged) on failure.</summary>
    public static Bundle? LoadFromFile(string path, long offset = 0) => Register(OpenFile(path, offset), path);

    /// <summary>Opens bundle data that starts at the stream's first byte. The stream must stay open until the
    /// bundle is unloaded; the caller closes it.</summary>
    public static Bundle? LoadFromStream(Stream stream) => Register(OpenStream(stream), "stream");

    public static BundleCreateRequest LoadFromFileAsync(string path, long offset = 0) =>
        new(() => OpenFile(path, offset), path);

    public static BundleCreateRequest LoadFromStreamAsync(Stream stream) => new(() => OpenStream(stream), "stream");

    internal static Opened? OpenFile(string path, long offset)
    {
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            var view = new OffsetStream(fs, offset, leaveOpen: false);
            // Each entry's CRC-32 is checked as it is read, so opening reads only the table and the directory.
            var archive = BundleArchive.Open(view, leaveOpen: true, verifyEntries: false);
            return new Opened(archive, view, () => Reopen(path, offset));
        }
        catch (ContentFormatException e)
        {
            fs?.Dispose();
            EngineLog.Error($"Bundle {path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            fs?.Dispose();
            EngineLog.Error($"Bundle {path}: cannot open the file: {e.Message}");
        }
        return null;
    }

    // Buffered: the zip directory is read in small pieces; entries are read in large ones past the buffer.
    private static Stream Reopen(string path, long offset) =>
        new OffsetStream(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.None), offset, leaveOpen: false);

    internal static Opened? OpenStream(Stream stream)
    {
        try
        {
            if (stream is null) throw new ContentFormatException("no stream");
            var view = new OffsetStream(stream, 0, leaveOpen: true);
            return new Opened(BundleArchive.Open(view, leaveOpen: true), view, null);
        }
        catch (ContentFormatException e)
        {
            EngineLog.Error($"Bundle stream: {e.Message}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            EngineLog.Error($"Bundle stream: cannot read: {e.Message}");
        }
        return null;
    }

    /// <summary>Makes the opened archive a bundle on the main thread: refuses a second bundle of one name.</summary>
    /// <summary>An opened archive and the stream it reads through.</summary>
    internal sealed record Opened(BundleArchive Archive, Stream? Owned, Func<Stream>? Reopen);

    internal static Bundle? Register(Opened? opened, string source)
    {
        if (opened is not { } o) return null;
        if (s_open.ContainsKey(o.Archive.Name))
        {
            EngineLog.Error($"Bundle {source}: a bundle named \"{o.Archive.Name}\" is already loaded; this one is refused");
            o.Archive.Dispose();
            o.Owned?.Dispose();
            return null;
        }
        var bundle = new Bundle(o.Archive, o.Owned, o.Reopen);
        s_open.Add(bundle.BundleName, bundle);
        bundle.RegisterScenes();
        return bundle;
    }

    // ---- assets ----

    /// <summary>Names (table names and paths) of every asset.</summary>
    public string[] GetAllAssetNames() => _archive.Assets.Select(a => a.Path).ToArray();

    /// <summary>Names of every scene the bundle holds.</summary>
    public string[] GetAllScenePaths() => _archive.Scenes.Select(s => s.Path).ToArray();

    public bool Contains(string name) => IndexOf(name, typeof(EngineObject)) >= 0;

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>The first asset (table order) whose name or path equals <paramref name="name"/>, ignoring case, and
    /// whose type is assignable to <paramref name="type"/>; null when there is none or it cannot be read.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (!CheckOpen()) return null;
        int index = IndexOf(name, type);
        return index < 0 ? null : Load(index);
    }

    public BundleAssetRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    public BundleAssetRequest LoadAssetAsync(string name, Type type) =>
        new(this, IsOpen && type is not null ? new[] { IndexOf(name, type) }.Where(i => i >= 0).ToArray() : Array.Empty<int>(), single: true);

    /// <summary>Every asset whose type is assignable to <paramref name="type"/> (every asset when null).</summary>
    public EngineObject[] LoadAllAssets(Type? type = null) => LoadAllAssets(new[] { this }, type)[0];

    /// <summary>
    /// Every asset of each bundle whose type is assignable to <paramref name="type"/> (every asset when null), one
    /// array per bundle: the assets whose importers only decode (textures, clips...) are read and decoded side by side
    /// across all the bundles first, the rest then load in order on this thread.
    /// </summary>
    public static EngineObject[][] LoadAllAssets(IReadOnlyList<Bundle> bundles, Type? type = null)
    {
        var indices = new int[bundles.Count][];
        for (int b = 0; b < bundles.Count; b++)
            indices[b] = bundles[b].CheckOpen() ? bundles[b].Matching(type ?? typeof(EngineObject)).ToArray() : Array.Empty<int>();
        Preload(bundles, indices);
        var result = new EngineObject[bundles.Count][];
        for (int b = 0; b < bundles.Count; b++) result[b] = indices[b].Select(bundles[b].Load).OfType<EngineObject>().ToArray();
        return result;
    }

    internal void Preload(int[] indices) => Preload(new[] { this }, new[] { indices });

    /// <summary>
    /// Decodes, on worker threads, the assets among <paramref name="indices"/> (per bundle) whose importers only
    /// decode (textures, clips...), each worker reading its entries through its own view of the bundle data and
    /// decoding them at once. The rest load in order later; so do assets that could not be read here, which
    /// <see cref="Load"/> then reports.
    /// </summary>
    private static void Preload(IReadOnlyList<Bundle> bundles, int[][] indices)
    {
        // Each item either decodes its asset (a thread-safe importer) or prepares it for the main thread.
        var work = new List<(Bundle Bundle, int Index, AssetImporter Importer, AssetPreparer? Prepare)>();
        for (int b = 0; b < bundles.Count; b++)
        {
            var bundle = bundles[b];
            if (bundle._unloaded) continue;
            foreach (int i in indices[b])
            {
                if (bundle._loaded[i] is { IsAlive: true } || bundle._failed[i] || bundle._types[i] is not { } type) continue;
                var importer = AssetImporters.Find(type, bundle._archive.Assets[i].Entry);
                if (importer is null) continue;
                if (AssetImporters.IsThreadSafe(importer)) work.Add((bundle, i, importer, null));
                else if (AssetImporters.PreparerOf(importer) is { } prepare) work.Add((bundle, i, importer, prepare));
            }
        }
        if (work.Count < 2) return;
        var results = new EngineObject?[work.Count];
        var failures = new Exception?[work.Count];
        void Decode(int k, ArraySegment<byte> bytes)
        {
            var (bundle, index, importer, prepare) = work[k];
            try
            {
                if (prepare is not null) bundle._prepared[index] = prepare(bytes);
                else results[k] = importer(new AssetImportContext(bundle, bundle._archive.Assets[index], bundle._types[index]!, bytes));
            }
            catch (ContentFormatException) when (prepare is not null)
            {
                // The importer parses again on the main thread and reports it.
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures[k] = e;
            }
        }
        try
        {
            var reads = new List<(BundleArchive, string, Func<Stream>)>(work.Count);
            var readAt = new List<int>(work.Count);
            var inTurn = new List<(int K, byte[] Bytes)>();
            for (int k = 0; k < work.Count; k++)
            {
                var (bundle, index, _, _) = work[k];
                string entry = bundle._archive.Assets[index].Entry;
                // A bundle read from a stream has that one view only: its entries are read in turn through it.
                if (bundle._reopen is { } reopen)
                {
                    reads.Add((bundle._archive, entry, reopen));
                    readAt.Add(k);
                }
                else inTurn.Add((k, bundle._archive.ReadEntry(entry)));
            }
            BundleArchive.ReadParallel(reads, (i, bytes) => Decode(readAt[i], bytes));
            Parallel.ForEach(inTurn, r => Decode(r.K, new ArraySegment<byte>(r.Bytes)));
        }
        catch (ContentFormatException)
        {
            // Load reads each asset again in order and reports what is wrong with it.
            return;
        }
        for (int k = 0; k < work.Count; k++)
        {
            var (bundle, index, _, prepare) = work[k];
            if (prepare is not null) continue;
            var asset = results[k];
            var info = bundle._archive.Assets[index];
            if (failures[k] is { } e)
            {
                EngineLog.Error($"Bundle {bundle.BundleName}: asset \"{info.Name}\" cannot be read: {e.Message}");
                bundle._failed[index] = true;
                continue;
            }
            if (asset is null || !bundle._types[index]!.IsInstanceOfType(asset))
            {
                // Load tries again in order and reports it.
                if (asset is not null) DestroyImmediate(asset);
                continue;
            }
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = info.Name;
            bundle._loaded[index] = asset;
        }
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).OfType<T>().ToArray();

    public BundleAssetRequest LoadAllAssetsAsync(Type? type = null) =>
        new(this, IsOpen ? Matching(type ?? typeof(EngineObject)).ToArray() : Array.Empty<int>(), single: false);

    private IEnumerable<int> Matching(Type type)
    {
        for (int i = 0; i < _types.Length; i++)
        {
            if (_types[i] is { } t && type.IsAssignableFrom(t)) yield return i;
        }
    }

    private int IndexOf(string name, Type type)
    {
        if (string.IsNullOrEmpty(name) || type is null) return -1;
        var assets = _archive.Assets;
        for (int i = 0; i < assets.Count; i++)
        {
            var a = assets[i];
            if (!string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase) && !string.Equals(a.Path, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (_types[i] is { } t && type.IsAssignableFrom(t)) return i;
        }
        return -1;
    }

    internal EngineObject? Load(int index)
    {
        if (_unloaded) return null;
        if (_loaded[index] is { IsAlive: true } cached) return cached;
        if (_failed[index]) return null; // reported when it failed
        var info = _archive.Assets[index];
        if (_loading[index])
        {
            EngineLog.Error($"Bundle {BundleName}: asset \"{info.Name}\" refers to itself while it loads");
            return null;
        }
        var type = _types[index]!;
        var importer = AssetImporters.Find(type, info.Entry);
        if (importer is null)
        {
            EngineLog.Error($"Bundle {BundleName}: no importer for asset \"{info.Name}\" ({info.Type}, {info.Entry})");
            return null;
        }
        _loading[index] = true;
        EngineObject? asset = null;
        try
        {
            var context = new AssetImportContext(this, info, type, () => _archive.ReadEntry(info.Entry)) { Prepared = _prepared[index] };
            _prepared[index] = null;
            asset = importer(context);
            if (asset is not null && !type.IsInstanceOfType(asset))
            {
                EngineLog.Error($"Bundle {BundleName}: asset \"{info.Name}\" loaded as {asset.GetType().FullName}, not {info.Type}");
                DestroyImmediate(asset);
                asset = null;
            }
        }
        catch (ContentFormatException e)
        {
            EngineLog.Error($"Bundle {BundleName}: asset \"{info.Name}\": {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A decoder's own exception (a bad image, a bad clip): the asset is missing, the bundle stays usable.
            EngineLog.Error($"Bundle {BundleName}: asset \"{info.Name}\" cannot be read: {e.Message}");
        }
        finally
        {
            _loading[index] = false;
        }
        if (asset is not null && string.IsNullOrEmpty(asset.Name)) asset.Name = info.Name;
        _loaded[index] = asset;
        _failed[index] = asset is null;
        return asset;
    }

    /// <summary>An asset named by a reference: in this bundle, or in the open bundle the reference names.</summary>
    internal EngineObject? ResolveReference(AssetReference reference, Type wanted)
    {
        var bundle = reference.Bundle is null || reference.Bundle == BundleName ? this : FindOpen(reference.Bundle);
        return bundle?.LoadAsset(reference.Name, wanted);
    }

    private bool CheckOpen()
    {
        if (!_unloaded) return true;
        EngineLog.Error($"Bundle {BundleName}: used after it was unloaded");
        return false;
    }

    // ---- scenes ----

    private void RegisterScenes()
    {
        foreach (var info in _archive.Scenes)
        {
            var scene = info;
            SceneManager.Register(scene.Name, s => BuildScene(scene));
            _scenes.Add(scene.Name);
        }
    }

    private void BuildScene(BundleSceneInfo info)
    {
        if (_unloaded)
        {
            EngineLog.Error($"Bundle {BundleName}: scene \"{info.Name}\" asked for after the bundle was unloaded");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = _archive.ReadEntry(info.Entry);
        }
        catch (ContentFormatException e)
        {
            EngineLog.Error($"Bundle {BundleName}: scene \"{info.Name}\": {e.Message}");
            return;
        }
        var templates = ObjectDocumentLoader.BuildScene(bytes, $"{BundleName}/{info.Name}", (r, t) => ResolveReference(r, t));
        if (templates is null) return;
        // The trees were built detached, so nothing woke before its fields were filled; placing them in the scene
        // being built runs their creation and enable calls there.
        var scene = SceneManager.CreationScene;
        foreach (var root in templates)
        {
            scene.AddRoot(root);
            Lifecycle.SetSceneOfTree(root, scene);
        }
        foreach (var root in templates) Lifecycle.UpdateActivation(root);
    }

    // ---- unloading ----

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed;
    /// without, they stay usable and <see cref="UnloadUnusedAssets"/> may destroy them once nothing uses them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        s_open.Remove(BundleName);
        foreach (var name in _scenes) SceneManager.Unregister(name);
        _scenes.Clear();
        var loaded = _loaded.Where(Alive).Cast<EngineObject>().Distinct().ToList();
        Array.Clear(_loaded);
        Array.Clear(_failed);
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded) DestroyImmediate(asset);
        }
        else if (loaded.Count > 0)
        {
            s_orphans.Add(loaded);
        }
        _archive.Dispose();
        _ownedStream?.Dispose();
        MarkDestroyed();
    }

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAllBundles(bool unloadAllObjects)
    {
        foreach (var b in s_open.Values.ToArray()) b.Unload(unloadAllObjects);
    }

    protected override void OnDestroyed()
    {
        if (!_unloaded) Unload(false);
    }
}
