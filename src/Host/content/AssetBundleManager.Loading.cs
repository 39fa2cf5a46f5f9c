// The bundle manager's loading side: starting bundles with their dependencies, synchronous and asynchronous asset,
// load-all and scene requests, and the lookups that name bundles.
using System.Globalization;
using Engine;

namespace AssetBundles;

public partial class AssetBundleManager
{
    // ---- starting bundles ----

    /// <summary>
    /// Starts a bundle and, unless it is the manifest, every bundle of its complete dependency list (the list is
    /// complete, so there is no recursion). Refused (to the manager's silent log) while there is no manifest.
    /// </summary>
    protected static void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest = false)
    {
        if (!isLoadingAssetBundleManifest && m_AssetBundleManifest is null)
        {
            Log(LogType.Error, "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return;
        }
        LoadAssetBundleInternal(assetBundleName);
        if (isLoadingAssetBundleManifest) return;
        // Also when the bundle itself is in already: one loaded alone (a preload) or one whose dependency failed
        // would otherwise wait for dependencies that nothing starts. Loaded and pending ones are left as they are.
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName)) LoadAssetBundleInternal(dependency);
    }

    /// <summary>
    /// True when the bundle is loaded or being created. A queued bundle is revived without being read again and
    /// answers false, so that its dependencies are revived too; any other bundle starts its creation.
    /// </summary>
    protected static bool LoadAssetBundleInternal(string assetBundleName)
    {
        if (m_LoadedAssetBundles.ContainsKey(assetBundleName)) return true;
        if (unloadqueue.Remove(assetBundleName, out var queued))
        {
            m_LoadedAssetBundles.Add(assetBundleName, queued);
            return false;
        }
        if (m_DownloadingBundles.ContainsKey(assetBundleName)) return true;
        string url = ResolvePath(assetBundleName);
        m_FailedBundles.Remove(assetBundleName);
        var creation = new AssetBundleCreateOperation(assetBundleName, url);
        m_InProgressOperations.Add(creation);
        m_DownloadingBundles.Add(assetBundleName, creation);
        return false;
    }

    /// <summary>The bundle's file, resolved once per name (an empty answer is kept too) until <see cref="Dispose"/>.</summary>
    private static string ResolvePath(string assetBundleName)
    {
        if (!assetbundlenames.TryGetValue(assetBundleName, out var path))
        {
            path = VersionManager.Instance.GetRealPathByAssetName(assetBundleName) ?? string.Empty;
            assetbundlenames[assetBundleName] = path;
        }
        return path;
    }

    /// <summary>The bundle's complete dependency list; empty for the manifest bundle, and while there is no manifest (then not cached).</summary>
    public static string[] GetAssetBundleDependencies(string assetBundleName)
    {
        if (m_AssetBundleManifest is null || string.IsNullOrEmpty(assetBundleName) || assetBundleName == assetBundleManifestName)
            return Array.Empty<string>();
        if (!m_Dependencies.TryGetValue(assetBundleName, out var dependencies))
        {
            dependencies = m_AssetBundleManifest.GetAllDependencies(assetBundleName);
            m_Dependencies.Add(assetBundleName, dependencies);
        }
        return dependencies;
    }

    // ---- synchronous loads ----

    /// <summary>The engine bundle, loaded at once with one more reference; none when it cannot be loaded.</summary>
    public static Bundle? LoadAssetBundleSync(string assetBundleName, string assetName)
    {
        var record = FindLoadedAssetBundle(assetBundleName, out _);
        if (record is null && m_DownloadingBundles.TryGetValue(assetBundleName, out var pending))
        {
            _ = pending.assetBundle; // completes the creation now
            m_InProgressOperations.Remove(pending);
            ProcessFinishedOperation(pending);
            m_LoadedAssetBundles.TryGetValue(assetBundleName, out record);
        }
        if (record is null)
        {
            string path = ResolvePath(assetBundleName);
            if (string.IsNullOrEmpty(path))
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundle not exists: {0}", assetBundleName));
                return null;
            }
            record = Utility.OpenBundleSync(path, assetBundleName);
            if (record is null)
            {
                m_FailedBundles.Add(assetBundleName);
                return null;
            }
            m_LoadedAssetBundles.Add(assetBundleName, record);
            m_FailedBundles.Remove(assetBundleName);
        }
        record.m_ReferenceCount++;
        if (assetBundleName == logBundleRef)
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "BundleRef.LoadAssetBundleSync{2}###############{0} {1}",
                assetBundleName, record.m_ReferenceCount, assetName));
        return record.m_AssetBundle;
    }

    /// <summary>
    /// The asset, loaded at once with its bundle and dependencies (one reference on each); none when the lookup does
    /// not know it, a bundle is missing or the type name names no type. References taken stay in every case.
    /// </summary>
    public static EngineObject? LoadAssetSync(string assetName, string typeName)
    {
        string? bundleName = GetBundleName(assetName);
        if (bundleName is null) return null;
        foreach (var dependency in GetAssetBundleDependencies(bundleName)) LoadAssetBundleSync(dependency, assetName);
        var bundle = LoadAssetBundleSync(bundleName, assetName);
        var type = LuaHelper.GetType(typeName);
        if (bundle is null || type is null) return null;
        return bundle.LoadAsset(assetName, type);
    }

    public static T? LoadAssetSync<T>(string assetName) where T : EngineObject =>
        LoadAssetSync(assetName, typeof(T).FullName!) as T;

    /// <summary>Loads the scene's bundle and dependencies at once (two references on each) and then the scene.</summary>
    public static void LoadLevelSync(string levelName, bool isAdditive)
    {
        string? bundleName = GetBundleName(levelName);
        if (bundleName is null) return;
        foreach (var dependency in GetAssetBundleDependencies(bundleName)) LoadAssetBundleSync(dependency, levelName);
        if (LoadAssetBundleSync(bundleName, levelName) is null) return;
        AddAssetBundleReference(bundleName, 1);
        Engine.SceneManager.LoadScene(levelName, isAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
    }

    // ---- asynchronous loads ----

    public static AssetBundleLoadAssetOperation? LoadAssetAsync(string assetName, Type? type)
    {
        if (type is null) return null;
        string? bundleName = GetBundleName(assetName);
        return bundleName is null ? null : LoadAssetAsync(bundleName, assetName, type);
    }

    public static AssetBundleLoadAssetOperation? LoadAssetAsync(string assetBundleName, string assetName, Type? type)
    {
        if (type is null || string.IsNullOrEmpty(assetBundleName)) return null;
        LoadAssetBundle(assetBundleName);
        var operation = new AssetBundleLoadAssetOperationFull(assetBundleName, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    public static AssetBundleLoadAssetOperation? LoadAssetAsync<T>(string assetName) where T : EngineObject =>
        LoadAssetAsync(assetName, typeof(T));

    public static AssetBundleLoadAssetOperation? LoadAssetAsync<T>(string assetBundleName, string assetName) where T : EngineObject =>
        LoadAssetAsync(assetBundleName, assetName, typeof(T));

    public static AssetBundleLoadAllAssetsOperation? LoadAllAssetsAsync(string assetBundleName)
    {
        Log(LogType.Info, "Loading all assets from " + assetBundleName + " bundle");
        if (string.IsNullOrEmpty(assetBundleName)) return null;
        LoadAssetBundle(assetBundleName);
        var operation = new AssetBundleLoadAllAssetsOperationFull(assetBundleName);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    public static AssetBundleLoadLevelOperation? LoadLevelAsync(string levelName, bool isAdditive)
    {
        string? bundleName = GetBundleName(levelName);
        if (bundleName is null) return null;
        LoadAssetBundle(bundleName);
        var operation = new AssetBundleLoadLevelOperation(bundleName, levelName, isAdditive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    // ---- records ----

    /// <summary>The bundle's record; one waiting in the unload queue is revived (<paramref name="fromqueue"/> true).</summary>
    public static LoadedAssetBundle? FindLoadedAssetBundle(string assetBundleName, out bool fromqueue)
    {
        fromqueue = false;
        if (assetBundleName is null) return null;
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record)) return record;
        if (unloadqueue.Remove(assetBundleName, out record))
        {
            m_LoadedAssetBundles.Add(assetBundleName, record);
            fromqueue = true;
            return record;
        }
        return null;
    }

    /// <summary>The record only when the bundle and all its dependencies are loaded (queued ones revived); the manifest's without that check.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName)
    {
        var record = FindLoadedAssetBundle(assetBundleName, out _);
        if (record is null || assetBundleName == assetBundleManifestName) return record;
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName))
        {
            if (FindLoadedAssetBundle(dependency, out _) is null) return null;
        }
        return record;
    }

    public static Bundle? GetAssetBundle(string assetBundleName) =>
        assetBundleName is not null && m_LoadedAssetBundles.TryGetValue(assetBundleName, out var record) ? record.m_AssetBundle : null;

    public static List<string> GetAllAssetBundleNames() => new(m_LoadedAssetBundles.Keys);

    // ---- the lookup ----

    public static bool IsExist(string assetName) => m_AssetLookup?[assetName] is not null;

    public static string? GetBundleName(string assetName)
    {
        string? bundleName = m_AssetLookup?[assetName];
        if (bundleName is null) EngineLog.Error("AssetLookup 找不到asset:" + assetName);
        return bundleName;
    }

    /// <summary>The reference count of the asset's bundle: 0 when it is not loaded, -1 (logged) when the lookup does not know the asset.</summary>
    public static int GetBundleRef(string assetName)
    {
        string? bundleName = GetBundleName(assetName);
        if (bundleName is null) return -1;
        return m_LoadedAssetBundles.TryGetValue(bundleName, out var record) ? record.m_ReferenceCount : 0;
    }

    // ---- failed creations ----

    /// <summary>The first of the bundle and its dependencies whose creation failed and that nothing loads again now; none otherwise.</summary>
    internal static string? FindFailedBundle(string assetBundleName)
    {
        if (m_FailedBundles.Count == 0) return null;
        if (IsFailed(assetBundleName)) return assetBundleName;
        foreach (var dependency in GetAssetBundleDependencies(assetBundleName))
        {
            if (IsFailed(dependency)) return dependency;
        }
        return null;
    }

    private static bool IsFailed(string name) =>
        m_FailedBundles.Contains(name) && !m_LoadedAssetBundles.ContainsKey(name)
        && !m_DownloadingBundles.ContainsKey(name) && !unloadqueue.ContainsKey(name);

    /// <summary>
    /// An operation ended without its request: logged, and the bundles it kept loaded at count 0 are released as a
    /// last reference would release them, unless another running operation still needs them.
    /// </summary>
    internal static void OnOperationFailed(AssetBundleLoadOperation operation, string? failedBundle)
    {
        if (failedBundle is not null)
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "AssetBundle load failed: {0}", failedBundle));
        string name = operation.assetBundleName;
        ReleaseIfUnused(name);
        foreach (var dependency in GetAssetBundleDependencies(name)) ReleaseIfUnused(dependency);
    }

    private static void ReleaseIfUnused(string name)
    {
        if (m_LoadedAssetBundles.TryGetValue(name, out var record) && record.m_ReferenceCount == 0) Retire(name, record);
    }
}
