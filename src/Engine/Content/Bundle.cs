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
    private readonly EngineObject?[] _loaded;
    private readonly Type?[] _types;
    private readonly bool[] _loading;
    private readonly bool[] _failed;
    // What preparers made on worker threads for assets that load on the main thread, until they load.
    private readonly object?[] _prepared;
    private readonly List<string> _scenes = new();
    private bool _unloaded;

    private Bundle(BundleArchive archive, Stream? ownedStream)
    {
        _archive = archive;
        _ownedStream = ownedStream;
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
        Microsoft.Win32.SafeHandles.SafeFileHandle? file = null;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var data = BundleData.FromFile(file, offset);
            file = null; // the data owns it now, and the archive the data
            // Each entry's CRC-32 is checked as it is read, so opening reads only the table and the directory.
            return new Opened(BundleArchive.Open(data, verifyEntries: false), null);
        }
        catch (ContentFormatException e)
        {
            file?.Dispose();
            EngineLog.Error($"Bundle {path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            EngineLog.Error($"Bundle {path}: cannot open the file: {e.Message}");
        }
        return null;
    }

    internal static Opened? OpenStream(Stream stream)
    {
        try
        {
            if (stream is null) throw new ContentFormatException("no stream");
            var view = new OffsetStream(stream, 0, leaveOpen: true);
            return new Opened(BundleArchive.Open(view, leaveOpen: true), view);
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

    /// <summary>An opened archive and the stream it reads through (none for a file: the archive owns it).</summary>
    internal sealed record Opened(BundleArchive Archive, Stream? Owned);

    /// <summary>Makes the opened archive a bundle on the main thread: refuses a second bundle of one name.</summary>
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
        var bundle = new Bundle(o.Archive, o.Owned);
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
    /// array per bundle. The assets whose importers only decode (textures, clips...) are read and decoded on worker
    /// threads across all the bundles, and the documents of the rest parsed there, while this thread loads the
    /// rest in order, taking each decoded asset as it reaches it.
    /// </summary>
    public static EngineObject[][] LoadAllAssets(IReadOnlyList<Bundle> bundles, Type? type = null)
    {
        var indices = new int[bundles.Count][];
        for (int b = 0; b < bundles.Count; b++)
            indices[b] = bundles[b].CheckOpen() ? bundles[b].Matching(type ?? typeof(EngineObject)).ToArray() : Array.Empty<int>();
        var result = new EngineObject[bundles.Count][];
        using (PreloadBatch.Start(bundles, indices))
        {
            for (int b = 0; b < bundles.Count; b++) result[b] = indices[b].Select(bundles[b].Load).OfType<EngineObject>().ToArray();
        }
        return result;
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
        // An asset of a batch that loads side by side: its worker's result, once it has one.
        _batch?.Take(this, index);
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
            var context = new AssetImportContext(this, info, type, _archive) { Prepared = _prepared[index] };
            _prepared[index] = null;
            try
            {
                asset = importer(context);
                context.Complete();
            }
            catch (ContentFormatException)
            {
                // What the importer read in order fails its check: the asset made of it is not kept.
                if (asset is not null) DestroyImmediate(asset);
                asset = null;
                throw;
            }
            finally
            {
                context.Release();
            }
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
